/*
 * Duplicates a GameObject with its components and children, starting from the object itself or
 * from one of its components. Instantiate first lets CopyTree build the whole new hierarchy and
 * fill a map from each source object to its copy. Only then does CopyFields run over the
 * components, because a field may refer to an object that comes later in the tree. CopyValue
 * decides for each value whether to copy it, redirect it, share it or leave the fresh one in
 * place. The field lists come from FieldsOf, which caches them per type under a lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Morvane.Engine;

/// <summary>
/// Copies a template hierarchy. Copied per component: public fields, [SerializeField] fields, the
/// backing fields of auto-properties and fields "name_" behind a public property "name"; arrays, lists and [Serializable] records are copied deeply;
/// references into the template are redirected to the copy. Everything else keeps the value a fresh
/// component is constructed with.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = [];
    static readonly Lock gate = new();

    /// <summary>
    /// Null or destroyed templates throw before anything is built. A given pos or rot sets that
    /// part of the copy's world pose, and worldStays is then not consulted.
    /// </summary>
    public static T Instantiate<T>(T template, Transform? parent, bool worldStays, Vector3? pos, Quaternion? rot) where T : SceneObject
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!SceneObject.IsAlive(template)) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        var srcGo = template switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot copy a {template.GetType().Name}.", nameof(template)),
        };
        var world = World.Current;
        var map = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        using (world.Objects.Defer())
        {
            copy = CopyTree(srcGo, parent, map, root: true);
            var srcT = srcGo.transform;
            if (pos.HasValue || rot.HasValue)
            {
                if (pos.HasValue) copy.transform.position = pos.Value;
                if (rot.HasValue) copy.transform.rotation = rot.Value;
            }
            else if (worldStays && parent != null && !srcGo.isTemplate)
            {
                copy.transform.position = srcT.position;
                copy.transform.rotation = srcT.rotation;
            }
            // The map must be complete here: if a field of A points to child B, the copy of A
            // receives map[B].
            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);
            // FieldsOf stops at Transform, so this pass only carries fields declared by subclasses
            // of Transform; a plain Transform has none.
            foreach (var (src, dst) in map)
                if (src is Transform st && dst is Transform dt) CopyFields(st, dt, map);
            // A separate last pass, so that OnCloned sees the other copies with their fields
            // already filled in.
            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc) dc.OnCloned(sc);
        }
        return template is GameObject ? (T)(SceneObject)copy : (T)map[template];
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<SceneObject, SceneObject> map, bool root)
    {
        // Created from the runtime type, so a subclass of Transform survives the copy; it needs a
        // public parameterless constructor, as do the components below.
        var t = (Transform)Activator.CreateInstance(src.transform.GetType())!;
        // Only the root is renamed: "Crate" becomes "Crate(Clone)", while its child "Lid" stays
        // "Lid".
        var go = new GameObject(root ? src.name + "(Clone)" : src.name, t, parent, false)
        {
            tag = src.tag,
            layer = src.layer,
        };
        if (!src.activeSelf) go.SetActive(false);
        t.CopyPoseFrom(src.transform);
        map[src] = go;
        map[src.transform] = t;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            // FieldsOf leaves out the fields of Behaviour itself, so the switch is carried over by
            // hand. The new component is not awoken yet, so the setter only stores the value.
            if (c is Behaviour sb && nc is Behaviour nb) nb.enabled = sb.enabled;
            map[c] = nc;
            go.AddComponentInstance(nc);
        }
        for (int i = 0; i < src.transform.childCount; i++)
            CopyTree(src.transform.GetChild(i).gameObject, t, map, root: false);
        return go;
    }

    static void CopyFields(object src, object dst, Dictionary<SceneObject, SceneObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = CopyValue(f.GetValue(src), map);
            if (!ReferenceEquals(v, KeepFresh)) f.SetValue(dst, v);
        }
    }

    /// <summary>Library objects (dictionaries, queues...) are not scene data: the copy keeps its own.</summary>
    static readonly object KeepFresh = new();

    /// <summary>
    /// Returns the value to store in the copy, or the KeepFresh marker, which tells the caller to
    /// skip the assignment.
    /// </summary>
    static object? CopyValue(object? v, Dictionary<SceneObject, SceneObject> map)
    {
        switch (v)
        {
            case null: return null;
            // An object inside the copied hierarchy is replaced by its copy; one outside it, such
            // as a shared target, stays the same reference.
            case SceneObject so: return map.TryGetValue(so, out var m) ? m : so;
            case string: return v;
            case Array arr:
                {
                    var et = arr.GetType().GetElementType()!;
                    // These elements hold no object references, so a shallow clone is already
                    // independent.
                    if (et.IsPrimitive || et.IsEnum || et == typeof(string) || (et.IsValueType && !HasRefs(et))) return arr.Clone();
                    var copy = Array.CreateInstance(et, arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // The constructor argument is only a capacity; the list starts empty and is
                    // filled by Add.
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(CopyValue(item, map));
                    return copy;
                }
        }
        var type = v.GetType();
        if (type.IsValueType) return v;
        if (IsLibraryType(type)) return KeepFresh;
        // Only the game's own records are copied deeply; library collections keep the fresh component's value.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !IsLibraryType(type) && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            // Records are not entered in the map, so two fields that share one record end up with
            // two separate copies.
            var copy = Activator.CreateInstance(type)!;
            // Inside a record private fields count too, and the attributes that FieldsOf checks
            // have no effect.
            foreach (var f in AllFields(type))
            {
                var fv = CopyValue(f.GetValue(v), map);
                if (!ReferenceEquals(fv, KeepFresh)) f.SetValue(copy, fv);
            }
            return copy;
        }
        // Objects that are neither library types nor copyable records are shared between template
        // and copy.
        return v;
    }

    /// <summary>
    /// The dot in the prefix matters: "System.Text" matches, "Systemic.Text" does not. A type
    /// without a namespace counts as the game's own.
    /// </summary>
    static bool IsLibraryType(Type t) => t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));

    /// <summary>
    /// Searches nested structs as well: a struct of three floats gives false, one that holds a
    /// string at any depth gives true.
    /// </summary>
    static bool HasRefs(Type t)
    {
        // Primitives hold a field of their own type (float.m_value): stop there, or this never ends.
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsValueType || HasRefs(f.FieldType)) return true;
        return false;
    }

    /// <summary>
    /// Climbs class by class with DeclaredOnly, because GetFields on a derived type does not return
    /// the private fields of its bases.
    /// </summary>
    static IEnumerable<FieldInfo> AllFields(Type t)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>The engine's convention: a field "name_" holds the state of the public property "name".</summary>
    static bool IsPropertyBacking(Type declaring, FieldInfo f)
    {
        // For example, a private "speed_" matches a readable public "speed" declared in the same
        // class. The length check rejects a field named just "_", which would leave no property
        // name.
        if (f.IsPublic || f.Name.Length < 2 || f.Name[^1] != '_') return false;
        var p = declaring.GetProperty(f.Name[..^1], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p != null && p.CanRead;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (gate)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Stopping at the engine's base types keeps per-instance state such as owner, awoken
            // and started out of the copy.
            for (var x = t; x != null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(Transform) && x != typeof(SceneObject); x = x.BaseType)
            {
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Opting out is tested first, so it wins over a public field or
                    // [SerializeField].
                    if (f.IsDefined(typeof(NonSerializedCopyAttribute), false) || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    // Handlers are left behind, so the copy does not call the template's
                    // subscribers.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    bool backing = (f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                        || IsPropertyBacking(x, f);
                    if (f.IsPublic || backing || f.IsDefined(typeof(SerializeFieldAttribute), false)) list.Add(f);
                }
            }
            fs = [.. list];
            fieldCache[t] = fs;
            return fs;
        }
    }
}
