namespace Morvane.Engine;

/// <summary>Static view of the current world's <see cref="ResourceStore"/>, as game code loads assets.</summary>
public static class Resources
{
    public static ResourceStore Store => ResourceStore.Of(World.Current);

    /// <summary>The asset at a path such as "Weapons/Bullets/bullet_3"; null (logged once) when missing.</summary>
    public static T? Load<T>(string path) where T : Asset => Store.Load<T>(path);
    public static Asset? Load(string path, Type type) => Store.Load(path, type);
    public static T[] LoadAll<T>(string folder) where T : Asset => Store.LoadAll<T>(folder);
    public static void Register<T>(string path, Func<T> generator) where T : Asset => Store.Register(path, generator);
    public static void RegisterPrefix<T>(string prefix, Func<string, T?> generator, IEnumerable<string>? names = null) where T : Asset
        => Store.RegisterPrefix(prefix, generator, names);

    /// <summary>Assets live as long as their world; nothing to release early.</summary>
    public static void UnloadUnusedAssets() { }
}
