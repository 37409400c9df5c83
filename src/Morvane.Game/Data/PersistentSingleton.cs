using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A persistent service component that lives at most once per world: the first one to wake claims the
/// instance and survives scene loads; a later one removes itself (its whole object, or only itself when the
/// object carries other things). Unlike <see cref="Singleton{T}"/> it is never made on demand: scenes place it,
/// and <c>Instance</c> is null until one has woken.
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour where T : PersistentSingleton<T>
{
    static readonly StaticSlot<T?> slot = new();

    /// <summary>The live instance, or null (none yet, or the last one was destroyed).</summary>
    protected static T? Live => slot.Value is { IsDestroyed: false } i ? i : null;

    /// <summary>This component is the world's instance.</summary>
    protected bool IsInstance => ReferenceEquals(slot.Value, this);

    /// <summary>
    /// Makes this the instance and keeps its object across scene loads. When another instance lives, this one
    /// is removed instead (with its object when <paramref name="removeObject"/>) and false returned.
    /// </summary>
    protected bool Claim(bool removeObject = true)
    {
        var live = Live;
        if (live != null && !ReferenceEquals(live, this))
        {
            if (removeObject) Destroy(gameObject);
            else Destroy(this);
            return false;
        }
        slot.Value = (T)this;
        DontDestroyOnLoad(gameObject);
        return true;
    }

    /// <summary>Takes a found component as the instance (a holder looked up in the scene).</summary>
    protected static T? Adopt(T? found)
    {
        slot.Value = found;
        return found;
    }
}
