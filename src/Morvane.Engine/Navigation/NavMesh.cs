using System.Numerics;

namespace Morvane.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested destination.</summary>
    PathComplete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial,
    /// <summary>No path (the start is off the navigation area).</summary>
    PathInvalid,
}

/// <summary>Corner points of a path, start first.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> points = [];

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners (allocates; use <see cref="GetCornersNonAlloc"/> in per-frame code).</summary>
    public Vector3[] corners => [.. points];

    public int cornerCount => points.Count;

    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, points.Count);
        for (int i = 0; i < n; i++) results[i] = points[i];
        return n;
    }

    public void ClearCorners()
    {
        points.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }
}

public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}

/// <summary>Queries on the current world's navigation grid.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    static NavigationWorld W => NavigationWorld.Of(World.Current);

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>, on the ground.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
        => W.SamplePosition(sourcePosition, out hit, maxDistance);

    /// <summary>Computes a path without an agent; false (and an invalid path) when the source is off the area.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        bool ok = W.FindPath(sourcePosition, targetPosition, path.points, out var status);
        path.status = ok ? status : NavMeshPathStatus.PathInvalid;
        return ok;
    }
}
