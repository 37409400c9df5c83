using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Places civilians in a story level. <see cref="Spawn"/> makes one roamer from a <see cref="RoumerWalk.Setup"/>;
/// <see cref="KillEachOtherControl.Stage(RoumerWalk, RoumerWalk, float, float)"/> and its overloads stage a
/// killing among roamers. Put roamers under the level's runtime object: the hostage taker's death frees the
/// hostages found there, and the failure panel looks there for the innocent who died.
/// </summary>
public static class Roamers
{
    public const float WalkSpeed = 1.2f, JogSpeed = 3.2f;
    public const string PistolHitName = "Pistol hit";

    /// <summary>The animator controller every roamer uses: the parameters its behaviour sets, and layers 1 to 3.</summary>
    public static AnimatorController Controller()
    {
        var slot = controller;
        if (slot.Value != null) return slot.Value;
        var c = new AnimatorController("Roamer");
        foreach (var b in new[] { "isWalk", "isRun", "isHostage", "Shoot_Alert", "IsAlert", "IsAlert_2" }) c.AddBool(b);
        foreach (var f in new[] { "Hostage_ID", "State_ID", "Sitting_ID", "Lying_ID" }) c.AddFloat(f);
        foreach (var t in new[] { "IsSitting", "Lying", "Death", "Free" }) c.AddTrigger(t);
        c.baseStateMachine.defaultState = c.baseStateMachine.AddState("Pose", 1f, loop: true);
        // Layer 1 holds the pistol arm, 2 the walk's upper body, 3 a sitter's hands: weights only.
        for (int i = 1; i <= 3; i++) c.AddLayer("Layer " + i, 0f).stateMachine.defaultState = null;
        slot.Value = c;
        return c;
    }
    static readonly StaticSlot<AnimatorController?> controller = new();

    /// <summary>A live roamer under <paramref name="parent"/>, tagged "Civilian"; the object is left active.</summary>
    public static RoumerWalk Spawn(Transform parent, RoumerWalk.Setup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var name = setup.Name ?? $"{setup.Type} {setup.Outfit.Name}";
        bool armed = setup.Armed || setup.Type == RoumerType.Alert_police;
        var go = FigureBuilder.Create(name, setup.Outfit, setup.Position, setup.Yaw, FigureWeapon.None, parent);
        go.SetActive(false);
        go.tag = HitRules.CivilianTag;
        var body = go.GetComponent<HumanFigure>()!;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f; agent.height = 1.8f; agent.angularSpeed = 360f; agent.acceleration = 8f;
        agent.speed = setup.Speed ?? (setup.Type == RoumerType.Runner ? JogSpeed : WalkSpeed);
        // Standing, sitting and lying people keep their spot (a bench, a deck) until they are sent running.
        agent.enabled = setup.Type is RoumerType.Walker or RoumerType.Runner;

        var r = go.AddComponent<RoumerWalk>();
        r.R_Type = setup.Type;
        r.Anim = animator;
        r.Agent = agent;
        r.destinationPoints = setup.Points is { } points ? [.. points] : [];
        r.runDestination = setup.RunTo;
        r.isLookAt = setup.LookAt;
        switch (setup.Type)
        {
            case RoumerType.Hostage: r.hostage_ID = setup.Variant; break;
            case RoumerType.Sitting: r.sittingID = setup.Variant; break;
            case RoumerType.Lying: r.lyingID = setup.Variant; break;
        }
        var pistol = body.Socket(FigureSocket.WeaponHand).Find("Pistol")!;
        r.pistol = pistol.gameObject;
        r.fireParticle = FigureWeapons.MuzzleOf(pistol).Find(FigureWeapons.Flash)?.gameObject;
        var hit = new GameObject(PistolHitName, pistol) { tag = HitRules.CivilianTag };
        var box = hit.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0, 0.05f);
        box.size = new Vector3(0.08f, 0.16f, 0.26f);
        pistol.gameObject.SetActive(armed);

        var driver = go.AddComponent<RoumerFigure>();
        driver.roamer = r;
        driver.figure = go.GetComponent<FigureAnimator>();
        driver.idleMotion = setup.IdleMotion;
        go.SetActive(true);
        // Zones retag themselves when shown; a civilian's say "Civilian" instead and take no damage.
        foreach (var zone in body.zones)
        {
            zone.enabled = false;
            zone.gameObject.tag = HitRules.CivilianTag;
            SceneObject.Destroy(zone);
        }
        body.zones.Clear();
        return r;
    }

    /// <summary>Gives the roamer's pistol the sound of its shot.</summary>
    internal static void ArmSound(RoumerWalk r)
    {
        if (r.pistol == null || r.pistol.GetComponent<AudioSource>() != null) return;
        var source = r.pistol.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0.6f;
        source.maxDistance = 600f;
        source.clip = GameSounds.Clip("Gunshot");
    }
}
