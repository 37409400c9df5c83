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

    static readonly Lazy<Texture2D> sky = new(() => PaintCache.Through("Start/Sky", PaintSky)!);
    static readonly Lazy<Texture2D> ridge = new(() => PaintCache.Through("Start/Ridge", PaintRidge)!);
    static readonly Lazy<Texture2D> meadow = new(() => PaintCache.Through("Start/Meadow", PaintMeadow)!);
    static readonly Lazy<Texture2D> logo = new(() => ArtLibrary.PaintTexture("UI/Logo") ?? UiPainter.Logo());
    static readonly Lazy<Texture2D> vignette = new(() => PaintCache.Through("Start/Vignette", () => UiPainter.Vignette(512, 288, 0.8f))!);
    static readonly Lazy<Texture2D[]> spinner = new(() => UiPainter.SpinnerFrames(SpinnerFrameCount, 64));

    public static Texture2D Sky => sky.Value;
    public static Texture2D Ridge => ridge.Value;
    public static Texture2D Meadow => meadow.Value;
    public static Texture2D Logo => logo.Value;
    public static Texture2D Vignette => vignette.Value;
    public static IReadOnlyList<Texture2D> Spinner => spinner.Value;

    /// <summary>Paints every picture on worker threads, so the start scene finds them ready; safe to call more than once.</summary>
    public static Task Prewarm() => Task.WhenAll(
        Task.Run(() => _ = Sky),
        Task.Run(() => _ = Ridge),
        Task.Run(() => _ = Meadow),
        Task.Run(() => _ = Logo),
        Task.Run(() => { _ = Vignette; _ = Spinner; }));

    static readonly Color SkyTop = Color.Hex("#0E1A2E");
    static readonly Color SkyHigh = Color.Hex("#243C5E");
    static readonly Color Dusk = Color.Hex("#7D6476");
    static readonly Color Glow = Color.Hex("#E3965A");
    static readonly Color GlowLow = Color.Hex("#F6C685");
    static readonly Color Sun = Color.Hex("#FFE9BC");
    static readonly Color FarRange = Color.Hex("#5B5F7E");
    static readonly Color NearRange = Color.Hex("#383F5A");
    static readonly Color Valley = Color.Hex("#262C40");
    static readonly Color Forest = Color.Hex("#171F2B");
    static readonly Color Ground = Color.Hex("#0C1116");
    static readonly Color Silhouette = Color.Hex("#07090C");

    const float Horizon = 0.6f * Height;
    const float SunX = 0.66f * Width, SunY = 0.5f * Height;
    /// <summary>Where the meadow's crest peaks (share of the width), clear of the start screen's centre panels.</summary>
    const float CrestAt = 0.85f;

    static Texture2D PaintSky()
    {
        using var c = new Canvas2D(Width, Height);
        c.FillAll(Brush.Linear(0, 0, 0, Height,
            new GradientStop(0f, SkyTop), new GradientStop(0.28f, SkyHigh), new GradientStop(0.45f, Dusk),
            new GradientStop(0.55f, Glow), new GradientStop(0.62f, GlowLow), new GradientStop(1f, Glow)));
        // The low sun: a wide warm haze, then a soft disc that the far range half hides.
        c.FillAll(Brush.RadialEllipse(SunX, SunY, 560, 260,
            new GradientStop(0f, Sun.WithAlpha(0.6f)), new GradientStop(0.3f, GlowLow.WithAlpha(0.3f)), new GradientStop(1f, GlowLow.WithAlpha(0f))));
        c.FillCircle(SunX, SunY, 34, Brush.Radial(SunX, SunY, 34, Sun, Sun.WithAlpha(0.9f)));

        // A few long, thin clouds lit from below.
        var rnd = new Random(71);
        for (int i = 0; i < 9; i++)
        {
            float y = 190 + rnd.NextSingle() * 170, x = rnd.NextSingle() * Width, w = 120 + rnd.NextSingle() * 300;
            float warm = Math.Clamp((y - 190) / 170f, 0, 1);
            var col = ArtPalette.Mix(Color.Hex("#B58C96"), Color.Hex("#FFD7A6"), warm).WithAlpha(0.16f + 0.2f * warm);
            c.FillEllipse(x, y, w, 2.5f + rnd.NextSingle() * 3.5f, col);
        }

        Range(c, Horizon - 54, 92, 5, 9, ArtPalette.Mix(FarRange, Glow, 0.12f), jagged: true);
        // Haze between the ranges.
        c.FillRect(0, Horizon - 90, Width, 110, Brush.Vertical(Horizon - 90, Horizon + 20, GlowLow.WithAlpha(0f), GlowLow.WithAlpha(0.22f)));
        Range(c, Horizon - 14, 46, 17, 15, NearRange, jagged: false);
        c.FillRect(0, Horizon, Width, Height - Horizon, Brush.Vertical(Horizon, Height, Valley, Forest));
        return c.ToTexture("StartSky");
    }

    static Texture2D PaintRidge()
    {
        using var c = new Canvas2D(Width, Height);
        float top = Horizon + 20;
        // The wooded ridge: a rolling line, thick with pines along it.
        var line = new List<Vector2>();
        for (int x = -20; x <= Width + 20; x += 16)
            line.Add(new Vector2(x, top + 22 * MathF.Sin(x * 0.0042f + 1.1f) + 10 * MathF.Sin(x * 0.013f) + 6 * Noise(x * 0.05f, 3)));
        var hill = new Path2D().MoveTo(-20, Height);
        foreach (var p in line) hill.LineTo(p.X, p.Y);
        hill.LineTo(Width + 20, Height).Close();
        c.Fill(hill, Brush.Vertical(top - 30, Height, ArtPalette.Mix(Forest, NearRange, 0.4f), Forest));

        var rnd = new Random(23);
        for (float x = -10; x < Width + 10; x += 5 + rnd.NextSingle() * 9)
        {
            float baseY = RidgeAt(line, x) + 8;
            float h = 22 + rnd.NextSingle() * 40;
            Pine(c, x, baseY, h, ArtPalette.Mix(Forest, NearRange, 0.25f * rnd.NextSingle()));
        }
        // Mist lying at the trees' feet, lit by the low sun.
        var mist = Color.Hex("#E8D8C4");
        c.FillRect(0, top - 6, Width, 130, Brush.Linear(0, top - 6, 0, top + 124,
            new GradientStop(0f, mist.WithAlpha(0f)), new GradientStop(0.55f, mist.WithAlpha(0.2f)), new GradientStop(1f, mist.WithAlpha(0f))));
        return c.ToTexture("StartRidge");
    }

    static float CrestY(float x)
    {
        float t = x / Width;
        return 650 - 150 * MathF.Exp(-MathF.Pow((t - CrestAt) / 0.2f, 2)) - 60 * MathF.Exp(-MathF.Pow((t - 0.06f) / 0.14f, 2)) + 8 * MathF.Sin(x * 0.011f) + 3 * Noise(x * 0.08f, 9);
    }

    static Texture2D PaintMeadow()
    {
        using var c = new Canvas2D(Width, Height);
        // The near meadow rises to a crest on the right, where the stag stands against the mist.
        var crest = new Path2D().MoveTo(-20, Height).LineTo(-20, CrestY(0));
        for (int x = 0; x <= Width + 20; x += 16) crest.LineTo(x, CrestY(x));
        crest.LineTo(Width + 20, Height).Close();
        c.Fill(crest, Brush.Vertical(480, Height, ArtPalette.Mix(Ground, Forest, 0.5f), Ground));

        // Grass along the crest line, catching a little of the light.
        var rnd = new Random(5);
        for (int i = 0; i < 1100; i++)
        {
            float x = rnd.NextSingle() * Width;
            float y = CrestY(x) + 3 + rnd.NextSingle() * 12;
            float len = 6 + rnd.NextSingle() * 15, lean = (rnd.NextSingle() - 0.5f) * 8;
            var col = ArtPalette.Mix(Ground, Color.Hex("#7A6440"), rnd.NextSingle() * 0.4f);
            c.StrokeLine(x, y, x + lean, y - len, 1.4f, col);
        }

        // A stag on the crest, head up, facing the low sun.
        float sx = CrestAt * Width - 40;
        c.Save();
        c.Translate(sx, CrestY(sx) + 4);
        c.Scale(-0.95f, 0.95f);
        c.Translate(-80, -AnimalPainter.Ground);
        AnimalPainter.Silhouette(c, AnimalKind.Deer, Silhouette);
        c.Restore();

        // A dead pine on the left frames the view.
        c.StrokeLine(112, Height + 10, 128, 330, 9, Silhouette, LineCap.Round);
        c.StrokeLine(124, 470, 78, 430, 4, Silhouette);
        c.StrokeLine(126, 420, 174, 380, 3.5f, Silhouette);
        c.StrokeLine(127, 380, 92, 352, 3, Silhouette);
        c.StrokeLine(128, 352, 150, 330, 2.5f, Silhouette);

        // Darker towards the bottom, where the panels sit.
        c.FillRect(0, Height * 0.6f, Width, Height * 0.4f, Brush.Vertical(Height * 0.6f, Height, Color.black.WithAlpha(0f), Color.black.WithAlpha(0.5f)));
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
