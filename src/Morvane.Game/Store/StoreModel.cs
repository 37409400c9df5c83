using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>The drag surface over the turntable: whether a drag is on, and the latest drag's direction.</summary>
public sealed class UIBaseRotation : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Vector3 direction;
    public bool IsDrag;

    public void OnBeginDrag(PointerEventData e) => IsDrag = true;

    public void OnDrag(PointerEventData e)
    {
        IsDrag = true;
        direction = new Vector3(e.delta.Y, -e.delta.X, 0f);
    }

    public void OnEndDrag(PointerEventData e)
    {
        IsDrag = false;
        direction = Vector3.Zero;
    }
}

/// <summary>
/// The store's turntable: one model per rifle type (indexed by type), of which one is shown; a drag turns it
/// about the up axis and, let go, it eases back to where it started.
/// </summary>
public sealed class StoreModel : Behaviour
{
    /// <summary>Degrees per drag unit and second, and how fast the table eases back.</summary>
    public const float DragSpeed = 10f, ReturnRate = 2f;

    public GameObject?[] ivModels = new GameObject?[6];
    public UIBaseRotation? baseRotation;
    public Transform? modelList;
    public List<AudioClip> ShowSounds = [];
    public List<AudioClip> HideSounds = [];

    public GameObject? currentModel;
    Quaternion startRotation = Quaternion.Identity;
    bool started;
    AudioSource? audioSource;

    protected override void Start()
    {
        if (modelList != null) startRotation = modelList.localRotation;
        audioSource = GetComponent<AudioSource>();
        started = true;
    }

    protected override void Update()
    {
        if (modelList == null || !started) return;
        float dt = Time.deltaTime;
        if (baseRotation != null && baseRotation.IsDrag)
            modelList.localRotation = MathX.FromEuler(0f, baseRotation.direction.Y * dt * DragSpeed, 0f) * modelList.localRotation;
        else
            modelList.localRotation = Quaternion.Slerp(modelList.localRotation, startRotation, Math.Clamp(ReturnRate * dt, 0f, 1f));
    }

    /// <summary>Shows the model of rifle type <paramref name="index"/>; an index with no model only hides the current one.</summary>
    public void SetModel(int index)
    {
        if (currentModel != null)
        {
            currentModel.transform.localRotation = Quaternion.Identity;
            currentModel.SetActive(false);
        }
        currentModel = index >= 0 && index < ivModels.Length ? ivModels[index] : null;
        if (currentModel != null) currentModel.SetActive(true);
    }

    public imWeapon? Current => currentModel != null ? currentModel.GetComponent<imWeapon>() : null;

    /// <summary>The pose of what the store shows.</summary>
    public void OnUpgrade(UpgradeType type)
    {
        var w = Current;
        if (w == null) return;
        switch (type)
        {
            case UpgradeType.Zoom: w.OnZoom(); break;
            case UpgradeType.Clip: w.OnClip(); break;
            case UpgradeType.Damage: w.OnDamage(); break;
            case UpgradeType.Range: w.OnRange(); break;
            case UpgradeType.Skin: w.OnSkin(); break;
        }
    }

    /// <summary>The purchase effect of a new level <paramref name="index"/> and the part that goes with it.</summary>
    public void OnUpgrade(UpgradeType type, int index)
    {
        var w = Current;
        var skin = currentModel != null ? currentModel.GetComponentInChildren<WeaponSkin>(includeInactive: true) : null;
        if (w == null || skin == null) return;
        switch (type)
        {
            case UpgradeType.Zoom: w.ScopeEffect(); skin.SetScope(index); break;
            case UpgradeType.Clip: w.ClipEffect(); skin.SetMagzine(index); break;
            case UpgradeType.Damage: w.DamageEffect(); skin.SetRounds(index); break;
            case UpgradeType.Range: w.RangeEffect(); skin.SetMuzzels(index); break;
        }
    }

    public void ShowSound() => PlayRandom(ShowSounds);

    /// <summary>The show sound comes a moment after the move starts, as the model settles.</summary>
    public void ShowSoundLater() => Tweens.DelayedCall(0.2f, () => { if (this) ShowSound(); }).SetTarget(this);
    public void HideSound() => PlayRandom(HideSounds);

    void PlayRandom(List<AudioClip> clips)
    {
        if (clips.Count == 0) return;
        audioSource ??= GetComponent<AudioSource>();
        audioSource?.PlayOneShot(clips[Rand.Range(0, clips.Count)]);
    }
}

/// <summary>One presentation pose: where the model's holder stands and how the model is turned and scaled.</summary>
[Serializable]
public sealed class Upgrade
{
    public Vector3 myPosition;
    public Vector3 myRotation;
    public Vector3 myScale = Vector3.One;

    public Upgrade() { }
    public Upgrade(Vector3 position, Vector3 rotation, float scale = 1f) { myPosition = position; myRotation = rotation; myScale = new Vector3(scale); }
}

/// <summary>
/// The poses and purchase effects of one store model. A pose is held for <see cref="waitTime"/> and then the
/// model goes back to rest; the claim pose holds until released.
/// </summary>
public sealed class imWeapon : Behaviour
{
    public float waitTime = 2.5f;
    public float tweenSpeed = 0.35f;
    public Upgrade Skin = new(), Scope = new(), Clip = new(), Ammo = new(), Range = new(), Claim = new();

    public Upgrade? currentUpgrade;
    public bool IsBlocked;

    public GameObject? scopeEffect, clipEffect, rangeEffect, damageEffect;
    public Transform? ScopeParent, ClipParent, muzzleParrent;

    Coroutine? poseRoutine;
    Tween? spin;
    WaitForSeconds? hold;
    static readonly WaitForSeconds EffectTime = new(2f);

    StoreModel? Owner => GetComponentInParent<StoreModel>();
    Transform Holder => transform.parent ?? transform;

    public void OnZoom() => Pose(Scope);
    public void OnClip() => Pose(Clip);
    public void OnDamage() => Pose(Ammo);
    public void OnRange() => Pose(Range);

    /// <summary>The rest pose, after one full turn of the holder (not when leaving the claim pose).</summary>
    public void OnSkin()
    {
        if (IsBlocked) return;
        // A turn cut short by the next one would leave the rifle facing askew: each starts square.
        spin?.Kill();
        spin = null;
        Holder.localRotation = Quaternion.Identity;
        if (currentUpgrade != Claim) spin = Holder.DoSpin(Vector3.UnitY, 360f, 0.8f).SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(() => { if (this) Holder.localRotation = Quaternion.Identity; });
        currentUpgrade = Skin;
        Restart();
    }

    /// <summary>Holds the claim pose while <paramref name="active"/>; releasing it spins the model back to rest.</summary>
    public void OnClaim(bool active)
    {
        IsBlocked = active;
        if (!active)
        {
            OnSkin();
            return;
        }
        currentUpgrade = Claim;
        Restart();
    }

    void Pose(Upgrade pose)
    {
        if (IsBlocked) return;
        currentUpgrade = pose;
        Restart();
    }

    void Restart()
    {
        if (poseRoutine != null) StopCoroutine(poseRoutine);
        poseRoutine = isActiveAndEnabled ? StartCoroutine(PoseSequence(currentUpgrade ?? Skin)) : null;
        if (poseRoutine == null) Snap(currentUpgrade ?? Skin);
    }

    /// <summary>Puts the model straight into a pose (a hidden model, a test without frames).</summary>
    public void Snap(Upgrade pose)
    {
        Holder.localPosition = pose.myPosition;
        transform.localRotation = MathX.FromEuler(pose.myRotation.X, pose.myRotation.Y, pose.myRotation.Z);
        transform.localScale = pose.myScale;
    }

    IEnumerator PoseSequence(Upgrade pose)
    {
        if (!IsBlocked && pose != Skin)
        {
            yield return MoveTo(Skin, playHide: true);
            while (Vector3.Distance(transform.localScale, Skin.myScale) > 1e-3f) yield return null;
        }
        yield return MoveTo(pose, playHide: false);
        Owner?.ShowSoundLater();
        if (pose == Skin || pose == Claim) yield break;
        hold ??= new WaitForSeconds(waitTime);
        yield return hold;
        if (!IsBlocked)
        {
            currentUpgrade = Skin;
            yield return MoveTo(Skin, playHide: true);
        }
        poseRoutine = null;
    }

    IEnumerator MoveTo(Upgrade pose, bool playHide)
    {
        if (playHide && currentUpgrade != Skin) Owner?.HideSound();
        Tweens.Kill(transform);
        Tweens.Kill(Holder);
        Holder.DoLocalMove(pose.myPosition, tweenSpeed).SetEase(Ease.InBack).SetTarget(Holder);
        transform.DoScale(pose.myScale, tweenSpeed).SetEase(Ease.InBack).SetTarget(transform);
        transform.DoLocalRotateQuaternion(MathX.FromEuler(pose.myRotation.X, pose.myRotation.Y, pose.myRotation.Z), tweenSpeed).SetEase(Ease.InBack).SetTarget(transform);
        float end = Time.time + tweenSpeed;
        while (Time.time < end) yield return null;
        Snap(pose);
    }

    // ---- purchase effects ----

    public void ScopeEffect() => PartEffect(ScopeParent, new Vector3(0f, 0.8f, 0f), scopeEffect);
    public void ClipEffect() => PartEffect(ClipParent, new Vector3(0f, -0.8f, 0f), clipEffect);
    public void RangeEffect() => PartEffect(muzzleParrent, new Vector3(0f, 0f, 0.8f), rangeEffect);

    public void DamageEffect()
    {
        if (damageEffect == null) return;
        StartCoroutine(Flash(damageEffect));
    }

    void PartEffect(Transform? part, Vector3 offset, GameObject? effect)
    {
        if (part == null) return;
        if (effect != null) effect.SetActive(false);
        var origin = Vector3.Zero;
        part.localPosition = origin + offset;
        part.DoLocalMove(origin, 0.5f).SetEase(Ease.InOutBack).SetTarget(part)
            .OnComplete(() => { if (effect != null && this) StartCoroutine(Flash(effect)); });
    }

    static IEnumerator Flash(GameObject effect)
    {
        effect.SetActive(true);
        yield return EffectTime;
        if (effect) effect.SetActive(false);
    }
}

/// <summary>
/// The owned look of one store model: its skin and the part of each upgrade level (scope, magazine, muzzle,
/// rounds), one part object per level of which only one shows. Part meshes are made the first time they show.
/// </summary>
public sealed class WeaponSkin : Behaviour
{
    public InventoryType Type;
    /// <summary>The model's pieces that every skin repaints, and the per-level part lists.</summary>
    public MeshFilter? body;
    public List<MeshFilter> scopes = [], magazines = [], muzzels = [], rounds = [];

    public int skinIndex, scopeIndex, magazineIndex, muzzleIndex, roundsIndex;

    static readonly StaticSlot<Dictionary<(InventoryType, RiflePart, int, string?), Mesh>> cache = new(static () => []);

    Weapon? Catalogue => XmlInventory.Instance?.GetCurrentWeapon(Type);

    protected override void Start() => Default();

    /// <summary>The look the player owns: equipped skin and the parts of the four levels.</summary>
    public void Default()
    {
        var w = Catalogue;
        if (w == null) { Refresh(); return; }
        skinIndex = w.SkinIndex;
        scopeIndex = w.Zoom.Index;
        magazineIndex = w.ClipSize.Index;
        muzzleIndex = w.Range.Index;
        roundsIndex = w.Damage.Index;
        Refresh();
    }

    /// <summary>Puts on skin <paramref name="index"/> (kept to the last skin) and repaints every piece.</summary>
    public void Set(int index)
    {
        int count = Catalogue?.Skins.Count ?? 1;
        skinIndex = Math.Clamp(index, 0, Math.Max(0, count - 1));
        Refresh();
    }

    public void SetScope(int index) { scopeIndex = index; Refresh(); }
    public void SetMagzine(int index) { magazineIndex = index; Refresh(); }
    public void SetMuzzels(int index) { muzzleIndex = index; Refresh(); }
    public void SetRounds(int index) { roundsIndex = index; Refresh(); }

    /// <summary>Which part shows for a level: the level's own, or the last one for levels past the list.</summary>
    public static int Shown(int index, int count) => count == 0 ? -1 : Math.Clamp(index, 0, count - 1);

    public RifleDress Dress
    {
        get
        {
            var w = Catalogue;
            if (w == null) return default;
            return RifleModels.Dress(w, skinIndex, Shown(scopeIndex, scopes.Count), Shown(magazineIndex, magazines.Count),
                Shown(muzzleIndex, muzzels.Count), Shown(roundsIndex, rounds.Count));
        }
    }

    void Refresh()
    {
        var style = RifleModels.StyleOf(Type);
        var dress = Dress;
        if (body != null) body.sharedMesh = MeshFor(style, dress, RiflePart.Body, 0);
        ShowOne(scopes, Shown(scopeIndex, scopes.Count), style, dress, RiflePart.Scope);
        ShowOne(magazines, Shown(magazineIndex, magazines.Count), style, dress, RiflePart.Magazine);
        ShowOne(muzzels, Shown(muzzleIndex, muzzels.Count), style, dress, RiflePart.Muzzle);
        ShowOne(rounds, Shown(roundsIndex, rounds.Count), style, dress, RiflePart.Ammo);
    }

    static void ShowOne(List<MeshFilter> parts, int shown, RifleStyle style, RifleDress dress, RiflePart part)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] == null) continue;
            bool on = i == shown;
            if (on) parts[i].sharedMesh = MeshFor(style, dress, part, i);
            parts[i].gameObject.SetActive(on);
        }
    }

    static Mesh MeshFor(RifleStyle style, RifleDress dress, RiflePart part, int level)
    {
        var key = (style.Type, part, level, dress.SkinName);
        var c = cache.Value;
        if (!c.TryGetValue(key, out var mesh)) c[key] = mesh = RifleModels.BuildPart(style, dress, part);
        return mesh;
    }
}

/// <summary>A soft light that breathes while it is shown (the purchase effects' glow).</summary>
public sealed class StoreGlow : Behaviour
{
    public float speed = 5f, amount = 0.18f;
    Vector3 baseScale = Vector3.One;
    bool hasBase;

    protected override void OnEnable()
    {
        if (!hasBase) { baseScale = transform.localScale; hasBase = true; }
    }

    protected override void Update()
    {
        float k = 1f + MathF.Sin(Time.unscaledTime * speed) * amount;
        transform.localScale = baseScale * k;
    }
}
