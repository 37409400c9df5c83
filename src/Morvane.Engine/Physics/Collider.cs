using System.Numerics;

namespace Morvane.Engine;

/// <summary>Surface response of a collider in rigid-body contacts.</summary>
public sealed class PhysicsMaterial
{
    public string name = "";
    /// <summary>0 = no bounce, 1 = full bounce. A pair bounces with the larger of its two values.</summary>
    public float bounciness;
    /// <summary>Coulomb friction; a pair uses the mean of its two values.</summary>
    public float friction = 0.6f;

    public PhysicsMaterial() { }
    public PhysicsMaterial(float bounciness, float friction) { this.bounciness = bounciness; this.friction = friction; }

    internal static readonly PhysicsMaterial Default = new();
}

/// <summary>
/// Base of every collision shape. A collider takes part in queries, trigger contacts and rigid-body
/// contacts while it is enabled on an active object; it registers with the world's
/// <see cref="PhysicsWorld"/> when enabled and leaves it when disabled or destroyed. Non-uniform
/// scale under a rotated parent is not sheared: shapes use the object's world rotation and lossy scale.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts but blocks nothing; ray queries skip triggers unless asked.</summary>
    public bool isTrigger;
    public PhysicsMaterial? sharedMaterial;

    internal ShapeProxy proxy;
    internal PhysicsWorld? world;
    internal Transform? tr;
    internal GameObject? go;
    internal Rigidbody? body;
    internal int slot = -1;
    internal int id;
    internal int syncedVersion = -1;
    internal int bodyEpoch = -1;
    internal bool shapeDirty = true;
    internal int stamp;
    // Broad-phase bookkeeping.
    internal int gx0, gz0, gx1, gz1;
    internal bool inGrid;
    internal int largeIndex = -1;
    // Shape used for trigger tests this step (swept for fast spheres).
    internal ShapeProxy triggerShape;

    /// <summary>The rigid body on this object or its nearest ancestor that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (world != null && slot >= 0)
            {
                world.Refresh(this, false);
                return body;
            }
            return FindBody(transform);
        }
    }

    /// <summary>World-space axis-aligned box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            var p = CurrentShape();
            return p.kind == ShapeKind.None ? new Bounds(transform.position, Vector3.Zero) : Bounds.FromMinMax(p.min, p.max);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var p = CurrentShape();
        return Geometry.ClosestPoint(p, position);
    }

    /// <summary>Ray against this collider alone, triggers included.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!(maxDistance >= 0) || !PhysicsWorld.ValidRay(ray.origin, ray.direction, out var d)) return false;
        var p = CurrentShape();
        if (!Geometry.Ray(p, ray.origin, d, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit(this, ray.origin + d * t, n, t);
        return true;
    }

    internal ShapeProxy CurrentShape()
    {
        if (world != null && slot >= 0)
        {
            world.Refresh(this, false);
            return proxy;
        }
        var p = new ShapeProxy();
        BuildShape(transform, ref p);
        return p;
    }

    /// <summary>Called by shape setters so the next query sees the change.</summary>
    protected void MarkShapeChanged() => shapeDirty = true;

    internal abstract void BuildShape(Transform t, ref ShapeProxy p);

    internal static Rigidbody? FindBody(Transform start)
    {
        for (var t = start; t != null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.registered) return rb;
        }
        return null;
    }

    protected internal sealed override void OnEnable()
    {
        tr = transform;
        go = gameObject;
        PhysicsWorld.Of(World.Current).Register(this);
    }

    protected internal sealed override void OnDisable() => world?.Unregister(this);

    internal static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    internal static Vector3 Finite(Vector3 v) => new(Finite(v.X), Finite(v.Y), Finite(v.Z));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 center_;
    [SerializeField] float radius_ = 0.5f;

    public Vector3 center { get => center_; set { center_ = value; MarkShapeChanged(); } }
    public float radius { get => radius_; set { radius_ = value; MarkShapeChanged(); } }

    internal override void BuildShape(Transform t, ref ShapeProxy p)
    {
        var c = t.TransformPoint(Finite(center_));
        p.SetRound(c, c, MathF.Abs(Finite(radius_)) * MaxAbs(t.lossyScale));
    }
}

public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 center_;
    [SerializeField] Vector3 size_ = Vector3.One;

    public Vector3 center { get => center_; set { center_ = value; MarkShapeChanged(); } }
    /// <summary>Full edge lengths in local units; the box turns with its object.</summary>
    public Vector3 size { get => size_; set { size_ = value; MarkShapeChanged(); } }

    internal override void BuildShape(Transform t, ref ShapeProxy p)
        => p.SetBox(t.TransformPoint(Finite(center_)), t.rotation, Vector3.Abs(Finite(size_) * t.lossyScale) * 0.5f);
}

/// <summary>A capsule: <see cref="height"/> is the full length including both caps, along <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 center_;
    [SerializeField] float radius_ = 0.5f;
    [SerializeField] float height_ = 2f;
    [SerializeField] int direction_ = 1;

    public Vector3 center { get => center_; set { center_ = value; MarkShapeChanged(); } }
    public float radius { get => radius_; set { radius_ = value; MarkShapeChanged(); } }
    public float height { get => height_; set { height_ = value; MarkShapeChanged(); } }

    public int direction
    {
        get => direction_;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            direction_ = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShape(Transform t, ref ShapeProxy p)
    {
        var s = Vector3.Abs(t.lossyScale);
        int dir = Math.Clamp(direction_, 0, 2);
        float axisScale = dir == 0 ? s.X : dir == 1 ? s.Y : s.Z;
        float radScale = dir == 0 ? MathF.Max(s.Y, s.Z) : dir == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(Finite(radius_)) * radScale;
        float half = MathF.Max(0f, MathF.Abs(Finite(height_)) * axisScale * 0.5f - r);
        var c = t.TransformPoint(Finite(center_));
        var local = dir == 0 ? Vector3.UnitX : dir == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var axis = Vector3.Transform(local, t.rotation) * half;
        p.SetRound(c - axis, c + axis, r);
    }
}

/// <summary>
/// Ground collision over a <see cref="HeightField"/>, placed at its object's position (the object's
/// rotation and scale are not applied). Agents walk on it and rigid bodies rest on it.
/// </summary>
public sealed class TerrainCollider : Collider
{
    [SerializeField] HeightField? heightField_;
    internal int fieldVersion = -1;

    public HeightField? heightField { get => heightField_; set { heightField_ = value; MarkShapeChanged(); } }

    /// <summary>World height of the surface at (x, z), or null when the point is not over this terrain.</summary>
    public float? SampleHeight(float x, float z)
    {
        var f = heightField_;
        if (f == null) return null;
        var at = transform.position;
        if (!f.Contains(x - at.X, z - at.Z)) return null;
        return f.SampleHeight(x - at.X, z - at.Z) + at.Y;
    }

    internal override void BuildShape(Transform t, ref ShapeProxy p)
    {
        var f = heightField_;
        fieldVersion = f?.version ?? -1;
        if (f == null)
        {
            p = default;
            p.a = p.b = p.min = p.max = t.position;
            return;
        }
        p.SetTerrain(f, t.position);
    }
}
