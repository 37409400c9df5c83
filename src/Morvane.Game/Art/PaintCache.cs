using System.Collections.Concurrent;
using System.Globalization;
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// Painted pictures kept as PNG files in a folder of the player's data, so a start shows the menu without
/// painting it again. The folder carries a stamp of what painted it (the art code's build and the drawing
/// library's version): a different stamp empties it. Opening the cache reads every picture the last runs
/// painted on worker threads; a picture asked for first is read (or painted) by the caller. A file that does
/// not read back whole (torn write, flipped bit, foreign file) is painted again and rewritten, never used.
/// </summary>
public sealed class PaintCache
{
    const string StampFile = "stamp.txt";
    const string Extension = ".png";

    readonly string folder;
    readonly ConcurrentDictionary<string, Lazy<Texture2D?>> pictures = new(StringComparer.Ordinal);
    int repainted, written;

    /// <summary>The cache the game's painters use; null paints every picture (tests, tools).</summary>
    public static PaintCache? Shared { get; set; }

    /// <summary>The stamp of this build's painters: the art assembly's build identity and the drawing library's version.</summary>
    public static string CurrentStamp { get; } = string.Create(CultureInfo.InvariantCulture,
        $"{typeof(PaintCache).Assembly.ManifestModule.ModuleVersionId:N} skia {typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version}");

    /// <summary>Pictures found damaged and painted again since the cache opened.</summary>
    public int Repainted => repainted;
    /// <summary>Pictures written since the cache opened.</summary>
    public int Written => written;

    /// <summary>
    /// Opens (creating) <paramref name="folder"/> for pictures painted by <paramref name="stamp"/>, emptying it when
    /// another stamp painted it, and starts reading what it holds on worker threads.
    /// </summary>
    public PaintCache(string folder, string stamp, bool preload = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(stamp);
        this.folder = folder;
        // The data folder is owner-only, and so is everything in it.
        PrivateFiles.CreateFolder(folder);
        var stampPath = Path.Combine(folder, StampFile);
        string? stored = null;
        try { stored = File.Exists(stampPath) ? File.ReadAllText(stampPath) : null; }
        catch (IOException) { stored = null; }
        if (stored != stamp)
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*" + Extension)) TryDelete(f);
            WriteAtomically(stampPath, System.Text.Encoding.UTF8.GetBytes(stamp));
        }
        // A write cut off by the process ending leaves only its temporary file.
        foreach (var f in Directory.EnumerateFiles(folder, "*.tmp")) TryDelete(f);
        var found = new List<Lazy<Texture2D?>>();
        foreach (var file in Directory.EnumerateFiles(folder, "*" + Extension))
        {
            var key = KeyOf(file);
            if (key == null) continue;
            var f = file;
            var entry = new Lazy<Texture2D?>(() => Read(f));
            if (pictures.TryAdd(key, entry)) found.Add(entry);
        }
        // A few workers are enough (a small picture reads in well under a millisecond) and leave the cores to the
        // main thread and the other warm-ups while the first frame is built.
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) };
        if (preload && found.Count > 0) _ = Task.Run(() => Parallel.ForEach(found, workers, e => _ = e.Value));
    }

    /// <summary>The picture under <paramref name="key"/>: from memory, else from its file, else painted by <paramref name="paint"/> and stored.</summary>
    public Texture2D? GetOrPaint(string key, Func<Texture2D?> paint, string name = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(paint);
        var entry = pictures.GetOrAdd(key, k => new Lazy<Texture2D?>(() => PaintAndStore(k, paint)));
        var picture = entry.Value;
        if (picture != null)
        {
            if (picture.name.Length == 0) picture.name = name;
            return picture;
        }
        // The file was there but did not read back: paint it again and replace both the file and the entry.
        Interlocked.Increment(ref repainted);
        var fresh = new Lazy<Texture2D?>(() => PaintAndStore(key, paint));
        pictures[key] = fresh;
        return fresh.Value;
    }

    Texture2D? PaintAndStore(string key, Func<Texture2D?> paint)
    {
        var picture = paint();
        if (picture == null) return null;
        // The file is written on a worker from a copy of the pixels: the caller (often the main thread during
        // the first start) does not wait for the encoder, and a picture changed later is stored as painted.
        var pixels = (byte[])picture.pixels.Clone();
        int w = picture.width, h = picture.height;
        var path = PathOf(key);
        writes.Enqueue(Task.Run(() =>
        {
            try
            {
                WriteAtomically(path, PngWriter.Encode(w, h, pixels, fast: true));
                Interlocked.Increment(ref written);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full or read-only disk only costs the next start its painting.
            }
        }));
        return picture;
    }

    readonly ConcurrentQueue<Task> writes = new();

    /// <summary>Waits until every picture painted so far is on disk (tools and tests; the game never waits).</summary>
    public void Flush()
    {
        while (writes.TryDequeue(out var t)) t.Wait();
    }

    static Texture2D? Read(string file)
    {
        try { return PngWriter.Decode(File.ReadAllBytes(file)); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            TryDelete(file);
            return null;
        }
    }

    string PathOf(string key) => Path.Combine(folder, Uri.EscapeDataString(key) + Extension);

    static string? KeyOf(string file)
    {
        var name = Path.GetFileName(file);
        if (!name.EndsWith(Extension, StringComparison.Ordinal)) return null;
        try { return Uri.UnescapeDataString(name[..^Extension.Length]); }
        catch (UriFormatException) { return null; }
    }

    /// <summary>Writes beside the target and moves it in, so a crash mid-write leaves no half file under the name.</summary>
    static void WriteAtomically(string path, byte[] bytes)
    {
        var tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        using (var f = new FileStream(tmp, PrivateFiles.Options(FileMode.Create, FileAccess.Write, FileShare.None))) f.Write(bytes);
        File.Move(tmp, path, overwrite: true);
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* painted again next time */ }
    }

    /// <summary>The shared cache's picture, or a fresh painting when no cache is open.</summary>
    internal static Texture2D? Through(string key, Func<Texture2D?> paint, string name = "") =>
        Shared is { } cache ? cache.GetOrPaint(key, paint, name) : paint();
}
