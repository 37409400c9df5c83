using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The start screen's pictures: a painted dusk over a forested valley in three layers (sky with far
/// mountains, the wooded ridge with its mist, the near meadow with a stag on the crest), the "MORVANE"
/// wordmark of the art library and the spinner frames. Each is painted once per process and shared:
/// pictures depend on nothing but their code.
/// </summary>
public static class StartArt
{
    public const int Width = 1280, Height = 720;
    public const int SpinnerFrameCount = ArtLibrary.SpinnerFrames;

    static readonly Lazy<Texture2D> sky = new(PaintSky);
    static readonly Lazy<Texture2D> ridge = new(PaintRidge);
    static readonly Lazy<Texture2D> meadow = new(PaintMeadow);
    static readonly Lazy<Texture2D> logo = new(() => ArtLibrary.PaintTexture("UI/Logo") ?? UiPainter.Logo());
    static readonly Lazy<Texture2D> vignette = new(() => UiPainter.Vignette(512, 288, 0.8f));
    static readonly Lazy<Texture2D[]> spinner = new(() => UiPainter.SpinnerFrames(SpinnerFrameCount, 64));

    public static Texture2D Sky => sky.Value;
    public static Texture2D Ridge => ridge.Value;
    public static Texture2D Meadow => meadow.Value;
    public static Texture2D Logo => logo.Value;
    public static Texture2D Vignette => vignette.Value;
    public static IReadOnlyList<Texture2D> Spinner => spinner.Value;

    static readonly Color SkyTop = Color.Hex("#142236");
    static readonly Color SkyMid = Color.Hex("#34506E");
    static readonly Color Glow = Color.Hex("#E9A35A");
    static readonly Color GlowLow = Color.Hex("#F3C27E");
    static readonly Color Sun = Color.Hex("#FFE6B0");
    static readonly Color FarRange = Color.Hex("#596B86");
    static readonly Color NearRange = Color.Hex("#3C4B62");
    static readonly Color Forest = Color.Hex("#1C2830");
    static readonly Color Ground = Color.Hex("#0E1519");
    static readonly Color Silhouette = Color.Hex("#090D10");

    const float Horizon = 0.64f * Height;
    const float SunX = 0.7f * Width, SunY = 0.6f * Height;

    static Texture2D PaintSky()
    {
        using var c = new Canvas2D(Width, Height);
        c.FillAll(Brush.Linear(0, 0, 0, Height,
            new GradientStop(0f, SkyTop), new GradientStop(0.38f, SkyMid),
            new GradientStop(0.6f, Glow), new GradientStop(0.7f, GlowLow), new GradientStop(1f, Glow)));
        // The low sun: a wide warm haze, then a soft disc half behind the far range.
        c.FillAll(Brush.RadialEllipse(SunX, SunY, 520, 300,
            new GradientStop(0f, Sun.WithAlpha(0.55f)), new GradientStop(0.35f, GlowLow.WithAlpha(0.25f)), new GradientStop(1f, GlowLow.WithAlpha(0f))));
        c.FillCircle(SunX, SunY, 30, Brush.Radial(SunX, SunY, 30, Sun, Sun.WithAlpha(0.85f)));

        // Thin evening clouds lit from below.
        var rnd = new Random(71);
        for (int i = 0; i < 14; i++)
        {
            float y = 150 + rnd.NextSingle() * 260, x = rnd.NextSingle() * Width, w = 160 + rnd.NextSingle() * 380;
            float warm = Math.Clamp((y - 150) / 260f, 0, 1);
            var col = ArtPalette.Mix(Color.Hex("#8FA3BD"), Color.Hex("#F6C99A"), warm).WithAlpha(0.10f + 0.16f * warm);
            c.FillEllipse(x, y, w, 5 + rnd.NextSingle() * 7, col);
        }

        Range(c, Horizon - 92, 70, 5, 11, ArtPalette.Mix(FarRange, Glow, 0.28f), jagged: true);
        Range(c, Horizon - 38, 48, 17, 23, ArtPalette.Mix(NearRange, Glow, 0.12f), jagged: false);
        // Haze in the valley floor.
        c.FillRect(0, Horizon - 60, Width, Height - Horizon + 60, Brush.Vertical(Horizon - 60, Horizon + 40, GlowLow.WithAlpha(0f), GlowLow.WithAlpha(0.28f)));
        c.FillRect(0, Horizon, Width, Height - Horizon, ArtPalette.Mix(NearRange, Glow, 0.2f));
        return c.ToTexture("StartSky");
    }

    static Texture2D PaintRidge()
    {
        using var c = new Canvas2D(Width, Height);
        float top = Horizon + 4;
        // The wooded ridge: a rolling line, thick with pines along it.
        var line = new List<Vector2>();
        for (int x = -20; x <= Width + 20; x += 16)
            line.Add(new Vector2(x, top + 26 * MathF.Sin(x * 0.0042f + 1.1f) + 12 * MathF.Sin(x * 0.013f) + 8 * Noise(x * 0.05f, 3)));
        var hill = new Path2D().MoveTo(-20, Height);
        foreach (var p in line) hill.LineTo(p.X, p.Y);
        hill.LineTo(Width + 20, Height).Close();
        c.Fill(hill, Brush.Vertical(top - 30, Height, ArtPalette.Mix(Forest, NearRange, 0.35f), Forest));

        var rnd = new Random(23);
        for (float x = -10; x < Width + 10; x += 5 + rnd.NextSingle() * 9)
        {
            float baseY = RidgeAt(line, x) + 8;
            float h = 26 + rnd.NextSingle() * 44;
            Pine(c, x, baseY, h, ArtPalette.Mix(Forest, NearRange, 0.18f * rnd.NextSingle()));
        }
        // Mist drifting in front of the trees' feet.
        c.FillRect(0, top - 10, Width, 120, Brush.Vertical(top - 10, top + 110, Color.Hex("#DCE3EA").WithAlpha(0f), Color.Hex("#DCE3EA").WithAlpha(0.18f)));
        return c.ToTexture("StartRidge");
    }

    static Texture2D PaintMeadow()
    {
        using var c = new Canvas2D(Width, Height);
        // The near meadow rises to a crest on the right, where the stag stands against the glow.
        var crest = new Path2D().MoveTo(-20, Height).LineTo(-20, 610);
        for (int x = 0; x <= Width + 20; x += 20)
        {
            float t = x / (float)Width;
            float y = 640 - 90 * MathF.Exp(-MathF.Pow((t - 0.72f) / 0.22f, 2)) + 10 * MathF.Sin(x * 0.011f) + 4 * Noise(x * 0.08f, 9);
            crest.LineTo(x, y);
        }
        crest.LineTo(Width + 20, Height).Close();
        c.Fill(crest, Brush.Vertical(540, Height, ArtPalette.Mix(Ground, Forest, 0.45f), Ground));

        // Grass along the crest line, catching a little of the light.
        var rnd = new Random(5);
        for (int i = 0; i < 900; i++)
        {
            float x = rnd.NextSingle() * Width;
            float t = x / Width;
            float y = 640 - 90 * MathF.Exp(-MathF.Pow((t - 0.72f) / 0.22f, 2)) + 10 * MathF.Sin(x * 0.011f) + 4 + rnd.NextSingle() * 10;
            float len = 6 + rnd.NextSingle() * 14, lean = (rnd.NextSingle() - 0.5f) * 8;
            var col = ArtPalette.Mix(Ground, Color.Hex("#6E5A3A"), rnd.NextSingle() * 0.35f);
            c.StrokeLine(x, y, x + lean, y - len, 1.4f, col);
        }

        // A stag on the crest, facing the low sun.
        c.Save();
        c.Translate(865, 458);
        c.Scale(0.62f);
        c.Translate(-80, -88);
        AnimalPainter.Silhouette(c, AnimalKind.Deer, Silhouette);
        c.Restore();

        // A dead pine on the left frames the view.
        c.StrokeLine(118, Height + 10, 132, 360, 9, Silhouette, LineCap.Round);
        c.StrokeLine(128, 470, 84, 432, 4, Silhouette);
        c.StrokeLine(130, 430, 176, 392, 3.5f, Silhouette);
        c.StrokeLine(131, 395, 98, 370, 3, Silhouette);
        c.StrokeLine(132, 372, 150, 352, 2.5f, Silhouette);

        // Darker towards the bottom, where the panels sit.
        c.FillRect(0, Height * 0.55f, Width, Height * 0.45f, Brush.Vertical(Height * 0.55f, Height, Color.black.WithAlpha(0f), Color.black.WithAlpha(0.55f)));
        return c.ToTexture("StartMeadow");
    }

    /// <summary>A mountain range whose top runs along <paramref name="y"/> with peaks up to <paramref name="height"/>.</summary>
    static void Range(Canvas2D c, float y, float height, int seed, int peaks, Color color, bool jagged)
    {
        var rnd = new Random(seed);
        var p = new Path2D().MoveTo(-20, Height);
        float step = (Width + 40f) / peaks;
        p.LineTo(-20, y);
        for (int i = 0; i <= peaks; i++)
        {
            float x = -20 + i * step;
            float peak = y - height * (0.35f + 0.65f * rnd.NextSingle());
            if (jagged)
            {
                p.LineTo(x + step * 0.45f, peak);
                p.LineTo(x + step * 0.62f, peak + height * 0.18f);
                p.LineTo(x + step, y - height * 0.2f * rnd.NextSingle());
            }
            else p.QuadTo(x + step * 0.5f, peak, x + step, y - height * 0.15f * rnd.NextSingle());
        }
        p.LineTo(Width + 20, Height).Close();
        c.Fill(p, color);
    }

    static void Pine(Canvas2D c, float x, float baseY, float h, Color col)
    {
        float w = h * 0.32f;
        c.FillPolygon(col, x - w * 0.5f, baseY, x, baseY - h, x + w * 0.5f, baseY);
        c.FillPolygon(col, x - w * 0.62f, baseY - h * 0.3f, x, baseY - h * 0.82f, x + w * 0.62f, baseY - h * 0.3f);
    }

    static float RidgeAt(List<Vector2> line, float x)
    {
        for (int i = 1; i < line.Count; i++)
        {
            if (line[i].X < x) continue;
            float t = (x - line[i - 1].X) / MathF.Max(1e-3f, line[i].X - line[i - 1].X);
            return line[i - 1].Y + (line[i].Y - line[i - 1].Y) * t;
        }
        return line[^1].Y;
    }

    // Smooth value noise in -1..1 along one axis.
    static float Noise(float x, int seed)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float a = Hash(i, seed), b = Hash(i + 1, seed);
        float s = f * f * (3 - 2 * f);
        return a + (b - a) * s;
    }

    static float Hash(int i, int seed)
    {
        uint h = (uint)(i * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 32767.5f - 1f;
    }
}
