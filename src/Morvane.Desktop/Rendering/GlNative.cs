/*
 * Reaches a few OpenGL functions directly through P/Invoke under one made-up library name, which a
 * resolver maps to the platform's GL library. The static constructor registers that resolver
 * before the first import runs. The public wrappers share one flag: the first missing library or
 * entry point clears it, and from then on they return without calling GL. Calls need a current GL
 * context on the calling thread.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Morvane.Desktop;

/// <summary>The few OpenGL calls rlgl does not expose (depth-only clear, depth function), from the system GL library.</summary>
internal static unsafe partial class GlNative
{
    public const uint DEPTH_BUFFER_BIT = 0x00000100;
    public const uint COLOR_BUFFER_BIT = 0x00004000;
    public const uint LESS = 0x0201, LEQUAL = 0x0203, GREATER = 0x0204, ALWAYS = 0x0207;

    /// <summary>
    /// True means no call has failed yet, not that the library has loaded; nothing sets it back to
    /// true.
    /// </summary>
    static bool available = true;

    static GlNative()
    {
        // The runtime accepts one resolver per assembly and throws on a second registration.
        NativeLibrary.SetDllImportResolver(typeof(GlNative).Assembly, Resolve);
    }

    static IntPtr Resolve(string name, Assembly asm, DllImportSearchPath? path)
    {
        // Zero hands the name back to the runtime's default lookup, so other imports in this
        // assembly load as usual.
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

    public const uint TEXTURE_2D = 0x0DE1, TEXTURE_MAG_FILTER = 0x2800, TEXTURE_MIN_FILTER = 0x2801, TEXTURE_WRAP_S = 0x2802, TEXTURE_WRAP_T = 0x2803;
    public const uint LINEAR = 0x2601, CLAMP_TO_EDGE = 0x812F, TEXTURE_COMPARE_MODE = 0x884C, TEXTURE_COMPARE_FUNC = 0x884D, COMPARE_REF_TO_TEXTURE = 0x884E;

    [LibraryImport("morvane_gl", EntryPoint = "glBindTexture")]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("morvane_gl", EntryPoint = "glTexParameteri")]
    private static partial void glTexParameteri(uint target, uint name, int value);

    /// <summary>Makes a depth texture a filtered shadow sampler: reads compare against it, and the 2x2 compare results blend.</summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (!available) return false;
        try
        {
            glBindTexture(TEXTURE_2D, texture);
            glTexParameteri(TEXTURE_2D, TEXTURE_MIN_FILTER, (int)LINEAR);
            glTexParameteri(TEXTURE_2D, TEXTURE_MAG_FILTER, (int)LINEAR);
            glTexParameteri(TEXTURE_2D, TEXTURE_WRAP_S, (int)CLAMP_TO_EDGE);
            glTexParameteri(TEXTURE_2D, TEXTURE_WRAP_T, (int)CLAMP_TO_EDGE);
            glTexParameteri(TEXTURE_2D, TEXTURE_COMPARE_MODE, (int)COMPARE_REF_TO_TEXTURE);
            // A read passes when its reference depth is at most the stored one: 0.4 against 0.5
            // gives 1, 0.6 gives 0.
            glTexParameteri(TEXTURE_2D, TEXTURE_COMPARE_FUNC, (int)LEQUAL);
            // Leaves texture 0 bound on the active unit, whatever was bound before.
            glBindTexture(TEXTURE_2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; return false; }
    }

    /// <summary>
    /// Colour is kept, so an overlay camera draws over the earlier picture. The clear obeys the
    /// scissor rectangle and needs depth writes enabled.
    /// </summary>
    public static void ClearDepth()
    {
        if (!available) return;
        try { glClear(DEPTH_BUFFER_BIT); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    /// <summary>
    /// Takes effect at once and persists, so flush batched geometry first and restore LEQUAL
    /// afterwards, as DrawXray does around GREATER.
    /// </summary>
    public static void DepthFunc(uint func)
    {
        if (!available) return;
        try { glDepthFunc(func); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    public static bool Available => available;
}
