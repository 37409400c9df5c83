using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A component that exists exactly once per world and survives scene changes. Reading <see cref="Instance"/>
/// creates it on the persistent holder when there is none (or the last one was destroyed); a T placed in a
/// scene becomes the instance as soon as it is constructed.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static readonly StaticSlot<T?> slot = new();

    protected Singleton() => slot.Value = (T)this;

    public static T Instance
    {
        get
        {
            var i = slot.Value;
            if (i is null || i.IsDestroyed)
            {
                i = SingletonManager.Holder.AddComponent<T>();
                slot.Value = i;
            }
            return i;
        }
    }

    /// <summary>True when the instance lives, without creating it.</summary>
    public static bool Exists => slot.Value is { IsDestroyed: false };

    /// <summary>Forces the instance into existence.</summary>
    public static void Instantiate() => _ = Instance;
}

/// <summary>The persistent holder object of every <see cref="Singleton{T}"/>, made on first need.</summary>
public sealed class SingletonManager : Behaviour
{
    public const string HolderName = "-SingletonManager";

    static readonly StaticSlot<GameObject?> holder = new();

    public static GameObject Holder
    {
        get
        {
            var h = holder.Value;
            if (h is null || h.IsDestroyed)
            {
                h = new GameObject(HolderName);
                h.AddComponent<SingletonManager>();
                DontDestroyOnLoad(h);
                holder.Value = h;
            }
            return h;
        }
    }
}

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
