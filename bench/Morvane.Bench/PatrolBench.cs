namespace Morvane.Bench;

/// <summary>
/// The "Patrols" look-at scene drawn in the window at 1280x720: sixteen patrol enemies at once, walking their
/// posts, smoking, talking, one alerted and firing, the dead bodies taken away, after the scene's timed events
/// (the hand-over, the climb out of the car) are over. Reports the frame rate, the world step per frame and the
/// managed allocation per steady frame, on the same targets as "hunt".
/// </summary>
public sealed class PatrolBench : IBenchmark
{
    public string Name => "patrol";
    public string Description => "sixteen patrol enemies (the Patrols scene) in the window at 1280x720: fps, logic, allocation";
    public int Order => 63;

    public bool Run() => SceneRun.Measure(Name, "Patrols", warmup: 1500, "the scene's timed events over");
}
