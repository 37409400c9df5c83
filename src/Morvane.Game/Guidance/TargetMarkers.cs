using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Draws each shown target marker (<see cref="Indicator"/>) as an amber arrowhead on the HUD, its tip where the
/// marker floats, sized by the marker's look (large as it pops in, smaller through the scope) and with the distance
/// above it. A world-space marker a few pixels wide would be lost at hunting range; this one reads at every zoom.
/// A newcomer, who has not won a hunt yet, gets the markers switched on when the HUD first shows.
/// </summary>
public sealed class TargetMarkers : Behaviour
{
    public const float MinWidth = 26f, MaxWidth = 96f, WidthPerScale = 10f;
    /// <summary>Beyond this share of the screen past an edge a marker is left to the turn arrows.</summary>
    public const float EdgeMargin = 0.02f;
    /// <summary>Radius of the scope's lens as a share of the screen height (the scope pictures are painted so).</summary>
    public const float LensRadius = 0.46f;

    readonly List<(RectTransform rect, Image image, Text distance)> pool = [];
    // The metres each arrowhead shows, so its label is only rebuilt when the distance changes.
    readonly List<int> shownMetres = [];
    bool newcomerShown;
    // Distance labels made once per language for the usual ranges: a label built as the distance changes
    // would allocate on every frame the hunter or the animal moves a metre.
    const int CachedMetres = 1000;
    readonly string?[] metreLabels = new string?[CachedMetres];
    string labelsLanguage = "";

    /// <summary>No hunt won yet: the markers come on by themselves.</summary>
    public static bool IsNewcomer => Prefs.GetInt(StatsManager.MatchWinKey) == 0;

    static string Label(int metres) => GuidanceStrings.Format(GuidanceStrings.Distance, metres.ToString(CultureInfo.InvariantCulture));

    /// <summary>Width of the arrowhead for a marker of this scale.</summary>
    public static float WidthFor(float scale) => Math.Clamp(20f + WidthPerScale * scale, MinWidth, MaxWidth);

    /// <summary>How many arrowheads show this frame (for checks).</summary>
    public int VisibleCount { get; private set; }

    protected override void LateUpdate()
    {
        // Once the animals are out and listening: the markers of a newcomer's hunt come on with the hand-over.
        if (!newcomerShown && GameController.Instance.isMissionStart)
        {
            newcomerShown = true;
            if (IsNewcomer) GameController.RaiseIndicator(true);
        }
        if (labelsLanguage != Localization.CurrentLanguage)
        {
            labelsLanguage = Localization.CurrentLanguage;
            for (int i = 0; i < CachedMetres; i++) metreLabels[i] = Label(i);
            for (int i = 0; i < shownMetres.Count; i++) shownMetres[i] = -1;
        }
        var layer = transform as RectTransform;
        var cam = ScreenProjection.ViewCamera();
        int used = 0;
        if (layer != null && cam != null && !GameController.Instance.IsDemoCamera)
        {
            var size = layer.rect;
            var input = KitUtil.Live(GameController.Instance.inputContol);
            // Through the scope only the lens shows the world; outside it the turn arrows point the way.
            bool scoped = input != null && input.canvasScope != null && input.canvasScope.activeInHierarchy;
            var centre = new Vector2(size.width, size.height) * 0.5f;
            var shown = Indicator.Shown;
            // By index: a foreach over the read-only list would allocate its enumerator every frame.
            for (int m = 0; m < shown.Count; m++)
            {
                var marker = shown[m];
                if (marker == null || !marker.isActiveAndEnabled) continue;
                var owner = marker.Owner;
                if (owner == null || !owner.IsStanding) continue;
                if (!ScreenProjection.ToLayer(cam, layer, marker.transform.position, out var at)) continue;
                float mx = size.width * EdgeMargin, my = size.height * EdgeMargin;
                if (at.X < -mx || at.X > size.width + mx || at.Y < -my || at.Y > size.height + my) continue;
                if (scoped && Vector2.Distance(at, centre) > size.height * LensRadius) continue;
                var (rect, image, distance) = Slot(layer, used++);
                float w = WidthFor(marker.transform.localScale.X);
                rect.anchoredPosition = at;
                rect.sizeDelta = new Vector2(w, w * GuidanceArt.MarkerHeight / GuidanceArt.MarkerWidth);
                int metres = (int)MathF.Round(Vector3.Distance(cam.transform.position, owner.transform.position));
                if (shownMetres[used - 1] != metres)
                {
                    shownMetres[used - 1] = metres;
                    distance.text = metres >= 0 && metres < CachedMetres ? metreLabels[metres] ?? Label(metres) : Label(metres);
                }
                // The comfort palette may change from the pause menu's settings while markers show.
                var colors = Comfort.Colors;
                image.color = colors.Marker;
                distance.color = colors.MarkerLight;
                if (!rect.gameObject.activeSelf) rect.gameObject.SetActive(true);
            }
        }
        for (int i = used; i < pool.Count; i++)
            if (pool[i].rect.gameObject.activeSelf) pool[i].rect.gameObject.SetActive(false);
        VisibleCount = used;
    }

    (RectTransform, Image, Text) Slot(RectTransform layer, int index)
    {
        while (pool.Count <= index)
        {
            var rt = UiBuild.Rect("Marker" + pool.Count.ToString(CultureInfo.InvariantCulture), layer);
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            // The tip is at the bottom centre of the picture.
            rt.pivot = new Vector2(0.5f, 0f);
            var img = rt.gameObject.AddComponent<Image>();
            img.sprite = GuidanceArt.Marker;
            img.preserveAspect = true;
            img.raycastTarget = false;
            var label = HudArt.Label(rt, "Distance", "", 16, HudArt.Amber, bold: true);
            label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(120f, 22f), new Vector2(0f, 4f), new Vector2(0.5f, 0f));
            label.raycastTarget = false;
            label.shadowColor = new Color(0f, 0f, 0f, 0.85f);
            pool.Add((rt, img, label));
            shownMetres.Add(-1);
        }
        return pool[index];
    }
}
