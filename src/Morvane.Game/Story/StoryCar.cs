using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A car in a story level that takes part: shot enough it smokes, then burns, then goes up
/// (<see cref="VehicleDemageControler"/>), and its driver can step out through the opening door
/// (<see cref="AutomaticDoorSystem"/>) when the mission starts.
/// </summary>
public static class StoryCar
{
    /// <summary>
    /// Makes <paramref name="car"/> breakable: hits on its body ("EnemyOther") wear it down; smoke shows once it
    /// is 300 down, fire on the next hit, and the last hit blows it up (a blast of <paramref name="blastRadius"/> m).
    /// </summary>
    public static VehicleDemageControler Breakable(StoryProps.Vehicle car, float health = 520f, float blastRadius = 7f)
    {
        var root = car.Root;
        root.tag = HitRules.OtherTag;
        var v = root.AddComponent<VehicleDemageControler>();
        v.health = health;
        v.blastRadius = blastRadius;
        v.flameParticle.Add(Smoke(root.transform));
        v.flameParticle.Add(Fire(root.transform));
        v.wreck = Wreck();
        return v;
    }

    static GameObject Smoke(Transform car)
    {
        var go = new GameObject("Engine Smoke", car);
        go.transform.localPosition = new Vector3(0, 1.3f, 1.4f);
        go.transform.localRotation = MathX.FromEuler(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 9f;
        ps.startColor = new Color(0.55f, 0.55f, 0.55f, 0.7f);
        ps.endColor = new Color(0.7f, 0.7f, 0.7f, 0f);
        ps.startSize = 0.5f;
        ps.endSizeMultiplier = 4f;
        ps.startLifetime = 3f;
        ps.startSpeed = 1.6f;
        ps.coneAngle = 12f;
        ps.gravityModifier = -0.04f;
        ps.maxParticles = 40;
        go.SetActive(false);
        return go;
    }

    static GameObject Fire(Transform car)
    {
        var go = new GameObject("Engine Fire", car);
        go.transform.localPosition = new Vector3(0, 1.25f, 1.3f);
        go.transform.localRotation = MathX.FromEuler(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 26f;
        ps.startColor = new Color(1f, 0.75f, 0.3f, 1f);
        ps.endColor = new Color(0.8f, 0.15f, 0.02f, 0f);
        ps.startSize = 0.45f;
        ps.endSizeMultiplier = 1.8f;
        ps.startLifetime = 0.7f;
        ps.startSpeed = 1.8f;
        ps.coneAngle = 20f;
        ps.shapeRadius = 0.35f;
        ps.gravityModifier = -0.2f;
        ps.additive = true;
        ps.maxParticles = 40;
        var smoke = new GameObject("Black Smoke", go.transform).AddComponent<ParticleSystem>();
        smoke.emissionRate = 10f;
        smoke.startColor = new Color(0.12f, 0.11f, 0.1f, 0.8f);
        smoke.endColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        smoke.startSize = 0.7f;
        smoke.endSizeMultiplier = 4.5f;
        smoke.startLifetime = 3.5f;
        smoke.startSpeed = 2.2f;
        smoke.coneAngle = 10f;
        smoke.maxParticles = 50;
        go.SetActive(false);
        return go;
    }

    /// <summary>The burnt-out shell left behind.</summary>
    static GameObject Wreck()
    {
        var t = GameObject.CreateTemplate("Burnt Car");
        var k = new MeshShapes();
        var soot = Color.Hex("#1f1d1b");
        k.Box(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4f), MathX.FromEuler(0, 0, 4), soot);
        k.Box(new Vector3(0, 0.95f, 1.6f), new Vector3(1.6f, 0.25f, 0.8f), MathX.FromEuler(-12, 0, 0), Color.Hex("#3a2a22"));
        k.Tube(new Vector3(0, 0.01f, 0), new Vector3(0, 0.03f, 0), 3.2f, 3.2f, 14, Color.Hex("#171513"), Color.Hex("#24201d"), capB: true);
        foreach (var z in new[] { 1.3f, -1.3f })
            foreach (var x in new[] { -0.95f, 0.95f })
                k.Tube(new Vector3(x - 0.1f, 0.32f, z), new Vector3(x + 0.1f, 0.32f, z), 0.3f, 0.3f, 8, Color.Hex("#101010"), Color.Hex("#101010"), capA: true, capB: true);
        StoryProps.Mesh("Shell", t.transform, k);
        return t;
    }

    /// <summary>Seats <paramref name="driver"/> at the wheel and, when the mission starts, opens the door and lets him step out beside the car.</summary>
    public static AutomaticDoorSystem StepOut(StoryProps.Vehicle car, SniperAI driver, StoryLevel story, Transform? group = null)
    {
        var door = car.Root.AddComponent<AutomaticDoorSystem>();
        door.doorTransform = car.Door;
        door.door = AutomaticDoorSystem.Door.Close;
        var step = car.Root.AddComponent<DriverStepsOut>();
        step.door = door;
        step.driver = driver;
        step.group = group;
        step.enabled = false;
        story.startOnMission.Add(step);
        return door;
    }
}

/// <summary>The driver's exit: the door swings open, he slides out past it and stands, and the door shuts behind him.</summary>
public sealed class DriverStepsOut : Behaviour
{
    public AutomaticDoorSystem? door;
    public SniperAI? driver;
    /// <summary>The group he joins outside (a death there alerts him, and his alerts them).</summary>
    public Transform? group;
    public float delay = 1.5f;
    public bool Out { get; private set; }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return new WaitForSeconds(delay);
        if (door == null || driver == null) yield break;
        door.OpenDoor();
        while (door.door != AutomaticDoorSystem.Door.Open) yield return null;
        if (driver == null || !driver.IsAlive) yield break;
        var t = driver.transform;
        var from = t.position;
        var car = transform;
        var to = car.position + car.right * -1.7f + car.forward * 0.2f;
        to.Y = car.position.Y;
        t.SetParent(group ?? car.parent, worldPositionStays: true);
        var figure = driver.GetComponent<SniperFigure>();
        if (figure != null) figure.seated = false;
        for (float e = 0; e < 1.2f; e += Time.deltaTime)
        {
            if (driver == null || !driver.IsAlive) yield break;
            t.position = Vector3.Lerp(from, to, MathX.SmoothStep(0f, 1f, e / 1.2f));
            yield return null;
        }
        t.position = to;
        t.rotation = MathX.FromEuler(0, car.eulerAngles.Y - 90f, 0);
        Out = true;
        Log.Info($"{driver.name} stepped out of {name}");
        yield return new WaitForSeconds(0.8f);
        door?.CloseDoor();
    }
}
