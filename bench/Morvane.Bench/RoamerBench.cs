namespace Morvane.Bench;

/// <summary>
/// Forty civilians of every kind (walkers and runners on their points, sitters, liers, police, hostages,
/// a staged killing waiting among them) in the "Roamers crowd" look-at scene, drawn at 1280x720. Reports the
/// frame rate, the world step per frame and the managed allocation per steady frame. Forty figures are
/// about three busy levels' worth of people, so the logic target is 2 ms rather than a level's 0.5 ms.
/// </summary>
public sealed class RoamerBench : IBenchmark
{
    public string Name => "roamers";
    public string Description => "forty civilians walking, sitting and waiting in the window at 1280x720: fps, logic, allocation";
    public int Order => 63;

    public bool Run() => SceneRun.Measure(Name, "Roamers crowd", warmup: 300, "the first frames skipped", logicTarget: 2.0, logicNote: " (forty figures)");
}
