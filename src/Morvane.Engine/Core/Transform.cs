/*
 * Stores each object's pose relative to its parent and derives world-space values on demand. The
 * local position, rotation and scale are the source; the world matrix and world rotation are
 * caches. Pose changes call MarkDirty, which flags the whole subtree, and world reads call
 * Refresh, which recomputes through the parents. World-space setters convert their value into the
 * parent's space and then write the local one. Reparenting also updates the scene's root list and
 * the object's active state, so the parent link must change only through SetParent or
 * SetParentInternal.
 */
using System.Collections;
using System.Numerics;

namespace Morvane.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale in a parent hierarchy. Convention: Y up, +Z forward, +X right
/// (left-handed, as the game's scene data is written); angles are degrees.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    Vector3 localPosition_;
    Quaternion localRotation_ = Quaternion.Identity;
    Vector3 localScale_ = Vector3.One;
    Transform? parent_;
    /// <summary>
    /// Must mirror the children's parent_ links; the order is the sibling order.
    /// </summary>
    internal readonly List<Transform> children = [];
    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While true, the two cached world values are stale. It starts true so the first read computes
    /// them.
    /// </summary>
    bool dirty = true;
    /// <summary>Bumped on every pose change of this transform or an ancestor; renderers use it to skip work.</summary>
    public int version { get; private set; }

    public Transform? parent { get => parent_; set => SetParent(value, true); }
    /// <summary>
    /// The comparison treats a destroyed parent as null, so the walk stops below it.
    /// </summary>
    public Transform root { get { var t = this; while (t.parent_ != null) t = t.parent_; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition { get => localPosition_; set { localPosition_ = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRotation_; set { localRotation_ = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScale_; set { localScale_ = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => MathX.ToEuler(localRotation_); set => localRotation = MathX.FromEuler(value); }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return world; } }
    public Matrix4x4 worldToLocalMatrix { get { Refresh(); Matrix4x4.Invert(world, out var inv); return inv; } }

    public Vector3 position
    {
        get { Refresh(); return world.Translation; }
        // For an unrotated parent at (10,0,0) with scale 2, setting (14,0,0) stores a local
        // position of (2,0,0).
        set => localPosition = parent_ == null ? value : parent_.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent times local, so the parent's inverse goes on the left to
        // recover the local part.
        set => localRotation = parent_ == null ? value : Quaternion.Inverse(parent_.rotation) * value;
    }

    public Vector3 eulerAngles { get => MathX.ToEuler(rotation); set => rotation = MathX.FromEuler(value); }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotation, so it is exact only when
    /// no rotated, unevenly scaled parent is involved.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScale_;
            for (var p = parent_; p != null; p = p.parent_) s *= p.localScale_;
            return s;
        }
    }

    /// <summary>
    /// These setters derive the whole rotation from the given direction; the previous rotation,
    /// including any roll, is discarded.
    /// </summary>
    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = MathX.LookRotation(value, Vector3.UnitY); }
    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); set => rotation = MathX.FromToRotation(Vector3.UnitX, value); }
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); set => rotation = MathX.FromToRotation(Vector3.UnitY, value); }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }
    /// <summary>
    /// Writes the fields directly so the subtree is marked, and version raised, once instead of
    /// twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot) { localPosition_ = pos; localRotation_ = Quaternion.Normalize(rot); MarkDirty(); }

    /// <summary>
    /// Points take position, rotation and scale; directions only rotation; vectors rotation and
    /// scale. Unrotated at (5,0,0) with scale 2, (1,0,0) becomes (7,0,0), (1,0,0) and (2,0,0)
    /// respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.Self) position += TransformDirection(delta);
        else position += delta;
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathX.FromEuler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (space == Space.Self) localRotation = localRotation_ * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // An axis shorter than about 1e-6 has no usable direction, and normalizing a zero one
        // would give NaN.
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (space == Space.Self) localRotation = localRotation_ * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        // Turns the offset from the pivot, then adds the pivot back. From (2,0,0), 90 degrees
        // about Y around the origin gives (0,0,-2).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // A target at the object's own position gives no direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(dir, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent_) return;
        // A cycle would make the walks up the parents and the recursion in MarkDirty endless.
        if (newParent != null && (newParent == this || newParent.IsChildOf(this)))
            throw new InvalidOperationException("A transform cannot become a child of itself or of its own descendant.");
        SetParentInternal(newParent, worldPositionStays);
    }

    /// <summary>
    /// Does no cycle check; callers must rule that out, as SetParent does.
    /// </summary>
    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        var go = gameObject;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read before the link changes, since these getters go through the
        // current parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasRoot = parent_ == null;
        parent_?.children.Remove(this);
        parent_ = newParent;
        newParent?.children.Add(this);
        // This local hides the matrix field of the same name for the rest of the method.
        var world = World.Current;
        // Only parentless objects belong in a scene's root list, so crossing that border updates
        // it. Templates stay out because they belong to no hierarchy.
        if (wasRoot && newParent != null) world.Scenes.ReleaseRoot(go);
        else if (!wasRoot && newParent == null && !go.isTemplate) world.Scenes.AdoptRoot(go);
        if (newParent != null && newParent.gameObject.isTemplate) go.isTemplate = true;
        if (worldPositionStays)
        {
            if (newParent == null) { localPosition_ = wp; localRotation_ = wr; localScale_ = ws; }
            else
            {
                localPosition_ = newParent.InverseTransformPoint(wp);
                localRotation_ = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                // A world scale of 6 under a parent scale of 3 becomes a local 2.
                localScale_ = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even when the local values did not change, because the new parent alone alters
        // the world pose.
        MarkDirty();
        go.RefreshActive(false);
    }

    /// <summary>
    /// For a parent axis scaled to nearly zero, the world scale is kept instead of dividing by it.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Counts the transform itself, so t.IsChildOf(t) is true.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent_) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent_ == null ? gameObject.scene.IndexOfRoot(gameObject) : parent_.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent_ == null) { gameObject.scene.SetRootIndex(gameObject, index); return; }
        var list = parent_.children;
        list.Remove(this);
        // The index applies after removal: moving A to 1 in A, B, C gives B, A, C. Clamping lets
        // int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child with the name and never backtracks: if only a second "Panel"
            // holds "Button", "Panel/Button" returns null.
            foreach (var c in t.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Searches depth first, so a match deep under the first child beats a direct child further
    /// along. The transform itself is not tested.
    /// </summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public void DetachChildren()
    {
        // Runs backwards because each SetParent removes the child from this list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    /// <summary>
    /// Enumerates a copy, so a loop may reparent or remove children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)children.ToArray()).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Object path from the scene root, "A/B/C".</summary>
    public string GetPath()
    {
        var parts = new List<string>();
        for (var t = this; t != null; t = t.parent_) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    void MarkDirty()
    {
        if (!dirty) dirty = true;
        version++;
        // Continues even if already dirty, since version must rise on each change throughout the
        // subtree.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale_) * Matrix4x4.CreateFromQuaternion(localRotation_) * Matrix4x4.CreateTranslation(localPosition_);
        if (parent_ == null) { world = local; worldRotation = localRotation_; }
        else
        {
            // Reading the parent's matrix refreshes it first, up to the root. Vectors multiply
            // from the left, so the local transform applies before the parent's.
            world = local * parent_.localToWorldMatrix;
            // Tracked apart from the matrix, where scale is mixed in; normalizing stops rounding
            // errors from building up along the chain.
            worldRotation = Quaternion.Normalize(parent_.rotation * localRotation_);
        }
        dirty = false;
    }

    /// <summary>
    /// Copies local values only; parent and children stay as they are.
    /// </summary>
    internal void CopyPoseFrom(Transform src)
    {
        localPosition_ = src.localPosition_;
        localRotation_ = src.localRotation_;
        localScale_ = src.localScale_;
        MarkDirty();
    }
}
