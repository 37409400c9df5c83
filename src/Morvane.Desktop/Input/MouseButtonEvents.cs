using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// Every mouse button press and release the window receives, in order, with the pointer position at the time.
/// Raylib keeps only the buttons' state after each poll, so a click whose press and release arrive between two
/// frames (a quick click, a touchpad tap) leaves no trace there; this listens to the windowing library's button
/// callback itself, ahead of Raylib's own, which it then calls. Where the callback cannot be reached (not a
/// Linux build of the native library), <see cref="Installed"/> stays false and the host falls back to polling.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    internal readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

    // One window per process, and the native callback carries no world: the queue belongs to the process.
    static readonly Queue<ButtonEvent> queue = new();
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window's button callback; false (and nothing changed) when that is not possible.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            var path = LoadedLibraryPath("libraylib.so");
            if (path == null || !NativeLibrary.TryLoad(path, out var lib)) return false;
            var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "InitWindow");
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out var setOffset) || !symbols.TryGetValue("InitWindow", out var initOffset)) return false;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var init)) return false;
            nint baseAddress = init - (nint)initOffset;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(baseAddress + (nint)setOffset);
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            previous = set(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public static int Drain(List<ButtonEvent> into)
    {
        int n = queue.Count;
        while (queue.Count > 0) into.Add(queue.Dequeue());
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            // Raylib's own handler has not run yet for this event; its cursor position is current.
            if (action is 0 or 1 && queue.Count < 256) queue.Enqueue(new ButtonEvent(button, action == 1, Raylib.GetMousePosition()));
        }
        catch (Exception) { /* an exception must not cross into native code */ }
        if (previous != null) previous(window, button, action, mods);
    }

    static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var p = line[slash..];
            if (Path.GetFileName(p) == fileName) return p;
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var want = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var data = File.ReadAllBytes(path);
        var f = data.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize < 64 || shoff + (ulong)(shnum * shentsize) > (ulong)f.Length) throw new InvalidDataException("bad section table");
        for (int i = 0; i < shnum; i++)
        {
            var sh = f.Slice((int)shoff + i * shentsize, shentsize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type is not (2 or 11)) continue; // the full symbol table, then the dynamic one
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || off + size > (ulong)f.Length) continue;
            var strSh = f.Slice((int)shoff + (int)link * shentsize, shentsize);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff + strSize > (ulong)f.Length) continue;
            var strings = f.Slice((int)strOff, (int)strSize);
            for (ulong s = 0; s + entsize <= size; s += entsize)
            {
                var sym = f.Slice((int)(off + s), 24);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt >= strSize) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (want.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }
}
