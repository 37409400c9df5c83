using System.Reflection;
using System.Runtime.InteropServices;

namespace Morvane.Desktop;

/// <summary>The few OpenGL calls rlgl does not expose (depth-only clear, depth function), from the system GL library.</summary>
internal static unsafe partial class GlNative
{
    public const uint DEPTH_BUFFER_BIT = 0x00000100;
    public const uint COLOR_BUFFER_BIT = 0x00004000;
    public const uint LESS = 0x0201, LEQUAL = 0x0203, GREATER = 0x0204, ALWAYS = 0x0207;

    static bool available = true;

    static GlNative()
    {
        NativeLibrary.SetDllImportResolver(typeof(GlNative).Assembly, Resolve);
    }

    static IntPtr Resolve(string name, Assembly asm, DllImportSearchPath? path)
    {
        if (name != "morvane_gl") return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var c in candidates)
            if (NativeLibrary.TryLoad(c, out var h)) return h;
        return IntPtr.Zero;
    }

    [LibraryImport("morvane_gl", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport("morvane_gl", EntryPoint = "glDepthFunc")]
    private static partial void glDepthFunc(uint func);

    public static void ClearDepth()
    {
        if (!available) return;
        try { glClear(DEPTH_BUFFER_BIT); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    public static void DepthFunc(uint func)
    {
        if (!available) return;
        try { glDepthFunc(func); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    public static bool Available => available;
}
