using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The animation controllers of the hunted animals, one per body plan, built in code. Parameters: "State" (int:
/// 0 standing, 1 moving), "Blend" (float: 0 walk, 1 escape walk, 2 run), triggers "Alert" and "Death". States:
/// Idle, Walk, Run, Alert, Death. A shot's "Alert" wins over the move it comes with, so the head goes up first.
/// </summary>
public static class AnimalControllers
{
    public const string State = "State", Blend = "Blend", Alert = "Alert", Death = "Death";
    /// <summary>The animation event that kicks up dust at the hooves.</summary>
    public const string DustEvent = nameof(AnimalAI.PlayDustParticles);
    public const string IdleState = "Idle", WalkState = "Walk", RunState = "Run", AlertState = "Alert", DeathState = "Death";

    static readonly StaticSlot<Dictionary<AnimalBody, AnimatorController>> cache = new(static () => []);

    public static AnimatorController For(AnimalBody body)
    {
        var c = cache.Value;
        if (!c.TryGetValue(body, out var ctl)) c[body] = ctl = Build(body);
        return ctl;
    }

    static AnimatorController Build(AnimalBody body)
    {
        var ctl = new AnimatorController($"{body} animal");
        ctl.AddInt(State);
        ctl.AddFloat(Blend);
        ctl.AddTrigger(Alert);
        ctl.AddTrigger(Death);
        var sm = ctl.baseStateMachine;
        // Lengths are one gait cycle of a mid-sized animal of the plan; the rig times the legs by real speed.
        float walk = body switch { AnimalBody.Suid => 0.7f, AnimalBody.Canid => 0.65f, AnimalBody.Felid => 0.85f, _ => 1.05f };
        var idle = sm.AddState(IdleState, 4f, loop: true);
        var walkS = sm.AddState(WalkState, walk, loop: true);
        var run = sm.AddState(RunState, walk * 0.45f, loop: true);
        var alert = sm.AddState(AlertState, 0.7f, loop: false);
        var death = sm.AddState(DeathState, 1.6f, loop: false);
        sm.defaultState = idle;
        // Dust: as the bolt starts, then at every footfall of the run (the behaviour's PlayDustParticles).
        alert.AddEvent(0.35f, DustEvent);
        run.AddEvent(0.1f, DustEvent);

        foreach (var s in new[] { idle, walkS, run })
            s.AddTransition(alert).When(Alert).Fade(0.2f);
        idle.AddTransition(walkS).When(State, AnimatorConditionMode.Equals, 1).When(Blend, AnimatorConditionMode.Less, 1.5f).Fade(0.25f);
        idle.AddTransition(run).When(State, AnimatorConditionMode.Equals, 1).When(Blend, AnimatorConditionMode.Greater, 1.5f).Fade(0.2f);
        walkS.AddTransition(run).When(Blend, AnimatorConditionMode.Greater, 1.5f).Fade(0.3f);
        walkS.AddTransition(idle).When(State, AnimatorConditionMode.NotEqual, 1).Fade(0.35f);
        run.AddTransition(walkS).When(State, AnimatorConditionMode.Equals, 1).When(Blend, AnimatorConditionMode.Less, 1.5f).Fade(0.3f);
        run.AddTransition(idle).When(State, AnimatorConditionMode.NotEqual, 1).Fade(0.4f);
        alert.AddTransition(run).ExitTime(1f).When(State, AnimatorConditionMode.Equals, 1).When(Blend, AnimatorConditionMode.Greater, 1.5f).Fade(0.2f);
        alert.AddTransition(walkS).ExitTime(1f).When(State, AnimatorConditionMode.Equals, 1).When(Blend, AnimatorConditionMode.Less, 1.5f).Fade(0.25f);
        alert.AddTransition(idle).ExitTime(1f).When(State, AnimatorConditionMode.NotEqual, 1).Fade(0.3f);
        sm.AddAnyStateTransition(death).When(Death).Fade(0.1f);
        return ctl;
    }
}
