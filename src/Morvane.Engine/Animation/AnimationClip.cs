namespace Morvane.Engine;

public enum WrapMode { Default = 0, Once = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

/// <summary>
/// A named motion of a given length. The engine knows no bone data: a clip poses its object through
/// <see cref="sampler"/>, called with the object and the clip time in seconds.
/// </summary>
public sealed class AnimationClip : Asset
{
    float length_;
    readonly List<AnimationEvent> events_ = [];

    public float length
    {
        get => length_;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"Clip '{name}' needs a length of 0 or more seconds.");
            length_ = value;
        }
    }
    public WrapMode wrapMode;
    public Action<GameObject, float>? sampler;
    public float frameRate = 30f;
    /// <summary>Events by clip time in seconds, sorted.</summary>
    public IReadOnlyList<AnimationEvent> events => events_;
    public bool isLooping => wrapMode == WrapMode.Loop || wrapMode == WrapMode.PingPong;

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once, Action<GameObject, float>? sampler = null)
    {
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
        this.sampler = sampler;
    }

    /// <summary>Calls <paramref name="functionName"/> on the object's behaviours when playback passes <paramref name="time"/> seconds.</summary>
    public AnimationEvent AddEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!float.IsFinite(time) || time < 0 || time > length_)
            throw new ArgumentOutOfRangeException(nameof(time), $"Event '{functionName}' of clip '{name}' must lie within its {length_} seconds.");
        var e = new AnimationEvent { time = time, functionName = functionName };
        int i = events_.Count;
        while (i > 0 && events_[i - 1].time > time) i--;
        events_.Insert(i, e);
        return e;
    }

    /// <summary>Poses the object at <paramref name="time"/> seconds (as given, no wrapping).</summary>
    public void SampleAnimation(GameObject go, float time) => sampler?.Invoke(go, time);
}
