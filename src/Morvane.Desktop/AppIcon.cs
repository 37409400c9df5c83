using Morvane.Art;
using Morvane.Engine;
using Raylib_cs;
using Color = Morvane.Engine.Color;
using Texture2D = Morvane.Engine.Texture2D;

namespace Morvane.Desktop;

/// <summary>
/// The application icon: the wordmark's scope ring over a dusk tile, painted by the game's own canvas so the
/// window, the desktop entry and the release share one picture at every size.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the desktop's icon theme asks for.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    public const string FileName = "morvane.png";

    public static Texture2D Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        using var c = new Canvas2D(size, size);
        c.FitDesign(100, 100);
        c.FillRoundRect(3, 3, 94, 94, 20, Brush.Vertical(3, 97, Color.Hex("#34476A"), ArtPalette.Ink));
        // The valley's ridge behind the ring, kept inside the tile's rounded corners.
        c.Save();
        c.Blend = Morvane.Art.BlendMode.SourceAtop;
        c.FillPolygon(Color.Hex("#1E2A3D"), 0, 78, 22, 64, 38, 72, 58, 56, 78, 68, 100, 60, 100, 100, 0, 100);
        c.Restore();
        var amber = Brush.Vertical(18, 82, ArtPalette.AmberLight, ArtPalette.AmberDark);
        // Small sizes get a heavier ring so it still reads as a scope at 16 px.
        float ring = size <= 32 ? 10f : 7.5f;
        c.StrokeCircle(50, 50, 27, ring, amber);
        if (size > 32)
        {
            c.StrokeLine(50, 11, 50, 31, 4.5f, amber, LineCap.Butt);
            c.StrokeLine(50, 69, 50, 89, 4.5f, amber, LineCap.Butt);
            c.StrokeLine(11, 50, 31, 50, 4.5f, amber, LineCap.Butt);
            c.StrokeLine(69, 50, 89, 50, 4.5f, amber, LineCap.Butt);
        }
        c.FillCircle(50, 50, size <= 32 ? 8f : 6f, ArtPalette.Danger);
        return c.ToTexture("AppIcon" + size);
    }

    public const string WindowsFileName = "morvane.ico";

    /// <summary>
    /// Writes DIR/hicolor/NxN/apps/morvane.png for every size, and DIR/morvane.ico with all of them for the
    /// Windows executable; returns the files written.
    /// </summary>
    public static IReadOnlyList<string> Export(string folder)
    {
        var written = new List<string>();
        var pngs = new List<(int Size, byte[] Png)>();
        foreach (int s in Sizes)
        {
            var dir = Path.Combine(folder, "hicolor", $"{s}x{s}", "apps");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, FileName);
            var png = PngWriter.Encode(Paint(s));
            File.WriteAllBytes(path, png);
            pngs.Add((s, png));
            written.Add(path);
        }
        var ico = Path.Combine(folder, WindowsFileName);
        File.WriteAllBytes(ico, Ico(pngs));
        written.Add(ico);
        return written;
    }

    /// <summary>An icon file whose images are PNGs, as Windows has read them since Vista.</summary>
    static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Puts the icon on the open window (the title bar, the task switcher).</summary>
    public static void ApplyToWindow()
    {
        var png = PngWriter.Encode(Paint(64));
        var img = Raylib.LoadImageFromMemory(".png", png);
        if (img.Width == 0) return;
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
}
