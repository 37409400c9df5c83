using Morvane.Engine;

namespace Morvane;

internal static class KitUtil
{
    /// <summary>
    /// The object, or null once it has been destroyed. The hub outlives scenes, so its references may point at
    /// destroyed objects, which "?." and "??" would not notice.
    /// </summary>
    public static T? Live<T>(T? o) where T : SceneObject => SceneObject.IsAlive(o) ? o : null;
}
