/*
 * Checks how the static Resources class finds assets: from registered generators, from prefix
 * generators and from files under a content root. Creating a TestWorld gives Resources the world
 * it works on, so it comes before any registration or load. Tests that read files then put a
 * ResourceStore for a temporary folder into that world's services. Sound files are built in memory
 * by Wav, with F32 supplying float samples and Patch spoiling single header fields, so each
 * expected sample or error can be worked out from the bytes in the test.
 */
using System.Buffers.Binary;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class ResourcesTests
{
    /// <summary>
    /// The name goes to the texture, so a test can read texture.name to see which generator made
    /// the sprite.
    /// </summary>
    static Sprite Icon(string name) => new(new Texture2D(4, 4, name));

    [Fact]
    public void A_generated_asset_is_made_once_and_shared_by_every_load()
    {
        using var w = new TestWorld();
        int made = 0;
        Resources.Register("UI/Icons/cash", () => { made++; return Icon(""); });
        var a = Resources.Load<Sprite>("UI/Icons/cash");
        Assert.NotNull(a);
        Assert.Same(a, Resources.Load<Sprite>("UI/Icons/cash"));
        // Asking by the base type returns the same instance and does not run the generator again,
        // as the count of 1 below shows.
        Assert.Same(a, Resources.Load<Asset>("UI/Icons/cash"));
        Assert.Equal(1, made);
        Assert.Equal("cash", a.name);
        Assert.Null(Resources.Load<AudioClip>("UI/Icons/cash")); // a path holds assets by type

        // A texture source serves sprites as well.
        var tex = new Texture2D(2, 2);
        Resources.Register("Gears/1/4", () => tex);
        Assert.Same(tex, Resources.Load<Sprite>("Gears/1/4")!.texture);
        Assert.Same(tex, Resources.Load<Texture2D>("Gears/1/4"));
    }

    /// <summary>
    /// A generator receives the path without its prefix, and returning null passes the request on
    /// to the next shorter prefix. The asked list records this: "9" goes to the icon generator
    /// first, then to the general one as "2/Icons/9".
    /// </summary>
    [Fact]
    public void Prefix_generators_serve_whole_folders_and_the_longest_prefix_answers_first()
    {
        using var w = new TestWorld();
        var asked = new List<string>();
        Resources.RegisterPrefix("Weapons/", rest => { asked.Add("any:" + rest); return Icon("generic"); });
        // The names listed at the end tell LoadAll what the folder holds, as a generator cannot be
        // searched. "9" is not among them, so it is missing from LoadAll though a single load of
        // it was answered.
        Resources.RegisterPrefix("Weapons/2/Icons/", rest => { asked.Add("icons:" + rest); return rest == "9" ? null : Icon("skin" + rest); }, ["0", "1", "2"]);
        Resources.Register("Weapons/2/Icons/extra", () => Icon("extra"));

        Assert.Equal("skin1", Resources.Load<Sprite>("Weapons/2/Icons/1")!.texture.name);
        Assert.Equal("generic", Resources.Load<Sprite>("Weapons/2/Icons/9")!.texture.name); // the folder generator passed
        Assert.Equal("generic", Resources.Load<Sprite>("Weapons/Bullets/bullet_3")!.texture.name);
        Assert.Equal(["icons:1", "icons:9", "any:2/Icons/9", "any:Bullets/bullet_3"], asked);

        var all = Resources.LoadAll<Sprite>("Weapons/2/Icons");
        Assert.Equal(["skin0", "skin1", "skin2", "extra"], all.Select(s => s.name));
        Assert.Same(all[1], Resources.Load<Sprite>("Weapons/2/Icons/1"));
    }

    [Fact]
    public void Files_under_the_content_root_load_as_text_and_sound()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("Data"));
        Directory.CreateDirectory(dir.File("Sounds/Steps"));
        File.WriteAllText(dir.File("Data/game.xml"), "<Inventory>Jäger</Inventory>");
        // 16-bit little-endian samples divided by 32768: FF 7F is 32767, 00 80 is -32768 and gives
        // -1, 00 40 is 16384 and gives 0.5.
        File.WriteAllBytes(dir.File("Sounds/shot.wav"), Wav(1, 16, 2, 22050, [0, 0, 0xFF, 0x7F, 0x00, 0x80, 0x00, 0x40]));
        // 8-bit WAV samples are unsigned with silence at 128, so 128, 255 and 0 become 0, 127/128
        // and -1.
        File.WriteAllBytes(dir.File("Sounds/Steps/grass.wav"), Wav(1, 8, 1, 8000, [128, 255, 0]));
        // Float samples are brought into range on loading: NaN becomes 0 and 4 becomes 1.
        File.WriteAllBytes(dir.File("Sounds/Steps/wood.wav"), Wav(3, 32, 1, 48000, F32(0.5f, -0.25f, float.NaN, 4f), extensible: true));
        File.WriteAllBytes(dir.File("Sounds/Steps/deep.wav"), Wav(1, 24, 1, 44100, [0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F]));
        File.WriteAllText(dir.File("Sounds/readme.txt"), "not a sound");

        using var w = new TestWorld();
        w.World.Services.Set(new ResourceStore(dir.Path));
        Assert.Equal("<Inventory>Jäger</Inventory>", Resources.Load<TextAsset>("Data/game")!.text);
        Assert.Null(Resources.Load<TextAsset>("data/game")); // paths are case-sensitive

        var shot = Resources.Load<AudioClip>("Sounds/shot")!;
        Assert.Equal((2, 22050), (shot.channels, shot.frequency));
        Assert.Equal([0f, 32767 / 32768f, -1f, 0.5f], shot.samples);
        Assert.Equal([0f, 127 / 128f, -1f], Resources.Load<AudioClip>("Sounds/Steps/grass")!.samples);
        Assert.Equal([0.5f, -0.25f, 0f, 1f], Resources.Load<AudioClip>("Sounds/Steps/wood")!.samples);
        Assert.Equal([-1f, 8388607 / 8388608f], Resources.Load<AudioClip>("Sounds/Steps/deep")!.samples);

        // Files in subfolders are included. The expected order is that of the whole paths by
        // character code, where the capital S of Steps comes before the small s of shot.
        Assert.Equal(["deep", "grass", "wood", "shot"], Resources.LoadAll<AudioClip>("Sounds").Select(c => c.name));
        Assert.Equal(["game", "readme"], Resources.LoadAll<TextAsset>("").Select(t => t.name));
    }

    /// <summary>
    /// A miss is logged on the first load only, but it is not final: a generator registered later
    /// answers for the same path. An exception in a generator is logged as an error and the load
    /// gives null, so it does not reach the caller.
    /// </summary>
    [Fact]
    public void A_missing_asset_is_null_and_logged_once_until_something_provides_it()
    {
        using var w = new TestWorld();
        Assert.Null(Resources.Load<Sprite>("Weapons/Bullets/bullet_3"));
        Assert.Null(Resources.Load<Sprite>("Weapons/Bullets/bullet_3"));
        Assert.Single(w.Log.Messages, m => m.Contains("'Weapons/Bullets/bullet_3' (Sprite) was not found", StringComparison.Ordinal));

        Resources.RegisterPrefix("Weapons/Bullets/", rest => Icon(rest));
        Assert.Equal("bullet_3", Resources.Load<Sprite>("Weapons/Bullets/bullet_3")!.texture.name);

        Resources.Register<Sprite>("Broken/one", () => throw new InvalidOperationException("generator bug"));
        Assert.Null(Resources.Load<Sprite>("Broken/one"));
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("generator bug", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_world_has_its_own_assets()
    {
        Sprite a, b;
        using (var w1 = new TestWorld())
        {
            Resources.Register("Shared/name", () => Icon("first"));
            a = Resources.Load<Sprite>("Shared/name")!;
        }
        using (var w2 = new TestWorld())
        {
            // The first world's registration must be gone here, although both go through the same
            // static class.
            Assert.Null(Resources.Load<Sprite>("Shared/name"));
            Resources.Register("Shared/name", () => Icon("second"));
            b = Resources.Load<Sprite>("Shared/name")!;
        }
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// Covers climbing out of the root, absolute, drive and home paths, backslashes, empty or dot
    /// segments, a trailing slash, wildcards and control characters. Register must refuse the same
    /// paths as Load, so that no asset sits under a name that cannot be loaded.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Weapons/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("~/notes")]
    [InlineData("Weapons\\Icons\\0")]
    [InlineData("")]
    [InlineData("Weapons//0")]
    [InlineData("./Weapons/0")]
    [InlineData("Weapons/")]
    [InlineData("Weap*ons")]
    [InlineData("line\nbreak")]
    public void Paths_outside_the_content_root_or_malformed_are_refused(string path)
    {
        using var dir = new TempFolder();
        using var w = new TestWorld();
        w.World.Services.Set(new ResourceStore(dir.Path));
        var e = Assert.ThrowsAny<ArgumentException>(() => Resources.Load<TextAsset>(path));
        Assert.Contains("resource path", e.Message, StringComparison.Ordinal);
        Assert.ThrowsAny<ArgumentException>(() => Resources.Register(path, () => new TextAsset("x", "y")));
    }

    /// <summary>
    /// Each text must appear in the logged error for its bytes. The patched offsets are fields of
    /// the plain format chunk: 32 is the block size, where 3 contradicts the 4 bytes of a 16-bit
    /// stereo frame, and 24 is the sample rate. Cutting at 30 leaves 10 of that chunk's 16 bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenSounds => new()
    {
        { "not a RIFF/WAVE file", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13] },
        { "no format chunk", "RIFF\0\0\0\0WAVE"u8.ToArray() },
        { "12-bit PCM is not supported", Wav(1, 12, 1, 8000, [0, 0]) },
        { "sample format 2", Wav(2, 16, 1, 8000, [0, 0]) },
        { "block size", Patch(Wav(1, 16, 2, 8000, [0, 0, 0, 0]), 32, 3) },
        { "sample rate 0", Patch(Wav(1, 16, 1, 8000, [0, 0]), 24, 0) },
        { "the format chunk is too short", Wav(1, 16, 1, 8000, [0, 0])[..30] },
    };

    [Theory]
    [MemberData(nameof(BrokenSounds))]
    public void A_damaged_sound_file_is_reported_and_loads_as_null(string reason, byte[] bytes)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("bad.wav"), bytes);
        using var w = new TestWorld();
        w.World.Services.Set(new ResourceStore(dir.Path));
        Assert.Null(Resources.Load<AudioClip>("bad"));
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(reason, StringComparison.Ordinal) && l.Message.Contains("bad.wav", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_file_cut_short_keeps_the_whole_frames_it_has()
    {
        // The data is three stereo frames of 4 bytes. Dropping 3 bytes leaves 9, which is two
        // whole frames and one stray byte, while the header still announces 12.
        var full = Wav(1, 16, 2, 8000, [1, 0, 2, 0, 3, 0, 4, 0, 5, 0, 6, 0]);
        var clip = WavReader.Read(full[..^3], "cut", out bool cutShort);
        Assert.True(cutShort);
        Assert.Equal(4, clip.samples.Length); // two whole stereo frames of the three
        Assert.Equal(2 / 32768f, clip.samples[1]);
    }

    static byte[] F32(params float[] v)
    {
        var b = new byte[v.Length * 4];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), v[i]);
        return b;
    }

    /// <summary>
    /// Changes the given array itself and returns it. The sample rate at 24 is a 32-bit field, so
    /// it is written again in full width; the other fields used here have 16 bits.
    /// </summary>
    static byte[] Patch(byte[] b, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
        if (at == 24) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>A WAV file: a junk chunk first (odd-sized, so padding is exercised), then fmt, then data.</summary>
    static byte[] Wav(ushort format, ushort bits, ushort channels, int rate, byte[] data, bool extensible = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The format chunk follows the 12-byte RIFF header directly, so its fields sit at fixed
        // places (channels at 22, rate at 24, block size at 32). Patch depends on that order.
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write(channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write(bits);
        // The extensible form adds 24 bytes to the usual 16, hence the 40 above. The real format
        // number is in the first two bytes of the 16-byte identifier at the end, while the normal
        // field holds only 0xFFFE.
        if (extensible) { w.Write((ushort)22); w.Write(bits); w.Write(0); w.Write(format); w.Write(new byte[14]); }
        // Lies between format and data. Its length says 3 but four bytes follow, as RIFF pads odd
        // chunks without counting the pad; a reader that ignored this would look for the data
        // chunk one byte too early.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        var b = ms.ToArray();
        // The RIFF size leaves out its own 8-byte header and is known only once everything is
        // written, so the 0 put there at the start is replaced here.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        return b;
    }
}
