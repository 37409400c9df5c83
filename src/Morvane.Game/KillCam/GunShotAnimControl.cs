using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The visible rifle's firing: a shell thrown from <see cref="Point"/>, the shot sound, the recoil clip "Main",
/// the "Jurk" trigger on the parent animation controller, a 0.15 s muzzle flash and a plume of smoke; the
/// bolt clip "Main (1)" follows after 1.5 s and the smoke stops after 2.8 s.
/// </summary>
public sealed class GunShotAnimControl : Behaviour
{
    public const string FireClip = "Main";
    public const string ReloadClip = "Main (1)";
    public const string JerkTrigger = "Jurk";

    public Animation? legacyAnimation;
    /// <summary>The parent's animation controller.</summary>
    public Animator? parentAnimator;
    /// <summary>The muzzle.</summary>
    public Transform? Point;
    /// <summary>Template of the shell or bullet thrown at each shot.</summary>
    public GameObject? bulletInst;
    public GameObject? Muzzle;
    public ParticleSystem? smoke;
    public AudioSource? sound;

    Coroutine? reload, smokeOff, flash;

    static readonly WaitForSeconds FlashTime = new(0.15f);
    static readonly WaitForSeconds ReloadDelay = new(1.5f);
    static readonly WaitForSeconds SmokeTime = new(2.8f);

    protected override void Awake()
    {
        legacyAnimation ??= GetComponent<Animation>();
        if (parentAnimator == null && transform.parent != null) parentAnimator = transform.parent.GetComponentInParent<Animator>();
    }

    /// <summary>Bound to the weapon's firing.</summary>
    public void AniamtionFire()
    {
        if (reload != null) StopCoroutine(reload);
        if (smokeOff != null) StopCoroutine(smokeOff);
        if (bulletInst != null && Point != null)
        {
            var shell = Instantiate(bulletInst, Point.position, Point.rotation);
            shell.SetActive(true);
            Destroy(shell, 1f);
        }
        if (sound != null)
        {
            if (SoundControl.isSoundOn()) sound.Play();
            else sound.Stop();
        }
        legacyAnimation?.Play(FireClip);
        parentAnimator?.SetTrigger(JerkTrigger);
        MuzzleFlash();
        if (smoke != null)
        {
            smoke.emissionRate = Math.Max(smoke.emissionRate, 30f);
            smoke.Play();
        }
        reload = StartCoroutine(PlayReload());
        smokeOff = StartCoroutine(StopSmoke());
    }

    /// <summary>Shows the muzzle flash and hides it again 0.15 s later.</summary>
    public void MuzzleFlash()
    {
        if (Muzzle == null) return;
        if (flash != null) StopCoroutine(flash);
        Muzzle.SetActive(true);
        flash = StartCoroutine(HideFlash());
    }

    IEnumerator HideFlash()
    {
        yield return FlashTime;
        if (Muzzle != null) Muzzle.SetActive(false);
        flash = null;
    }

    IEnumerator PlayReload()
    {
        yield return ReloadDelay;
        legacyAnimation?.Play(ReloadClip);
        reload = null;
    }

    IEnumerator StopSmoke()
    {
        yield return SmokeTime;
        if (smoke != null) smoke.Stop();
        smokeOff = null;
    }
}
