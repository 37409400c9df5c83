namespace Morvane.Engine;

/// <summary>A key of a curve. Tangents are slopes (value per second of curve time); an infinite one makes a step.</summary>
public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
{
    public float time = time;
    public float value = value;
    public float inTangent = inTangent;
    public float outTangent = outTangent;
    public override readonly string ToString() => $"({time}, {value})";
}

/// <summary>
/// A float over time through keys joined by cubic Hermite segments. Outside the keys it clamps, loops or
/// ping-pongs. Evaluating costs no allocation.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    List<Keyframe> keys_ = [];
    public WrapMode preWrapMode = WrapMode.ClampForever;
    public WrapMode postWrapMode = WrapMode.ClampForever;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) Insert(k);
    }

    public Keyframe[] keys
    {
        get => [.. keys_];
        set
        {
            keys_.Clear();
            foreach (var k in value) Insert(k);
        }
    }

    public int length => keys_.Count;
    public Keyframe this[int index] => keys_[index];

    /// <summary>A straight line; flat before and after.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        float s = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, s), new Keyframe(timeEnd, valueEnd, s, 0));
    }

    /// <summary>Starts and ends with zero slope.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key with smooth tangents (the slope between its neighbours, flat at the ends) and smooths its neighbours; -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value));
        if (i < 0) return i;
        for (int k = Math.Max(0, i - 1); k <= Math.Min(keys_.Count - 1, i + 1); k++) SmoothTangents(k, 0f);
        return i;
    }

    /// <summary>Adds a key as given; -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time) || float.IsNaN(key.value)) throw new ArgumentOutOfRangeException(nameof(key), "A key needs a finite time and a value.");
        foreach (var k in keys_) if (k.time == key.time) return -1;
        return Insert(key);
    }

    public void RemoveKey(int index) => keys_.RemoveAt(index);

    public int MoveKey(int index, Keyframe key)
    {
        keys_.RemoveAt(index);
        return Insert(key);
    }

    int Insert(Keyframe key)
    {
        int i = keys_.Count;
        while (i > 0 && keys_[i - 1].time > key.time) i--;
        keys_.Insert(i, key);
        return i;
    }

    /// <summary>Sets the key's tangents to the slope between its neighbours (ends flat); <paramref name="weight"/> is kept for call compatibility.</summary>
    public void SmoothTangents(int index, float weight)
    {
        _ = weight;
        var k = keys_[index];
        float slope = 0f;
        if (index > 0 && index < keys_.Count - 1)
        {
            var a = keys_[index - 1];
            var b = keys_[index + 1];
            slope = (b.value - a.value) / (b.time - a.time);
        }
        k.inTangent = k.outTangent = slope;
        keys_[index] = k;
    }

    /// <summary>Makes every segment a straight line.</summary>
    public void MakeLinear()
    {
        for (int i = 0; i < keys_.Count; i++)
        {
            var k = keys_[i];
            k.inTangent = i > 0 ? Slope(keys_[i - 1], k) : 0f;
            k.outTangent = i < keys_.Count - 1 ? Slope(k, keys_[i + 1]) : 0f;
            keys_[i] = k;
        }
    }

    static float Slope(Keyframe a, Keyframe b) => (b.value - a.value) / (b.time - a.time);

    public float Evaluate(float time)
    {
        int n = keys_.Count;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return keys_[0].value;
        float t0 = keys_[0].time, t1 = keys_[n - 1].time;
        float span = t1 - t0;
        if (time < t0) time = Wrap(time, t0, span, preWrapMode);
        else if (time > t1) time = Wrap(time, t0, span, postWrapMode);
        if (time <= t0) return keys_[0].value;
        if (time >= t1) return keys_[n - 1].value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys_[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = keys_[lo];
        var b = keys_[hi];
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0) return start;
        float u = (time - start) / span;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + (u - MathF.Floor(u)) * span;
            case WrapMode.PingPong:
                {
                    float m = u - 2f * MathF.Floor(u / 2f);
                    return start + (m <= 1f ? m : 2f - m) * span;
                }
            default:
                return time;
        }
    }
}
