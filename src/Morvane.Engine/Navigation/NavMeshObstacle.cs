using System.Numerics;

namespace Morvane.Engine;

public enum NavMeshObstacleShape { Capsule, Box }

/// <summary>
/// Marks an object as something agents walk around. Its non-trigger colliders are the obstacle; an
/// object without colliders uses the obstacle's own shape (<see cref="shape"/>, <see cref="center"/>,
/// <see cref="size"/> or <see cref="radius"/> and <see cref="height"/>).
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    [SerializeField] NavMeshObstacleShape shape_ = NavMeshObstacleShape.Box;
    [SerializeField] Vector3 center_;
    [SerializeField] Vector3 size_ = Vector3.One;
    [SerializeField] float radius_ = 0.5f;
    [SerializeField] float height_ = 2f;
    /// <summary>Kept for scene data; obstacles always cut the walkable area.</summary>
    public bool carving = true;
    internal int shapeVersion;
    NavigationWorld? nav;

    public NavMeshObstacleShape shape { get => shape_; set { shape_ = value; shapeVersion++; } }
    public Vector3 center { get => center_; set { center_ = value; shapeVersion++; } }
    public Vector3 size { get => size_; set { size_ = value; shapeVersion++; } }
    public float radius { get => radius_; set { radius_ = value; shapeVersion++; } }
    public float height { get => height_; set { height_ = value; shapeVersion++; } }

    internal void BuildShape(ref ShapeProxy p)
    {
        var t = transform;
        var c = t.TransformPoint(Collider.Finite(center_));
        var s = Vector3.Abs(t.lossyScale);
        if (shape_ == NavMeshObstacleShape.Box)
        {
            p.SetBox(c, t.rotation, Vector3.Abs(Collider.Finite(size_) * s) * 0.5f);
            return;
        }
        float r = MathF.Abs(Collider.Finite(radius_)) * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0f, MathF.Abs(Collider.Finite(height_)) * s.Y * 0.5f - r);
        var axis = Vector3.Transform(Vector3.UnitY, t.rotation) * half;
        p.SetRound(c - axis, c + axis, r);
    }

    protected internal sealed override void OnEnable()
    {
        nav = NavigationWorld.Of(World.Current);
        nav.Register(this);
    }

    protected internal sealed override void OnDisable()
    {
        nav?.Unregister(this);
        nav = null;
    }
}
