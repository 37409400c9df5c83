using Morvane.Engine;

namespace Morvane;

internal static class KitUtil
{
    /// <summary>
    /// The object, or null once it has been destroyed. The hub outlives scenes, so its references may point at
    /// destroyed objects, which "?." and "??" would not notice; through an interface they would not even
    /// reach the destroyed check, so this looks at the object behind it.
    /// </summary>
    public static T? Live<T>(T? o) where T : class => o is SceneObject s && !SceneObject.IsAlive(s) ? null : o;
}
