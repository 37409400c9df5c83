/*
 * Builds the no-internet pop-up in code and closes it again: CreateTemplate hangs a veil, a card,
 * two labels and a button under one root, and a click on that button reaches OnRetryClick on the
 * component added to the same root.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>The no-internet pop-up: a title, a message and a retry button that closes it.</summary>
public sealed class NoInternetUI : Behaviour
{
    public Text? Title;
    public Text? Msg;

    /// <summary>
    /// Destroys the whole pop-up, veil included, after the click sound if a SoundController exists.
    /// It does not test the connection itself.
    /// </summary>
    public void OnRetryClick()
    {
        SoundController.Instance?.PlaySound(SoundType.Click);
        Destroy(gameObject);
    }

    /// <summary>The pop-up's built-in look, a template for the pop-up manager to copy.</summary>
    public static NoInternetUI CreateTemplate(string title = "NO CONNECTION", string message = "Check your internet connection and try again.", string retry = "RETRY")
    {
        var root = GameObject.CreateTemplate<RectTransform>("NoInternet");
        var rt = (RectTransform)root.transform;
        rt.Stretch();
        var veil = root.AddComponent<Image>();
        veil.color = OverlayKit.Backdrop;
        veil.raycastTarget = true;
        var card = OverlayKit.Card(rt, "Card", new Vector2(560f, 260f));
        var c = card.rectTransform;
        var t = OverlayKit.Label(c, "Title", title, 30, ArtPalette.Glyph, TextAnchor.UpperCenter, bold: true);
        t.rectTransform.Stretch(24f, 24f, 26f, 0f);
        var m = OverlayKit.Label(c, "Msg", message, 20, ArtPalette.TextDim, TextAnchor.UpperCenter);
        m.rectTransform.Stretch(32f, 32f, 82f, 90f);
        // Added before the button is made, because the button's click handler is bound to this
        // very instance.
        var ui = root.AddComponent<NoInternetUI>();
        var b = OverlayKit.Button(c, "Retry", retry, new Vector2(220f, 56f), primary: true, ui.OnRetryClick);
        ((RectTransform)b.transform).Place(new Vector2(0.5f, 0f), new Vector2(220f, 56f), new Vector2(0f, 26f), new Vector2(0.5f, 0f));
        ui.Title = t;
        ui.Msg = m;
        return ui;
    }
}
