using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// A regular grid of terrain heights shared by the terrain collider, the navigation grid and the
/// terrain renderer. Sample (ix, iz) sits at <c>origin + (ix * cellSize, height, iz * cellSize)</c>;
/// between samples the surface is bilinear, and every query (height, normal, ray) uses that same
/// surface so that what is drawn, walked on and shot at agree.
/// Positions passed to the queries include <see cref="origin"/>; a <see cref="TerrainCollider"/>
/// places the field at its object's position on top of that.
/// </summary>
public sealed class HeightField : Asset
{
    /// <summary>Cells per side of a block whose height range lets rays skip it.</summary>
    const int Block = 8;

    readonly float[] heights;
    float[] blockMin = [];
    float[] blockMax = [];
    int blocksX, blocksZ;

    public int samplesX { get; }
    public int samplesZ { get; }
    public float cellSize { get; }
    public Vector3 origin { get; }
    public float minHeight { get; private set; }
    public float maxHeight { get; private set; }

    public int cellsX => samplesX - 1;
    public int cellsZ => samplesZ - 1;
    public float sizeX => cellsX * cellSize;
    public float sizeZ => cellsZ * cellSize;

    /// <summary>Heights indexed [ix, iz], relative to <paramref name="origin"/>.y.</summary>
    public HeightField(float[,] heights, float cellSize, Vector3 origin = default)
        : this(CheckGrid(heights).GetLength(0), heights.GetLength(1), cellSize, origin)
    {
        for (int z = 0; z < samplesZ; z++)
            for (int x = 0; x < samplesX; x++)
                this.heights[z * samplesX + x] = Finite(heights[x, z], x, z);
        Rebuild();
    }

    /// <summary>Heights from a function of each sample's (x, z) position (origin included) giving the height above origin.y.</summary>
    public HeightField(int samplesX, int samplesZ, float cellSize, Vector3 origin, Func<float, float, float> heightAt)
        : this(samplesX, samplesZ, cellSize, origin)
    {
        ArgumentNullException.ThrowIfNull(heightAt);
        for (int z = 0; z < samplesZ; z++)
            for (int x = 0; x < samplesX; x++)
                heights[z * samplesX + x] = Finite(heightAt(origin.X + x * cellSize, origin.Z + z * cellSize), x, z);
        Rebuild();
    }

    HeightField(int samplesX, int samplesZ, float cellSize, Vector3 origin)
    {
        if (samplesX < 2 || samplesZ < 2)
            throw new ArgumentException($"A height field needs at least 2 x 2 samples, got {samplesX} x {samplesZ}.");
        if (!(cellSize > 0) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be a positive finite number.");
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
            throw new ArgumentException("Height field origin must be finite.", nameof(origin));
        if ((long)samplesX * samplesZ > 64L * 1024 * 1024)
            throw new ArgumentException($"A height field of {samplesX} x {samplesZ} samples is too large.");
        this.samplesX = samplesX;
        this.samplesZ = samplesZ;
        this.cellSize = cellSize;
        this.origin = origin;
        heights = new float[samplesX * samplesZ];
    }

    static float[,] CheckGrid(float[,] h)
    {
        ArgumentNullException.ThrowIfNull(h);
        return h;
    }

    static float Finite(float v, int x, int z)
        => float.IsFinite(v) ? v : throw new ArgumentException($"Height at sample ({x}, {z}) is not a finite number.");

    /// <summary>Height of a sample in world units (origin.y included).</summary>
    public float GetHeight(int ix, int iz)
    {
        ix = Math.Clamp(ix, 0, samplesX - 1);
        iz = Math.Clamp(iz, 0, samplesZ - 1);
        return origin.Y + heights[iz * samplesX + ix];
    }

    /// <summary>Changes one sample (height above origin.y) and bumps <see cref="Asset.version"/>.</summary>
    public void SetHeight(int ix, int iz, float height)
    {
        if ((uint)ix >= (uint)samplesX || (uint)iz >= (uint)samplesZ)
            throw new ArgumentOutOfRangeException(nameof(ix), $"Sample ({ix}, {iz}) is outside {samplesX} x {samplesZ}.");
        heights[iz * samplesX + ix] = Finite(height, ix, iz);
        Rebuild();
        MarkChanged();
    }

    /// <summary>True when (x, z) lies over the field.</summary>
    public bool Contains(float x, float z)
    {
        float lx = x - origin.X, lz = z - origin.Z;
        return lx >= 0 && lz >= 0 && lx <= sizeX && lz <= sizeZ;
    }

    /// <summary>Bilinear height at (x, z); outside the field the edge continues flat.</summary>
    public float SampleHeight(float x, float z)
    {
        Locate(x, z, out int ix, out int iz, out float u, out float v);
        return origin.Y + Bilinear(ix, iz, u, v);
    }

    /// <summary>Unit surface normal at (x, z), from the slope of the bilinear surface.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        Locate(x, z, out int ix, out int iz, out float u, out float v);
        return NormalAt(ix, iz, u, v);
    }

    /// <summary>Angle of the surface from horizontal, in degrees.</summary>
    public float SampleSlope(float x, float z) => MathF.Acos(Math.Clamp(SampleNormal(x, z).Y, -1f, 1f)) * MathX.Rad2Deg;

    void Locate(float x, float z, out int ix, out int iz, out float u, out float v)
    {
        float fx = (x - origin.X) / cellSize, fz = (z - origin.Z) / cellSize;
        if (!(fx > 0)) fx = 0; // NaN lands on the edge too
        if (!(fz > 0)) fz = 0;
        if (fx > cellsX) fx = cellsX;
        if (fz > cellsZ) fz = cellsZ;
        ix = Math.Min((int)fx, cellsX - 1);
        iz = Math.Min((int)fz, cellsZ - 1);
        u = fx - ix;
        v = fz - iz;
    }

    float Bilinear(int ix, int iz, float u, float v)
    {
        int i = iz * samplesX + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + samplesX], h11 = heights[i + samplesX + 1];
        return h00 + (h10 - h00) * u + (h01 - h00) * v + (h00 - h10 - h01 + h11) * u * v;
    }

    Vector3 NormalAt(int ix, int iz, float u, float v)
    {
        int i = iz * samplesX + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + samplesX], h11 = heights[i + samplesX + 1];
        float d = h00 - h10 - h01 + h11;
        float dhdx = (h10 - h00 + d * v) / cellSize;
        float dhdz = (h01 - h00 + d * u) / cellSize;
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    void Rebuild()
    {
        blocksX = (cellsX + Block - 1) / Block;
        blocksZ = (cellsZ + Block - 1) / Block;
        if (blockMin.Length != blocksX * blocksZ)
        {
            blockMin = new float[blocksX * blocksZ];
            blockMax = new float[blocksX * blocksZ];
        }
        float lo = float.MaxValue, hi = float.MinValue;
        for (int bz = 0; bz < blocksZ; bz++)
            for (int bx = 0; bx < blocksX; bx++)
            {
                float bl = float.MaxValue, bh = float.MinValue;
                int x1 = Math.Min((bx + 1) * Block, cellsX), z1 = Math.Min((bz + 1) * Block, cellsZ);
                for (int z = bz * Block; z <= z1; z++)
                    for (int x = bx * Block; x <= x1; x++)
                    {
                        float h = heights[z * samplesX + x];
                        if (h < bl) bl = h;
                        if (h > bh) bh = h;
                    }
                blockMin[bz * blocksX + bx] = bl;
                blockMax[bz * blocksX + bx] = bh;
                if (bl < lo) lo = bl;
                if (bh > hi) hi = bh;
            }
        minHeight = origin.Y + lo;
        maxHeight = origin.Y + hi;
    }

    /// <summary>
    /// First point where the ray passes from above the surface to below it, within
    /// <paramref name="maxDistance"/>. The surface is one-sided: a ray that starts below it only hits
    /// after coming back up. <paramref name="lift"/> raises the surface (used by sphere casts).
    /// <paramref name="direction"/> must be a unit vector.
    /// </summary>
    public bool Raycast(Vector3 rayOrigin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, float lift = 0f)
    {
        distance = 0;
        normal = Vector3.UnitY;
        // Work in field space, heights relative to origin.y.
        var o = rayOrigin - origin;
        o.Y -= lift;
        float lo = minHeight - origin.Y, hi = maxHeight - origin.Y;
        if (!ClipBox(o, direction, sizeX, lo, hi, sizeZ, 0f, maxDistance, out float t0, out float t1))
            return false;

        // Whether the ray is above the surface at t0 decides whether the first crossing counts.
        var p0 = o + direction * t0;
        Locate(p0.X + origin.X, p0.Z + origin.Z, out int sx, out int sz, out float su, out float sv);
        bool above = p0.Y >= Bilinear(sx, sz, su, sv);

        float blockWorld = Block * cellSize;
        var walk = new GridWalker(o.X, o.Z, direction.X, direction.Z, blockWorld, t0, t1);
        while (walk.Next(out int bx, out int bz, out float ba, out float bb))
        {
            if ((uint)bx >= (uint)blocksX || (uint)bz >= (uint)blocksZ) continue;
            float ya = o.Y + direction.Y * ba, yb = o.Y + direction.Y * bb;
            float ymin = MathF.Min(ya, yb), ymax = MathF.Max(ya, yb);
            int bi = bz * blocksX + bx;
            if (ymin > blockMax[bi]) { above = true; continue; }
            if (ymax < blockMin[bi]) { above = false; continue; }
            var cells = new GridWalker(o.X, o.Z, direction.X, direction.Z, cellSize, ba, bb);
            while (cells.Next(out int cx, out int cz, out float ca, out float cb))
            {
                cx = Math.Clamp(cx, 0, cellsX - 1);
                cz = Math.Clamp(cz, 0, cellsZ - 1);
                if (CellCrossing(o, direction, cx, cz, ca, cb, ref above, out float t))
                {
                    distance = t;
                    var hp = o + direction * t;
                    float u = Math.Clamp(hp.X / cellSize - cx, 0f, 1f), v = Math.Clamp(hp.Z / cellSize - cz, 0f, 1f);
                    normal = NormalAt(cx, cz, u, v);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Solves ray height minus bilinear height = 0 (a quadratic in t) inside one cell.</summary>
    bool CellCrossing(Vector3 o, Vector3 d, int cx, int cz, float ta, float tb, ref bool above, out float hit)
    {
        hit = 0;
        int i = cz * samplesX + cx;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + samplesX], h11 = heights[i + samplesX + 1];
        float b = h10 - h00, c = h01 - h00, dd = h00 - h10 - h01 + h11;
        // Parametrise from ta to keep numbers small.
        var p = o + d * ta;
        float u0 = p.X / cellSize - cx, v0 = p.Z / cellSize - cz;
        float du = d.X / cellSize, dv = d.Z / cellSize;
        float qa = -dd * du * dv;
        float qb = d.Y - b * du - c * dv - dd * (u0 * dv + v0 * du);
        float qc = p.Y - (h00 + b * u0 + c * v0 + dd * u0 * v0);
        float len = tb - ta;
        // f(s) = qa s^2 + qb s + qc; sign at s = 0 is the state entering the cell.
        bool startAbove = qc >= 0;
        if (startAbove != above && MathF.Abs(qc) > 1e-4f) above = startAbove;
        Span<float> roots = stackalloc float[2];
        int n = SolveQuadratic(qa, qb, qc, roots);
        for (int k = 0; k < n; k++)
        {
            float s = roots[k];
            if (s < 0 || s > len) continue;
            float slope = 2 * qa * s + qb;
            if (slope < 0)
            {
                if (above) { hit = ta + s; return true; }
            }
            else if (slope > 0) above = true;
        }
        float fEnd = qa * len * len + qb * len + qc;
        above = fEnd >= 0 || (above && fEnd > -1e-5f);
        return false;
    }

    static int SolveQuadratic(float a, float b, float c, Span<float> roots)
    {
        if (MathF.Abs(a) < 1e-9f)
        {
            if (MathF.Abs(b) < 1e-12f) return 0;
            roots[0] = -c / b;
            return 1;
        }
        float disc = b * b - 4 * a * c;
        if (disc < 0) return 0;
        float sq = MathF.Sqrt(disc);
        // Stable form avoids cancellation.
        float q = b >= 0 ? -0.5f * (b + sq) : -0.5f * (b - sq);
        float r0 = q / a;
        float r1 = MathF.Abs(q) > 1e-12f ? c / q : r0;
        if (r0 > r1) (r0, r1) = (r1, r0);
        roots[0] = r0;
        roots[1] = r1;
        return 2;
    }

    /// <summary>Clips a ray to the box [0,sx] x [lo,hi] x [0,sz].</summary>
    internal static bool ClipBox(Vector3 o, Vector3 d, float sx, float lo, float hi, float sz, float tMin, float tMax, out float t0, out float t1)
    {
        t0 = tMin;
        t1 = tMax;
        return Slab(o.X, d.X, 0, sx, ref t0, ref t1) && Slab(o.Y, d.Y, lo, hi, ref t0, ref t1) && Slab(o.Z, d.Z, 0, sz, ref t0, ref t1);
    }

    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float inv = 1f / d;
        float a = (min - o) * inv, b = (max - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}

/// <summary>Walks the cells of a square 2D grid that a ray crosses, in order, with the ray distances spent in each.</summary>
internal struct GridWalker
{
    int ix, iz, stepX, stepZ;
    float tMaxX, tMaxZ, tDeltaX, tDeltaZ, t;
    readonly float tEnd;
    bool done;

    public GridWalker(float ox, float oz, float dx, float dz, float cell, float tStart, float tEnd)
    {
        this.tEnd = tEnd;
        t = tStart;
        done = !(tStart <= tEnd);
        float px = ox + dx * tStart, pz = oz + dz * tStart;
        ix = FloorToInt(px / cell);
        iz = FloorToInt(pz / cell);
        Axis(px, dx, cell, ix, tStart, out stepX, out tMaxX, out tDeltaX);
        Axis(pz, dz, cell, iz, tStart, out stepZ, out tMaxZ, out tDeltaZ);
    }

    static int FloorToInt(float v)
    {
        var f = MathF.Floor(v);
        return f < -2e9f ? int.MinValue / 2 : f > 2e9f ? int.MaxValue / 2 : (int)f;
    }

    static void Axis(float p, float d, float cell, int i, float tStart, out int step, out float tMax, out float tDelta)
    {
        if (d > 1e-12f)
        {
            step = 1;
            tDelta = cell / d;
            tMax = tStart + ((i + 1) * cell - p) / d;
        }
        else if (d < -1e-12f)
        {
            step = -1;
            tDelta = -cell / d;
            tMax = tStart + (i * cell - p) / d;
        }
        else
        {
            step = 0;
            tDelta = float.PositiveInfinity;
            tMax = float.PositiveInfinity;
        }
    }

    public bool Next(out int cx, out int cz, out float t0, out float t1)
    {
        cx = ix;
        cz = iz;
        t0 = t;
        t1 = t;
        if (done) return false;
        if (tMaxX < tMaxZ)
        {
            t1 = tMaxX;
            ix += stepX;
            tMaxX += tDeltaX;
        }
        else
        {
            t1 = tMaxZ;
            iz += stepZ;
            tMaxZ += tDeltaZ;
        }
        if (t1 >= tEnd) { t1 = tEnd; done = true; }
        if (t1 < t0) t1 = t0;
        t = t1;
        return true;
    }
}
