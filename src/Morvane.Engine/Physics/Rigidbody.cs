using System.Numerics;

namespace Morvane.Engine;

public enum ForceMode
{
    /// <summary>Continuous force (mass-scaled) over the next fixed step.</summary>
    Force,
    /// <summary>Continuous acceleration over the next fixed step, mass ignored.</summary>
    Acceleration,
    /// <summary>Instant change of momentum (mass-scaled).</summary>
    Impulse,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simple rigid body for falling props, thrown objects and knocked-over things: gravity, drag,
/// forces and impulses, and contact with fixed colliders (terrain, static and kinematic shapes) with
/// bounce and friction. Contacts of one pair are merged into a single point, which is enough for
/// objects to settle, slide, roll and tip over. Two moving bodies do not collide with each other.
/// Its colliders are the enabled colliders on this object and on children without a body of their own;
/// the centre of mass is the middle of those shapes. A body at rest for a moment falls asleep and
/// wakes when pushed, moved, or when what it rests on goes away or moves.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    const float RestSpeed = 0.08f;
    const float RestSpin = 0.12f;
    const float TimeToSleep = 0.3f;
    const float BounceThreshold = 1f;
    const float Slop = 0.005f;

    [SerializeField] float mass_ = 1f;
    [SerializeField] bool isKinematic_;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool detectCollisions = true;
    public RigidbodyConstraints constraints;
    /// <summary>Radians per second.</summary>
    public float maxAngularVelocity = 7f;

    Vector3 velocity_;
    Vector3 angularVelocity_;
    Vector3 force, torque;
    Vector3? pendingPosition;
    Quaternion? pendingRotation;
    bool sleeping;
    float restTime;
    int sleepVersion;
    Collider? support;
    int supportVersion;
    int supportFieldVersion;
    internal bool registered;
    internal Vector3 lastStepMove;
    internal readonly List<Collider> shapes = [];
    PhysicsWorld? world;

    public float mass
    {
        get => mass_;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody on \"{name}\": mass {value} is not a positive number; using 0.0001.");
                value = 1e-4f;
            }
            mass_ = value;
        }
    }

    /// <summary>A kinematic body is moved only by its transform or MovePosition; it still triggers and is a fixed obstacle to others.</summary>
    public bool isKinematic
    {
        get => isKinematic_;
        set
        {
            if (isKinematic_ == value) return;
            isKinematic_ = value;
            WakeUp();
        }
    }

    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => velocity_;
        set
        {
            if (!Finite(value, "velocity")) return;
            velocity_ = value;
            WakeUp();
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => angularVelocity_;
        set
        {
            if (!Finite(value, "angular velocity")) return;
            angularVelocity_ = value;
            WakeUp();
        }
    }

    public Vector3 position { get => transform.position; set { transform.position = value; WakeUp(); } }
    public Quaternion rotation { get => transform.rotation; set { transform.rotation = value; WakeUp(); } }

    public Vector3 worldCenterOfMass => CenterOfMass();

    // ---------------- forces ----------------

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic_ || !Finite(f, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: force += f * mass_; break;
            case ForceMode.Impulse: velocity_ += f / mass_; break;
            case ForceMode.VelocityChange: velocity_ += f; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(f), mode);

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic_ || !Finite(t, "torque")) return;
        float inertia = Inertia();
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: torque += t * inertia; break;
            case ForceMode.Impulse: angularVelocity_ += t / inertia; break;
            case ForceMode.VelocityChange: angularVelocity_ += t; break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 t, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(t), mode);

    /// <summary>A force applied at a world point: pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 f, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(f, mode);
        AddTorque(Vector3.Cross(point - CenterOfMass(), f), mode);
    }

    /// <summary>
    /// Push away from an explosion, falling off linearly to nothing at <paramref name="radius"/>
    /// (radius 0 means no falloff). <paramref name="upwardsModifier"/> lowers the apparent centre so things lift.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = CenterOfMass();
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = com - from;
        float dist = Vector3.Distance(com, explosionPosition);
        if (explosionRadius > 0 && dist > explosionRadius) return;
        float scale = explosionRadius > 0 ? 1f - dist / explosionRadius : 1f;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * explosionForce * scale, mode);
    }

    /// <summary>Moves the body to <paramref name="target"/> at the next fixed step.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Finite(target, "position")) return;
        pendingPosition = target;
        WakeUp();
    }

    public void MoveRotation(Quaternion target)
    {
        pendingRotation = Quaternion.Normalize(target);
        WakeUp();
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity_ + Vector3.Cross(angularVelocity_, worldPoint - CenterOfMass());

    public bool IsSleeping() => sleeping;

    public void Sleep()
    {
        sleeping = true;
        velocity_ = angularVelocity_ = Vector3.Zero;
        force = torque = Vector3.Zero;
        sleepVersion = registered ? transform.version : 0;
        supportVersion = support?.tr?.version ?? 0;
        supportFieldVersion = (support as TerrainCollider)?.heightField?.version ?? -1;
    }

    public void WakeUp()
    {
        sleeping = false;
        restTime = 0;
    }

    bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Warning($"Rigidbody on \"{name}\": ignored a {what} that is not a finite vector.");
        return false;
    }

    // ---------------- life cycle ----------------

    protected internal sealed override void OnEnable()
    {
        world = PhysicsWorld.Of(World.Current);
        registered = true;
        world.Register(this);
    }

    protected internal sealed override void OnDisable()
    {
        registered = false;
        world?.Unregister(this);
        world = null;
    }

    // ---------------- simulation ----------------

    Vector3 CenterOfMass()
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var c = shapes[i];
            if (c.isTrigger || c.proxy.kind == ShapeKind.None) continue;
            sum += c.proxy.Center;
            n++;
        }
        return n > 0 ? sum / n : transform.position;
    }

    /// <summary>One number for the body's resistance to turning, from the extent of its shapes.</summary>
    float Inertia()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i < shapes.Count; i++)
        {
            var c = shapes[i];
            if (c.isTrigger || c.proxy.kind == ShapeKind.None) continue;
            min = Vector3.Min(min, c.proxy.min);
            max = Vector3.Max(max, c.proxy.max);
            any = true;
        }
        if (!any) return mass_ * 0.1f;
        var e = (max - min) * 0.5f;
        return MathF.Max(mass_ * 2f / 9f * e.LengthSquared(), mass_ * 1e-4f);
    }

    internal void Step(float dt, PhysicsWorld w)
    {
        var t = transform;
        var start = t.position;
        lastStepMove = Vector3.Zero;
        if (pendingPosition.HasValue || pendingRotation.HasValue)
        {
            if (pendingPosition.HasValue) t.position = pendingPosition.Value;
            if (pendingRotation.HasValue) t.rotation = pendingRotation.Value;
            pendingPosition = null;
            pendingRotation = null;
            RefreshShapes(w);
        }
        if (isKinematic_)
        {
            lastStepMove = t.position - start;
            return;
        }
        if (sleeping)
        {
            if (!SupportGone() && t.version == sleepVersion) return;
            WakeUp();
        }

        float inertia = Inertia();
        var v = velocity_;
        var av = angularVelocity_;
        if (useGravity) v += w.gravity * dt;
        v += force / mass_ * dt;
        av += torque / inertia * dt;
        force = torque = Vector3.Zero;
        if (drag > 0) v *= 1f / (1f + drag * dt);
        if (angularDrag > 0) av *= 1f / (1f + angularDrag * dt);
        float spin = av.Length();
        if (spin > maxAngularVelocity && spin > 0) av *= maxAngularVelocity / spin;
        ApplyConstraints(ref v, ref av);

        var pos = t.position + ClampMove(v * dt, w);
        var rot = t.rotation;
        if (av.LengthSquared() > 1e-12f)
        {
            float angle = av.Length() * dt;
            rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(av), angle) * rot);
        }
        velocity_ = v;
        angularVelocity_ = av;
        t.SetPositionAndRotation(pos, rot);
        RefreshShapes(w);

        bool grounded = ResolveContacts(w, inertia);
        ApplyConstraints(ref velocity_, ref angularVelocity_);
        lastStepMove = t.position - start;

        if (grounded)
        {
            // Rolling resistance, so balls and logs come to rest.
            angularVelocity_ *= 1f / (1f + 2f * dt);
            if (velocity_.Length() < RestSpeed && angularVelocity_.Length() < RestSpin)
            {
                restTime += dt;
                if (restTime >= TimeToSleep) Sleep();
            }
            else restTime = 0;
        }
        else restTime = 0;
    }

    /// <summary>
    /// A body moving more than about half its size in one step is swept first (as the sphere inside each
    /// of its shapes) and stopped just into what it would hit, so thrown things do not pass through walls.
    /// </summary>
    Vector3 ClampMove(Vector3 move, PhysicsWorld w)
    {
        if (!detectCollisions) return move;
        float len = move.Length();
        if (len < 1e-4f) return move;
        var dir = move / len;
        float allowed = len;
        bool hit = false;
        for (int i = 0; i < shapes.Count; i++)
        {
            var c = shapes[i];
            if (c.isTrigger) continue;
            ref var p = ref c.proxy;
            float inner = p.kind switch
            {
                ShapeKind.Sphere or ShapeKind.Capsule => p.radius,
                ShapeKind.Box => MathF.Min(p.half.X, MathF.Min(p.half.Y, p.half.Z)),
                _ => 0f,
            };
            if (inner <= 0 || len < inner * 0.5f) continue;
            if (w.SweepForBody(this, c.go!.layer, p.Center, inner, dir, allowed, out float d) && d < allowed)
            {
                allowed = d;
                hit = true;
            }
        }
        // A hair into the surface, so this step's contacts bounce or stop it.
        return hit ? dir * MathF.Min(len, allowed + 0.01f) : move;
    }

    void ApplyConstraints(ref Vector3 v, ref Vector3 av)
    {
        var c = constraints;
        if (c == RigidbodyConstraints.None) return;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) av.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) av.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) av.Z = 0;
    }

    bool SupportGone()
    {
        var s = support;
        if (s == null) return true;
        if (s.slot < 0 || s.destroyed) return true;
        return s.tr!.version != supportVersion || (s is TerrainCollider tc && (tc.heightField?.version ?? -1) != supportFieldVersion);
    }

    void RefreshShapes(PhysicsWorld w)
    {
        for (int i = 0; i < shapes.Count; i++) w.Refresh(shapes[i], true);
    }

    /// <summary>Pushes the body out of fixed colliders and applies bounce and friction impulses; true when it stands on something.</summary>
    bool ResolveContacts(PhysicsWorld w, float inertia)
    {
        if (!detectCollisions) return false;
        bool grounded = false;
        var t = transform;
        for (int iter = 0; iter < 4; iter++)
        {
            float deepest = 0;
            var pushDir = Vector3.Zero;
            bool any = false, hadShape = false;
            var com = CenterOfMass();
            for (int s = 0; s < shapes.Count; s++)
            {
                var mine = shapes[s];
                if (mine.isTrigger || mine.proxy.kind == ShapeKind.None) continue;
                hadShape = true;
                ContactsOf(mine.proxy, mine, w, com, inertia, ref any, ref grounded, ref deepest, ref pushDir);
            }
            if (!hadShape)
            {
                // A body without a collider still lands: as a point at its position.
                var point = new ShapeProxy();
                point.SetRound(t.position, t.position, 0f);
                ContactsOf(point, null, w, com, inertia, ref any, ref grounded, ref deepest, ref pushDir);
            }
            if (!any || deepest <= Slop) break;
            t.position += pushDir * (deepest - Slop);
            RefreshShapes(w);
        }
        return grounded;
    }

    void ContactsOf(in ShapeProxy shape, Collider? mine, PhysicsWorld w, Vector3 com, float inertia, ref bool any, ref bool grounded, ref float deepest, ref Vector3 pushDir)
    {
        var margin = new Vector3(0.01f);
        int layer = gameObject.layer;
        if (mine != null) layer = mine.go!.layer;
        var candidates = w.ContactCandidates(shape.min - margin, shape.max + margin);
        for (int k = 0; k < candidates.Count; k++)
        {
            var other = candidates[k];
            if (other.isTrigger || ReferenceEquals(other.body, this) || other.proxy.kind == ShapeKind.None) continue;
            if (other.body != null && (!other.body.isKinematic || !other.body.detectCollisions)) continue;
            if (!w.LayersCollide(layer, other.go!.layer)) continue;
            if (!Geometry.Contact(shape, other.proxy, out var p, out var n, out float depth)) continue;
            any = true;
            float friction = Combine(mine, other, out float bounce);
            Impulse(p, n, com, inertia, friction, bounce);
            if (depth > deepest) { deepest = depth; pushDir = n; }
            if (n.Y > 0.5f)
            {
                grounded = true;
                support = other;
                supportVersion = other.tr!.version;
                supportFieldVersion = (other as TerrainCollider)?.heightField?.version ?? -1;
            }
        }
    }

    static float Combine(Collider? a, Collider b, out float bounce)
    {
        var ma = a?.sharedMaterial ?? PhysicsMaterial.Default;
        var mb = b.sharedMaterial ?? PhysicsMaterial.Default;
        bounce = Math.Clamp(MathF.Max(ma.bounciness, mb.bounciness), 0f, 1f);
        return MathF.Max(0f, (ma.friction + mb.friction) * 0.5f);
    }

    void Impulse(Vector3 p, Vector3 n, Vector3 com, float inertia, float friction, float bounce)
    {
        var r = p - com;
        var vp = velocity_ + Vector3.Cross(angularVelocity_, r);
        float vn = Vector3.Dot(vp, n);
        if (vn >= 0) return;
        float e = vn < -BounceThreshold ? bounce : 0f;
        float invM = 1f / mass_, invI = 1f / inertia;
        var rn = Vector3.Cross(r, n);
        float k = invM + rn.LengthSquared() * invI;
        float jn = -(1f + e) * vn / k;
        velocity_ += n * (jn * invM);
        angularVelocity_ += rn * (jn * invI);

        vp = velocity_ + Vector3.Cross(angularVelocity_, r);
        var vt = vp - n * Vector3.Dot(vp, n);
        float vtLen = vt.Length();
        if (vtLen < 1e-6f || friction <= 0) return;
        var tdir = vt / vtLen;
        var rt = Vector3.Cross(r, tdir);
        float kt = invM + rt.LengthSquared() * invI;
        float jt = MathF.Min(vtLen / kt, friction * jn);
        velocity_ -= tdir * (jt * invM);
        angularVelocity_ -= rt * (jt * invI);
    }
}
