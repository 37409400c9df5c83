using System.Numerics;
using Morvane.AI;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A blood effect of the bullet camera: every particle system under it bursts when it is shown, and runs on
/// real time, so the spray reads at normal speed while the world around it crawls in slow motion.
/// </summary>
public sealed class BloodSpray : Behaviour
{
    ParticleSystem[] systems = [];

    protected override void OnEnable()
    {
        systems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        foreach (var ps in systems)
        {
            ps.Stop(clear: true);
            ps.Play();
        }
    }

    protected override void LateUpdate()
    {
        // The systems advance by game time themselves; this adds what slow motion held back.
        float extra = Time.unscaledDeltaTime - Time.deltaTime;
        if (extra <= 0f) return;
        foreach (var ps in systems) if (ps != null && ps.isActiveAndEnabled) ps.Simulate(extra);
    }
}

/// <summary>
/// The bullet camera's screen dressing: cinematic bars, the distance to the target, a slow-motion tag, the
/// x-ray tint and tag in the close-up, and the name of the wound at impact.
/// </summary>
public sealed class KillCamOverlay : Behaviour
{
    public RectTransform? topBar, bottomBar;
    public Text? distance, shotName;
    public GameObject? slowTag, xrayTag, xrayTint, shotBanner;
    public float barHeight = 70f;

    float shownAt;
    bool impactShown, stillTaken;
    // The distance label is rebuilt only when the shot or the language changes, not every frame.
    float shownMeters = float.NaN;
    string shownLanguage = "";

    protected override void OnEnable()
    {
        shownAt = Time.unscaledTime;
        impactShown = false;
        stillTaken = false;
        shownMeters = float.NaN;
        if (shotBanner != null) shotBanner.SetActive(false);
        if (xrayTag != null) xrayTag.SetActive(false);
        if (xrayTint != null) xrayTint.SetActive(false);
        if (slowTag != null) slowTag.SetActive(false);
    }

    protected override void LateUpdate()
    {
        float k = MathX.SmoothStep(0f, 1f, (Time.unscaledTime - shownAt) / 0.35f);
        if (topBar != null) topBar.sizeDelta = new Vector2(0f, barHeight * k);
        if (bottomBar != null) bottomBar.sizeDelta = new Vector2(0f, barHeight * k);
        var travel = BulletTravel.Shown;
        if (travel == null) return;
        // The length of the shot, from the muzzle to the wound, for the whole flight: what a hunter tells afterwards.
        if (distance != null && (travel.ShotDistance != shownMeters || shownLanguage != Localization.CurrentLanguage))
        {
            shownMeters = travel.ShotDistance;
            shownLanguage = Localization.CurrentLanguage;
            distance.text = Meters(shownMeters);
        }
        bool slow = Time.timeScale < 0.5f && !travel.IsHanging;
        if (slowTag != null && slowTag.activeSelf != slow) slowTag.SetActive(slow);
        // Only a body the x-ray sees through gets its label: a drum's close-up is the plain picture.
        bool xrayShown = travel.IsCloseUp && !travel.IsExplosiveHit && travel.Target != null;
        bool xr = xrayShown && !travel.HasHit;
        // The close-up is the picture the shot's debrief keeps.
        if (travel.IsCloseUp && !stillTaken)
        {
            stillTaken = true;
            ShotLog.TakeStill();
        }
        if (xrayTag != null && xrayTag.activeSelf != xrayShown) xrayTag.SetActive(xrayShown);
        if (xrayTint != null && xrayTint.activeSelf != xr) xrayTint.SetActive(xr);
        if (travel.HasHit && !impactShown)
        {
            impactShown = true;
            var xray = travel.xRay != null ? travel.xRay.GetComponent<XRayView>() : null;
            if (shotName != null) shotName.text = travel.IsExplosiveHit ? KillShotStrings.Get(ExplosiveTerm) : WoundName(travel.HitZone, xray != null ? xray.LastHitPart : null);
            if (shotBanner != null)
            {
                shotBanner.SetActive(true);
                shotBanner.transform.localScale = new Vector3(1.6f);
                shotBanner.transform.DoScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
            }
        }
    }

    /// <summary>The banner of a shot that set off an explosive: a wound's name would speak of a body.</summary>
    public const string ExplosiveTerm = "killshot.finish.explosive";

    /// <summary>A distance as the overlay writes it: metres with one decimal.</summary>
    public static string Meters(float meters)
        => KillShotStrings.Format("killshot.cam.meters", MathF.Max(0f, meters).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// What the player hit, in the words of a hunting show: the organ or bone the x-ray lit when there was one
    /// (a heart shot, a lung shot), else the hit zone.
    /// </summary>
    public static string WoundName(Transform? zone, string? piece = null)
    {
        var dm = zone != null ? zone.GetComponent<DamageManager>() : null;
        bool neck = zone != null && zone.name.Contains("Neck", StringComparison.OrdinalIgnoreCase);
        return KillShotStrings.Get(WoundTerm(piece, dm?.currentPart, neck));
    }

    /// <summary>The string-table term naming a wound: the lit organ or bone first, else the zone.</summary>
    public static string WoundTerm(string? piece, BodyPart? part, bool neck = false) => piece switch
    {
        "Brain" or "Skull" => "killshot.wound.head",
        "Heart" => "killshot.wound.heart",
        "Lungs" => "killshot.wound.lung",
        "Liver" => "killshot.wound.liver",
        "Spine" => "killshot.wound.spine",
        "Gut" or "Kidneys" => "killshot.wound.gut",
        "Windpipe" or "NeckBones" => "killshot.wound.neck",
        _ => part switch
        {
            BodyPart.Head => "killshot.wound.head",
            BodyPart.Leg => "killshot.wound.leg",
            BodyPart.Body => neck ? "killshot.wound.neck" : "killshot.wound.vital",
            _ => "killshot.wound.clean",
        },
    };

    /// <summary>Lays the overlay out on its own canvas under <paramref name="parent"/> (shown with it).</summary>
    public static KillCamOverlay Build(Transform parent, int sortingOrder)
    {
        var canvas = Canvas.Create("KillCamCanvas", sortingOrder, parent);
        var root = canvas.transform;
        var overlay = canvas.gameObject.AddComponent<KillCamOverlay>();

        var tint = HudArt.Rect("XRayTint", root);
        tint.Stretch();
        var tintImage = tint.gameObject.AddComponent<Image>();
        tintImage.sprite = Vignette.Value;
        tintImage.color = new Color(0.2f, 0.7f, 1f, 0.9f);
        tintImage.raycastTarget = false;
        var wash = HudArt.Panel(tint, "Wash", new Color(0.1f, 0.45f, 0.75f, 0.14f), 0f);
        wash.raycastTarget = false;
        overlay.xrayTint = tint.gameObject;

        overlay.topBar = Bar(root, "TopBar", top: true);
        overlay.bottomBar = Bar(root, "BottomBar", top: false);

        var dist = HudArt.Panel(root, "Distance", HudArt.PanelColor, 16f);
        dist.rectTransform.Place(new Vector2(0f, 0f), new Vector2(210f, 74f), new Vector2(36f, 92f), new Vector2(0f, 0f));
        dist.outlineColor = HudArt.Edge;
        dist.outlineWidth = 1.5f;
        var cap = KillShotStrings.Bind(HudArt.Label(dist.transform, "Caption", "", 13, ArtPalette.TextDim, TextAnchor.UpperLeft, bold: true), "killshot.cam.distance");
        cap.rectTransform.Stretch(16f, 10f, 8f, 0f);
        overlay.distance = HudArt.Label(dist.transform, "Value", "", 36, HudArt.Amber, TextAnchor.LowerLeft, bold: true);
        overlay.distance.rectTransform.Stretch(16f, 10f, 0f, 6f);

        var cam = KillShotStrings.Bind(HudArt.Label(root, "BulletCamTag", "", 18, ArtPalette.CoolLight, TextAnchor.MiddleLeft, bold: true), "killshot.cam.tag");
        cam.rectTransform.Place(new Vector2(0f, 1f), new Vector2(260f, 30f), new Vector2(36f, -88f), new Vector2(0f, 1f));

        overlay.slowTag = Pill(root, "SlowTag", "killshot.cam.slow", ArtPalette.AmberLight, new Vector2(1f, 0f), new Vector2(-36f, 104f), new Vector2(1f, 0f));
        overlay.xrayTag = Pill(root, "XRayTag", "killshot.cam.xray", ArtPalette.CoolLight, new Vector2(0f, 1f), new Vector2(36f, -124f), new Vector2(0f, 1f));

        var banner = HudArt.Rect("ShotBanner", root);
        banner.Place(new Vector2(0.5f, 0.5f), new Vector2(520f, 90f), new Vector2(0f, 170f));
        var bannerBack = HudArt.Panel(banner, "Back", new Color(0.04f, 0.05f, 0.07f, 0.72f), 20f);
        bannerBack.outlineColor = HudArt.Amber;
        bannerBack.outlineWidth = 2.5f;
        overlay.shotName = HudArt.Label(banner, "ShotName", "", 52, HudArt.Amber, bold: true);
        banner.gameObject.SetActive(false);
        overlay.shotBanner = banner.gameObject;
        return overlay;
    }

    static readonly Lazy<Sprite> Vignette = new(() => new Sprite(UiPainter.Vignette(), name: "XRayVignette"));

    static RectTransform Bar(Transform root, string name, bool top)
    {
        var rt = HudArt.Rect(name, root);
        rt.anchorMin = new Vector2(0f, top ? 1f : 0f);
        rt.anchorMax = new Vector2(1f, top ? 1f : 0f);
        rt.pivot = new Vector2(0.5f, top ? 1f : 0f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(0f, 0f, 0f, 0.92f);
        img.raycastTarget = false;
        return rt;
    }

    static GameObject Pill(Transform root, string name, string term, Color color, Vector2 anchor, Vector2 at, Vector2 pivot)
    {
        var p = HudArt.Panel(root, name, HudArt.PanelColor, 17f);
        p.rectTransform.Place(anchor, new Vector2(190f, 38f), at, pivot);
        p.outlineColor = color.WithAlpha(0.8f);
        p.outlineWidth = 2f;
        KillShotStrings.Bind(HudArt.Label(p.transform, "Text", "", 20, color, bold: true), term);
        p.gameObject.SetActive(false);
        return p.gameObject;
    }
}
