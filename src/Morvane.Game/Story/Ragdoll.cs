using System.Numerics;
using Morvane.Engine;

namespace Morvane.AI;

/// <summary>
/// A ragdoll that replaces a dead body: it takes the body's pose bone by bone, then the shot pushes it, the
/// limb that was hit hardest, or everything outwards from below in an explosion. It removes itself after
/// <see cref="lifeTime"/> seconds.
/// </summary>
public sealed class RagdollSettings : Behaviour
{
    public const int DefaultHitLayer = 13;
    public float lifeTime = 3f;
    public float force = 3f;
    public int hitMask = 1 << DefaultHitLayer;
    public List<GameObject> bodyParts = [];
    Vector3 attackerPosition, attackerDirection;

    /// <summary>Copies position and rotation from <paramref name="enemy"/> to <paramref name="ragdoll"/> and on down children of the same name.</summary>
    public static void CopyTransformsRecurse(Transform enemy, Transform ragdoll)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        ArgumentNullException.ThrowIfNull(ragdoll);
        ragdoll.SetPositionAndRotation(enemy.position, enemy.rotation);
        for (int i = 0; i < ragdoll.childCount; i++)
        {
            var child = ragdoll.GetChild(i);
            var match = enemy.Find(child.name);
            if (match != null) CopyTransformsRecurse(match, child);
        }
    }

    /// <summary>Takes the dead body's pose and pushes the ragdoll away from the attacker.</summary>
    public void UpdateTransform(Transform aiTransform, Transform hitTransform, Transform attackerTransfrom, bool isExplosion)
    {
        ArgumentNullException.ThrowIfNull(aiTransform);
        ArgumentNullException.ThrowIfNull(hitTransform);
        ArgumentNullException.ThrowIfNull(attackerTransfrom);
        Destroy(gameObject, lifeTime);
        CopyTransformsRecurse(aiTransform, transform);
        attackerPosition = attackerTransfrom.position;
        var to = hitTransform.position - transform.position;
        attackerDirection = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : Vector3.UnitZ;
        if (Physics.SphereCast(attackerPosition, 0.2f, attackerDirection, out var hit, 750f, hitMask)
            && hit.rigidbody is { } struck && attackerDirection.X != 0f)
        {
            struck.AddForce(attackerDirection * force, ForceMode.Force);
            return;
        }
        var hitParent = hitTransform.parent != null ? hitTransform.parent.name : "";
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            if (isExplosion)
            {
                var from = attackerPosition - new Vector3(0, 2.5f, 0);
                var d = transform.position - from;
                if (d.LengthSquared() > 1e-8f) body.AddForce(Vector3.Normalize(d) * Rand.Range(10, 15), ForceMode.Impulse);
            }
            else if (body.name == hitParent)
            {
                var d = transform.position - attackerPosition;
                if (d.LengthSquared() > 1e-8f) body.AddForce(Vector3.Normalize(d) * force, ForceMode.Impulse);
            }
        }
    }

    public void DestroyMe()
    {
        gameObject.SetActive(false);
        Destroy(gameObject);
    }
}

/// <summary>A falling bottle: on reaching the ground it breaks, with a sound when sound is on.</summary>
public sealed class GroundHitControl : Behaviour
{
    public GameObject? bottleBroken;
    public AudioSource? asource;

    protected override void Start() => asource ??= GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag(HitRules.GroundTag)) return;
        if (bottleBroken != null)
        {
            var broken = Instantiate(bottleBroken, transform.position, transform.rotation);
            broken.SetActive(true);
        }
        if (asource != null)
        {
            if (SoundControl.isSoundOn()) asource.Play();
            else asource.Stop();
        }
        var mesh = transform.childCount > 0 ? transform.GetChild(0).GetComponent<MeshRenderer>() : null;
        if (mesh != null) mesh.enabled = false;
    }
}

/// <summary>Hides its parent object (bound from a scene event when the enemy it watches has been killed).</summary>
public sealed class KilledEnemyDetector : Behaviour
{
    public int hitLayerEnemy;

    public void Destroythis()
    {
        var parent = transform.parent;
        if (parent != null) parent.gameObject.SetActive(false);
    }
}
