using Morvane.Engine;

namespace Morvane.AI;

/// <summary>
/// One hit zone of an enemy's body, on the zone's collider: tags the collider for the weapon's hit test,
/// forwards a shot's damage to the owning enemy and pays the zone's reward into the gameplay hub.
/// </summary>
public sealed class DamageManager : Behaviour
{
    public const string HeadTag = "EnemyHead";
    public const string BodyTag = "EnemyBody";
    public const string UntaggedTag = "Untagged";
    public const int HeadshotBonus = 50;

    public BodyPart currentPart = BodyPart.None;
    /// <summary>Factor on the shot's damage (0 to 10 in the editor).</summary>
    public float damageMultiplier = 1f;
    /// <summary>Zone id used by tagging (0 to 10 in the editor).</summary>
    public int taggingId;

    Transform? myTransform;
    Enemy? _sniper;

    /// <summary>The enemy that owns this zone, or null.</summary>
    public Enemy? Owner => _sniper;

    protected override void OnEnable() => UpdateTag();

    /// <summary>
    /// Finds the owning enemy and tags the zone. Zones of non-targets stay "Untagged", so a shot on them
    /// counts as a miss. Call again after changing the owner's <see cref="Enemy.TargetEnemy"/> at run time.
    /// </summary>
    public void UpdateTag()
    {
        myTransform = transform;
        _sniper = GetComponentInParent<Enemy>();
        if (_sniper == null || !_sniper.TargetEnemy) tag = UntaggedTag;
        else tag = currentPart == BodyPart.Head ? HeadTag : BodyTag;
    }

    /// <summary>The zone's share of a shot goes to its owner, and the zone pays its reward (a dead owner's zones still pay).</summary>
    public void ApplyDamage(float damage, Transform? attacker, bool isExplosion, InventoryType damageWeapon)
    {
        _ = isExplosion;
        if (_sniper == null) return;
        _sniper.TakeDamage(damageMultiplier * damage, myTransform ?? transform, attacker, damageWeapon);
        SetReward();
    }

    /// <summary>Cash, experience and the headshot bonus of this zone, added to the running mission's counters.</summary>
    public void SetReward()
    {
        var (cash, xp) = Reward(currentPart);
        bool head = currentPart == BodyPart.Head;
        GameController.Instance.Rewards.Add(cash, xp, head ? HeadshotBonus : 0);
        if (!head) return;
        Achievements.AchievementsManager.ReportHeadShot();
        var stats = StatsManager.Instance;
        if (stats != null) stats.Headshot += 1;
    }

    /// <summary>What one hit of a zone pays.</summary>
    public static (int cash, int xp) Reward(BodyPart part) => part switch
    {
        BodyPart.Head => (100, 10),
        BodyPart.Leg => (20, 2),
        BodyPart.Body => (50, 5),
        _ => (5, 0),
    };
}
