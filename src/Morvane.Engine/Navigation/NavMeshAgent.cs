using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Walks its object over the world's navigation grid: along the terrain (its height is the ground's
/// plus <see cref="baseOffset"/>) and around obstacles. Paths are computed at once, so
/// <see cref="pathPending"/> is always false.
/// <para>Arrival and path semantics (the game's arrival checks read these):</para>
/// <list type="bullet">
/// <item>Before any destination, after <see cref="ResetPath"/>, and while disabled or inactive:
/// <see cref="hasPath"/> is false and <see cref="remainingDistance"/> is exactly 0.</item>
/// <item>Right after a successful <see cref="SetDestination"/>: <see cref="hasPath"/> is true and
/// <see cref="remainingDistance"/> is the full length of the new path, so
/// <c>!pathPending &amp;&amp; remainingDistance &lt;= stoppingDistance</c> is false for a far destination.</item>
/// <item>While walking, <see cref="remainingDistance"/> is the length of the rest of the path, measured
/// horizontally so hills do not make it rise, and falls.</item>
/// <item>On arrival (remaining distance within <see cref="stoppingDistance"/>) the agent stops,
/// <see cref="velocity"/> is zero, <see cref="hasPath"/> stays true and <see cref="remainingDistance"/> is
/// at most <see cref="stoppingDistance"/>, exactly 0 when that is 0. The arrival check above is then true.</item>
/// <item>Stopped (<see cref="isStopped"/>, or speed 0): the agent does not move; path and remaining distance stay.</item>
/// <item>Disabled or inactive: the agent does nothing, its path is dropped and <see cref="SetDestination"/> returns false.</item>
/// <item>Unreachable destination: the path leads to the nearest reachable point (<see cref="pathStatus"/>
/// is PathPartial, <see cref="hasPath"/> true) and <see cref="remainingDistance"/> measures to that point.</item>
/// <item>A start off the navigation area: <see cref="SetDestination"/> returns false and the agent has no path.</item>
/// </list>
/// <see cref="destination"/> reads back exactly the point last asked for. Enabling an agent clears
/// <see cref="isStopped"/>. When obstacles change and block the rest of its path the agent plans again.
/// Agents do not steer around each other.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    [SerializeField] float speed_ = 3.5f;
    [SerializeField] float acceleration_ = 8f;
    [SerializeField] float angularSpeed_ = 120f;
    [SerializeField] float stoppingDistance_;
    public float baseOffset;
    public bool updateRotation = true;
    /// <summary>When false the agent walks its path without moving the transform (read <see cref="nextPosition"/>).</summary>
    public bool updatePosition = true;
    public bool autoBraking = true;
    /// <summary>Informational: the world's <see cref="NavigationWorld.agentRadius"/> sets the clearance.</summary>
    public float radius = 0.5f;
    public float height = 2f;

    NavigationWorld? nav;
    readonly List<Vector3> corners = [];
    int next;
    bool hasPath_;
    bool isStopped_;
    bool arrived;
    NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    Vector3 destination_;
    bool hasDestination;
    int pathVersion;
    float currentSpeed;
    Vector3 moveDir;
    // The ground point the agent stands on, kept exactly so arrival reads as exactly 0.
    Vector3 ground;
    Vector3 lastWritten;
    bool placed;

    public float speed { get => speed_; set => speed_ = Finite(value, nameof(speed)); }
    public float acceleration { get => acceleration_; set => acceleration_ = Finite(value, nameof(acceleration)); }
    /// <summary>Degrees per second.</summary>
    public float angularSpeed { get => angularSpeed_; set => angularSpeed_ = Finite(value, nameof(angularSpeed)); }
    public float stoppingDistance { get => stoppingDistance_; set => stoppingDistance_ = Finite(value, nameof(stoppingDistance)); }

    static float Finite(float v, string what)
        => float.IsFinite(v) && v >= 0 ? v : throw new ArgumentOutOfRangeException(what, v, $"Agent {what} must be a finite number of at least 0.");

    public bool pathPending => false;
    public bool hasPath => hasPath_ && isActiveAndEnabled;
    public NavMeshPathStatus pathStatus => hasPath ? status : NavMeshPathStatus.PathInvalid;

    public bool isStopped
    {
        get => isStopped_;
        set
        {
            isStopped_ = value;
            if (value) currentSpeed = 0;
        }
    }

    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    /// <summary>The point last asked for (the agent's position before any).</summary>
    public Vector3 destination
    {
        get => hasDestination ? destination_ : transform.position;
        set => SetDestination(value);
    }

    /// <summary>Length of the rest of the path along its corners, measured on the ground plan (horizontally); 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            SyncFromTransform();
            return Remaining();
        }
    }

    /// <summary>Current movement (horizontal); zero when stopped or arrived. Setting it changes the current speed.</summary>
    public Vector3 velocity
    {
        get => hasPath && !isStopped_ ? moveDir * currentSpeed : Vector3.Zero;
        set
        {
            float len = value.Length();
            currentSpeed = float.IsFinite(len) ? len : 0f;
            var flat = MathX.Flat(value);
            if (flat.LengthSquared() > 1e-12f) moveDir = Vector3.Normalize(flat);
        }
    }

    /// <summary>The velocity the agent is trying to reach: towards the next corner at full (braked) speed.</summary>
    public Vector3 desiredVelocity
    {
        get
        {
            if (!hasPath || isStopped_ || arrived || next >= corners.Count) return Vector3.Zero;
            var d = MathX.Flat(corners[next] - ground);
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) * DesiredSpeed(Remaining()) : Vector3.Zero;
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => hasPath && next < corners.Count ? corners[next] : transform.position;

    /// <summary>Where the agent's simulation stands, base offset included.</summary>
    public Vector3 nextPosition => placed ? new Vector3(ground.X, ground.Y + baseOffset, ground.Z) : transform.position;

    /// <summary>True when the agent is enabled on an active object and stands inside the navigation area.</summary>
    public bool isOnNavMesh
    {
        get
        {
            if (!isActiveAndEnabled || nav == null) return false;
            nav.EnsureCurrent();
            var p = transform.position;
            return nav.InArea(p.X, p.Z);
        }
    }

    /// <summary>A copy of the current path (allocates); <see cref="GetPathCorners"/> does not.</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath();
            if (hasPath) { p.points.AddRange(corners); p.status = status; }
            return p;
        }
    }

    public int GetPathCorners(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (hasPath) into.AddRange(corners);
        return into.Count;
    }

    /// <summary>Plans a path to <paramref name="target"/>; false when disabled or off the navigation area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled || nav == null) return false;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"Agent \"{name}\": destination {target} is not a finite point.");
            return false;
        }
        SyncFromTransform();
        destination_ = target;
        hasDestination = true;
        return Plan();
    }

    bool Plan()
    {
        arrived = false;
        next = 1;
        if (!nav!.FindPath(ground, destination_, corners, out status))
        {
            DropPath();
            return false;
        }
        // Corner 0 is where the agent stands; keep it exact.
        corners[0] = ground;
        hasPath_ = true;
        pathVersion = nav.Version;
        return true;
    }

    public void ResetPath() => DropPath();

    void DropPath()
    {
        hasPath_ = false;
        corners.Clear();
        next = 0;
        arrived = false;
        currentSpeed = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Moves the agent to <paramref name="position"/> (on the ground) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return false;
        DropPath();
        if (nav == null)
        {
            transform.position = position;
            return false;
        }
        ground = new Vector3(position.X, nav.SurfaceY(position.X, position.Z, position.Y - baseOffset), position.Z);
        placed = true;
        Write();
        return isOnNavMesh;
    }

    protected internal sealed override void OnEnable()
    {
        nav = NavigationWorld.Of(World.Current);
        nav.Register(this);
        placed = false;
        isStopped_ = false;
        DropPath();
    }

    protected internal sealed override void OnDisable()
    {
        nav?.Unregister(this);
        nav = null;
        DropPath();
    }

    /// <summary>Takes over a position someone else gave the transform.</summary>
    void SyncFromTransform()
    {
        var p = transform.position;
        if (placed && (p == lastWritten || !updatePosition)) return;
        ground = new Vector3(p.X, nav != null ? nav.SurfaceY(p.X, p.Z, p.Y - baseOffset) : p.Y - baseOffset, p.Z);
        lastWritten = p;
        placed = true;
    }

    float Remaining()
    {
        if (!hasPath_ || next >= corners.Count) return 0f;
        float sum = Flat(ground, corners[next]);
        for (int i = next + 1; i < corners.Count; i++) sum += Flat(corners[i - 1], corners[i]);
        return sum;
    }

    static float Flat(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    float DesiredSpeed(float remaining)
    {
        float s = speed_;
        if (autoBraking && acceleration_ > 0)
        {
            float left = MathF.Max(0f, remaining - stoppingDistance_);
            s = MathF.Min(s, MathF.Sqrt(2f * acceleration_ * left));
        }
        return s;
    }

    internal void Tick(float dt)
    {
        if (nav == null || !isActiveAndEnabled) return;
        SyncFromTransform();
        if (!hasPath_)
        {
            currentSpeed = 0;
            FollowGround();
            return;
        }
        if (nav.Version != pathVersion)
        {
            // Walkability changed: keep the path while it is still open, else plan again.
            if (Remaining() > stoppingDistance_ && (status == NavMeshPathStatus.PathPartial || !nav.PathClear(ground, corners, next))) Plan();
            else pathVersion = nav.Version;
        }
        if (!hasPath_ || isStopped_ || dt <= 0)
        {
            FollowGround();
            return;
        }
        float remaining = Remaining();
        if (remaining <= stoppingDistance_)
        {
            arrived = true;
            currentSpeed = 0;
            FollowGround();
            return;
        }
        arrived = false;
        float desired = DesiredSpeed(remaining);
        // Braking never stalls the last millimetres.
        desired = MathF.Max(desired, MathF.Min(speed_, acceleration_ * dt));
        currentSpeed = MathX.MoveTowards(currentSpeed, desired, acceleration_ * dt);
        float left = remaining - stoppingDistance_;
        float step = MathF.Min(currentSpeed * dt, left);
        if (step <= 0) { FollowGround(); return; }
        bool done = step >= left - 1e-6f;
        var start = ground;
        while (step > 0 && next < corners.Count)
        {
            var target = corners[next];
            var d = new Vector2(target.X - ground.X, target.Z - ground.Z);
            float len = d.Length();
            if (step >= len)
            {
                ground = target;
                step -= len;
                next++;
                continue;
            }
            d /= len;
            ground = new Vector3(ground.X + d.X * step, ground.Y, ground.Z + d.Y * step);
            step = 0;
        }
        if (next >= corners.Count)
        {
            next = corners.Count - 1;
            ground = corners[next];
            done = true;
        }
        var moved = MathX.Flat(ground - start);
        if (moved.LengthSquared() > 1e-12f) moveDir = Vector3.Normalize(moved);
        FollowGround();
        if (done || Remaining() <= stoppingDistance_)
        {
            arrived = true;
            currentSpeed = 0;
        }
        if (updateRotation && moved.LengthSquared() > 1e-12f && angularSpeed_ > 0)
        {
            var want = MathX.LookRotation(moveDir, Vector3.UnitY);
            transform.rotation = MathX.RotateTowards(transform.rotation, want, angularSpeed_ * dt);
        }
    }

    /// <summary>Puts the agent's height on the ground under it and writes its transform.</summary>
    void FollowGround()
    {
        ground.Y = nav!.SurfaceY(ground.X, ground.Z, ground.Y);
        Write();
    }

    void Write()
    {
        if (!updatePosition) return;
        var p = new Vector3(ground.X, ground.Y + baseOffset, ground.Z);
        if (p != transform.position) transform.position = p;
        lastWritten = transform.position;
    }
}
