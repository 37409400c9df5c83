using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Base of everything the player can shoot (hunted animals, the championship rival, mission enemies): health,
/// death, the target indicator, the thermal outline and tagging. Subclasses add their own death handling
/// (kill counting) on top of <see cref="TakeDamage"/>.
/// </summary>
public class Enemy : Behaviour, IShotTarget
{
    // Hides the engine's static liveness check: inside enemies "IsAlive" is the enemy's own state.
    public new bool IsAlive = true;
    /// <summary>A mission target: only targets get hit tags, indicators, thermal outlines and arm the bullet camera.</summary>
    public bool TargetEnemy;
    /// <summary>The thermal outline has been switched to outline-all mode.</summary>
    public bool FullMask;
    public float Health = 100f;
    /// <summary>Bullet-camera animation to play when this enemy takes the kill shot.</summary>
    public int ActionId;
    public GameObject? Skelton;
    public Animator? anim;
    public NavMeshAgent? agent;
    /// <summary>Target marker shown by the indicator aid.</summary>
    public GameObject? _indicator;
    /// <summary>Outline drawn by the thermal aid.</summary>
    public ThermalOutline? _thermal;
    public List<GameObject> TaggedIndicators = [];
    /// <summary>The body tips over when it dies; off for bodies whose animation plays their own fall.</summary>
    public bool knockOverOnDeath = true;

    int taggingId;
    bool subscribed;

    static GameController Hub => GameController.Instance;

    bool IShotTarget.IsMissionTarget => TargetEnemy;
    bool IShotTarget.IsStanding => IsAlive;

    protected override void Start() => OnStart();

    /// <summary>Finds the body's parts, hides the marker and listens to the HUD's aids. Subclasses call it on their first frame.</summary>
    public virtual void OnStart()
    {
        anim ??= GetComponentInChildren<Animator>(includeInactive: true);
        agent ??= GetComponentInChildren<NavMeshAgent>(includeInactive: true);
        if (_thermal == null)
        {
            _thermal = GetComponentInChildren<ThermalOutline>(includeInactive: true);
            if (_thermal == null)
            {
                // Every target can be seen through the thermal view, even when its model came without an outline.
                _thermal = gameObject.AddComponent<ThermalOutline>();
                _thermal.enabled = false;
            }
        }
        if (_indicator != null)
        {
            _thermal.exclude = _indicator.transform;
            _indicator.SetActive(false);
            // The marker's own look (pop-in, zoomed and unzoomed heights); the HUD draws where it floats.
            if (_indicator.GetComponent<Indicator>() == null) _indicator.AddComponent<Indicator>();
        }
        Subscribe();
    }

    /// <summary>
    /// Takes a shot's damage. A dead enemy ignores it, and so does a damage that is not a positive number (it
    /// would heal, or kill through NaN); at 0 health or below the enemy dies: its animation and agent stop, its
    /// aids go dark and it stops listening to them.
    /// </summary>
    public virtual void TakeDamage(float damage, Transform? hit, Transform? enemy, InventoryType weapon)
    {
        if (!IsAlive || !(damage > 0f)) return;
        Health -= damage;
        IsAlive = Health > 0;
        if (IsAlive) return;
        if (anim != null) anim.enabled = false;
        if (agent != null) agent.enabled = false;
        if (_thermal != null) _thermal.enabled = false;
        if (_indicator != null) _indicator.SetActive(false);
        Unsubscribe();
        if (knockOverOnDeath && isActiveAndEnabled) StartCoroutine(KnockOver(enemy));
    }

    /// <summary>Revives the enemy for another round.</summary>
    public virtual void OnReset()
    {
        Health = 100f;
        IsAlive = true;
    }

    public void ShowIndicator(bool value)
    {
        if (!TargetEnemy || _indicator == null) return;
        _indicator.SetActive(value);
    }

    public void ShowThermal(bool value)
    {
        if (!TargetEnemy || _thermal == null) return;
        if (!FullMask)
        {
            _thermal.outlineAll = true;
            FullMask = true;
        }
        _thermal.enabled = value;
    }

    /// <summary>The crosshair's tagging rule marks (or unmarks) this enemy with the zone id <paramref name="id"/>.</summary>
    public void ShowTagging(bool value, int id)
    {
        var hud = Hub.GS_Controller;
        if (id != taggingId && hud != null) hud.ShowTagging(false);
        if (value || id != taggingId)
        {
            taggingId = id;
            if (hud != null) hud.ShowTagging(true);
        }
        else if (hud != null) hud.ShowTagging(false);
        Hub.ActionId = ActionId;
    }

    /// <summary>The bullet camera freezes the enemy (true) and lets it go again (false).</summary>
    public void ActionCam(bool value)
    {
        if (value)
        {
            if (anim != null) anim.enabled = false;
            if (agent != null)
            {
                agent.speed = 0f;
                agent.enabled = false;
            }
            StopAllCoroutines();
        }
        else if (IsAlive && anim != null) anim.enabled = true;
    }

    /// <summary>Turns to face the player, staying upright.</summary>
    public void LookAtPlayer()
    {
        var player = Hub.Player();
        if (player == null) return;
        transform.LookAt(player.transform.position);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(0f, e.Y, e.Z);
    }

    protected override void OnDestroy() => Unsubscribe();

    void Subscribe()
    {
        if (subscribed) return;
        GameController.Indicator += ShowIndicator;
        GameController.Thermal += ShowThermal;
        subscribed = true;
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        GameController.Indicator -= ShowIndicator;
        GameController.Thermal -= ShowThermal;
        subscribed = false;
    }

    /// <summary>The body falls on its side, away from the shooter, and settles a little into the ground.</summary>
    IEnumerator KnockOver(Transform? attacker)
    {
        const float duration = 0.55f;
        const float sink = 0.12f;
        var t = transform;
        var startRot = t.rotation;
        var startPos = t.position;
        float side = 1f;
        if (attacker != null)
        {
            var away = MathX.Flat(t.position - attacker.position);
            if (away.LengthSquared() > 1e-6f && Vector3.Dot(away, t.right) < 0) side = -1f;
        }
        // Rolling about the body's own forward axis by a negative angle tips its top towards +right.
        var endRot = Quaternion.CreateFromAxisAngle(Vector3.Normalize(t.forward), -side * 88f * MathX.Deg2Rad) * startRot;
        for (float e = 0; e < duration; e += Time.deltaTime)
        {
            float k = e / duration;
            k *= k; // falling speeds up
            t.rotation = Quaternion.Slerp(startRot, endRot, k);
            t.position = startPos - new Vector3(0, sink * k, 0);
            yield return null;
        }
        t.rotation = endRot;
        t.position = startPos - new Vector3(0, sink, 0);
    }
}
