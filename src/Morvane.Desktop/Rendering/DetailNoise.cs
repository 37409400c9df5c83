using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// A tiling 256² noise texture shared by the terrain's per-pixel grain and the sky's clouds: three independent
/// channels of value noise (fine, medium, patchy), each wrapping at the edge so it repeats without a seam.
/// </summary>
internal static unsafe class DetailNoise
{
    const int Size = 256;

    static Task<Image>? painted;

    /// <summary>Paints the noise and its mip levels on a worker (plain memory, no GL), for <see cref="Load"/> to upload.</summary>
    public static void Prepare() => painted ??= Task.Run(Paint);

    public static Texture2D Load()
    {
        var img = painted != null ? painted.Result : Paint();
        painted = null;
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Nearest mip level, linear within it: half the reads of trilinear, and the grain hides the step.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>The noise with its mip chain, made in memory: uploading it is a copy, with no mipmap pass on the GPU.</summary>
    static Image Paint()
    {
        var pixels = new byte[Size * Size * 4];
        Channel(pixels, 0, 101, [64, 32, 16, 8], [0.45f, 0.3f, 0.17f, 0.08f]);
        Channel(pixels, 1, 202, [32, 16, 8, 4], [0.4f, 0.3f, 0.2f, 0.1f]);
        Channel(pixels, 2, 303, [16, 8], [0.65f, 0.35f]);
        for (int i = 0; i < Size * Size; i++) pixels[i * 4 + 3] = 255;
        var img = Raylib.GenImageColor(Size, Size, Color.Black);
        pixels.AsSpan().CopyTo(new Span<byte>(img.Data, pixels.Length));
        Raylib.ImageMipmaps(ref img);
        return img;
    }

    static void Channel(byte[] px, int channel, int seed, int[] cells, float[] weights)
    {
        var acc = new float[Size * Size];
        for (int o = 0; o < cells.Length; o++)
        {
            int period = Size / cells[o];
            int n = cells[o];
            var lattice = new float[n * n];
            uint h = (uint)(seed * 7919 + o * 104729);
            for (int i = 0; i < lattice.Length; i++) { h = h * 1664525 + 1013904223; lattice[i] = (h >> 8) / 16777216f; }
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float fx = x / (float)period, fy = y / (float)period;
                    int x0 = (int)fx, y0 = (int)fy;
                    float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
                    int x1 = (x0 + 1) % n, y1 = (y0 + 1) % n;
                    float a = lattice[y0 * n + x0], b = lattice[y0 * n + x1], c = lattice[y1 * n + x0], d = lattice[y1 * n + x1];
                    acc[y * Size + x] += weights[o] * (a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty);
                }
        }
        // Stretch to the full range so the shaders' thresholds mean the same on every channel.
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var v in acc) { lo = MathF.Min(lo, v); hi = MathF.Max(hi, v); }
        float k = 255f / MathF.Max(hi - lo, 1e-5f);
        for (int i = 0; i < acc.Length; i++) px[i * 4 + channel] = (byte)Math.Clamp((int)((acc[i] - lo) * k), 0, 255);
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);
}
