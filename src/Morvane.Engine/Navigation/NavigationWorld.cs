/*
 * Keeps a grid of walkable cells in step with terrains and obstacles, and answers path and
 * nearest-point queries on it. EnsureCurrent is the gate: it rebuilds a stale grid, then stamps
 * obstacles into per-cell counts. Changes raise the version, which agents compare to decide
 * whether to plan again, and mark the region labels dirty. FindPath tries a straight line, then A*
 * with string-pulling, and falls back to the nearest cell in the start's region. Searches share
 * scratch arrays and one heap, so they must not run at the same time.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// The walkable area of one world as a square grid over the XZ plane, with the agents that walk it.
/// A cell is walkable when it lies over a terrain whose slope is at most <see cref="maxSlope"/> (any
/// cell when the world has no terrain) and no obstacle comes within <see cref="agentRadius"/> of an
/// agent standing there. Obstacles are the non-trigger colliders of objects with a
/// <see cref="NavMeshObstacle"/>, and non-trigger colliders on <see cref="obstacleLayers"/>; colliders
/// attached to a rigid body or on an agent's own object are never obstacles. Paths are A* over the
/// grid (8 neighbours, no cutting of blocked corners) shortened by string-pulling.
/// The area is the terrains' extent unless <see cref="SetArea"/> gives one; with neither it is
/// 100 x 100 around the origin. Agents move after Update, before LateUpdate.
/// </summary>
public sealed class NavigationWorld : WorldSystem
{
    const int MaxCells = 4 * 1024 * 1024;

    public static NavigationWorld Of(World world) => world.GetOrAddSystem<NavigationWorld>();

    float cellSize_ = 0.5f;
    float agentRadius_ = 0.4f;
    float agentHeight_ = 1.8f;
    float maxSlope_ = 45f;
    int obstacleLayers_;
    bool areaSet;
    Vector2 areaMin, areaMax;

    // Grid.
    int nx, nz;
    /// <summary>
    /// Minimum corner and real cell size of the built grid. For a huge area cs is larger than
    /// cellSize_, so grid maths must use cs.
    /// </summary>
    float ox, oz, cs;
    bool flat;
    float[] ground = [];
    bool[] baseWalkable = [];
    /// <summary>
    /// How many obstacles cover each cell. A count rather than a flag lets overlapping obstacles
    /// come and go independently: two give 2, and removing one leaves 1, still blocked.
    /// </summary>
    ushort[] blocked = [];
    /// <summary>
    /// Region number per cell: 0 for a cell that is not walkable, otherwise 1 or more. Valid only
    /// while labelsDirty is false.
    /// </summary>
    int[] label = [];
    bool built, labelsDirty = true;
    int version;

    // Obstacles.
    readonly Dictionary<Component, ObstacleRecord> obstacles = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> gone = [];
    readonly Stack<ObstacleRecord> spareRecords = new();
    int seenRegistration = -1;
    bool rescan = true;
    /// <summary>
    /// Goes up with each full scan; a record whose seen lags behind belongs to an obstacle that
    /// scan did not find.
    /// </summary>
    int scanEpoch;
    readonly List<(TerrainCollider t, int pose, int field)> terrainsSeen = [];

    // Search scratch, sized to the grid once.
    float[] g = [];
    int[] parent = [];
    /// <summary>
    /// A cell's g and parent count only when its stamp here equals searchStamp, so a new search
    /// starts without clearing the arrays.
    /// </summary>
    int[] openStamp = [];
    int[] closedStamp = [];
    int searchStamp;
    int[] heapIdx = new int[256];
    float[] heapF = new float[256];
    int heapCount;
    readonly List<int> cellPath = [];
    int[] floodQueue = [];

    readonly List<NavMeshAgent> agents = [];
    readonly List<NavMeshObstacle> obstacleComponents = [];

    sealed class ObstacleRecord
    {
        public ShapeProxy shape;
        public int seen;
        /// <summary>
        /// The exact cells this obstacle raised, so Unstamp can lower the same ones after the shape
        /// has moved.
        /// </summary>
        public readonly List<int> cells = [];
    }

    public override int Order => 50;

    public float cellSize { get => cellSize_; set { cellSize_ = Positive(value, nameof(cellSize)); Invalidate(); } }
    /// <summary>Clearance kept from obstacles; one value for every agent of the world.</summary>
    public float agentRadius { get => agentRadius_; set { agentRadius_ = NonNegative(value, nameof(agentRadius)); Invalidate(); } }
    /// <summary>Obstacles entirely above this height over the ground do not block.</summary>
    public float agentHeight { get => agentHeight_; set { agentHeight_ = Positive(value, nameof(agentHeight)); Invalidate(); } }
    /// <summary>Steepest walkable terrain, degrees.</summary>
    public float maxSlope { get => maxSlope_; set { maxSlope_ = Math.Clamp(value, 0f, 90f); Invalidate(); } }
    public int obstacleLayers { get => obstacleLayers_; set { obstacleLayers_ = value; rescan = true; } }
    /// <summary>Bumped whenever walkability changes; agents re-plan when it does.</summary>
    public int Version => version;
    public bool HasArea => built;
    public Vector3 AreaMin => new(ox, 0, oz);
    /// <summary>
    /// Can lie past the requested edge, since cells are whole: a width of 10.2 with cells of 0.5
    /// takes 21 cells and spans 10.5.
    /// </summary>
    public Vector3 AreaMax => new(ox + nx * cs, 0, oz + nz * cs);

    static float Positive(float v, string what)
        => v > 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(what, v, "Must be a positive finite number.");

    static float NonNegative(float v, string what)
        => v >= 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(what, v, "Must be a finite number of at least 0.");

    /// <summary>Limits walking to the XZ rectangle between the two points (their Y is ignored).</summary>
    public void SetArea(Vector3 min, Vector3 max)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z))
            throw new ArgumentException("Navigation area corners must be finite.");
        areaMin = new Vector2(MathF.Min(min.X, max.X), MathF.Min(min.Z, max.Z));
        areaMax = new Vector2(MathF.Max(min.X, max.X), MathF.Max(min.Z, max.Z));
        if (areaMax.X - areaMin.X < 1e-3f || areaMax.Y - areaMin.Y < 1e-3f) throw new ArgumentException("Navigation area must have a size.");
        areaSet = true;
        Invalidate();
    }

    void Invalidate() => built = false;

    internal void Register(NavMeshObstacle o)
    {
        if (!obstacleComponents.Contains(o)) obstacleComponents.Add(o);
        rescan = true;
    }

    internal void Unregister(NavMeshObstacle o)
    {
        obstacleComponents.Remove(o);
        rescan = true;
    }

    internal void Register(NavMeshAgent a)
    {
        if (!agents.Contains(a)) agents.Add(a);
        // Colliders on an object with an agent are not obstacles, so an agent coming or going can
        // change the obstacle set.
        rescan = true;
    }

    internal void Unregister(NavMeshAgent a)
    {
        agents.Remove(a);
        rescan = true;
    }

    public override void AfterUpdate()
    {
        if (agents.Count == 0) return;
        float dt = World.Clock.deltaTime;
        EnsureCurrent();
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            try { a.Tick(dt); }
            catch (Exception e) { World.Log.Exception(e, a); }
        }
    }

    PhysicsWorld Physics => PhysicsWorld.Of(World);

    // ---------------- grid upkeep ----------------

    /// <summary>Brings the grid up to date with terrains and obstacles.</summary>
    internal void EnsureCurrent()
    {
        // The order matters: physics is synced before its shapes and versions are read, and the
        // grid must have its final size and heights before obstacles are stamped into it.
        var phys = Physics;
        phys.Sync();
        if (built && TerrainsChanged(phys)) built = false;
        if (!built) Build(phys);
        SyncObstacles(phys);
    }

    /// <summary>
    /// Compares the terrain list, by identity and order, and the pose and height field versions
    /// with what Build recorded; a terrain without a height field counts as version -1.
    /// </summary>
    bool TerrainsChanged(PhysicsWorld phys)
    {
        var ts = phys.Terrains;
        if (ts.Count != terrainsSeen.Count) return true;
        for (int i = 0; i < ts.Count; i++)
        {
            var (t, pose, field) = terrainsSeen[i];
            if (!ReferenceEquals(ts[i], t) || t.tr!.version != pose || (t.heightField?.version ?? -1) != field) return true;
        }
        return false;
    }

    void Build(PhysicsWorld phys)
    {
        terrainsSeen.Clear();
        var ts = phys.Terrains;
        // Inverted bounds: if no terrain shape widens them, min.X stays above max.X and the world
        // counts as flat.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            // Recorded before the kind check, so that the list matches phys.Terrains index for
            // index in TerrainsChanged.
            terrainsSeen.Add((t, t.tr!.version, t.heightField?.version ?? -1));
            if (t.proxy.kind != ShapeKind.Terrain) continue;
            min = Vector2.Min(min, new Vector2(t.proxy.min.X, t.proxy.min.Z));
            max = Vector2.Max(max, new Vector2(t.proxy.max.X, t.proxy.max.Z));
        }
        flat = min.X > max.X;
        // An explicit area replaces the extent but not the flat flag, so in a world with terrain
        // its cells beyond the terrain are still unwalkable.
        if (areaSet) { min = areaMin; max = areaMax; }
        else if (flat) { min = new Vector2(-50); max = new Vector2(50); }

        cs = cellSize_;
        double cells = Math.Ceiling((max.X - min.X) / cs) * Math.Ceiling((max.Y - min.Y) / cs);
        if (cells > MaxCells)
        {
            // The cell count falls with the square of the size, hence the root; the extra 1%
            // leaves room for rounding up. An area of 2048 x 2048 at 0.5 would need 16,777,216
            // cells, 4 times the limit, so cs becomes 0.5 * 2 * 1.01 = 1.01 and the grid 2028 x
            // 2028.
            cs = (float)(cs * Math.Sqrt(cells / MaxCells) * 1.01);
            World.Log.Warn($"Navigation area {max.X - min.X:0} x {max.Y - min.Y:0} is too large for cells of {cellSize_}; using cells of {cs:0.###}.");
        }
        nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        ox = min.X;
        oz = min.Y;
        int n = nx * nz;
        if (ground.Length != n)
        {
            ground = new float[n];
            baseWalkable = new bool[n];
            blocked = new ushort[n];
            label = new int[n];
            g = new float[n];
            parent = new int[n];
            openStamp = new int[n];
            closedStamp = new int[n];
            floodQueue = new int[n];
            searchStamp = 0;
        }
        else
        {
            // The arrays are reused when the cell count is the same, even if nx and nz differ, so
            // old obstacle counts and search stamps must go.
            Array.Clear(blocked);
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            searchStamp = 0;
        }
        // The normal's Y is the cosine of the slope, which shrinks as the ground gets steeper: 45
        // degrees gives about 0.707. The small margin lets a slope right at the limit pass.
        float cosMax = MathF.Cos(maxSlope_ * MathX.Deg2Rad) - 1e-5f;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i = z * nx + x;
                float cx = ox + (x + 0.5f) * cs, cz = oz + (z + 0.5f) * cs;
                if (flat)
                {
                    ground[i] = float.NaN;
                    baseWalkable[i] = true;
                    continue;
                }
                if (phys.TryGetGroundHeight(cx, cz, out float h))
                {
                    ground[i] = h;
                    baseWalkable[i] = phys.GroundNormal(cx, cz).Y >= cosMax;
                }
                else
                {
                    ground[i] = float.NaN;
                    baseWalkable[i] = false;
                }
            }
        // Old cell indices mean nothing in the new grid and its counts are already zero, so
        // records are emptied without unstamping. The rescan requested below stamps the obstacles
        // afresh.
        foreach (var rec in obstacles.Values) { rec.cells.Clear(); spareRecords.Push(rec); }
        obstacles.Clear();
        rescan = true;
        built = true;
        labelsDirty = true;
        version++;
    }

    bool IsObstacleCollider(Collider c)
    {
        if (c.isTrigger || c.body != null || c is TerrainCollider || c.proxy.kind is ShapeKind.None or ShapeKind.Terrain) return false;
        var go = c.go!;
        if (go.GetComponent<NavMeshAgent>() != null) return false;
        // The layer alone is enough; a collider on another layer needs an enabled marker on its
        // own object.
        if (LayerMask.Includes(obstacleLayers_, go.layer)) return true;
        var ob = go.GetComponent<NavMeshObstacle>();
        return ob != null && ob.isActiveAndEnabled;
    }

    void SyncObstacles(PhysicsWorld phys)
    {
        if (phys.RegistrationVersion != seenRegistration) { rescan = true; seenRegistration = phys.RegistrationVersion; }
        bool changed = false;
        if (rescan)
        {
            rescan = false;
            scanEpoch++;
            var cols = phys.Colliders;
            for (int i = 0; i < cols.Count; i++)
            {
                var c = cols[i];
                if (IsObstacleCollider(c)) changed |= Track(c, c.proxy);
            }
            // Obstacles without colliders use their own shape.
            var all = FindObstacleComponents();
            for (int i = 0; i < all.Count; i++)
            {
                var ob = all[i];
                if (HasCollider(ob.gameObject)) continue;
                var p = new ShapeProxy();
                ob.BuildShape(ref p);
                changed |= Track(ob, p);
            }
            gone.Clear();
            foreach (var kv in obstacles) if (kv.Value.seen != scanEpoch) gone.Add(kv.Key);
            for (int i = 0; i < gone.Count; i++) { Untrack(gone[i]); changed = true; }
            gone.Clear();
        }
        else
        {
            // Only poses of known obstacles can have changed: re-stamp those in place.
            gone.Clear();
            foreach (var kv in obstacles)
            {
                var rec = kv.Value;
                if (kv.Key is Collider c)
                {
                    // Marker and layer changes come through a rescan; here only what changes cheaply.
                    if (c.slot < 0 || c.isTrigger || c.body != null || c.proxy.kind is ShapeKind.None or ShapeKind.Terrain) { gone.Add(c); continue; }
                    // Obstacles at rest cost one comparison and leave the version alone, so agents
                    // do not check their paths again.
                    if (SameShape(rec.shape, c.proxy)) continue;
                    Unstamp(rec);
                    rec.shape = c.proxy;
                    Stamp(rec);
                    changed = true;
                }
                else if (kv.Key is NavMeshObstacle ob)
                {
                    if (!ob.isActiveAndEnabled || HasCollider(ob.gameObject)) { gone.Add(ob); continue; }
                    var p = new ShapeProxy();
                    ob.BuildShape(ref p);
                    if (SameShape(rec.shape, p)) continue;
                    Unstamp(rec);
                    rec.shape = p;
                    Stamp(rec);
                    changed = true;
                }
            }
            for (int i = 0; i < gone.Count; i++) Untrack(gone[i]);
            // A dropped key may have a replacement this quick pass cannot find, such as a marker
            // whose own shape takes over once its collider is gone; the next sync looks for it.
            if (gone.Count > 0) rescan = true;
            gone.Clear();
        }
        if (changed)
        {
            labelsDirty = true;
            version++;
        }
    }

    List<NavMeshObstacle> FindObstacleComponents() => obstacleComponents;

    static bool HasCollider(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && !c.destroyed && c.slot >= 0) return true;
        return false;
    }

    static bool SameShape(in ShapeProxy a, in ShapeProxy b)
        => a.kind == b.kind && a.a == b.a && a.b == b.b && a.radius == b.radius && a.half == b.half && a.ax == b.ax && a.az == b.az;

    /// <summary>Records an obstacle, stamping its cells when it is new; true when the grid changed.</summary>
    bool Track(Component key, in ShapeProxy shape)
    {
        if (obstacles.TryGetValue(key, out var rec))
        {
            // Marked before the early return, or an unchanged obstacle would be dropped as gone at
            // the end of the scan.
            rec.seen = scanEpoch;
            if (SameShape(rec.shape, shape)) return false;
            // Must come before Stamp, which adds to the same cell list.
            Unstamp(rec);
        }
        else
        {
            rec = spareRecords.Count > 0 ? spareRecords.Pop() : new ObstacleRecord();
            obstacles[key] = rec;
            rec.seen = scanEpoch;
        }
        rec.shape = shape;
        Stamp(rec);
        return true;
    }

    void Untrack(Component key)
    {
        if (!obstacles.Remove(key, out var rec)) return;
        Unstamp(rec);
        spareRecords.Push(rec);
        labelsDirty = true;
        version++;
    }

    void Stamp(ObstacleRecord rec)
    {
        ref var s = ref rec.shape;
        float r = agentRadius_;
        // Cells that might be within reach: the shape's bounds grown by r and clipped to the grid.
        // With ox = -50, cs = 0.5 and r = 0.4, a shape from X 2 to 3 gives columns 103 to 106. A
        // shape far outside the grid gives an empty range.
        int x0 = Math.Max(0, (int)MathF.Floor((s.min.X - r - ox) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((s.min.Z - r - oz) / cs));
        int x1 = Math.Min(nx - 1, (int)MathF.Floor((s.max.X + r - ox) / cs));
        int z1 = Math.Min(nz - 1, (int)MathF.Floor((s.max.Z + r - oz) / cs));
        var probe = new ShapeProxy();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * nx + x;
                float cx = ox + (x + 0.5f) * cs, cz = oz + (z + 0.5f) * cs;
                float bottom, top;
                if (flat)
                {
                    // With no ground to measure from, the capsule spans the shape's whole height,
                    // so an obstacle blocks at whatever height it is.
                    bottom = s.min.Y - r - 1f;
                    top = s.max.Y + r + 1f;
                }
                else
                {
                    float h = ground[i];
                    if (float.IsNaN(h)) continue;
                    // The capsule's ends are sphere centres, so r is taken off both. The defaults
                    // give h + 0.4 to h + 1.4, a body from h to h + 1.8; an agent shorter than 2 *
                    // r becomes a sphere.
                    bottom = h + r;
                    top = MathF.Max(bottom, h + agentHeight_ - r);
                }
                // The agent standing in this cell, as a capsule.
                probe.SetRound(new Vector3(cx, bottom, cz), new Vector3(cx, top, cz), r);
                if (!Geometry.Overlaps(probe, s)) continue;
                if (blocked[i] < ushort.MaxValue) blocked[i]++;
                rec.cells.Add(i);
            }
    }

    void Unstamp(ObstacleRecord rec)
    {
        var cells = rec.cells;
        for (int k = 0; k < cells.Count; k++)
        {
            int i = cells[k];
            if ((uint)i < (uint)blocked.Length && blocked[i] > 0) blocked[i]--;
        }
        cells.Clear();
    }

    // ---------------- cells ----------------

    bool Walkable(int i) => baseWalkable[i] && blocked[i] == 0;

    /// <summary>
    /// The cast to uint turns a negative index into a huge one, so a single comparison rejects both
    /// sides. Both axes need the test, as x = nx would otherwise read the next row's first cell.
    /// </summary>
    bool Walkable(int x, int z) => (uint)x < (uint)nx && (uint)z < (uint)nz && Walkable(z * nx + x);

    internal bool InArea(float x, float z) => built && x >= ox && z >= oz && x <= ox + nx * cs && z <= oz + nz * cs;

    /// <summary>
    /// Clamps, so a point on the far edge, which InArea accepts, lands in the last cell: X 50 with
    /// ox = -50, cs = 0.5 and nx = 200 gives 200, then 199. Points outside clamp too, so
    /// containment needs InArea.
    /// </summary>
    int CellX(float x) => Math.Clamp((int)MathF.Floor((x - ox) / cs), 0, nx - 1);
    int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - oz) / cs), 0, nz - 1);
    Vector2 CellCentre(int i) => new(ox + (i % nx + 0.5f) * cs, oz + (i / nx + 0.5f) * cs);

    /// <summary>Whether the cell at (x, z) can be stood on right now.</summary>
    public bool IsWalkable(Vector3 position)
    {
        EnsureCurrent();
        return InArea(position.X, position.Z) && Walkable(CellX(position.X), CellZ(position.Z));
    }

    /// <summary>Ground height at (x, z): the terrain, or <paramref name="fallback"/> where there is none.</summary>
    internal float SurfaceY(float x, float z, float fallback)
        => Physics.TryGetGroundHeight(x, z, out float h) ? h : fallback;

    /// <summary>
    /// Labels connected walkable regions. Diagonal steps need both side cells free, so 4-connected
    /// regions are exactly the ones A* can cross; two passes of union-find over the rows find them.
    /// </summary>
    void EnsureLabels()
    {
        if (!labelsDirty) return;
        labelsDirty = false;
        // Used as union-find parents: -1 for a cell that is not walkable, while a root points to
        // itself.
        var uf = floodQueue;
        for (int z = 0; z < nz; z++)
        {
            int row = z * nx;
            for (int x = 0; x < nx; x++)
            {
                int i = row + x;
                if (!Walkable(i)) { uf[i] = -1; continue; }
                // Left and upper neighbours are the ones already visited; if both are walkable the
                // cell joins their regions, and the smaller root wins. Take two rows with nx = 3
                // and cell 1 blocked: cells 0 and 2 start apart, then cell 5 meets root 0 on its
                // left and root 2 above, so 2 is linked to 0.
                bool left = x > 0 && uf[i - 1] >= 0;
                bool up = z > 0 && uf[i - nx] >= 0;
                if (left && up)
                {
                    int a = Find(uf, i - 1), b = Find(uf, i - nx);
                    if (a != b) { if (a < b) uf[b] = a; else uf[a] = b; }
                    uf[i] = Math.Min(a, b);
                }
                else if (left) uf[i] = Find(uf, i - 1);
                else if (up) uf[i] = Find(uf, i - nx);
                else uf[i] = i;
            }
        }
        int n = nx * nz;
        // A second pass resolves cells that were linked before a later merge. The + 1 keeps 0 free
        // for blocked cells and for "any region" in Nearest.
        for (int i = 0; i < n; i++) label[i] = uf[i] < 0 ? 0 : Find(uf, i) + 1;
    }

    static int Find(int[] uf, int i)
    {
        while (uf[i] != i)
        {
            uf[i] = uf[uf[i]];
            i = uf[i];
        }
        return i;
    }

    /// <summary>
    /// The walkable cell nearest to (px, pz), optionally only of one connected region; -1 when none.
    /// Equally near cells go to the one nearer (tx, tz), so a partial path stops on the near side.
    /// </summary>
    int Nearest(float px, float pz, int region, float maxDistance = float.PositiveInfinity, float tx = float.NaN, float tz = float.NaN)
    {
        // Searches square rings outward from the point's cell. A point off the grid starts from
        // the clamped edge cell, while distances are still measured from the point itself.
        int cx = CellX(px), cz = CellZ(pz);
        int best = -1;
        float bestD = float.PositiveInfinity;
        int maxR = Math.Max(nx, nz);
        for (int r = 0; r <= maxR; r++)
        {
            // Every cell of ring r is at least (r - 1) cells away from the point.
            if (best >= 0 && (r - 1) * cs > MathF.Sqrt(bestD)) break;
            if ((r - 1) * cs > maxDistance) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)nz) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if ((uint)x < (uint)nx)
                    {
                        int i = z * nx + x;
                        if (Walkable(i) && (region == 0 || label[i] == region))
                        {
                            var c = CellCentre(i);
                            float d = (c.X - px) * (c.X - px) + (c.Y - pz) * (c.Y - pz);
                            if (d < bestD - 1e-4f || (d <= bestD + 1e-4f && best >= 0 && Closer(i, best, tx, tz))) { bestD = MathF.Min(d, bestD); best = i; }
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        // The ring test is coarse, so the exact distance to the cell centre is checked here.
        if (best >= 0 && MathF.Sqrt(bestD) > maxDistance) return -1;
        return best;
    }

    bool Closer(int i, int j, float tx, float tz)
    {
        if (float.IsNaN(tx)) return false;
        var a = CellCentre(i) - new Vector2(tx, tz);
        var b = CellCentre(j) - new Vector2(tx, tz);
        return a.LengthSquared() < b.LengthSquared();
    }

    /// <summary>Whether the rest of a path (from <paramref name="at"/> through corners[next..]) still crosses only walkable cells.</summary>
    internal bool PathClear(Vector3 at, List<Vector3> corners, int next)
    {
        var a = new Vector2(at.X, at.Z);
        for (int i = next; i < corners.Count; i++)
        {
            var b = new Vector2(corners[i].X, corners[i].Z);
            if (!LineWalkable(a, b)) return false;
            a = b;
        }
        return true;
    }

    /// <summary>True when the straight line crosses only walkable cells.</summary>
    bool LineWalkable(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return InArea(a.X, a.Y) && Walkable(CellX(a.X), CellZ(a.Y));
        d /= len;
        // Walks the cells the segment passes through, in coordinates relative to the grid's
        // corner. Cells off the grid are not walkable, so a line leaving the area fails.
        var walk = new GridWalker(a.X - ox, a.Y - oz, d.X, d.Y, cs, 0, len);
        while (walk.Next(out int x, out int z, out _, out _))
            if (!Walkable(x, z)) return false;
        return true;
    }

    // ---------------- paths ----------------

    internal bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        EnsureCurrent();
        if (!built || !float.IsFinite(source.X) || !float.IsFinite(source.Z)) return false;
        int i = Nearest(source.X, source.Z, 0, maxDistance >= 0 ? maxDistance : 0);
        if (i < 0) return false;
        var c = CellCentre(i);
        // Stay at the source itself when it is on a walkable cell.
        if (InArea(source.X, source.Z) && CellX(source.X) + CellZ(source.Z) * nx == i) c = new Vector2(source.X, source.Z);
        var p = new Vector3(c.X, SurfaceY(c.X, c.Y, source.Y), c.Y);
        float dist = Vector3.Distance(p, source);
        // dist includes the height difference, so on terrain a source 10 above the ground fails a
        // maxDistance of 5. In a flat world Nearest has already checked the limit.
        if (dist > maxDistance && !flat) return false;
        hit = new NavMeshHit { position = p, distance = dist, hit = true };
        return true;
    }

    /// <summary>
    /// Path from <paramref name="from"/> to <paramref name="to"/> as corner points on the ground (start
    /// first). An unreachable destination gives a partial path to the nearest reachable point.
    /// False when <paramref name="from"/> is off the area or nothing around it is walkable.
    /// </summary>
    internal bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out NavMeshPathStatus status)
    {
        corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
        EnsureCurrent();
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z)) return false;
        if (!InArea(from.X, from.Z)) return false;
        var a = new Vector2(from.X, from.Z);
        int s = CellX(a.X) + CellZ(a.Y) * nx;
        if (!Walkable(s))
        {
            // An agent can stand in a blocked cell, for example after an obstacle moved onto it.
            // The search then starts from the nearest walkable cell, while the first corner stays
            // at the true start.
            s = Nearest(a.X, a.Y, 0);
            if (s < 0) return false;
        }
        float fallbackY = from.Y;
        var start = new Vector3(from.X, SurfaceY(from.X, from.Z, fallbackY), from.Z);
        var end = new Vector2(to.X, to.Z);
        int goal = InArea(end.X, end.Y) ? CellX(end.X) + CellZ(end.Y) * nx : -1;
        // A walkable goal is tried straight away; region labels are only needed to tell an
        // unreachable goal quickly, and refreshing them costs a pass over the whole grid.
        if (goal >= 0 && Walkable(goal) && (labelsDirty || label[goal] == label[s]))
        {
            // Goes in first because StringPull appends the inner corners after it. A clear
            // straight line skips the A* search.
            corners.Add(start);
            if (LineWalkable(a, end) || Route(s, goal, a, end, corners, fallbackY))
            {
                corners.Add(new Vector3(end.X, SurfaceY(end.X, end.Y, fallbackY), end.Y));
                status = NavMeshPathStatus.PathComplete;
                return true;
            }
            corners.Clear();
        }
        // From here on a path found is partial. The start cell is walkable, so its label is at
        // least 1 and limits Nearest to cells A* can reach; ties go to the cell nearer the start.
        EnsureLabels();
        goal = Nearest(end.X, end.Y, label[s], float.PositiveInfinity, a.X, a.Y);
        if (goal < 0) return false;
        end = CellCentre(goal);
        corners.Add(start);
        if (!LineWalkable(a, end) && !Route(s, goal, a, end, corners, fallbackY)) return Fail(corners);
        corners.Add(new Vector3(end.X, SurfaceY(end.X, end.Y, fallbackY), end.Y));
        status = NavMeshPathStatus.PathPartial;
        return true;
    }

    bool Route(int s, int goal, Vector2 a, Vector2 end, List<Vector3> corners, float fallbackY)
    {
        if (!Search(s, goal)) return false;
        StringPull(a, end, corners, fallbackY);
        return true;
    }

    static bool Fail(List<Vector3> corners)
    {
        corners.Clear();
        return false;
    }

    /// <summary>Adds the inner corners of the searched cell path, keeping only turns a straight line cannot skip.</summary>
    void StringPull(Vector2 start, Vector2 end, List<Vector3> corners, float fallbackY)
    {
        var anchor = start;
        int lastVisible = 0;
        for (int k = 1; k < cellPath.Count; k++)
        {
            var p = k == cellPath.Count - 1 ? end : CellCentre(cellPath[k]);
            if (LineWalkable(anchor, p)) { lastVisible = k; continue; }
            // The anchor sees the path up to lastVisible but not cell k, so the path bends at
            // lastVisible. If cells 1 to 4 are in view and 5 is not, cell 4 becomes a corner and
            // the next anchor.
            var corner = CellCentre(cellPath[lastVisible]);
            if (Vector2.DistanceSquared(corner, anchor) < 1e-8f) corner = CellCentre(cellPath[Math.Max(lastVisible, k - 1)]);
            corners.Add(new Vector3(corner.X, SurfaceY(corner.X, corner.Y, fallbackY), corner.Y));
            anchor = corner;
            // Cell k neighbours the new anchor, and Search steps between open cells without
            // cutting corners, so it counts as visible without a test.
            lastVisible = k;
        }
    }

    /// <summary>A* from cell s to cell goal over walkable cells; fills <see cref="cellPath"/>.</summary>
    bool Search(int s, int goal)
    {
        cellPath.Clear();
        // 0 is the cleared value, so live stamps start at 1, and the arrays are wiped before the
        // counter could overflow.
        if (++searchStamp == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            searchStamp = 1;
        }
        int stamp = searchStamp;
        int gx = goal % nx, gz = goal / nx;
        heapCount = 0;
        g[s] = 0;
        parent[s] = -1;
        openStamp[s] = stamp;
        Push(s, Heuristic(s % nx, s / nx, gx, gz));
        bool found = false;
        while (heapCount > 0)
        {
            int cur = Pop();
            // The heap cannot lower an entry, so a cell reached more cheaply is pushed again and
            // its leftover entries are skipped here.
            if (closedStamp[cur] == stamp) continue;
            closedStamp[cur] = stamp;
            if (cur == goal) { found = true; break; }
            int cx = cur % nx, cz = cur / nx;
            float gc = g[cur];
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int x = cx + dx, z = cz + dz;
                    if (!Walkable(x, z)) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    // Stops the path from squeezing past a blocked corner. EnsureLabels relies on
                    // this rule: with it a diagonal step never joins two 4-connected regions.
                    if (diagonal && (!Walkable(cx + dx, cz) || !Walkable(cx, cz + dz))) continue;
                    int j = z * nx + x;
                    if (closedStamp[j] == stamp) continue;
                    float ng = gc + (diagonal ? 1.41421356f : 1f);
                    if (openStamp[j] == stamp && ng >= g[j]) continue;
                    openStamp[j] = stamp;
                    g[j] = ng;
                    parent[j] = cur;
                    Push(j, ng + Heuristic(x, z, gx, gz));
                }
        }
        if (!found) return false;
        // Follows parents back from the goal until the start's -1, then turns the list to run from
        // start to goal.
        for (int c = goal; c >= 0; c = parent[c]) cellPath.Add(c);
        cellPath.Reverse();
        return true;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        // Cost on an open grid, in cells: diagonals for the shorter axis, straight steps for the
        // rest. For dx = 5 and dz = 2 that is 3 + 2 * 1.414, about 5.83. It does not overestimate,
        // which A* needs to find the shortest cell path.
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + 1.41421356f * lo;
    }

    void Push(int idx, float f)
    {
        if (heapCount == heapIdx.Length)
        {
            Array.Resize(ref heapIdx, heapCount * 2);
            Array.Resize(ref heapF, heapCount * 2);
        }
        // Moves larger parents down until the new entry fits, then writes it once. The parent of
        // slot 5 is (5 - 1) >> 1 = 2.
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapF[p] <= f) break;
            heapIdx[i] = heapIdx[p];
            heapF[i] = heapF[p];
            i = p;
        }
        heapIdx[i] = idx;
        heapF[i] = f;
    }

    int Pop()
    {
        // Needs a heap that is not empty; Search checks heapCount first. The last entry refills
        // the hole at the root, which sinks towards the smaller child until the entry fits.
        int top = heapIdx[0];
        int lastIdx = heapIdx[--heapCount];
        float lastF = heapF[heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heapF[r] < heapF[l] ? r : l;
            if (heapF[m] >= lastF) break;
            heapIdx[i] = heapIdx[m];
            heapF[i] = heapF[m];
            i = m;
        }
        if (heapCount > 0)
        {
            heapIdx[i] = lastIdx;
            heapF[i] = lastF;
        }
        return top;
    }

    public override void Shutdown()
    {
        agents.Clear();
        obstacles.Clear();
    }
}
