/*
 * Answers ray, sweep, sphere and ground queries over one world's colliders, steps its rigid bodies
 * and reports trigger enters and exits. Registration puts a collider in a list and, unless it is a
 * terrain, in a grid over X and Z; Sync later rebuilds whatever has gone stale. WalkRay feeds
 * colliders along a ray to a small visitor struct, Gather collects those near a box, and Geometry
 * then makes the exact test. Visit stamps and scratch lists are shared between queries, so one
 * query has to finish before another starts, on one thread. The public ray and sphere queries call
 * Sync themselves; the ground lookups and the internal contact helpers read shapes as the last
 * sync left them.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// The colliders and rigid bodies of one world, its query settings and the fixed-step work: rigid-body
/// integration, then trigger contacts. Added to a world on first use; <see cref="Physics"/> is its static face.
/// Queries first bring colliders whose transform changed up to date, so they always see current poses.
/// </summary>
public sealed class PhysicsWorld : WorldSystem
{
    public static PhysicsWorld Of(World world) => world.GetOrAddSystem<PhysicsWorld>();

    public Vector3 gravity = new(0, -9.81f, 0);
    public bool queriesHitTriggers;

    /// <summary>
    /// One row per layer, with bit n of row m set when layers m and n ignore each other. Both
    /// halves are written together, so the table stays symmetric and either order of arguments
    /// reads the same answer.
    /// </summary>
    readonly uint[] ignoreMatrix = new uint[LayerMask.LayerCount];
    readonly List<Collider> colliders = [];
    /// <summary>
    /// Terrains are also in the colliders list but not in the grid, so each query that needs them
    /// loops over this list separately.
    /// </summary>
    readonly List<TerrainCollider> terrains = [];
    readonly List<Rigidbody> bodies = [];
    readonly BroadGrid grid = new(8f);
    /// <summary>
    /// Raised when a rigid body joins or leaves. A collider whose own copy differs looks up its
    /// body again at the next Sync, so adding one body refreshes every collider once.
    /// </summary>
    internal int bodyEpoch;
    int nextId;
    /// <summary>
    /// Number of the current grid query. A collider carrying the same number has already been seen,
    /// which is how one that spans several cells is handled once without a set.
    /// </summary>
    int queryStamp;
    int registrationVersion;

    /// <summary>
    /// Reused by the sphere queries and ContactCandidates; the next call of either overwrites it.
    /// </summary>
    readonly List<Collider> scratch = new(64);
    readonly List<RaycastHit> hitScratch = new(16);
    /// <summary>
    /// Touching trigger pairs of the latest step, keyed by PairKey. The two dictionaries swap roles
    /// each step, so neither is reallocated.
    /// </summary>
    Dictionary<long, TriggerPair> pairs = [];
    Dictionary<long, TriggerPair> previousPairs = [];
    readonly List<TriggerPair> enters = [];
    readonly List<TriggerPair> exits = [];
    readonly List<Collider> triggerCandidates = new(64);

    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<TerrainCollider> Terrains => terrains;
    public IReadOnlyList<Rigidbody> Bodies => bodies;
    /// <summary>Changes whenever a collider joins or leaves; lets the navigation grid notice new obstacles.</summary>
    public int RegistrationVersion => registrationVersion;

    public override int Order => -100;

    // ---------------- registration ----------------

    internal void Register(Collider c)
    {
        // A slot of 0 or more means the collider is already listed, so registering twice does
        // nothing.
        if (c.slot >= 0) return;
        c.world = this;
        // The id is given once, starting at 1, and kept when the collider leaves and comes back.
        // The slot, by contrast, changes as others are removed.
        if (c.id == 0) c.id = ++nextId;
        c.slot = colliders.Count;
        colliders.Add(c);
        if (c is TerrainCollider t) terrains.Add(t);
        Refresh(c, true);
        registrationVersion++;
    }

    internal void Unregister(Collider c)
    {
        // A collider that is not listed, or that belongs to another world, is left alone.
        if (c.slot < 0 || c.world != this) return;
        // Removal moves the last collider into the gap, so it needs no shifting but does not keep
        // list order. With slots 0 to 4, removing slot 1 puts the collider from slot 4 there and
        // must rewrite its slot to 1.
        int i = c.slot, last = colliders.Count - 1;
        if (i != last)
        {
            colliders[i] = colliders[last];
            colliders[i].slot = i;
        }
        colliders.RemoveAt(last);
        c.slot = -1;
        grid.Remove(c);
        if (c is TerrainCollider t) terrains.Remove(t);
        SetBody(c, null);
        c.world = null;
        registrationVersion++;
    }

    internal void Register(Rigidbody rb)
    {
        if (bodies.Contains(rb)) return;
        bodies.Add(rb);
        // Colliders synced before this body existed may belong to it, so they all have to search
        // again.
        bodyEpoch++;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!bodies.Remove(rb)) return;
        bodyEpoch++;
        // Its colliders become static until the next sync finds another body for them.
        for (int i = rb.shapes.Count - 1; i >= 0; i--) rb.shapes[i].body = null;
        // The loop above sets body directly because SetBody would remove entries from the very
        // list being walked; the list is emptied here in one go.
        rb.shapes.Clear();
    }

    static void SetBody(Collider c, Rigidbody? rb)
    {
        // Keeps both directions of the link in step: a collider's body and that body's shapes list
        // change together. An unchanged body returns early, so a collider is not added to shapes
        // twice.
        if (ReferenceEquals(c.body, rb)) return;
        c.body?.shapes.Remove(c);
        c.body = rb;
        rb?.shapes.Add(c);
    }

    /// <summary>Brings one collider's shape, body and grid cells up to date.</summary>
    internal void Refresh(Collider c, bool force)
    {
        var t = c.tr!;
        int v = t.version;
        bool moved = v != c.syncedVersion;
        bool epoch = c.bodyEpoch != bodyEpoch;
        // Without force, work is skipped unless the transform, body epoch, shape settings or
        // height field changed. A missing height field counts as version -1, so adding or removing
        // one is noticed too.
        if (!force && !moved && !epoch && !c.shapeDirty && !(c is TerrainCollider tc && tc.fieldVersion != (tc.heightField?.version ?? -1))) return;
        // A change of shape settings alone cannot change the owning body, so an unforced refresh
        // skips the lookup in that case.
        if (moved || epoch || force)
        {
            SetBody(c, Collider.FindBody(t));
            c.bodyEpoch = bodyEpoch;
        }
        c.BuildShape(t, ref c.proxy);
        c.syncedVersion = v;
        c.shapeDirty = false;
        // The grid must follow the rebuilt bounds, so this comes after BuildShape.
        if (c is not TerrainCollider) grid.Update(c);
    }

    /// <summary>Refreshes every collider whose transform, shape settings or body changed.</summary>
    internal void Sync()
    {
        var list = colliders;
        int epoch = bodyEpoch;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.tr!.version != c.syncedVersion || c.shapeDirty || c.bodyEpoch != epoch) Refresh(c, true);
        }
        // Editing a height field does not touch the terrain's transform version, so terrains need
        // this second check.
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.fieldVersion != (t.heightField?.version ?? -1)) Refresh(t, true);
        }
    }

    // ---------------- layers ----------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        // The casts to uint turn negative layers into huge numbers, so one comparison rejects both
        // ends of the range.
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers run from 0 to 31.");
        if (ignore)
        {
            // For layers 3 and 5, row 3 gains bit 5 (0x20) and row 5 gains bit 3 (0x8). Trigger
            // pairs already touching on these layers end at the next step, since UpdateTriggers
            // rebuilds its pairs from nothing.
            ignoreMatrix[layer1] |= 1u << layer2;
            ignoreMatrix[layer2] |= 1u << layer1;
        }
        else
        {
            ignoreMatrix[layer1] &= ~(1u << layer2);
            ignoreMatrix[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>
    /// Layers outside 0..31 give false here instead of throwing, so LayersCollide treats them as
    /// colliding.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 < 32 && (uint)layer2 < 32 && (ignoreMatrix[layer1] & (1u << layer2)) != 0;

    internal bool LayersCollide(int a, int b) => !GetIgnoreLayerCollision(a, b);

    // ---------------- queries ----------------

    bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>
    /// Rejects non-finite origins and directions that are zero, tiny or non-finite. Scaling the
    /// direction to unit length is what makes hit distances come out in world units.
    /// </summary>
    internal static bool ValidRay(Vector3 origin, Vector3 direction, out Vector3 unit)
    {
        unit = default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        float len = direction.Length();
        // Written as a negated test so that a NaN length fails as well; len <= 1e-12f would let
        // NaN through.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        unit = direction / len;
        return true;
    }

    /// <summary>
    /// The filter shared by the public queries: triggers only when asked for, no collider without a
    /// shape, and only layers in the mask.
    /// </summary>
    static bool Accept(Collider c, int mask, bool triggers)
        => (triggers || !c.isTrigger) && c.proxy.kind != ShapeKind.None && LayerMask.Includes(mask, c.go!.layer);

    /// <summary>
    /// Cheap test made before the exact one. The range starts at 0, so boxes behind the origin fail
    /// and an origin inside the box passes.
    /// </summary>
    static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float limit)
    {
        float t0 = 0, t1 = limit;
        return Slab(o.X, d.X, min.X, max.X, ref t0, ref t1) && Slab(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1) && Slab(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1);
    }

    /// <summary>
    /// Narrows [t0, t1] to the part of the ray between two parallel planes. With o = 0, d = 1, min
    /// = 2, max = 5 and a range of 0 to 10, the result is 2 to 5; with min = -5 and max = -2, t1
    /// becomes -2, below t0, so it misses.
    /// </summary>
    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        // A ray parallel to the planes would divide by almost zero, so it passes only if it
        // already lies between them.
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float inv = 1f / d;
        float a = (min - o) * inv, b = (max - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>
    /// Implemented by structs and passed by ref through a generic method, so a walk needs no boxing
    /// and the results stay in the caller's variable. Lowering limit tells the walk to ignore
    /// whatever lies farther.
    /// </summary>
    internal interface IRayVisitor
    {
        void Visit(Collider c, ref float limit);
    }

    /// <summary>
    /// Offers the visitor every collider near the ray, roughly in order of distance; <paramref name="limit"/>
    /// shrinks as the visitor finds hits and ends the walk. <paramref name="inflate"/> widens the ray for sweeps.
    /// </summary>
    void WalkRay<T>(Vector3 o, Vector3 d, float maxT, float inflate, ref T v) where T : struct, IRayVisitor
    {
        int stamp = ++queryStamp;
        float limit = maxT;
        var large = grid.large;
        // Colliders in the grid's large list are offered first, whatever the ray's path. A hit
        // here already shortens the grid walk below.
        for (int i = 0; i < large.Count; i++) { large[i].stamp = stamp; v.Visit(large[i], ref limit); }
        for (int i = 0; i < terrains.Count; i++) v.Visit(terrains[i], ref limit);
        if (!grid.HasCells) return;
        float cs = grid.cell;
        // Clips the walk to the stretch of ray over the grid. The max cell index is inclusive,
        // hence the + 1: cells -1 to 2 of size 8 cover -8 to 24.
        float ta = 0, tb = limit;
        if (!Slab(o.X, d.X, grid.minX * cs - inflate, (grid.maxX + 1) * cs + inflate, ref ta, ref tb)) return;
        if (!Slab(o.Z, d.Z, grid.minZ * cs - inflate, (grid.maxZ + 1) * cs + inflate, ref ta, ref tb)) return;
        // How many neighbouring cells a sweep must look at on each side. A radius of 0.5 with
        // cells of 8 gives 1, so a 3 by 3 block is read at each step; a plain ray gives 0 and
        // reads one cell.
        int k = inflate > 0 ? (int)MathF.Ceiling(inflate / cs) : 0;
        if (k > 64) k = 64;
        var walk = new GridWalker(o.X, o.Z, d.X, d.Z, cs, ta, tb);
        while (walk.Next(out int cx, out int cz, out float t0, out float t1))
        {
            if (t0 > limit) break;
            for (int dx = -k; dx <= k; dx++)
                for (int dz = -k; dz <= k; dz++)
                {
                    var cell = grid.Get(cx + dx, cz + dz);
                    if (cell == null) continue;
                    for (int i = 0; i < cell.Count; i++)
                    {
                        var c = cell[i];
                        if (c.stamp == stamp) continue;
                        c.stamp = stamp;
                        v.Visit(c, ref limit);
                    }
                }
            // A hit no farther than this cell's exit cannot be beaten by a later cell. A hit
            // beyond the exit does not stop the walk, because a collider spanning several cells
            // can be found early while a nearer one waits in the next cell.
            if (limit <= t1) break;
        }
    }

    /// <summary>
    /// Keeps the closest hit and pulls limit in to it, so later colliders are tested over a shorter
    /// ray. On equal distances the first one visited stays.
    /// </summary>
    struct NearestRay : IRayVisitor
    {
        public Vector3 o, d;
        public int mask;
        public bool triggers;
        public Collider? best;
        public float bestT;
        public Vector3 bestN;

        public void Visit(Collider c, ref float limit)
        {
            if (!Accept(c, mask, triggers) || !RayAabb(o, d, c.proxy.min, c.proxy.max, limit)) return;
            if (!Geometry.Ray(c.proxy, o, d, limit, out float t, out var n)) return;
            if (best != null && t >= bestT) return;
            best = c;
            bestT = t;
            bestN = n;
            limit = t;
        }
    }

    /// <summary>
    /// Leaves limit unchanged, so the walk runs its full length and gathers every hit, in visiting
    /// order.
    /// </summary>
    struct AllRay : IRayVisitor
    {
        public Vector3 o, d;
        public int mask;
        public bool triggers;
        public List<RaycastHit> hits;

        public readonly void Visit(Collider c, ref float limit)
        {
            if (!Accept(c, mask, triggers) || !RayAabb(o, d, c.proxy.min, c.proxy.max, limit)) return;
            if (Geometry.Ray(c.proxy, o, d, limit, out float t, out var n)) hits.Add(new RaycastHit(c, o + d * t, n, t));
        }
    }

    /// <summary>
    /// Serves both SphereCast and SphereCastAll: with all set it adds to hits and leaves limit
    /// alone, otherwise it keeps the nearest hit.
    /// </summary>
    struct Sweep : IRayVisitor
    {
        public Vector3 o, d;
        public float r;
        public int mask;
        public bool triggers;
        public bool all;
        public List<RaycastHit>? hits;
        public Collider? best;
        public float bestT;
        public Vector3 bestN, bestP;

        public void Visit(Collider c, ref float limit)
        {
            if (!Accept(c, mask, triggers)) return;
            // Growing the bounds by the radius lets the sphere's centre be tested as a plain ray.
            // The grown box is larger than the true swept shape at its corners, so Geometry.Sweep
            // still decides.
            var grow = new Vector3(r);
            if (!RayAabb(o, d, c.proxy.min - grow, c.proxy.max + grow, limit)) return;
            if (!Geometry.Sweep(c.proxy, o, d, r, limit, out float t, out var n, out var p)) return;
            if (all) { hits!.Add(new RaycastHit(c, p, n, t)); return; }
            if (best != null && t >= bestT) return;
            best = c;
            bestT = t;
            bestN = n;
            bestP = p;
            limit = t;
        }
    }

    /// <summary>Sweep against what a body collides with: solid colliders that are fixed or kinematic, on layers it meets.</summary>
    struct BodySweep : IRayVisitor
    {
        public Vector3 o, d;
        public float r;
        public Rigidbody body;
        public int layer;
        public PhysicsWorld world;
        public float bestT;
        public bool found;

        public void Visit(Collider c, ref float limit)
        {
            if (c.isTrigger || c.proxy.kind == ShapeKind.None || ReferenceEquals(c.body, body)) return;
            // Colliders of other non-kinematic bodies are passed over, as are those of kinematic
            // bodies with collision detection off.
            if (c.body != null && (!c.body.isKinematic || !c.body.detectCollisions)) return;
            if (!world.LayersCollide(layer, c.go!.layer)) return;
            var grow = new Vector3(r);
            if (!RayAabb(o, d, c.proxy.min - grow, c.proxy.max + grow, limit)) return;
            if (!Geometry.Sweep(c.proxy, o, d, r, limit, out float t, out _, out _)) return;
            if (found && t >= bestT) return;
            found = true;
            bestT = t;
            limit = t;
        }
    }

    /// <summary>How far a sphere of a moving body can travel before touching something it collides with.</summary>
    internal bool SweepForBody(Rigidbody body, int layer, Vector3 centre, float radius, Vector3 dir, float distance, out float hitDistance)
    {
        // Does not sync and does not normalise dir, unlike the public casts. hitDistance is 0 when
        // nothing is found, so callers must check the returned bool first.
        var v = new BodySweep { o = centre, d = dir, r = radius, body = body, layer = layer, world = this };
        WalkRay(centre, dir, distance, radius, ref v);
        hitDistance = v.bestT;
        return v.found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        // The negated comparison also rejects a NaN distance; zero and infinity are allowed.
        if (!(maxDistance >= 0) || !ValidRay(origin, direction, out var d)) return false;
        Sync();
        var v = new NearestRay { o = origin, d = d, mask = layerMask, triggers = HitsTriggers(q) };
        WalkRay(origin, d, maxDistance, 0, ref v);
        if (v.best == null) return false;
        hit = new RaycastHit(v.best, origin + d * v.bestT, v.bestN, v.bestT);
        return true;
    }

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask, QueryTriggerInteraction q)
    {
        var delta = end - start;
        float len = delta.Length();
        hit = default;
        // Points that coincide, or a NaN length, give no direction to cast along and count as no
        // hit.
        if (!(len > 1e-9f)) return false;
        return Raycast(start, delta, out hit, len, layerMask, q);
    }

    void CollectRay(Vector3 origin, Vector3 d, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hitScratch.Clear();
        var v = new AllRay { o = origin, d = d, mask = layerMask, triggers = HitsTriggers(q), hits = hitScratch };
        WalkRay(origin, d, maxDistance, 0, ref v);
        SortHits(hitScratch);
    }

    static void SortHits(List<RaycastHit> hits)
    {
        // Insertion sort: lists are short and this avoids a comparer allocation.
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            // Only strictly farther hits are shifted, so hits at equal distance keep their
            // visiting order. Distances 5, 2, 9 become 2, 5, 9.
            while (j >= 0 && hits[j].distance > h.distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (!(maxDistance >= 0) || !ValidRay(origin, direction, out var d)) return [];
        Sync();
        CollectRay(origin, d, maxDistance, layerMask, q);
        // Copies the hits out, because the next query reuses hitScratch.
        return [.. hitScratch];
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(maxDistance >= 0) || !ValidRay(origin, direction, out var d)) return 0;
        Sync();
        CollectRay(origin, d, maxDistance, layerMask, q);
        // Hits are collected and sorted before being cut to size, so a short array gets the
        // nearest ones: hits at 9, 4 and 6 with room for two give 4 and 6. Entries past the
        // returned count keep their old contents.
        int n = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        return n;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!(maxDistance >= 0) || !(radius >= 0) || !float.IsFinite(radius) || !ValidRay(origin, direction, out var d)) return false;
        Sync();
        var v = new Sweep { o = origin, d = d, r = radius, mask = layerMask, triggers = HitsTriggers(q) };
        WalkRay(origin, d, maxDistance, radius, ref v);
        if (v.best == null) return false;
        // The point comes from the sweep itself, since origin + d * t would be the sphere's centre
        // and not where it touched.
        hit = new RaycastHit(v.best, v.bestP, v.bestN, v.bestT);
        return true;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (!(maxDistance >= 0) || !(radius >= 0) || !float.IsFinite(radius) || !ValidRay(origin, direction, out var d)) return [];
        Sync();
        hitScratch.Clear();
        var v = new Sweep { o = origin, d = d, r = radius, mask = layerMask, triggers = HitsTriggers(q), all = true, hits = hitScratch };
        WalkRay(origin, d, maxDistance, radius, ref v);
        SortHits(hitScratch);
        return [.. hitScratch];
    }

    /// <summary>Colliders whose bounds meet the box [min, max], terrains excluded, into <paramref name="into"/>.</summary>
    internal void Gather(Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        int stamp = ++queryStamp;
        var large = grid.large;
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            c.stamp = stamp;
            if (AabbOverlap(c.proxy.min, c.proxy.max, min, max)) into.Add(c);
        }
        // Non-finite bounds have no cell index, so the search ends with the large colliders found
        // above.
        if (!grid.HasCells || !float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z)) return;
        int x0 = Math.Max(grid.CellOf(min.X), grid.minX), z0 = Math.Max(grid.CellOf(min.Z), grid.minZ);
        int x1 = Math.Min(grid.CellOf(max.X), grid.maxX), z1 = Math.Min(grid.CellOf(max.Z), grid.maxZ);
        if (x0 > x1 || z0 > z1) return;
        // Chosen by cell count: a region of 20 by 10 cells is 200, so with 50 cells in the grid
        // the colliders are scanned instead. The product is taken as long to avoid int overflow.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > Math.Max(64, grid.CellCount))
        {
            // A huge region: scanning the colliders beats visiting empty cells.
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.stamp == stamp || c is TerrainCollider) continue;
                c.stamp = stamp;
                if (AabbOverlap(c.proxy.min, c.proxy.max, min, max)) into.Add(c);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var cell = grid.Get(x, z);
                if (cell == null) continue;
                for (int i = 0; i < cell.Count; i++)
                {
                    var c = cell[i];
                    if (c.stamp == stamp) continue;
                    c.stamp = stamp;
                    if (AabbOverlap(c.proxy.min, c.proxy.max, min, max)) into.Add(c);
                }
            }
    }

    internal static bool AabbOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
        => aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>Colliders overlapping the sphere, filtered by mask and trigger rule, into the scratch list.</summary>
    void CollectSphere(Vector3 c, float r, int mask, bool triggers)
    {
        var e = new Vector3(r);
        Gather(c - e, c + e, scratch);
        int n = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            var col = scratch[i];
            // Compacts the list in place: accepted colliders move down to index n and the leftover
            // tail is cut off afterwards.
            if (Accept(col, mask, triggers) && Geometry.SphereOverlaps(col.proxy, c, r)) scratch[n++] = col;
        }
        scratch.RemoveRange(n, scratch.Count - n);
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (Accept(t, mask, triggers) && Geometry.SphereOverlaps(t.proxy, c, r)) scratch.Add(t);
        }
    }

    static bool ValidSphere(Vector3 c, float r) => float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z) && r >= 0 && float.IsFinite(r);

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q)
    {
        if (!ValidSphere(position, radius)) return [];
        Sync();
        CollectSphere(position, radius, layerMask, HitsTriggers(q));
        var result = scratch.ToArray();
        // Emptied after the copy so the scratch list does not keep colliders alive between
        // queries.
        scratch.Clear();
        return result;
    }

    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask, QueryTriggerInteraction q)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidSphere(position, radius)) return 0;
        Sync();
        CollectSphere(position, radius, layerMask, HitsTriggers(q));
        int n = Math.Min(results.Length, scratch.Count);
        for (int i = 0; i < n; i++) results[i] = scratch[i];
        scratch.Clear();
        return n;
    }

    public bool CheckSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q)
    {
        if (!ValidSphere(position, radius)) return false;
        Sync();
        CollectSphere(position, radius, layerMask, HitsTriggers(q));
        bool any = scratch.Count > 0;
        scratch.Clear();
        return any;
    }

    /// <summary>Highest terrain surface under (x, z), if any terrain covers it.</summary>
    public bool TryGetGroundHeight(float x, float z, out float height)
    {
        height = 0;
        bool found = false;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            var p = t.proxy;
            if (p.kind != ShapeKind.Terrain) continue;
            // Terrain fields are sampled in their own coordinates, found by subtracting the offset
            // alone: with an offset of 100, x = 130 samples at 30.
            float lx = x - p.offset.X, lz = z - p.offset.Z;
            if (!p.field!.Contains(lx, lz)) continue;
            float h = p.field.SampleHeight(lx, lz) + p.offset.Y;
            // The first terrain that covers the point is taken whatever its height, so ground
            // below the initial 0 is still reported.
            if (!found || h > height) height = h;
            found = true;
        }
        return found;
    }

    /// <summary>Surface normal of the highest terrain under (x, z); up when none.</summary>
    public Vector3 GroundNormal(float x, float z)
    {
        float best = float.NegativeInfinity;
        var n = Vector3.UnitY;
        for (int i = 0; i < terrains.Count; i++)
        {
            var p = terrains[i].proxy;
            if (p.kind != ShapeKind.Terrain) continue;
            float lx = x - p.offset.X, lz = z - p.offset.Z;
            if (!p.field!.Contains(lx, lz)) continue;
            float h = p.field.SampleHeight(lx, lz) + p.offset.Y;
            // The normal is sampled only when a terrain becomes the new highest, so it matches the
            // height TryGetGroundHeight returns.
            if (h > best) { best = h; n = p.field.SampleNormal(lx, lz); }
        }
        return n;
    }

    // ---------------- fixed step ----------------

    public override void FixedStep(float dt)
    {
        // Bodies step against up-to-date shapes. UpdateTriggers syncs again because the steps may
        // have moved them.
        Sync();
        for (int i = 0; i < bodies.Count; i++) bodies[i].Step(dt, this);
        UpdateTriggers();
    }

    /// <summary>Fixed colliders near a box, for rigid-body contacts (terrains included).</summary>
    internal List<Collider> ContactCandidates(Vector3 min, Vector3 max)
    {
        Gather(min, max, scratch);
        for (int i = 0; i < terrains.Count; i++)
            if (AabbOverlap(terrains[i].proxy.min, terrains[i].proxy.max, min, max)) scratch.Add(terrains[i]);
        // Returns the shared scratch list itself, so use it up before any sphere query or another
        // call to this method.
        return scratch;
    }

    internal readonly record struct TriggerPair(Collider a, Collider b);

    /// <summary>
    /// Puts the smaller id in the high half, so both orders give one key: ids 7 and 3 make (3
    /// &lt;&lt; 32) | 7 = 12884901895 either way.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Finds overlapping pairs where one side is a trigger and one side belongs to a rigid body (kinematic
    /// ones count), then reports pairs that began or ended since the last step. A sphere on a moving
    /// non-kinematic body is tested as the capsule it swept this step, so fast projectiles do not pass
    /// through thin triggers. A collider that is disabled or destroyed while touching ends its pairs.
    /// </summary>
    void UpdateTriggers()
    {
        Sync();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Every collider gets its trigger shape before any pair is tested, because a test
            // reads the shapes of both sides.
            c.triggerShape = c.proxy;
            var rb = c.body;
            if (rb != null && c.proxy.kind == ShapeKind.Sphere && !rb.isKinematic)
            {
                var move = rb.lastStepMove;
                // Moves of about 0.0001 units or less (1e-8 squared) keep the plain sphere. Longer
                // ones stretch it from the previous centre to the current one.
                if (move.LengthSquared() > 1e-8f) c.triggerShape.SetRound(c.proxy.a - move, c.proxy.a, c.proxy.radius);
            }
        }
        (previousPairs, pairs) = (pairs, previousPairs);
        // After the swap this dictionary holds the pairs of two steps ago, which are no longer
        // needed.
        pairs.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            var rb = a.body;
            // Only colliders with a body start a search, which is enough because a pair needs a
            // body on at least one side.
            if (rb == null || !rb.detectCollisions || a.proxy.kind == ShapeKind.None) continue;
            ref var sa = ref a.triggerShape;
            Gather(sa.min, sa.max, triggerCandidates);
            for (int t = 0; t < terrains.Count; t++)
                if (AabbOverlap(terrains[t].proxy.min, terrains[t].proxy.max, sa.min, sa.max)) triggerCandidates.Add(terrains[t]);
            for (int k = 0; k < triggerCandidates.Count; k++)
            {
                var b = triggerCandidates[k];
                // Colliders of the same body do not trigger each other.
                if (ReferenceEquals(a, b) || ReferenceEquals(b.body, rb) || b.proxy.kind == ShapeKind.None) continue;
                if (!a.isTrigger && !b.isTrigger) continue;
                if (b.body != null && !b.body.detectCollisions) continue;
                if (!LayersCollide(a.go!.layer, b.go!.layer)) continue;
                long key = PairKey(a.id, b.id);
                // When both sides have bodies, the pair comes up once from each; the second time
                // is skipped before the costly overlap test.
                if (pairs.ContainsKey(key)) continue;
                if (!Geometry.Overlaps(sa, b.triggerShape)) continue;
                pairs.Add(key, a.id < b.id ? new TriggerPair(a, b) : new TriggerPair(b, a));
            }
        }
        triggerCandidates.Clear();
        exits.Clear();
        enters.Clear();
        // A pair in only the old set has ended and one in only the new set has begun; pairs in
        // both are not reported. Both lists are complete before any handler runs, so what a
        // handler changes cannot affect this comparison.
        foreach (var kv in previousPairs) if (!pairs.ContainsKey(kv.Key)) exits.Add(kv.Value);
        foreach (var kv in pairs) if (!previousPairs.ContainsKey(kv.Key)) enters.Add(kv.Value);
        for (int i = 0; i < exits.Count; i++) Dispatch(exits[i], false);
        for (int i = 0; i < enters.Count; i++) Dispatch(enters[i], true);
        exits.Clear();
        enters.Clear();
    }

    void Dispatch(TriggerPair p, bool enter)
    {
        Send(p.a, p.b, enter);
        Send(p.b, p.a, enter);
    }

    void Send(Collider self, Collider other, bool enter)
    {
        var go = self.go;
        // An object that is destroyed or inactive gets no message, but the other side of the pair
        // is still told by its own Send.
        if (go == null || go.destroyed || !go.activeInHierarchy) return;
        SendTo(go, other, enter);
        var rbGo = self.body?.gameObject;
        // A collider on a child object also reports to the object holding its rigid body. The
        // reference check avoids telling one object twice.
        if (rbGo != null && !ReferenceEquals(rbGo, go) && !rbGo.destroyed && rbGo.activeInHierarchy) SendTo(rbGo, other, enter);
    }

    void SendTo(GameObject go, Collider other, bool enter)
    {
        var list = go.components;
        // Indexing and reading Count on each pass tolerates handlers that add or remove
        // components, where foreach over a list would throw.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed || !b.awoken) continue;
            try
            {
                // An exception from one handler is logged and the remaining behaviours still get
                // their call.
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { World.Log.Exception(e, b); }
        }
    }

    public override void Shutdown()
    {
        // Forgets touching pairs without sending exit messages for them.
        pairs.Clear();
        previousPairs.Clear();
        grid.Clear();
    }
}
