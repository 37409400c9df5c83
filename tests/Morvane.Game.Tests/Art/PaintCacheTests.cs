/*
 * Checks the cache that keeps painted pictures as PNG files between starts. A test usually paints
 * through one PaintCache, flushes it, and opens a second on the same folder to stand for the next
 * start. Shades tell where a picture came from: the fallback painter uses another shade than the
 * stored file, so one byte shows whether the cache read or painted. Writes finish in the
 * background, so Flush has to come before any look at the files.
 */
using Morvane.Art;
using Morvane.Engine;

namespace Morvane.Tests.Art;

public sealed class PaintCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets its own folder and the tests
    /// can run side by side.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-paint-cache-" + Guid.NewGuid().ToString("N"));

    readonly List<PaintCache> opened = [];

    /// <summary>A cache on the test's folder; the test's end waits for its writes before removing the folder.</summary>
    PaintCache Open(string stamp, bool preload = true)
    {
        var cache = new PaintCache(folder, stamp, preload);
        opened.Add(cache);
        return cache;
    }

    public void Dispose()
    {
        // A write still under way could put a file into the folder while it is being deleted.
        foreach (var c in opened) c.Flush();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// A small opaque picture whose red byte is the shade, so pixels[0] identifies it.
    /// </summary>
    static Texture2D Picture(byte shade)
    {
        var t = new Texture2D(6, 4);
        for (int i = 0; i < t.pixels.Length; i += 4) { t.pixels[i] = shade; t.pixels[i + 1] = 40; t.pixels[i + 2] = 200; t.pixels[i + 3] = 255; }
        return t;
    }

    /// <summary>
    /// Follows the cache's own naming: "UI/Logo" is stored as "UI%2FLogo.png". If that naming
    /// changes, the tests that touch files must change with it.
    /// </summary>
    string FileOf(string key) => Path.Combine(folder, Uri.EscapeDataString(key) + ".png");

    [Fact]
    public void A_picture_painted_once_is_read_back_by_the_next_start_without_painting()
    {
        int painted = 0;
        var first = Open("build-1", preload: false);
        var a = first.GetOrPaint("Icons/Star/96", () => { painted++; return Picture(90); });
        first.Flush();
        Assert.Equal(1, first.Written);
        // Within one cache the same texture object comes back, not a second copy read from the
        // file.
        Assert.Same(a, first.GetOrPaint("Icons/Star/96", () => { painted++; return Picture(0); }));

        var next = Open("build-1");
        // A painter call would raise the count to 2 and give shade 0; the count of 1 and the equal
        // pixels show that the file was used. The name comes from this call's last argument.
        var b = next.GetOrPaint("Icons/Star/96", () => { painted++; return Picture(0); }, "IconStar");
        Assert.Equal(1, painted);
        Assert.Equal(a!.pixels, b!.pixels);
        Assert.Equal("IconStar", b.name);
    }

    /// <summary>
    /// Each entry turns a good file into a bad one. The flipped bit keeps the length and the header
    /// intact, so only a check of the content can notice it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages() => new()
    {
        { "torn write", png => png[..(png.Length / 2)] },
        { "flipped bit in the image data", png => { var d = (byte[])png.Clone(); d[d.Length / 2] ^= 0x10; return d; } },
        { "empty file", _ => [] },
        { "not a picture", _ => "stamp: a text file under a picture's name"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_painted_again_and_rewritten(string damage, Func<byte[], byte[]> spoil)
    {
        var before = Open("build-1", preload: false);
        before.GetOrPaint("Cards/Elk", () => Picture(120));
        before.Flush();
        File.WriteAllBytes(FileOf("Cards/Elk"), spoil(File.ReadAllBytes(FileOf("Cards/Elk"))));

        var cache = Open("build-1");
        var picture = cache.GetOrPaint("Cards/Elk", () => Picture(77));
        // 120 was stored and 77 is the new painting, so 77 shows that the spoiled file was turned
        // down.
        Assert.True(picture!.pixels[0] == 77, $"after a {damage} the old file was used");
        Assert.Equal(1, cache.Repainted);
        cache.Flush();
        // The file now holds the new painting whole.
        Assert.Equal(picture.pixels, PngWriter.Decode(File.ReadAllBytes(FileOf("Cards/Elk"))).pixels);
    }

    [Fact]
    public void A_write_cut_off_by_the_end_of_the_process_leaves_nothing_behind()
    {
        Directory.CreateDirectory(folder);
        // A leftover temporary file has the picture's file name plus a suffix. Opening the cache
        // must remove it, and the key must still paint normally.
        var torn = FileOf("Icons/Star/96") + ".4242.1.tmp";
        File.WriteAllBytes(torn, [137, 80, 78]);
        var cache = Open("build-1");
        Assert.False(File.Exists(torn));
        Assert.Equal(5, cache.GetOrPaint("Icons/Star/96", () => Picture(5))!.pixels[0]);
    }

    [Fact]
    public void The_folder_and_its_pictures_are_the_players_own()
    {
        // Windows has no Unix permission bits to read.
        if (OperatingSystem.IsWindows()) return;
        var cache = Open("build-1", preload: false);
        cache.GetOrPaint("UI/Logo", () => Picture(1));
        cache.Flush();
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        foreach (var file in Directory.EnumerateFiles(folder))
            Assert.True((File.GetUnixFileMode(file) & others) == 0, $"{Path.GetFileName(file)} is readable by others");
        // The folder is also checked for execute bits, which on a directory allow entering it.
        Assert.True((File.GetUnixFileMode(folder) & (others | UnixFileMode.OtherExecute | UnixFileMode.GroupExecute)) == 0);
    }

    [Fact]
    public void Another_build_empties_the_folder_instead_of_showing_old_pictures()
    {
        var old = Open("build-1", preload: false);
        old.GetOrPaint("UI/Logo", () => Picture(10));
        old.Flush();
        Assert.True(File.Exists(FileOf("UI/Logo")));
        // Only the stamp differs. The old file is gone as soon as the cache is opened, before any
        // picture is asked for.
        var cache = Open("build-2", preload: false);
        Assert.False(File.Exists(FileOf("UI/Logo")));
        Assert.Equal(200, cache.GetOrPaint("UI/Logo", () => Picture(200))!.pixels[0]);
    }

    [Fact]
    public void Nothing_painted_is_not_stored()
    {
        var cache = Open("build-1", preload: false);
        // A null result is not remembered either: the next call for the same key runs its painter
        // and gets shade 7.
        Assert.Null(cache.GetOrPaint("Icons/NoSuchGlyph", () => null));
        cache.Flush();
        Assert.False(File.Exists(FileOf("Icons/NoSuchGlyph")));
        Assert.Equal(7, cache.GetOrPaint("Icons/NoSuchGlyph", () => Picture(7))!.pixels[0]);
    }

    [Fact]
    public void Keys_with_any_characters_map_to_their_own_files()
    {
        var cache = Open("build-1", preload: false);
        // The first two keys differ only in a space against a slash, so a naming that replaced
        // both with one character would make them collide.
        string[] keys = ["Weapons/0/Icons/1|Tiger Camo", "Weapons/0/Icons/1|Tiger/Camo", "Glyph/Star/96/1,0.5,0,1/True", "Cards/Grey Wolf/0/2"];
        for (int i = 0; i < keys.Length; i++) cache.GetOrPaint(keys[i], () => Picture((byte)(i * 50)));
        cache.Flush();
        var next = Open("build-1", preload: false);
        for (int i = 0; i < keys.Length; i++)
            Assert.Equal(i * 50, next.GetOrPaint(keys[i], () => Picture(255))!.pixels[0]);
    }
}
