namespace Morvane.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so game code's
/// "if (target == null) return;" reads the way a missing object should.
/// </summary>
public abstract class SceneObject
{
    string objectName = "";
    /// <summary>Components share their object's name.</summary>
    public virtual string name { get => objectName; set => objectName = value ?? ""; }
    internal bool destroyed;
    internal bool destroyQueued;

    public bool IsDestroyed => destroyed;

    public static bool IsAlive(SceneObject? o) => o is not null && !o.destroyed;

    public static implicit operator bool(SceneObject? o) => IsAlive(o);

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull && bNull) return true;
        if (aNull || bNull) return false;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);

    /// <summary>Removes the object (or component) at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        World.Current.Objects.QueueDestroy(obj!, delay);
    }

    /// <summary>Removes at once; for tools and teardown, not game flow.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (!IsAlive(obj)) return;
        World.Current.Objects.DestroyNow(obj!);
    }

    /// <summary>Marks a root object to survive scene loads (a child moves its root).</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null) return;
        World.Current.Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T template) where T : SceneObject => Cloner.Instantiate(template, null, false, null, null);
    public static T Instantiate<T>(T template, Transform? parent, bool worldPositionStays = false) where T : SceneObject
        => Cloner.Instantiate(template, parent, worldPositionStays, null, null);
    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : SceneObject
        => Cloner.Instantiate(template, parent, false, position, rotation);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.Objects.FindFirst<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.Objects.FindAll<T>(includeInactive);

    // Identity equality; only the comparison with null is special.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{GetType().Name}({name})";
}
