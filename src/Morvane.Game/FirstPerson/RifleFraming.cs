using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Keeps the first-person rifle off the HUD's controls. The rifle is a model in front of the weapon camera and
/// the buttons are anchored to the window's corner, so how much of one covers the other depends on the window's
/// shape and on the HUD's scale: a rifle that clears the reload button in one window lies across it in another.
/// The rifle is drawn over the HUD's picture but under its presses, so a covered button looks gone.
/// </summary>
public static class RifleFraming
{
    /// <summary>How far the rifle may move, in view units, and in how many steps it looks for a clear place.</summary>
    public const float MaxShift = 0.16f;
    public const int Steps = 32;
    /// <summary>Clearance kept round each control, as a share of the window's height (a finger's width off the edge).</summary>
    public const float MarginShare = 0.02f;

    /// <summary>The way the rifle moves to clear the controls: out to the left and a little down, as a hunter lowers it.</summary>
    public static readonly Vector3 ShiftDirection = Vector3.Normalize(new Vector3(-1f, -0.45f, 0f));

    /// <summary>
    /// The rest position nearest <paramref name="rest"/> (along <see cref="ShiftDirection"/>) at which no
    /// triangle of the model covers any of <paramref name="keepClear"/>; the farthest step when none clears.
    /// <paramref name="holderSpace"/> are the model's vertices in the weapon holder's space.
    /// </summary>
    public static Vector3 ClearRest(ReadOnlySpan<Vector3> holderSpace, ReadOnlySpan<int> triangles, Quaternion restRotation, Vector3 rest,
        float fieldOfView, Vector2 window, IReadOnlyList<RectF> keepClear)
    {
        if (keepClear.Count == 0 || window.X < 1f || window.Y < 1f) return rest;
        for (int k = 0; k <= Steps; k++)
        {
            var candidate = rest + ShiftDirection * (MaxShift * k / Steps);
            if (!Covers(holderSpace, triangles, restRotation, candidate, fieldOfView, window, keepClear)) return candidate;
        }
        return rest + ShiftDirection * MaxShift;
    }

    /// <summary>Whether the model at <paramref name="position"/> covers any of the rects (window pixels, top-left origin).</summary>
    public static bool Covers(ReadOnlySpan<Vector3> holderSpace, ReadOnlySpan<int> triangles, Quaternion rotation, Vector3 position,
        float fieldOfView, Vector2 window, IReadOnlyList<RectF> rects)
    {
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        float aspect = window.X / window.Y;
        float margin = MarginShare * window.Y;
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            bool behind = false;
            for (int i = 0; i < 3; i++)
            {
                var p = Vector3.Transform(holderSpace[triangles[t + i]], rotation) + position;
                if (p.Z < 0.01f) { behind = true; break; }
                tri[i] = new Vector2((p.X / (p.Z * tanHalf * aspect) * 0.5f + 0.5f) * window.X,
                    window.Y - (p.Y / (p.Z * tanHalf) * 0.5f + 0.5f) * window.Y);
            }
            if (behind) continue;
            foreach (var r in rects)
                if (TriangleOverlapsRect(tri[0], tri[1], tri[2], r, margin)) return true;
        }
        return false;
    }

    /// <summary>Separating axes: the rect's two and the triangle's three edge normals.</summary>
    public static bool TriangleOverlapsRect(Vector2 a, Vector2 b, Vector2 c, RectF r, float margin = 0f)
    {
        float x0 = r.xMin - margin, x1 = r.xMax + margin, y0 = r.yMin - margin, y1 = r.yMax + margin;
        if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < x0 || MathF.Min(a.X, MathF.Min(b.X, c.X)) > x1) return false;
        if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < y0 || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > y1) return false;
        Span<Vector2> corners = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        return !Separates(a, b, c, corners) && !Separates(b, c, a, corners) && !Separates(c, a, b, corners);
    }

    // The edge p-q separates when the triangle's third point and every corner lie on opposite sides of it.
    static bool Separates(Vector2 p, Vector2 q, Vector2 third, ReadOnlySpan<Vector2> corners)
    {
        var n = new Vector2(q.Y - p.Y, p.X - q.X);
        if (n.LengthSquared() < 1e-12f) return false;
        float side = Vector2.Dot(n, third - p);
        foreach (var k in corners)
            if (Vector2.Dot(n, k - p) * side >= 0f) return false;
        return true;
    }
}
