namespace Morvane.Bench;

/// <summary>
/// The busiest level of POACHER WAR (the night camp: four poachers with figures and rifles, tents, a fire,
/// crates, the fuel drums; the player carries the knife), the view on the camp.
/// </summary>
public sealed class StoryBench : StoryLevelBench
{
    public override string Name => "hunt-story";
    public override string Description => "busiest POACHER WAR level in the window at 1280x720: fps, logic, allocation";
    public override int Order => 62;
    protected override int Mission => 1;
    protected override string MissionName => "POACHER WAR";
    protected override int Level => 4;
    protected override string[] Aim => ["hunt-until 60 control", "aim-at target"];
}

/// <summary>
/// The busiest level of IRON COAST (the ferry hostages: three gunmen, five passengers, the moored ferry, the
/// whole harbour round it), the view on the ferry.
/// </summary>
public sealed class CoastBench : StoryLevelBench
{
    public override string Name => "hunt-coast";
    public override string Description => "busiest IRON COAST level in the window at 1280x720: fps, logic, allocation";
    public override int Order => 63;
    protected override int Mission => 2;
    protected override string MissionName => "IRON COAST";
    protected override int Level => 3;
    protected override string[] Aim => ["hunt-until 90 control", "aim-at \"name:Hostage Taker\" head"];
}

/// <summary>
/// A story level drawn in the window at 1280x720 after its briefing. Reports the frame rate, the world step per
/// frame and the managed allocation per steady frame, on the same targets as "hunt".
/// </summary>
public abstract class StoryLevelBench : IBenchmark
{
    public abstract string Name { get; }
    public abstract string Description { get; }
    public abstract int Order { get; }
    protected abstract int Mission { get; }
    protected abstract string MissionName { get; }
    protected abstract int Level { get; }
    /// <summary>Script lines that wait for control and turn the view onto the scene.</summary>
    protected abstract string[] Aim { get; }

    public bool Run() => SceneRun.Measure(Name, "Gameplay", warmup: 1500, "the briefing skipped", string.Join('\n', [
        FormattableString.Invariant($"set pref CurrentMissionNo int {Mission}"),
        FormattableString.Invariant($"set pref \"CurrentLevel{MissionName}\" int {Level}"),
        "set pref TutorialID int 20",
        .. Aim,
        "wait 120", ""]));
}
