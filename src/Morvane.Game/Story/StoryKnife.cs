using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The knife in story levels: a HUD button (beside the grenade) that draws the knife or the rifle, with its
/// label under it and a lit ring while the knife is out, and a warning line while someone closes in.
/// </summary>
public static class StoryKnife
{
    public const string KnifeKey = "story.knife.label", RifleKey = "story.knife.rifle", WarnKey = "story.knife.warn";
    public const string ButtonName = "KnifeButton", WarningName = "KnifeWarning";

    /// <summary>Gives the player a knife and the HUD its button; nothing when there is no player or HUD.</summary>
    public static PlayerKnife? Arm()
    {
        var hub = GameController.Instance;
        var player = hub.Player();
        if (player == null) return null;
        var knife = player.GetComponent<PlayerKnife>() ?? player.gameObject.AddComponent<PlayerKnife>();
        var hud = KitUtil.Live(hub.GS_Controller);
        if (hud?.UIHud is { } panel && panel.transform.Find(ButtonName) == null) Build(panel.transform, knife);
        return knife;
    }

    static void Build(Transform hud, PlayerKnife knife)
    {
        var button = HudArt.RoundButton(hud, ButtonName, "Knife", 68f);
        HudArt.Place(button.rectTransform, new Vector2(1f, 0f), new Vector2(68f, 68f), new Vector2(-300f, 138f));
        button.onClick.AddListener(knife.Toggle, nameof(PlayerKnife.Toggle));
        var on = HudArt.Panel(button.transform, "On", HudArt.Amber.WithAlpha(0.28f), 34f);
        on.outlineColor = HudArt.Amber;
        on.outlineWidth = 3f;
        on.transform.SetAsFirstSibling();
        on.gameObject.SetActive(false);
        var label = HudArt.Label(button.transform, "Label", Localization.Get(KnifeKey), 12, ArtPalette.TextDim, bold: true);
        label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(90f, 16f), new Vector2(0f, -12f), new Vector2(0.5f, 0.5f));
        var warn = HudArt.Label(hud, WarningName, Localization.Get(WarnKey), 26, HudArt.Amber, bold: true);
        warn.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 40f), new Vector2(0f, 150f));
        warn.gameObject.SetActive(false);
        var view = button.gameObject.AddComponent<KnifeButtonView>();
        view.knife = knife;
        view.on = on.gameObject;
        view.label = label;
        view.warning = warn.gameObject;
    }
}

/// <summary>Keeps the knife button's ring and label and the warning line in step with the knife and the sentries.</summary>
public sealed class KnifeButtonView : Behaviour
{
    public PlayerKnife? knife;
    public GameObject? on, warning;
    public Text? label;
    bool shown;

    protected override void Update()
    {
        if (knife == null) return;
        bool drawn = knife.Drawn;
        if (on != null && on.activeSelf != drawn) on.SetActive(drawn);
        if (drawn != shown && label != null) label.text = Localization.Get(drawn ? StoryKnife.RifleKey : StoryKnife.KnifeKey);
        shown = drawn;
        bool warn = CloseSentry.Closing && !drawn;
        if (warning != null && warning.activeSelf != warn) warning.SetActive(warn);
    }
}

/// <summary>
/// A guard who walks up to the player's hide in a level's last phase (one target left) or after
/// <see cref="delay"/> seconds: his zones are not a target's, so a rifle shot misses him, and once beside the
/// player he strikes every <see cref="strikeEvery"/> seconds until he is knifed.
/// </summary>
public sealed class CloseSentry : Behaviour
{
    public SniperAI? sentry;
    /// <summary>Where he stops: beside the player.</summary>
    public Transform? post;
    public float delay = 45f;
    public float walkSpeed = 1.6f;
    /// <summary>Within this many metres of the player he strikes.</summary>
    public float strikeReach = 1.9f;
    public float strikeEvery = 1.6f;
    public float strikeDamage = 18f;

    public bool Coming { get; private set; }
    public bool Arrived { get; private set; }
    public int Strikes { get; private set; }
    float waited, nextStrike;

    static readonly StaticSlot<int> closing = new();
    /// <summary>Some sentry is walking up or stands beside the player, alive.</summary>
    public static bool Closing => closing.Value > 0;

    static GameController Hub => GameController.Instance;

    protected override void Start() => sentry ??= GetComponent<SniperAI>();

    protected override void OnDisable() => SetClosing(false);

    bool counted;

    void SetClosing(bool value)
    {
        if (value == counted) return;
        counted = value;
        closing.Value += value ? 1 : -1;
    }

    protected override void Update()
    {
        var player = Hub.Player();
        if (sentry == null || player == null || !Hub.isMissionStart) return;
        if (!sentry.IsAlive || player.IsDead)
        {
            SetClosing(false);
            if (!sentry.IsAlive && Coming) enabled = false;
            return;
        }
        if (!Coming)
        {
            waited += Time.deltaTime;
            var level = Hub.levelControl;
            bool lastPhase = level != null && level.totalKill > 1 && level.Killcount >= level.totalKill - 1;
            if (waited >= delay || lastPhase) Come();
            return;
        }
        SetClosing(true);
        var agent = sentry.agent;
        float d = MathX.Flat(player.transform.position - sentry.transform.position).Length();
        if (!Arrived && d <= strikeReach)
        {
            Arrived = true;
            if (agent != null && agent.enabled) agent.isStopped = true;
            nextStrike = Time.time + 0.8f;
        }
        if (!Arrived) return;
        sentry.LookAtPlayer();
        if (Time.time < nextStrike) return;
        nextStrike = Time.time + strikeEvery;
        Strikes++;
        sentry.GetComponent<FigureAnimator>()?.Flinch();
        player.ApplyDamage(strikeDamage, sentry.transform, isMeleeAttack: true);
        Log.Info($"{sentry.name} strikes the player");
    }

    void Come()
    {
        Coming = true;
        var agent = sentry!.agent;
        if (agent == null) return;
        agent.enabled = true;
        agent.isStopped = false;
        agent.speed = walkSpeed;
        agent.SetDestination(post != null ? post.position : Hub.Player()!.transform.position);
        Log.Info($"{sentry.name} is closing in on the player");
    }
}
