using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Looks up the images the catalogue names by resource path ("Weapons/2/Icons/0", "Gears/1/3", ...).
/// They come from the world's resource store (where the art generator registers them), or from a resolver
/// set for this world instead. A path with no image leaves the icon empty.
/// </summary>
public static class IconSource
{
    static readonly StaticSlot<Func<string, Sprite?>?> resolver = new();

    /// <summary>Replaces the resource store for this world's icons (tests, tools).</summary>
    public static Func<string, Sprite?>? Resolver { get => resolver.Value; set => resolver.Value = value; }

    /// <summary>The image at the path, or null when there is none (the icon is then left empty).</summary>
    public static Sprite? Load(string path)
    {
        var r = Resolver;
        try { return r != null ? r(path) : Resources.Load<Sprite>(path); }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Icon \"{path}\" could not be loaded: {e.Message}");
            return null;
        }
    }
}
