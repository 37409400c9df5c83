using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Uniform grid over the XZ plane: each collider is listed in every cell its bounds cover, so a ray
/// only looks at the colliders of the cells it crosses. Colliders spanning many cells (or with
/// non-finite bounds) go to a short list that every query checks.
/// </summary>
internal sealed class BroadGrid(float cellSize)
{
    const int MaxCellsPerCollider = 64;

    public readonly float cell = cellSize;
    readonly float inv = 1f / cellSize;
    readonly Dictionary<long, List<Collider>> cells = [];
    readonly Stack<List<Collider>> spare = new();
    public readonly List<Collider> large = [];
    public int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    public bool HasCells => minX <= maxX;
    public int CellCount => cells.Count;

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public List<Collider>? Get(int x, int z) => cells.TryGetValue(Key(x, z), out var l) ? l : null;

    public int CellOf(float v) => (int)MathF.Floor(v * inv);

    bool Range(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z)) return false;
        float fx0 = MathF.Floor(min.X * inv), fz0 = MathF.Floor(min.Z * inv), fx1 = MathF.Floor(max.X * inv), fz1 = MathF.Floor(max.Z * inv);
        if ((fx1 - fx0 + 1) * (fz1 - fz0 + 1) > MaxCellsPerCollider || MathF.Abs(fx0) > 1e8f || MathF.Abs(fz0) > 1e8f) return false;
        x0 = (int)fx0; z0 = (int)fz0; x1 = (int)fx1; z1 = (int)fz1;
        return true;
    }

    /// <summary>Puts the collider where its current bounds say; cheap when it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        bool fits = Range(c.proxy.min, c.proxy.max, out int x0, out int z0, out int x1, out int z1);
        if (fits && c.inGrid && x0 == c.gx0 && z0 == c.gz0 && x1 == c.gx1 && z1 == c.gz1) return;
        if (!fits && c.largeIndex >= 0) return;
        Remove(c);
        if (!fits)
        {
            c.largeIndex = large.Count;
            large.Add(c);
            return;
        }
        c.gx0 = x0; c.gz0 = z0; c.gx1 = x1; c.gz1 = z1;
        c.inGrid = true;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!cells.TryGetValue(k, out var list))
                {
                    // Room for a herd in one cell: a list that grows as an animal walks in allocates mid-hunt.
                    list = spare.Count > 0 ? spare.Pop() : new List<Collider>(16);
                    cells[k] = list;
                }
                list.Add(c);
            }
        if (x0 < minX) minX = x0;
        if (z0 < minZ) minZ = z0;
        if (x1 > maxX) maxX = x1;
        if (z1 > maxZ) maxZ = z1;
    }

    public void Remove(Collider c)
    {
        if (c.largeIndex >= 0)
        {
            int i = c.largeIndex, last = large.Count - 1;
            if (i != last)
            {
                large[i] = large[last];
                large[i].largeIndex = i;
            }
            large.RemoveAt(last);
            c.largeIndex = -1;
        }
        if (!c.inGrid) return;
        c.inGrid = false;
        for (int x = c.gx0; x <= c.gx1; x++)
            for (int z = c.gz0; z <= c.gz1; z++)
            {
                long k = Key(x, z);
                if (!cells.TryGetValue(k, out var list)) continue;
                int i = list.IndexOf(c);
                if (i < 0) continue;
                int last = list.Count - 1;
                list[i] = list[last];
                list.RemoveAt(last);
                if (list.Count == 0)
                {
                    cells.Remove(k);
                    spare.Push(list);
                }
            }
    }

    public void Clear()
    {
        foreach (var l in cells.Values) { l.Clear(); spare.Push(l); }
        cells.Clear();
        large.Clear();
        minX = minZ = int.MaxValue;
        maxX = maxZ = int.MinValue;
    }
}
