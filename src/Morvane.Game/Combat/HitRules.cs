using System.Collections;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>What the weapon shows where a ray hit: nothing, blood, dust, or sparks on metal.</summary>
public enum ImpactKind { None, Blood, Dust, Sparks }

/// <summary>A vehicle or patrol hit point: takes the damage of a rifle shot on a collider tagged "EnemyOther".</summary>
public interface IDamageable
{
    void ApplyDamage(float weaponDamage);
}

/// <summary>Something a shot kills outright: a civilian hit on a collider tagged "Civilian".</summary>
public interface IKillable
{
    void Die();
}

/// <summary>A civilian that cares which of its colliders a shot hit; told just before it is killed.</summary>
public interface IShotAware
{
    void OnShotAt(Transform collider);
}

/// <summary>
/// The game's rules for one ray hit of the player's shot, sorted by the hit collider's tag: enemy zones take
/// fixed damage and pay their reward, civilians die, vehicle hit points take damage, and anything else is a
/// miss that fails a hunt with extra animals. The weapon calls <see cref="OnRayHit"/> for every ray hit and
/// shows the impact it returns.
/// </summary>
public static class HitRules
{
    public const string CivilianTag = "Civilian";
    public const string OtherTag = "EnemyOther";
    public const string GroundTag = "Ground";
    /// <summary>What a rifle shot does to an enemy zone, whatever the rifle.</summary>
    public const float ZoneDamage = 150f;
    /// <summary>What a rifle shot does to a vehicle or patrol hit point.</summary>
    public const float OtherDamage = 105f;
    public const float FirstShotAlertDelay = 0.1f;
    /// <summary>Navigation speed of an animal that a missed shot startled.</summary>
    public const float StartledAnimalSpeed = 7f;
    public const string AlertParameter = "Alert";

    /// <summary>
    /// Runs the rules for one hit. <paramref name="isSecondRay"/> marks the hit of the shot's second ray, which
    /// gets the rules but no impact effect. Returns the impact the weapon should show, None when the hit ended
    /// here (a miss outside a hunt) or came from the second ray.
    /// </summary>
    public static ImpactKind OnRayHit(in RaycastHit hit, bool isSecondRay, Transform? attacker)
    {
        var collider = hit.collider;
        if (collider == null) return ImpactKind.None;
        ImpactKind impact;
        switch (collider.tag)
        {
            case DamageManager.BodyTag:
            case DamageManager.HeadTag:
                var zone = collider.GetComponent<DamageManager>();
                if (zone != null) zone.ApplyDamage(ZoneDamage, attacker, false, InventoryType.None);
                Log.Debug("enmey is hitting");
                impact = ImpactKind.Blood;
                break;
            case CivilianTag:
                KillCivilian(collider.transform);
                impact = ImpactKind.Blood;
                break;
            case OtherTag:
                DamageHitPoint(collider);
                impact = ImpactKind.Sparks;
                break;
            default:
                Log.Debug("Shot missed");
                if (!MissedHunt()) return HuntingLevel.MissStartlesHerd();
                impact = ImpactKind.Dust;
                break;
        }
        var level = GameController.Instance.levelControl;
        if (level != null) level.FireAlertRun(FirstShotAlertDelay);
        return isSecondRay ? ImpactKind.None : impact;
    }

    /// <summary>
    /// A miss in a hunt whose target and extra lists both hold at least two animals: the first two of each
    /// take fright and the hunt fails. False (nothing happened) otherwise.
    /// </summary>
    public static bool MissedHunt()
    {
        var setUp = LevelManager.Instance;
        if (setUp == null) return false;
        IList targets = setUp.AnimalSpwaned;
        IList extras = setUp.ExtraAnimalSpwaned;
        if (targets == null || extras == null || targets.Count < 2 || extras.Count < 2) return false;
        for (int i = 0; i < 2; i++)
        {
            Startle(targets[i]);
            Startle(extras[i]);
        }
        var hud = GameController.Instance.GS_Controller;
        GameController.Instance.FailHunt(HuntFailure.Missed);
        if (hud != null) hud.isLevelFailed = true;
        return true;
    }

    /// <summary>Sets the animal's "Alert" flag and sends it off at running speed, without changing its task.</summary>
    static void Startle(object? animal)
    {
        var go = animal as GameObject ?? (animal as Component)?.gameObject;
        if (go == null) return;
        var enemy = go.GetComponent<Enemy>();
        var anim = enemy?.anim ?? go.GetComponentInChildren<Animator>(includeInactive: true);
        var agent = enemy?.agent ?? go.GetComponentInChildren<NavMeshAgent>(includeInactive: true);
        if (anim != null) anim.SetBool(AlertParameter, true);
        if (agent != null) agent.speed = StartledAnimalSpeed;
        Subtitles.Say("services.cue.startle");
    }

    /// <summary>Every hit point on the object takes the shot.</summary>
    static void DamageHitPoint(Collider collider)
    {
        var hitPoints = collider.GetComponents<IDamageable>();
        if (hitPoints.Length == 0) Log.Warning($"Hit '{collider.name}' (\"{OtherTag}\") with nothing that takes damage.");
        foreach (var hitPoint in hitPoints) hitPoint.ApplyDamage(OtherDamage);
    }

    /// <summary>The civilian hit dies: the first object up from the collider that can die does.</summary>
    static void KillCivilian(Transform hit)
    {
        for (var t = hit; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c is not IKillable killable || c is Behaviour { IsDestroyed: true }) continue;
                if (c is IShotAware aware) aware.OnShotAt(hit);
                killable.Die();
                return;
            }
        }
        Log.Warning($"Hit a civilian ('{hit.name}') with nothing that can die.");
    }
}
