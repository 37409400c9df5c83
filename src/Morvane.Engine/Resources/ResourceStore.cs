namespace Morvane.Engine;

/// <summary>
/// A world's path-addressed assets. An asset comes from a generator registered for its path, from a
/// generator registered for a path prefix (a whole folder of icons, say), or from a file under the
/// content root (text files as <see cref="TextAsset"/>, WAV files as <see cref="AudioClip"/>); a
/// <see cref="Sprite"/> asked for where only a texture exists wraps that texture. Each asset is made
/// once and cached. A missing asset is null and logged once.
/// </summary>
public sealed class ResourceStore
{
    static readonly string[] TextExtensions = [".txt", ".xml", ".json", ".csv", ".tsv", ".yaml", ".yml", ".md", ".html", ".htm", ".bytes", ".fnt"];
    static readonly string[] AudioExtensions = [".wav"];

    sealed record Exact(Type Type, Func<Asset?> Make);
    sealed record Prefix(string Start, Type Type, Func<string, Asset?> Make, IReadOnlyList<string>? Names);

    readonly Dictionary<string, List<Exact>> exact = new(StringComparer.Ordinal);
    readonly List<Prefix> prefixes = [];
    readonly Dictionary<string, List<Asset>> cache = new(StringComparer.Ordinal);
    readonly HashSet<(string Path, Type Type)> missing = [];
    readonly LogHub? log;

    /// <summary>The folder files are read from, or null when assets come from generators only.</summary>
    public string? ContentRoot { get; }

    public ResourceStore(string? contentRoot = null, LogHub? log = null)
    {
        ContentRoot = string.IsNullOrWhiteSpace(contentRoot) ? null : Path.GetFullPath(contentRoot);
        this.log = log;
    }

    /// <summary>The world's store, created (with no content root) on first use.</summary>
    public static ResourceStore Of(World world)
    {
        var s = world.Services.Get<ResourceStore>();
        if (s == null)
        {
            s = new ResourceStore(null, world.Log);
            world.Services.Set(s);
        }
        return s;
    }

    /// <summary>Makes the asset at <paramref name="path"/> with <paramref name="generator"/> on its first load.</summary>
    public void Register<T>(string path, Func<T> generator) where T : Asset
    {
        ResourcePath.CheckAsset(path);
        ArgumentNullException.ThrowIfNull(generator);
        if (!exact.TryGetValue(path, out var list)) exact[path] = list = [];
        list.RemoveAll(e => e.Type == typeof(T));
        list.Add(new Exact(typeof(T), () => generator()));
        Forget(p => p == path);
    }

    /// <summary>Registers a ready-made asset under <paramref name="path"/>.</summary>
    public void Add<T>(string path, T asset) where T : Asset
    {
        ArgumentNullException.ThrowIfNull(asset);
        Register(path, () => asset);
    }

    /// <summary>
    /// Makes every asset whose path starts with <paramref name="prefix"/>: the generator gets the rest of
    /// the path ("3" for "Weapons/Bullets/bullet_3" under "Weapons/Bullets/bullet_") and may return null
    /// for a path it does not serve. <paramref name="names"/>, when given, lists those rests for LoadAll.
    /// The longest matching prefix is asked first.
    /// </summary>
    public void RegisterPrefix<T>(string prefix, Func<string, T?> generator, IEnumerable<string>? names = null) where T : Asset
    {
        ResourcePath.CheckPrefix(prefix);
        ArgumentNullException.ThrowIfNull(generator);
        prefixes.RemoveAll(p => p.Start == prefix && p.Type == typeof(T));
        prefixes.Add(new Prefix(prefix, typeof(T), rest => generator(rest), names?.ToArray()));
        prefixes.Sort(static (a, b) => b.Start.Length.CompareTo(a.Start.Length));
        Forget(p => p.StartsWith(prefix, StringComparison.Ordinal));
    }

    public T? Load<T>(string path) where T : Asset => (T?)Load(path, typeof(T));

    /// <summary>The asset of that type at the path, or null (logged once) when there is none.</summary>
    public Asset? Load(string path, Type type)
    {
        ResourcePath.CheckAsset(path);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Asset).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not an asset type.", nameof(type));
        return Resolve(path, type, quiet: false);
    }

    Asset? Resolve(string path, Type type, bool quiet)
    {
        if (cache.TryGetValue(path, out var cached))
            foreach (var a in cached) if (type.IsInstanceOfType(a)) return a;
        if (missing.Contains((path, type))) return null;

        var made = Make(path, type);
        if (made == null && type == typeof(Sprite) && Resolve(path, typeof(Texture2D), quiet: true) is Texture2D tex)
            made = new Sprite(tex, name: ResourcePath.NameOf(path));
        if (made == null)
        {
            if (quiet) return null;
            missing.Add((path, type));
            Report(LogLevel.Warning, $"Resource '{path}' ({type.Name}) was not found.");
            return null;
        }
        if (made.name.Length == 0) made.name = ResourcePath.NameOf(path);
        if (!cache.TryGetValue(path, out cached)) cache[path] = cached = [];
        cached.Add(made);
        return made;
    }

    Asset? Make(string path, Type type)
    {
        if (exact.TryGetValue(path, out var list))
            foreach (var e in list)
                if (type.IsAssignableFrom(e.Type) && Run(path, type, () => e.Make()) is { } a && type.IsInstanceOfType(a)) return a;
        foreach (var p in prefixes)
        {
            if (path.Length <= p.Start.Length || !path.StartsWith(p.Start, StringComparison.Ordinal) || !type.IsAssignableFrom(p.Type)) continue;
            var rest = path[p.Start.Length..];
            if (Run(path, type, () => p.Make(rest)) is { } a && type.IsInstanceOfType(a)) return a;
        }
        return FromFile(path, type);
    }

    Asset? Run(string path, Type type, Func<Asset?> make)
    {
        try { return make(); }
        catch (Exception e)
        {
            // A faulty generator costs its asset, not the frame.
            Report(LogLevel.Error, $"Resource '{path}' ({type.Name}) could not be made: {e}");
            return null;
        }
    }

    /// <summary>Every asset of that type inside the folder (at any depth), ordered by path.</summary>
    public T[] LoadAll<T>(string folder) where T : Asset
    {
        folder = ResourcePath.CheckFolder(folder);
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (path, list) in exact)
            if (ResourcePath.IsInside(path, folder) && list.Exists(e => Serves(typeof(T), e.Type))) paths.Add(path);
        foreach (var p in prefixes)
        {
            if (p.Names == null || !Serves(typeof(T), p.Type)) continue;
            foreach (var n in p.Names)
            {
                var path = p.Start + n;
                if (IsValidAsset(path) && ResourcePath.IsInside(path, folder)) paths.Add(path);
            }
        }
        foreach (var path in FilesUnder(folder, typeof(T))) paths.Add(path);

        var result = new List<T>();
        foreach (var path in paths)
            if (Resolve(path, typeof(T), quiet: true) is T t) result.Add(t);
        return [.. result];
    }

    // A texture source serves sprites too.
    static bool Serves(Type wanted, Type made) => wanted.IsAssignableFrom(made) || (wanted == typeof(Sprite) && made == typeof(Texture2D));

    /// <summary>Drops cached assets so the next load makes them again.</summary>
    public void ClearCache()
    {
        cache.Clear();
        missing.Clear();
    }

    void Forget(Func<string, bool> affected)
    {
        foreach (var k in cache.Keys.Where(affected).ToList()) cache.Remove(k);
        missing.RemoveWhere(m => affected(m.Path));
    }

    // ---- files under the content root ----

    static string[] ExtensionsFor(Type type)
    {
        if (type == typeof(TextAsset)) return TextExtensions;
        if (type == typeof(AudioClip)) return AudioExtensions;
        if (type == typeof(Asset)) return [.. TextExtensions, .. AudioExtensions];
        return [];
    }

    Asset? FromFile(string path, Type type)
    {
        var exts = ExtensionsFor(type);
        if (ContentRoot == null || exts.Length == 0) return null;
        var full = Path.GetFullPath(Path.Combine(ContentRoot, path));
        if (!full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var name = Path.GetFileName(full);

        string? file = null;
        foreach (var ext in exts)
        {
            // Enumerated rather than probed, so the name matches case-sensitively on every file system.
            foreach (var f in Directory.EnumerateFiles(dir, name + ".*"))
                if (Path.GetFileNameWithoutExtension(f) == name && string.Equals(Path.GetExtension(f), ext, StringComparison.OrdinalIgnoreCase)) { file = f; break; }
            if (file != null) break;
        }
        if (file == null) return null;
        try
        {
            if (AudioExtensions.Contains(Path.GetExtension(file).ToLowerInvariant()))
            {
                var clip = WavReader.Read(File.ReadAllBytes(file), ResourcePath.NameOf(path), out bool cutShort);
                if (cutShort) Report(LogLevel.Warning, $"Resource '{path}': the sound file '{file}' is cut short; the part that is there is used.");
                return clip;
            }
            return new TextAsset(ResourcePath.NameOf(path), File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Report(LogLevel.Error, $"Resource '{path}': the file '{file}' cannot be read ({e.Message}).");
            return null;
        }
    }

    IEnumerable<string> FilesUnder(string folder, Type type)
    {
        var exts = ExtensionsFor(type);
        if (ContentRoot == null || exts.Length == 0) yield break;
        var dir = folder.Length == 0 ? ContentRoot : Path.Combine(ContentRoot, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            if (!exts.Contains(Path.GetExtension(f).ToLowerInvariant())) continue;
            var rel = Path.GetRelativePath(ContentRoot, f);
            rel = Path.ChangeExtension(rel, null)!.Replace(Path.DirectorySeparatorChar, '/');
            if (IsValidAsset(rel)) yield return rel;
        }
    }

    static bool IsValidAsset(string path)
    {
        try { ResourcePath.CheckAsset(path); return true; }
        catch (ArgumentException) { return false; }
    }

    void Report(LogLevel level, string message)
    {
        if (log != null) log.Write(level, message);
        else if (World.CurrentOrNull is { } w) w.Log.Write(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}
