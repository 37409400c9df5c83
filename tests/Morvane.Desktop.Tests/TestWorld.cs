using Morvane.Engine;

namespace Morvane.Desktop.Tests;

/// <summary>A fresh world per test, stepped at 60 frames per second.</summary>
public sealed class TestWorld : IDisposable
{
    public World World { get; }
    public const float Dt = 1f / 60f;

    public TestWorld(int seed = 1) => World = World.Create(new WorldOptions { Seed = seed });

    public void Frames(int n) { for (int i = 0; i < n; i++) World.Step(Dt); }
    public void Dispose() => World.Dispose();
}
