/*
 * Shows the Comfort settings and writes the player's changes straight back to them, keeping no
 * copy of its own. The button handlers change a setting and call Redraw, which reads everything
 * again; the two slider handlers update only their own percentage label. Redraw also runs whenever
 * the panel is enabled, so changes made elsewhere show on the next opening.
 */
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The settings screen's comfort tab: palette, interface and briefing sizes, calm camera, how often the bullet
/// camera plays, and subtitles. Every change is stored and applied at once.
/// </summary>
public sealed class ComfortPanel : Behaviour
{
    public Text? paletteText, killcamText, uiScaleValue, textScaleValue;
    public Slider? uiScale, textScale;
    public GameObject? calm, subtitles;
    public Image? swatchMarker, swatchTag, swatchThermal;

    protected override void OnEnable() => Redraw();

    public void Redraw()
    {
        if (paletteText != null) paletteText.text = T(Comfort.PaletteTerms[Comfort.PaletteId]);
        if (killcamText != null) killcamText.text = T(Comfort.BulletCameraTerms[(int)Comfort.BulletCamera]);
        // Set without notifying, so a redraw does not run the slider handlers and store the values
        // again. Sliders work in percent and Comfort in factors: 1.25 is shown as 125.
        uiScale?.SetValueWithoutNotify(Comfort.UiScale * 100f);
        textScale?.SetValueWithoutNotify(Comfort.TextScale * 100f);
        if (uiScaleValue != null) uiScaleValue.text = Percent(Comfort.UiScale);
        if (textScaleValue != null) textScaleValue.text = Percent(Comfort.TextScale);
        Show(calm, Comfort.CalmCamera);
        Show(subtitles, Comfort.Subtitles);
        var c = Comfort.Colors;
        if (swatchMarker != null) swatchMarker.color = c.Marker;
        if (swatchTag != null) swatchTag.color = c.Tag;
        if (swatchThermal != null) swatchThermal.color = c.Thermal;
    }

    public void OnPalette()
    {
        Click();
        // Steps to the next palette and wraps to 0 after the last. Redraw uses the same id to
        // index PaletteTerms, so that table needs an entry for every palette.
        Comfort.PaletteId = (Comfort.PaletteId + 1) % Comfort.Palettes.Length;
        Redraw();
    }

    public void OnBulletCamera()
    {
        Click();
        // Cycles 0, 1, 2, 0. The 3 must match the number of modes and of BulletCameraTerms.
        Comfort.BulletCamera = (BulletCameraMode)(((int)Comfort.BulletCamera + 1) % 3);
        Redraw();
    }

    public void OnUiScale()
    {
        if (uiScale == null) return;
        Comfort.UiScale = uiScale.value / 100f;
        // Reads the setting back instead of the slider, so the label shows what Comfort holds.
        if (uiScaleValue != null) uiScaleValue.text = Percent(Comfort.UiScale);
    }

    public void OnTextScale()
    {
        if (textScale == null) return;
        Comfort.TextScale = textScale.value / 100f;
        if (textScaleValue != null) textScaleValue.text = Percent(Comfort.TextScale);
    }

    /// <summary>
    /// With flip false nothing is stored and no click sounds; the panel is only redrawn.
    /// </summary>
    public void OnCalm(bool flip)
    {
        if (flip)
        {
            Click();
            Comfort.CalmCamera = !Comfort.CalmCamera;
        }
        Redraw();
    }

    public void OnSubtitles(bool flip)
    {
        if (flip)
        {
            Click();
            Comfort.Subtitles = !Comfort.Subtitles;
        }
        Redraw();
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut a product just below a whole number down
    /// by one percent.
    /// </summary>
    static string Percent(float k) => ((int)MathF.Round(k * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    static string T(string term) => Localization.TryGet(term, out var s) ? s : term;

    /// <summary>
    /// Child 0 is the "on" look and child 1 the "off" look, so their order matters; an object with
    /// fewer than two children is left alone.
    /// </summary>
    static void Show(GameObject? toggle, bool on)
    {
        if (toggle == null || toggle.transform.childCount < 2) return;
        toggle.transform.GetChild(0).gameObject.SetActive(on);
        toggle.transform.GetChild(1).gameObject.SetActive(!on);
    }

    /// <summary>
    /// Falls back to the sound controller so the panel also clicks where no main menu exists.
    /// </summary>
    static void Click()
    {
        if (MainMenuController.Instance != null) MainMenuController.RaiseClickSound();
        else SoundController.Instance?.PlaySound(SoundType.Click);
    }
}
