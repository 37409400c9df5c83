namespace Morvane.Engine;

/// <summary>The frame clock of a world.</summary>
public sealed class Clock
{
    public float time;
    public float unscaledTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float smoothDeltaTime = 1f / 60f;
    public float fixedDeltaTime = 0.02f;
    public float fixedTime;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public int maxFixedStepsPerFrame = 8;
    internal bool inFixedStep;
    float timeScale = 1f;
    float fixedAccumulator;
    // Summed in double: a float clock hours into a session no longer moves by a slow-motion frame's step.
    double timeSum, unscaledSum, fixedSum;

    public float timeScaleValue
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a non-negative number.");
            timeScale = Math.Min(value, 100f);
        }
    }

    internal void BeginFrame(float dt)
    {
        if (float.IsNaN(dt) || dt < 0) dt = 0;
        unscaledDeltaTime = Math.Min(dt, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        if (time != (float)timeSum) timeSum = time;
        if (unscaledTime != (float)unscaledSum) unscaledSum = unscaledTime;
        timeSum += deltaTime;
        unscaledSum += unscaledDeltaTime;
        time = (float)timeSum;
        unscaledTime = (float)unscaledSum;
        smoothDeltaTime += (deltaTime - smoothDeltaTime) * 0.2f;
        frameCount++;
        fixedAccumulator += deltaTime;
    }

    internal int TakeFixedSteps()
    {
        if (fixedDeltaTime <= 0) return 0;
        int n = (int)(fixedAccumulator / fixedDeltaTime);
        if (n > maxFixedStepsPerFrame) { n = maxFixedStepsPerFrame; fixedAccumulator = 0; }
        else fixedAccumulator -= n * fixedDeltaTime;
        if (fixedTime != (float)fixedSum) fixedSum = fixedTime;
        fixedSum += n * (double)fixedDeltaTime;
        fixedTime = (float)fixedSum;
        return n;
    }
}

/// <summary>Static view of the current world's clock, as game code reads it.</summary>
public static class Time
{
    static Clock C => World.Current.Clock;
    /// <summary>Game seconds since start; stops while the time scale is 0.</summary>
    public static float time => C.time;
    public static float unscaledTime => C.unscaledTime;
    /// <summary>Inside a fixed step this is the fixed step, as physics code expects.</summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float smoothDeltaTime => C.smoothDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float fixedTime => C.fixedTime;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScaleValue; set => C.timeScaleValue = value; }
    public static float realtimeSinceStartup => C.unscaledTime;
}

/// <summary>The world's seeded random source.</summary>
public sealed class Rng(int seed)
{
    readonly Random random = new(seed);
    /// <summary>Integer in [min, max); max itself when min >= max.</summary>
    public int Range(int min, int max) => min >= max ? min : random.Next(min, max);
    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
    public float Value => (float)random.NextDouble();
    public bool Chance(float p) => random.NextDouble() < p;
}

/// <summary>Static view of the current world's random source.</summary>
public static class Rand
{
    public static int Range(int minInclusive, int maxExclusive) => World.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => World.Current.Random.Range(minInclusive, maxInclusive);
    public static float value => World.Current.Random.Value;
}
