using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The start screen's notice about the saved progress: shown once per run when the preference store found it
/// damaged, empty, or impossible to write, before anything else starts. The start waits until it is closed.
/// </summary>
public sealed class StoreNotice : Behaviour
{
    public const string Table = "reliability";
    public Text? title;
    public Text? body;
    public Button? quit;
    public Button? proceed;

    static readonly StaticSlot<bool> shownThisRun = new();

    /// <summary>True while the notice is up.</summary>
    public bool Showing => gameObject.activeSelf;

    /// <summary>What the world's store found, when it is worth telling and not told yet this run.</summary>
    public static StoreHealth? Pending()
    {
        if (shownThisRun.Value) return null;
        var health = (World.Current.Prefs as PreferenceStoreBase)?.Health;
        return health is { NeedsNotice: true } ? health : null;
    }

    /// <summary>Shows the notice for <paramref name="health"/>; it counts as told for the rest of the run.</summary>
    public void Show(StoreHealth health)
    {
        shownThisRun.Value = true;
        BuiltInStrings.Ensure(Table, "store.continue");
        // The start screen speaks the player's language from its first line.
        if (Localization.HasLanguage(Settings.language)) Localization.SetLanguage(Settings.language);
        var (titleKey, bodyKey) = health.Condition switch
        {
            StoreCondition.Damaged => ("store.damaged.title", "store.damaged.body"),
            StoreCondition.LogDamaged => ("store.log.title", "store.log.body"),
            StoreCondition.Empty => ("store.empty.title", "store.empty.body"),
            StoreCondition.NotSaving => ("store.notsaving.title", "store.notsaving.body"),
            _ => ("store.unavailable.title", "store.unavailable.body"),
        };
        string cause = Localization.Get(health.Cause switch
        {
            StoreCause.Denied => "store.cause.denied",
            StoreCause.ReadOnly => "store.cause.readonly",
            StoreCause.DiskFull => "store.cause.full",
            StoreCause.InUse => "store.cause.inuse",
            _ => "store.cause.other",
        });
        string where = health.Condition is StoreCondition.Damaged or StoreCondition.LogDamaged ? health.KeptAt ?? health.Path : health.Path;
        if (title != null) title.text = Localization.Get(titleKey);
        if (body != null) body.text = Localization.Format(bodyKey, where, cause);
        // Quitting to fix the folder is offered only where this session cannot be kept.
        if (proceed != null) OverlayKit.SetLabel(proceed, Localization.Get("store.continue"));
        if (quit != null) OverlayKit.SetLabel(quit, Localization.Get("store.quit"));
        bool offerQuit = health.Condition is StoreCondition.NotSaving or StoreCondition.Unavailable;
        if (quit != null) quit.gameObject.SetActive(offerQuit);
        if (proceed != null) ((RectTransform)proceed.transform).anchoredPosition = new Vector2(offerQuit ? 130f : 0f, 22f);
        gameObject.SetActive(true);
        Log.Warning($"Start: the player is told that the saved progress is {health.Condition}.");
    }

    public void OnContinue()
    {
        SoundController.Instance?.PlaySound(SoundType.Click);
        gameObject.SetActive(false);
    }

    public void OnQuit()
    {
        SoundController.Instance?.PlaySound(SoundType.Click);
        if (World.Current.Services.Get<IApplication>() is { } app) app.Quit();
    }

    /// <summary>The notice card, hidden, on the start screen.</summary>
    public static StoreNotice Build(RectTransform screen)
    {
        BuiltInStrings.Ensure(Table, "store.continue");
        var card = OverlayKit.Card(screen, "StoreNotice", new Vector2(800f, 260f));
        card.outlineColor = ArtPalette.Amber.WithAlpha(0.8f);
        var c = card.rectTransform;
        c.anchoredPosition = new Vector2(0f, -120f);
        var notice = card.gameObject.AddComponent<StoreNotice>();

        notice.title = OverlayKit.Label(c, "Title", "", 27, ArtPalette.AmberLight, TextAnchor.MiddleCenter, bold: true);
        notice.title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760f, 40f), new Vector2(0f, -22f), new Vector2(0.5f, 1f));

        notice.body = OverlayKit.Label(c, "Body", "", 18, ArtPalette.Glyph, TextAnchor.UpperCenter);
        notice.body.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(740f, 104f), new Vector2(0f, -72f), new Vector2(0.5f, 1f));
        notice.body.resizeTextForBestFit = true;
        notice.body.resizeTextMinSize = 12;
        notice.body.resizeTextMaxSize = 18;

        var go = notice.proceed = OverlayKit.Button(c, "Continue", Localization.Get("store.continue"), new Vector2(240f, 56f), primary: true, notice.OnContinue);
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0f), new Vector2(240f, 56f), new Vector2(130f, 22f), new Vector2(0.5f, 0f));
        notice.quit = OverlayKit.Button(c, "Quit", Localization.Get("store.quit"), new Vector2(240f, 56f), primary: false, notice.OnQuit);
        ((RectTransform)notice.quit.transform).Place(new Vector2(0.5f, 0f), new Vector2(240f, 56f), new Vector2(-130f, 22f), new Vector2(0.5f, 0f));
        card.gameObject.SetActive(false);
        return notice;
    }
}
