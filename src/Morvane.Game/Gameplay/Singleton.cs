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
