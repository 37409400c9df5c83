using System.Diagnostics;
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// The UI's two faces (regular and bold), found through fontconfig and loaded once at a size large enough to
/// scale down cleanly; Raylib's built-in font stands in when none is found. Also measures text for the
/// engine's layout with the same advances the drawing uses.
/// </summary>
internal sealed unsafe class Fonts : ITextMeasurer, IDisposable
{
    public const int BaseSize = 48;
    const int FirstChar = 32, LastChar = 0x17F;
    public Font regular, bold;
    bool ownsRegular, ownsBold;
    readonly float[] advRegular = new float[LastChar + 1];
    readonly float[] advBold = new float[LastChar + 1];

    public string? RegularPath { get; private set; }
    public string? BoldPath { get; private set; }

    /// <summary>A face rasterised in memory: its glyphs (Raylib's allocation) and its atlas with mip levels.</summary>
    readonly record struct Rasterised(string Path, nint Glyphs, nint Recs, int Count, Raylib_cs.Image Atlas);

    static Task<(Rasterised? Regular, Rasterised? Bold)>? prepared;

    /// <summary>
    /// Finds the faces and rasterises them with their mip levels on a worker (files and memory, no GL), while the
    /// window opens; <see cref="Load"/> then only uploads the atlases.
    /// </summary>
    public static void Prepare() => prepared ??= Task.Run(FindAndRasterise);

    static (Rasterised? Regular, Rasterised? Bold) FindAndRasterise()
    {
        string? regularPath = Find("DejaVu Sans:style=Book") ?? Find("sans-serif");
        string? boldPath = Find("DejaVu Sans:bold") ?? Find("sans-serif:bold");
        return (Rasterise(regularPath), boldPath != null ? Rasterise(boldPath) : null);
    }

    public void Load()
    {
        var (regularFace, boldFace) = prepared != null ? prepared.Result : FindAndRasterise();
        prepared = null;
        RegularPath = regularFace?.Path;
        BoldPath = boldFace?.Path;
        (regular, ownsRegular) = Upload(regularFace);
        (bold, ownsBold) = boldFace != null ? Upload(boldFace) : (regular, false);
        Fill(regular, advRegular);
        Fill(bold, advBold);
    }

    static Rasterised? Rasterise(string? path)
    {
        if (path == null || !File.Exists(path)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var cps = new int[LastChar - FirstChar + 1];
        for (int i = 0; i < cps.Length; i++) cps[i] = FirstChar + i;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
            return null;
        }
        Raylib.ImageMipmaps(ref atlas);
        return new Rasterised(path, (nint)glyphs, (nint)recs, cps.Length, atlas);
    }

    // Raylib's own padding for faces it loads from a file.
    const int GlyphPadding = 4;

    static (Font, bool) Upload(Rasterised? face)
    {
        if (face is not { } f) return (Raylib.GetFontDefault(), false);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = f.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)f.Glyphs,
            Recs = (Rectangle*)f.Recs,
            Texture = Raylib.LoadTextureFromImage(f.Atlas),
        };
        Raylib.UnloadImage(f.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }

    /// <summary>The file fontconfig picks for a pattern, or null when fontconfig is missing or finds nothing.</summary>
    public static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    void Fill(Font f, float[] adv)
    {
        for (int c = 0; c < adv.Length; c++)
        {
            if (c < FirstChar) { adv[c] = 0; continue; }
            int gi = Raylib.GetGlyphIndex(f, c);
            var g = f.Glyphs[gi];
            float a = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[gi].Width;
            adv[c] = a / f.BaseSize;
        }
    }

    public Font Face(bool isBold) => isBold ? bold : regular;

    /// <summary>Spacing between glyphs at a size, as DrawTextEx adds it.</summary>
    public static float Spacing(float size) => size / 48f;

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool isBold, string? font)
    {
        var adv = isBold ? advBold : advRegular;
        float w = 0;
        int n = 0;
        foreach (char ch in text)
        {
            w += ch < adv.Length ? adv[ch] : adv['?'];
            n++;
        }
        return w * fontSize + (n > 1 ? (n - 1) * Spacing(fontSize) : 0);
    }

    public float LineHeight(int fontSize, string? font) => fontSize * 1.18f;

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(regular);
        if (ownsBold) Raylib.UnloadFont(bold);
        ownsRegular = ownsBold = false;
    }
}
