using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A staged killing among a group of roamers: after <see cref="readyToDelay"/> seconds of the mission one of
/// them (the killer, drawn at random but never the victim) draws a pistol on the victim, and
/// <see cref="firToeDelay"/> seconds later shoots it, which fails the mission, unless the player shoots the
/// killer first. In a suicide scene the victim turns the pistol on itself; shooting the pistol out of its
/// hand saves it. The bullet camera's start stops every pending step.
/// </summary>
public sealed class KillEachOtherControl : Behaviour
{
    public const float MaxReadyDelay = 600f, MaxFireDelay = 60f;

    public enum Phase { Waiting, Ready, VictimDown, Stopped, Rescued }

    /// <summary>The roamers of the scene, each with a <see cref="RoumerWalk"/>.</summary>
    public List<GameObject> enemies = [];
    public int ramdonKillerIndex = -1;
    /// <summary>Seconds of the mission before the killer draws (0..600).</summary>
    public float readyToDelay = 8f;
    /// <summary>Seconds from the draw to the shot (0..60).</summary>
    public float firToeDelay = 3f;
    public int randomKilledindex;
    public bool isSuicider;
    /// <summary>The killer is chosen in the scene (an index into <see cref="enemies"/>) instead of drawn; -1 draws.</summary>
    public int chosenKiller = -1;
    /// <summary>The killer's death counts as one of the level's kills (a level won by stopping it).</summary>
    public bool killerIsTarget = true;
    /// <summary>The delay counts from the mission's start, not from the briefing's fly-over.</summary>
    public bool waitForMission = true;

    /// <summary>
    /// Stages a killing among <paramref name="roamers"/> (under the first one's parent): after
    /// <paramref name="readyDelay"/> s of the mission a killer drawn at random draws on the roamer at
    /// <paramref name="victim"/>, and shoots <paramref name="fireDelay"/> s later. <paramref name="killer"/>
    /// chooses the killer instead (-1 draws). Returns the controller (active).
    /// </summary>
    public static KillEachOtherControl Stage(IReadOnlyList<RoumerWalk> roamers, int victim, float readyDelay, float fireDelay, bool suicide = false, int killer = -1)
    {
        ArgumentNullException.ThrowIfNull(roamers);
        if (roamers.Count == 0) throw new ArgumentException("A staged killing needs roamers.", nameof(roamers));
        var go = new GameObject("Staged killing", roamers[0].transform.parent);
        go.SetActive(false);
        var c = go.AddComponent<KillEachOtherControl>();
        foreach (var r in roamers)
        {
            c.enemies.Add(r.gameObject);
            r.controler = c;
            Roamers.ArmSound(r);
        }
        c.randomKilledindex = victim;
        c.chosenKiller = killer;
        c.readyToDelay = readyDelay;
        c.firToeDelay = fireDelay;
        c.isSuicider = suicide;
        if (suicide && victim >= 0 && victim < roamers.Count) GunToHead(roamers[victim]);
        go.SetActive(true);
        return c;
    }

    /// <summary>Stages <paramref name="killer"/> drawing on <paramref name="victim"/> after <paramref name="readyDelay"/> s and firing <paramref name="fireDelay"/> s later.</summary>
    public static KillEachOtherControl Stage(RoumerWalk killer, RoumerWalk victim, float readyDelay, float fireDelay)
    {
        ArgumentNullException.ThrowIfNull(killer);
        ArgumentNullException.ThrowIfNull(victim);
        return killer == victim ? Stage([victim], 0, readyDelay, fireDelay, suicide: true) : Stage([victim, killer], 0, readyDelay, fireDelay, killer: 1);
    }

    /// <summary>Stages a suicide: <paramref name="roamer"/> raises a pistol to its head and fires unless the pistol is shot away.</summary>
    public static KillEachOtherControl Suicide(RoumerWalk roamer, float readyDelay, float fireDelay) => Stage(roamer, roamer, readyDelay, fireDelay);

    /// <summary>The hand targets of a suicider: from the hip up to the temple, followed by the right hand.</summary>
    static void GunToHead(RoumerWalk r)
    {
        float h = r.GetComponent<HumanFigure>() is { } f && f.pose != null ? f.pose.localScale.Y : 1f;
        Transform Point(string name, Vector3 at, Vector3 euler)
        {
            var t = new GameObject(name, r.transform).transform;
            t.localPosition = at;
            t.localRotation = MathX.FromEuler(euler);
            return t;
        }
        r.LowerPoint = Point("Hand low", new Vector3(0.22f, 0.95f * h, 0.22f), new Vector3(20f, 0, 0));
        r.upperPoint = Point("Hand at head", new Vector3(0.3f, 1.62f * h, 0.02f), new Vector3(0, -90f, 0));
        r.mainPoint = Point("Hand", r.LowerPoint.localPosition, new Vector3(20f, 0, 0));
        var ik = r.GetComponent<IKControl>() ?? r.gameObject.AddComponent<IKControl>();
        ik.rightHandObj = r.mainPoint;
        ik.ikActive = false;
    }

    Coroutine? pendingReady;
    bool started;

    static GameController Hub => GameController.Instance;

    public Phase State { get; private set; }

    public RoumerWalk? Killer => Roamer(ramdonKillerIndex);
    public RoumerWalk? Victim => Roamer(randomKilledindex);

    RoumerWalk? Roamer(int index) =>
        index >= 0 && index < enemies.Count && enemies[index] != null && !enemies[index].IsDestroyed ? enemies[index].GetComponent<RoumerWalk>() : null;

    /// <summary>
    /// The killer for a random pick: the pick itself unless it is the victim, then its neighbour (1 for the
    /// first, the one before for the last, else the one after). A suicide scene's killer is the victim.
    /// </summary>
    public static int PickKiller(int pick, int victim, int count, bool suicide)
    {
        if (suicide) return victim;
        if (pick != victim) return pick;
        if (pick == 0) return count > 1 ? 1 : -1;
        return pick == count - 1 ? pick - 1 : pick + 1;
    }

    protected override void Start()
    {
        started = true;
        readyToDelay = Bound(readyToDelay, MaxReadyDelay, nameof(readyToDelay));
        firToeDelay = Bound(firToeDelay, MaxFireDelay, nameof(firToeDelay));
        int count = enemies.Count;
        if (randomKilledindex < 0 || randomKilledindex >= count)
        {
            Log.Warning($"Staged killing '{name}': victim {randomKilledindex} is not one of its {count} roamers; nothing is staged.");
            State = Phase.Stopped;
            return;
        }
        int pick = chosenKiller >= 0 && chosenKiller < count ? chosenKiller : Rand.Range(0, count);
        ramdonKillerIndex = PickKiller(pick, randomKilledindex, count, isSuicider);
        if (Killer == null)
        {
            Log.Warning($"Staged killing '{name}': no roamer can be the killer; nothing is staged.");
            State = Phase.Stopped;
            return;
        }
        foreach (var go in enemies)
        {
            var r = go != null ? go.GetComponent<RoumerWalk>() : null;
            if (r == null) continue;
            r.controler = this;
            r.Died += OnRoamerDied;
        }
        if (isSuicider && Victim is { } v) v.isSuicider = true;
        pendingReady = StartCoroutine(ReadyLater());
    }

    float Bound(float value, float max, string field)
    {
        if (float.IsFinite(value) && value >= 0f && value <= max) return value;
        float kept = float.IsFinite(value) ? Math.Clamp(value, 0f, max) : 0f;
        Log.Warning($"Staged killing '{name}': {field} {value} is outside 0..{max} s; {kept} is used.");
        return kept;
    }

    IEnumerator ReadyLater()
    {
        while (waitForMission && !Hub.isMissionStart) yield return null;
        yield return new WaitForSeconds(readyToDelay);
        pendingReady = null;
        EnemyToReady();
    }

    /// <summary>The killer gets ready, if it is still there.</summary>
    public void EnemyToReady()
    {
        var killer = Killer;
        if (killer == null || killer.IsDead || killer.IsRescued || State != Phase.Waiting) return;
        State = Phase.Ready;
        killer.ReadyToFire();
    }

    /// <summary>Stops the wait for the draw when the killer's own steps are stopped (the bullet camera, its death).</summary>
    public void CancelReady(RoumerWalk roamer)
    {
        if (roamer != Killer || pendingReady == null) return;
        StopCoroutine(pendingReady);
        pendingReady = null;
    }

    /// <summary>The suicider's pistol was shot away.</summary>
    public void OnRescued(RoumerWalk roamer)
    {
        if (State is Phase.Waiting or Phase.Ready) State = Phase.Rescued;
    }

    void OnRoamerDied(RoumerWalk roamer)
    {
        if (roamer == Killer && roamer.iskiller && State == Phase.Ready)
        {
            State = Phase.Stopped;
            if (Victim is { } victim) victim.threatened = false;
            if (killerIsTarget) Hub.levelControl?.AddKill();
            return;
        }
        if (roamer != Victim || State is not (Phase.Waiting or Phase.Ready)) return;
        // Nobody left to shoot: the killer holds its fire (a late shot would block the rifle again after the failure freed it).
        State = Phase.VictimDown;
        if (pendingReady != null) StopCoroutine(pendingReady);
        pendingReady = null;
        if (Killer is { } killer && killer != roamer) killer.CancelPending();
    }

    protected override void OnDestroy()
    {
        if (!started) return;
        foreach (var go in enemies)
            if (go != null && !go.IsDestroyed && go.GetComponent<RoumerWalk>() is { } r) r.Died -= OnRoamerDied;
    }
}
