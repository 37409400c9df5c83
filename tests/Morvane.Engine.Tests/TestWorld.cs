/*
 * Gives tests a world of their own with a fixed seed, a captured log and a fixed step, plus a
 * behaviour that records its callbacks. Creating a TestWorld comes first, since tests then use
 * static calls such as those of GameObject and Tweens without naming a world.
 */
using Morvane.Engine;

namespace Morvane.Engine.Tests;

/// <summary>A fresh world per test, stepped at 60 frames per second.</summary>
public sealed class TestWorld : IDisposable
{
    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public const float Dt = 1f / 60f;

    public TestWorld(int seed = 1)
    {
        World = World.Create(new WorldOptions { Seed = seed, LogSinks = [Log] });
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) World.Step(Dt); }
    public void Seconds(float s) => World.Run(s, Dt);
    public void Dispose() => World.Dispose();
}

/// <summary>Records its life-cycle calls into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Give several probes the same list to see their calls in one order; label then tells them
    /// apart.
    /// </summary>
    public List<string> journal = [];
    public string label = "p";
    void Add(string what) => journal.Add($"{label}.{what}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}
