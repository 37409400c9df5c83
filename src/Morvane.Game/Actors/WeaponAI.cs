using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The gun of a computer-controlled shooter: each <see cref="Fire"/> aims at the player's chest, flashes the
/// muzzle, plays the shot and, when the line is clear and the shot lands, damages the player body.
/// </summary>
public sealed class WeaponAI : Behaviour
{
    /// <summary>Muzzle flash, hidden on the first frame and shown for a moment on each shot.</summary>
    public GameObject? muzzle;
    public float damage = 5f;
    /// <summary>Chance from 0 to 1 that a shot with a clear line lands.</summary>
    public float accuracy = 0.5f;
    /// <summary>Seconds the muzzle flash shows.</summary>
    public float flashTime = 0.06f;
    public AudioClip? fireSound;
    public AudioSource? audioSource;
    /// <summary>The player body's transform, taken on the first frame.</summary>
    public Transform? lookRotation;
    /// <summary>Visible bullets: when set, a shot flies as a tracer and hurts the player only if it touches.</summary>
    public BulletAI? EffectBullet;

    /// <summary>Shots fired and shots that damaged the player (for the match read-outs and tests).</summary>
    public int shotsFired, shotsLanded;
    /// <summary>Where the last shot was aimed.</summary>
    public Vector3 lastAimPoint;

    protected override void Start()
    {
        lookRotation = FindPlayer()?.transform;
        audioSource ??= GetComponentInParent<AudioSource>();
        HideMuzzle();
    }

    static FPSPlayer? FindPlayer()
    {
        var body = GameController.Instance.Player();
        return body != null ? body : FindObjectOfType<FPSPlayer>();
    }

    Coroutine? muzzleFlash;

    IEnumerator HideMuzzleAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        muzzleFlash = null;
        HideMuzzle();
    }

    /// <summary>One shot at the player.</summary>
    public void Fire()
    {
        if (lookRotation == null) lookRotation = FindPlayer()?.transform;
        shotsFired += 1;
        if (muzzle != null)
        {
            muzzle.SetActive(true);
            if (muzzleFlash != null) StopCoroutine(muzzleFlash);
            muzzleFlash = StartCoroutine(HideMuzzleAfter(flashTime));
        }
        if (audioSource != null && fireSound != null) audioSource.PlayOneShot(fireSound);
        Subtitles.Say("services.cue.gunfire");
        if (lookRotation == null) return;

        var from = muzzle != null ? muzzle.transform.position : transform.position;
        lastAimPoint = lookRotation.position + lookRotation.up / 1.3f;
        if (EffectBullet != null)
        {
            EffectBullet.transform.position = from;
            EffectBullet.transform.LookAt(lastAimPoint);
            EffectBullet.SetData(damage);
            EffectBullet.OnShoot();
            return;
        }
        if (!LineClear(from, lastAimPoint, lookRotation)) return;
        float chance = float.IsFinite(accuracy) ? Math.Clamp(accuracy, 0f, 1f) : 0f;
        if (Rand.value >= chance) return;
        var player = lookRotation.GetComponentInParent<FPSPlayer>() ?? lookRotation.GetComponent<FPSPlayer>();
        if (player == null) return;
        shotsLanded += 1;
        player.ApplyDamage(damage, null, false);
    }

    /// <summary>True when nothing but the shooter itself and the player stands between the muzzle and the aim point.</summary>
    bool LineClear(Vector3 from, Vector3 to, Transform player)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-3f) return true;
        var shooter = transform.root;
        var playerRoot = player.root;
        foreach (var hit in Physics.RaycastAll(from, d / length, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            var t = hit.transform;
            if (t == null || t.IsChildOf(shooter) || t.IsChildOf(playerRoot)) continue;
            if (hit.distance < length - 0.3f) return false;
        }
        return true;
    }

    public void HideMuzzle()
    {
        if (muzzle != null) muzzle.SetActive(false);
    }
}
