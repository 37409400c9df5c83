namespace Morvane.Engine;

/// <summary>
/// Resource paths: folders separated by '/', no extension, case-sensitive ("Weapons/Bullets/bullet_3").
/// A path never leaves the content root: no "..", no ".", no leading '/', no drive, no backslash.
/// </summary>
public static class ResourcePath
{
    /// <summary>Checks an asset path; throws <see cref="ArgumentException"/> saying what is wrong.</summary>
    public static string CheckAsset(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) throw new ArgumentException("A resource path cannot be empty.", nameof(path));
        if (path.EndsWith('/')) throw new ArgumentException($"The resource path '{path}' names a folder, not an asset.", nameof(path));
        CheckSegments(path, path, allowPartialLast: false);
        return path;
    }

    /// <summary>Checks a folder path ("" is the content root) and returns it without a trailing '/'.</summary>
    public static string CheckFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var f = folder.EndsWith('/') ? folder[..^1] : folder;
        if (f.Length > 0) CheckSegments(folder, f, allowPartialLast: false);
        return f;
    }

    /// <summary>Checks the start of a path that a generator serves ("Weapons/Sniper_1/Icons/" or "Weapons/Bullets/bullet_").</summary>
    public static string CheckPrefix(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        if (prefix.Length == 0) return prefix;
        var body = prefix.EndsWith('/') ? prefix[..^1] : prefix;
        CheckSegments(prefix, body, allowPartialLast: !prefix.EndsWith('/'));
        return prefix;
    }

    static void CheckSegments(string original, string path, bool allowPartialLast)
    {
        if (path.StartsWith('/') || path.StartsWith('~') || (path.Length >= 2 && path[1] == ':'))
            throw new ArgumentException($"The resource path '{original}' is absolute; resource paths are relative to the content root.", nameof(path));
        foreach (var ch in path)
        {
            if (ch == '\\') throw new ArgumentException($"The resource path '{original}' uses '\\'; folders are separated by '/'.", nameof(path));
            if (char.IsControl(ch) || ch is '*' or '?' or ':' or '"' or '<' or '>' or '|')
                throw new ArgumentException($"The resource path '{original}' holds a character that no resource name may have ('{(char.IsControl(ch) ? "\\u" + ((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : ch.ToString())}').", nameof(path));
        }
        var parts = path.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p == "..") throw new ArgumentException($"The resource path '{original}' leaves the content root ('..').", nameof(path));
            if (p == ".") throw new ArgumentException($"The resource path '{original}' holds a '.' folder; write the path without it.", nameof(path));
            if (p.Length == 0 && !(allowPartialLast && i == parts.Length - 1))
                throw new ArgumentException($"The resource path '{original}' has an empty folder name ('//').", nameof(path));
        }
    }

    /// <summary>The last name of the path ("bullet_3" of "Weapons/Bullets/bullet_3").</summary>
    public static string NameOf(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    /// <summary>True when <paramref name="path"/> lies inside <paramref name="folder"/> (at any depth); "" holds everything.</summary>
    public static bool IsInside(string path, string folder)
        => folder.Length == 0 || (path.Length > folder.Length && path[folder.Length] == '/' && path.StartsWith(folder, StringComparison.Ordinal));
}
