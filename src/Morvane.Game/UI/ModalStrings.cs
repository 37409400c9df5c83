using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The labels of the hunt's dialogs (the pause dialog and the video offers) in every language
/// (Content/strings/modal.&lt;code&gt;.txt). The boot loads every table; a world started without it (a test, a
/// tool) loads these the first time a label is bound.
/// </summary>
public static class ModalStrings
{
    public const string PauseTitle = "modal.pause.title";
    public const string PauseResume = "modal.pause.resume";
    public const string PauseHome = "modal.pause.home";
    public const string PauseReplay = "modal.pause.replay";
    public const string OfferMedikit = "modal.offer.medikit";
    public const string OfferShield = "modal.offer.shield";
    public const string OfferText = "modal.offer.text";
    public const string OfferWatch = "modal.offer.watch";
    public const string OfferCancel = "modal.offer.cancel";

    static void EnsureLoaded() => MenuStrings.EnsureTable("modal", PauseTitle);

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }

    /// <summary>Keeps a built label on its term in the current language; a term no table has leaves the built text.</summary>
    public static void Bind(Text? label, string term)
    {
        if (label == null) return;
        EnsureLoaded();
        if (!Localization.TryGet(term, out var text)) return;
        var lt = label.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        lt.term = term;
        label.text = text;
    }

    /// <summary>The same for a button's label.</summary>
    public static void Bind(Button? button, string term) => Bind(button?.GetComponentInChildren<Text>(includeInactive: true), term);
}
