/*
 * Holds content that scene objects share: pixels, sprite rectangles, sound samples and text, kept
 * in plain CPU memory. Asset gives each a name and a version number that tells hosts when to
 * upload again. A Sprite refers to its Texture2D instead of copying pixels, so edits to the
 * texture reach its sprites. Painting alone does not raise the version: call MarkChanged once the
 * edits are done.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>Base of shared, non-scene data (textures, clips, meshes). Never destroyed with a scene.</summary>
public abstract class Asset
{
    public string name = "";
    /// <summary>Bumped when the content changes so hosts re-upload it.</summary>
    public int version { get; private set; }
    public void MarkChanged() => version++;
    public override string ToString() => $"{GetType().Name}({name})";
}

/// <summary>An RGBA8 image in CPU memory, row 0 at the top.</summary>
public sealed class Texture2D : Asset
{
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }
    public bool filterPoint;
    public bool repeat;

    public Texture2D(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        this.name = name;
        // Four bytes per pixel, rows packed without padding: a 4 by 2 image takes 32 bytes.
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        // The cast turns a negative into a huge number, so one comparison covers both ends; a
        // write outside the image is dropped.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        // Adding 0.5 rounds to nearest, so 0.5 becomes 128; the clamp keeps 1.2 (306) from
        // wrapping to 50 in the byte cast.
        pixels[i] = (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255);
        pixels[i + 1] = (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255);
        pixels[i + 2] = (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255);
        pixels[i + 3] = (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255);
    }

    public Color GetPixel(int x, int y)
    {
        // Unlike SetPixel, reading outside gives the nearest edge pixel, whatever repeat says.
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }
}

/// <summary>A rectangle of a texture drawn by UI images; <see cref="border"/> gives nine-slice margins in pixels (left, bottom, right, top).</summary>
public sealed class Sprite : Asset
{
    public Texture2D texture { get; }
    public RectF rect { get; }
    public Vector4 border { get; }
    public float pixelsPerUnit { get; } = 100f;

    public Sprite(Texture2D texture, RectF? rect = null, Vector4 border = default, string? name = null)
    {
        this.texture = texture;
        this.rect = rect ?? new RectF(0, 0, texture.width, texture.height);
        this.border = border;
        this.name = name ?? texture.name;
    }

    public static Sprite Create(Texture2D texture) => new(texture);
}

public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    /// <summary>
    /// Edges count as inside here but not in Overlaps: rectangles spanning 0 to 10 and 10 to 20
    /// both contain x = 10, yet do not overlap.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public bool Overlaps(RectF o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;
}

/// <summary>Sound as PCM samples in -1..1, interleaved by channel.</summary>
public sealed class AudioClip : Asset
{
    public float[] samples { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>
    /// Samples are counted over all channels: 88200 stereo samples at 44100 per second last 1
    /// second. The constructor refuses zero channels or frequency, which would spoil this division.
    /// </summary>
    public float length => samples.Length / (float)(channels * frequency);

    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }
}

/// <summary>A text file of the content folder.</summary>
public sealed class TextAsset : Asset
{
    public string text { get; }
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
}
