/*
 * Keeps the points of two kinds of ribbon and works out the boxes that enclose them. LineRenderer
 * holds points its caller sets, in world or local space. TrailRenderer feeds itself: LateUpdate
 * drops expired points from the front of a ring buffer, then lays down the object's position once
 * it has moved far enough. Both switch shadow casting off on construction and recompute their
 * bounds from the points at each read.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>A camera-facing ribbon through a list of points (tracer lines, laser sights, rope).</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// May be longer than count; only the first count entries are live.
    /// </summary>
    Vector3[] points = [];
    int count;
    public float startWidth = 0.05f;
    public float endWidth = 0.05f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Points are world positions; otherwise they move with the transform.</summary>
    public bool useWorldSpace = true;
    public bool loop;

    public LineRenderer() { castShadows = false; }

    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            // Growing to at least double keeps point-by-point additions from reallocating each
            // time: length 4 asked for 5 becomes 8. Shrinking keeps the array.
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            // These slots may still hold points from before a shrink, so they are zeroed before
            // becoming live again.
            for (int i = count; i < value; i++) points[i] = default;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        // The cast turns a negative index into a huge number, so one comparison checks both ends.
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside 0..{count - 1}.");
        points[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> ps)
    {
        // Sets the count first, so the array is long enough for the copy.
        positionCount = ps.Length;
        ps.CopyTo(points);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    public override Bounds bounds
    {
        get
        {
            if (count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < count; i++) b = b.Encapsulate(GetWorldPosition(i));
            return b.Expand(Math.Max(startWidth, endWidth));
        }
    }
}

/// <summary>A ribbon left behind a moving object (a bullet's trail): points older than <see cref="time"/> fade out.</summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 0.3f;
    public float startWidth = 0.04f;
    public float endWidth;
    public Color startColor = new(1f, 0.95f, 0.8f, 0.9f);
    public Color endColor = new(1f, 0.95f, 0.8f, 0f);
    /// <summary>A new point is added after the object moved this far.</summary>
    public float minVertexDistance = 0.1f;
    /// <summary>
    /// When false no points are added by LateUpdate, but existing ones still expire.
    /// </summary>
    public bool emitting = true;
    /// <summary>
    /// Clamped to 2..4096 when a point is added; a changed capacity discards the trail so far.
    /// </summary>
    public int maxPoints = 128;

    /// <summary>
    /// Parallel ring buffers: head is the oldest point and point i sits at (head + i) % length.
    /// With length 4, head 3 and count 2, the live slots are 3 and 0.
    /// </summary>
    Vector3[] pos = [];
    float[] born = [];
    int head, count;

    public TrailRenderer() { castShadows = false; }

    public int positionCount => count;

    /// <summary>Point i, 0 the oldest.</summary>
    public Vector3 GetPosition(int i)
    {
        if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
        return pos[(head + i) % pos.Length];
    }

    /// <summary>0 for a point just laid down, 1 for one about to vanish.</summary>
    public float GetAge01(int i)
    {
        if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
        // The test for time <= 0 comes first to avoid dividing by zero.
        return time <= 0 ? 1f : Math.Clamp((Time.time - born[(head + i) % pos.Length]) / time, 0f, 1f);
    }

    public void Clear() { head = 0; count = 0; }

    public void AddPosition(Vector3 p)
    {
        int cap = Math.Clamp(maxPoints, 2, 4096);
        if (pos.Length != cap) { pos = new Vector3[cap]; born = new float[cap]; head = 0; count = 0; }
        // When full, the oldest point gives up its slot to the new one.
        if (count == cap) { head = (head + 1) % cap; count--; }
        int at = (head + count) % cap;
        pos[at] = p;
        born[at] = Time.time;
        count++;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Without this, a re-enabled object could be joined by a ribbon to where it was before.
        Clear();
    }

    protected internal override void LateUpdate()
    {
        float now = Time.time;
        // LateUpdate adds points in time order, so checking from the oldest can stop at the first
        // one young enough.
        while (count > 0 && now - born[head] > time) { head = (head + 1) % pos.Length; count--; }
        if (!emitting) return;
        var p = transform.position;
        // The count test must come first, as GetPosition(-1) would throw. It also gives a resting
        // object a new point once its last one expires.
        if (count == 0 || Vector3.DistanceSquared(GetPosition(count - 1), p) >= minVertexDistance * minVertexDistance) AddPosition(p);
    }

    public override Bounds bounds
    {
        get
        {
            if (count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(GetPosition(0), Vector3.Zero);
            for (int i = 1; i < count; i++) b = b.Encapsulate(GetPosition(i));
            return b.Expand(Math.Max(startWidth, endWidth));
        }
    }
}
