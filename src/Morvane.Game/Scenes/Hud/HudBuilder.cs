/*
 * Builds the mission HUD's object tree in code and connects it to the two objects that run it,
 * GameSceneController and InputControl. HudBuilder.Build makes a lower canvas for the scope and an
 * upper one for the HUD, then calls one helper per screen area; the helpers create the children,
 * attach the press handlers and store the results in gs, input or the returned HudRefs. Sibling
 * order decides what lies on top, so the order of those calls matters. gs.comandoMain has to be
 * set before Build, or the move buttons stay unwired. ScopePicture paints its scope picture when
 * it is first enabled.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>What the HUD builder made, for the scene builder to hand to others (the levels take the timer read-out).</summary>
public sealed class HudRefs
{
    /// <summary>
    /// The null! here and below holds until HudBuilder.Build has run its helpers; read these fields
    /// from the object Build returns.
    /// </summary>
    public Canvas Canvas = null!;
    public Canvas ScopeCanvas = null!;
    public UI_Aim Aim = null!;
    /// <summary>
    /// Passed on through GameplayBuild to the levels, which get it as their timerText. Its direct
    /// parent must stay the timer panel, because GameplayBuild promises that to the level builders.
    /// </summary>
    public Text TimerText = null!;
    /// <summary>
    /// GameplayScene adds the rectangles of the fire, zoom and reload buttons to the camera
    /// control's keepClear list, so these three must exist when Build returns.
    /// </summary>
    public Button FireButton = null!;
    public Button ZoomButton = null!;
    public Button ReloadButton = null!;
    public Button PauseButton = null!;
    /// <summary>
    /// Sits on the same object as gs.missionEnd, which starts hidden.
    /// </summary>
    public MissionResultPanel ResultPanel = null!;
    public GuidanceRefs Guidance = null!;
}

/// <summary>
/// Lays out the mission HUD for a 16:9 window (1280×720 reference units): fire, zoom and reload on the right
/// thumb, the zoom slider along the right edge, pause and the timer at the top, the aids and consumables on the
/// left, the full-screen scope overlay beneath it all, and the drag-to-aim area under every button.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Must stay above ScopeSortingOrder, or the scope picture would cover the buttons and
    /// read-outs.
    /// </summary>
    public const int HudSortingOrder = 10;
    public const int ScopeSortingOrder = 5;
    /// <summary>Zoom slider range: the unzoomed end is the view's own field of view.</summary>
    public const float SliderMinFov = 6f, SliderMaxFov = 40f;
    /// <summary>Seconds a raised shield lasts.</summary>
    public const float ShieldSeconds = 12f;

    /// <summary>
    /// The middle of a parent in 0..1 units, used both as an anchor and as a pivot.
    /// </summary>
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Returns with the HUD complete. With a null parent both canvases are made without one. The
    /// controllers are written to as the parts are made, so a second call with the same gs and
    /// input would point them at the newer objects.
    /// </summary>
    public static HudRefs Build(GameSceneController gs, InputControl input, Transform? parent = null)
    {
        var refs = new HudRefs();

        // Scope overlay: its own canvas under the HUD, so buttons and read-outs stay on top of the lens.
        refs.ScopeCanvas = Canvas.Create("ScopeCanvas", ScopeSortingOrder, parent);
        var scope = HudArt.Rect("CanvasScope", refs.ScopeCanvas.transform);
        scope.Stretch();
        var group = HudArt.Rect("ScopeGroup", scope);
        group.Stretch();
        // The index k becomes both the object's name and the picture's kind, so the children of
        // ScopeGroup stand in kind order.
        for (int k = 0; k < ScopePicture.PictureCount; k++)
        {
            var pic = HudArt.Rect("Scope" + k, group);
            // Full height, centred, as wide as the picture needs: the lens stays round on any window shape.
            pic.anchorMin = new Vector2(0.5f, 0f);
            // The horizontal anchors meet at the middle while the vertical ones span the parent,
            // so the height follows the window and the width comes from sizeDelta.
            pic.anchorMax = new Vector2(0.5f, 1f);
            // The 4000 is a width limit, not the drawn width: with preserveAspect a 32:9 picture
            // on a 720-unit high canvas is drawn 2560 wide. Height stays the deciding side up to
            // 4000 × 9 / 32 = 1125 units.
            pic.sizeDelta = new Vector2(4000f, 0f);
            var img = pic.gameObject.AddComponent<Image>();
            img.preserveAspect = true;
            img.raycastTarget = false;
            var painter = pic.gameObject.AddComponent<ScopePicture>();
            painter.kind = k;
            // Hidden one by one, so that showing the overlay does not enable every picture and
            // have each painted.
            pic.gameObject.SetActive(false);
        }
        scope.gameObject.AddComponent<ScopeAir>();
        // The overlay starts hidden as a whole; input gets both it and the group, so the overlay
        // and the single pictures can be switched separately.
        scope.gameObject.SetActive(false);
        input.canvasScope = scope.gameObject;
        input.scopeGroup = group;

        refs.Canvas = Canvas.Create("HUDCanvas", HudSortingOrder, parent);
        var root = refs.Canvas.transform;
        // Everything that goes away with the HUD hangs under this rectangle, which gs holds as
        // UIHud. The result dialog is attached to the canvas root instead.
        var hud = HudArt.Rect("UIHud", root);
        hud.Stretch();
        gs.UIHud = hud.gameObject;

        // Drag-to-aim area first: every later sibling (the buttons) lies on top of it.
        var aimRect = HudArt.Rect("AimArea", hud);
        aimRect.Stretch();
        var aimImage = aimRect.gameObject.AddComponent<Image>();
        // Fully clear, so the area is invisible; the image is there because a press needs a
        // raycast target to land on.
        aimImage.color = Color.clear;
        aimImage.raycastTarget = true;
        refs.Aim = aimRect.gameObject.AddComponent<UI_Aim>();

        // Target markers and turn arrows under the crosshair and every button.
        refs.Guidance = GuidanceHud.Build(hud);
        // From here the call order is the stacking order: the offers and the pause dialog come
        // after the buttons so that their veils cover them. The crosshair needs the scope object
        // made above.
        BuildCrosshair(hud, scope.gameObject);
        BuildTagMarker(gs, hud);
        BuildShield(gs, hud);
        BuildTopBar(gs, refs, hud);
        BuildRightThumb(gs, input, refs, hud);
        BuildZoomSlider(gs, hud);
        BuildLeftSide(gs, hud);
        BuildHints(gs, hud);
        GameTutorials.Build(gs, hud);
        BuildPickUp(input, hud);
        BuildOffers(gs, hud);
        BuildPause(gs, hud);
        BuildResult(gs, refs, root);
        // The player's own layout of the movable buttons (the layout editor of the settings screen).
        CustomUIRef.Attach(hud);
        return refs;
    }

    // ---- centre of the screen ----

    static void BuildCrosshair(RectTransform hud, GameObject scope)
    {
        // Each stroke is 10 units long with its centre 12 from the middle, so it runs from 7 to 17
        // units out. The dot has a radius of 2, which leaves a gap of 5 between dot and stroke.
        var cross = HudArt.Rect("Crosshair", hud);
        cross.Place(Center, new Vector2(40f, 40f));
        var tint = Color.white.WithAlpha(0.85f);
        // Four short strokes with a gap in the middle, and a dot.
        Stroke(cross, "Up", new Vector2(0f, 12f), new Vector2(2.5f, 10f), tint);
        Stroke(cross, "Down", new Vector2(0f, -12f), new Vector2(2.5f, 10f), tint);
        Stroke(cross, "Left", new Vector2(-12f, 0f), new Vector2(10f, 2.5f), tint);
        Stroke(cross, "Right", new Vector2(12f, 0f), new Vector2(10f, 2.5f), tint);
        var dot = Stroke(cross, "Dot", Vector2.Zero, new Vector2(4f, 4f), ArtPalette.AmberLight);
        // Half the dot's 4-unit side, which rounds the square into a disc.
        dot.cornerRadius = 2f;
        var hide = cross.gameObject.AddComponent<HideWhileShown>();
        // The component watches the scope overlay's object, so the crosshair gives way to the lens
        // without a call from the input code.
        hide.other = scope;
    }

    /// <summary>
    /// Anchors the stroke at the parent's centre. Mind the order: here the position comes before
    /// the size, while the longer overload takes size before position. Both are Vector2, so swapped
    /// arguments still compile.
    /// </summary>
    static Image Stroke(RectTransform parent, string name, Vector2 at, Vector2 size, Color color)
        => Stroke(parent, name, Center, size, at, color, 0.45f);

    static void BuildTagMarker(GameSceneController gs, RectTransform hud)
    {
        // Placed round the tagged animal every frame by its brackets; the corners hold to the box's corners.
        var marker = HudArt.Rect("TaggedTarget", hud);
        // Anchored at the lower left corner of the HUD, so its position counts from there, not
        // from the middle of the screen.
        marker.Place(Vector2.Zero, new Vector2(150f, 150f));
        var brackets = marker.gameObject.AddComponent<TagBrackets>();
        var frame = HudArt.Rect("Frame", marker);
        frame.Stretch();
        // The corners and the label lie under the frame, so switching the frame off hides them
        // while TagBrackets on the marker itself stays active.
        brackets.frame = frame.gameObject;
        var amber = HudArt.Amber;
        const float arm = 22f, w = 4f;
        foreach (var (sx, sy) in new[] { (0f, 1f), (1f, 1f), (0f, 0f), (1f, 0f) })
        {
            var corner = new Vector2(sx, sy);
            // Points from the corner into the frame: the upper left corner (0, 1) gives (1, -1),
            // the lower right (1, 0) gives (-1, 1).
            var inward = new Vector2(sx == 0f ? 1f : -1f, sy == 0f ? 1f : -1f);
            // Strokes are placed by their centre, so half their size, turned inwards, puts the
            // outer edges flush with the frame. At the upper left the horizontal one sits at (11,
            // -2) and covers x 0 to 22 and y -4 to 0. The list ends with eight strokes, horizontal
            // then vertical for each corner, in the order upper left, upper right, lower left,
            // lower right.
            brackets.corners.Add(Stroke(frame, "CornerH", corner, new Vector2(arm, w), inward * new Vector2(arm / 2f, w / 2f), amber));
            brackets.corners.Add(Stroke(frame, "CornerV", corner, new Vector2(w, arm), inward * new Vector2(w / 2f, arm / 2f), amber));
        }
        var tagPill = HudArt.Panel(frame, "Label", HudArt.PanelColor, 13f);
        // Anchored to the frame's bottom edge with the pivot at the pill's top, so the pill hangs
        // 8 units below the frame however large the frame becomes.
        tagPill.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(190f, 28f), new Vector2(0f, -8f), new Vector2(0.5f, 1f));
        tagPill.outlineColor = amber.WithAlpha(0.5f);
        tagPill.outlineWidth = 1.5f;
        tagPill.raycastTarget = false;
        brackets.label = HudArt.Label(tagPill.transform, "Text", GuidanceStrings.Get(GuidanceStrings.TagOn), 15, amber, bold: true);
        // Starts hidden; gs keeps the object as taggedObject to show it for a tagged animal.
        marker.gameObject.SetActive(false);
        gs.taggedObject = marker.gameObject;
    }

    /// <summary>A stroke anchored at a corner of its parent (0..1 each), offset inwards.</summary>
    static Image Stroke(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 at, Color color, float shade = 0.5f)
        => UiKit.Panel(UiKit.Rect(name, parent, anchor, size, at, Center), color, 0f, blocks: false, new Color(0f, 0f, 0f, shade), 1f);

    /// <summary>
    /// Makes the shield's frame and bar as one object, so that a single switch of gs.Shield shows
    /// or hides both.
    /// </summary>
    static void BuildShield(GameSceneController gs, RectTransform hud)
    {
        // A cool frame round the whole view while the shield holds, with its draining bar at the top.
        var effect = HudArt.Panel(hud, "Shield", Color.clear, 0f);
        // The panel's own colour is clear, so the outline is what the player sees and the view
        // inside it stays open.
        effect.outlineColor = ArtPalette.Cool.WithAlpha(0.55f);
        effect.outlineWidth = 6f;
        var barRt = HudArt.Rect("ShieldSlider", effect.transform);
        barRt.Place(new Vector2(0.5f, 1f), new Vector2(260f, 12f), new Vector2(0f, -96f), new Vector2(0.5f, 1f));
        var track = barRt.gameObject.AddComponent<Image>();
        track.color = HudArt.PanelColor;
        track.cornerRadius = 6f;
        track.raycastTarget = false;
        var fill = HudArt.Panel(barRt, "Fill", ArtPalette.Cool, 6f);
        var slider = barRt.gameObject.AddComponent<Slider>();
        // The slider serves as a gauge: the player cannot drag it, and with no transition its look
        // does not change for being non-interactable.
        slider.interactable = false;
        slider.transition = SelectableTransition.None;
        slider.fillRect = fill.rectTransform;
        slider.minValue = 0f;
        // The slider's unit is seconds, so the remaining time can be written to it directly: 12 is
        // a full bar, 6 is half.
        slider.maxValue = ShieldSeconds;
        slider.value = 0f;
        var shieldIcon = HudArt.IconImage(barRt, "Shield", 30f, ArtPalette.CoolLight).rectTransform;
        shieldIcon.Place(new Vector2(0f, 0.5f), new Vector2(30f, 30f), new Vector2(-22f, 0f));
        var drain = effect.gameObject.AddComponent<ShieldDrain>();
        // ShieldDrain and gs hold the same slider, so a change to its range or unit concerns both.
        drain.shieldSlider = slider;
        effect.gameObject.SetActive(false);
        gs.Shield = effect.gameObject;
        gs.shieldSlider = slider;
    }

    // ---- top ----

    static void BuildTopBar(GameSceneController gs, HudRefs refs, RectTransform hud)
    {
        refs.PauseButton = HudArt.RoundButton(hud, "PauseButton", "Pause", 64f);
        HudArt.Place(refs.PauseButton.rectTransform, new Vector2(0f, 1f), new Vector2(64f, 64f), new Vector2(24f, -24f));
        // ButtonPress picks its action by this string, as it does for the buttons of the pause and
        // result dialogs.
        refs.PauseButton.onClick.AddListener(() => gs.ButtonPress("Pause"), "Pause");

        BuildHealth(hud);

        var timer = HudArt.Panel(hud, "TimerPanel", HudArt.PanelColor, 28f);
        timer.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(230f, 60f), new Vector2(0f, -22f));
        timer.outlineColor = HudArt.Edge;
        timer.outlineWidth = 2f;
        refs.TimerText = HudArt.Label(timer.transform, "TimerText", LevelContol.FinishedTimeText, 36, HudArt.Glyph, bold: true);
        // Hidden from the start, text included, as the text is the panel's child. Showing the
        // read-out means switching on the panel.
        timer.gameObject.SetActive(false);

        // Aids at the top right; child 0 of each is its "on" picture.
        gs.indicator = AidButton(hud, "IndicatorButton", "Indicator", "MARKERS", new Vector2(-104f, -24f), gs.OnIndicatorButton, nameof(GameSceneController.OnIndicatorButton));
        gs.thermal = AidButton(hud, "ThermalButton", "Thermal", "THERMAL", new Vector2(-24f, -24f), gs.OnThermalButton, nameof(GameSceneController.OnThermalButton));
    }

    /// <summary>
    /// Builds one aid switch: the button, a ring that lights up while the aid is on, and a caption.
    /// The returned object is the button's root, which gs needs to reach the ring by its child
    /// index.
    /// </summary>
    static GameObject AidButton(RectTransform hud, string name, string icon, string label, Vector2 at, Action onClick, string handler)
    {
        var rt = HudArt.Rect(name, hud);
        HudArt.Place(rt, new Vector2(1f, 1f), new Vector2(68f, 68f), at);
        UiKit.IconButton(rt, icon, HudArt.Look, UiRole.Secondary, onClick, handler);
        // The lit ring lies under the icon.
        var on = HudArt.Panel(rt, "On", HudArt.Amber.WithAlpha(0.28f), 34f);
        on.outlineColor = HudArt.Amber;
        on.outlineWidth = 3f;
        // The ring is made after the icon and would otherwise be the last child. Moving it to the
        // front both draws it under the icon and makes it child 0, so nothing may be put before it
        // later.
        on.transform.SetAsFirstSibling();
        on.gameObject.SetActive(false);
        var text = HudArt.Label(rt, "Label", label, 12, ArtPalette.TextDim, bold: true);
        // Centred 12 units below the button's lower edge and 16 high, so the caption covers 4 to
        // 20 units beneath the button.
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(90f, 16f), new Vector2(0f, -12f), new Vector2(0.5f, 0.5f));
        return rt.gameObject;
    }

    // ---- right thumb: fire, zoom, reload, ammunition ----

    static void BuildRightThumb(GameSceneController gs, InputControl input, HudRefs refs, RectTransform hud)
    {
        var fire = HudArt.RoundButton(hud, "FireButton", "Fire", 156f, primary: true);
        HudArt.Place(fire.rectTransform, new Vector2(1f, 0f), new Vector2(156f, 156f), new Vector2(-36f, 40f));
        // Hold is used in place of onClick because Shoot needs to hear of the release as well as
        // of the press.
        Hold(fire.gameObject, input.Shoot, nameof(InputControl.Shoot));
        refs.FireButton = fire;
        // The same object goes to both controllers; either of them can switch it, so a change in
        // one has to respect the other.
        input.ShootButton = fire.gameObject;
        gs.fireBtn = fire.gameObject;

        var zoom = HudArt.RoundButton(hud, "ZoomButton", "ZoomIn", 78f);
        HudArt.Place(zoom.rectTransform, new Vector2(1f, 0f), new Vector2(78f, 78f), new Vector2(-206f, 122f));
        Hold(zoom.gameObject, input.Zoom, nameof(InputControl.Zoom));
        refs.ZoomButton = zoom;
        // On the controller, not the button: it must register on the first frame, while the HUD is still hidden.
        var setZoom = gs.gameObject.AddComponent<SetZoomXValue>();
        // The selected rifle's zoom level sets how far the scope reaches.
        setZoom.zoomXValue = StatsManager.Instance?.CurrentGun?.StrongestFieldOfView ?? SliderMinFov;

        var reload = HudArt.RoundButton(hud, "ReloadButton", "Reload", 78f);
        HudArt.Place(reload.rectTransform, new Vector2(1f, 0f), new Vector2(78f, 78f), new Vector2(-206f, 34f));
        Hold(reload.gameObject, input.Reload, nameof(InputControl.Reload));
        refs.ReloadButton = reload;

        var grenade = HudArt.RoundButton(hud, "GrenadeButton", "Grenade", 68f);
        HudArt.Place(grenade.rectTransform, new Vector2(1f, 0f), new Vector2(68f, 68f), new Vector2(-300f, 38f));
        Hold(grenade.gameObject, input.SelectGrenade, nameof(InputControl.SelectGrenade));
        var count = HudArt.Label(grenade.transform, "Count", "0", 16, HudArt.Glyph, bold: true);
        count.rectTransform.Place(new Vector2(1f, 1f), new Vector2(26f, 26f), new Vector2(4f, 4f), new Vector2(1f, 1f));
        // Hidden along with its count, which is a child. The input controller receives both and
        // the "0" is just a starting text.
        grenade.gameObject.SetActive(false);
        input.GrenadeButton = grenade.gameObject;
        input.GrenadeTxt = count;

        // Ammunition: big "rounds/reserve" over a thin amber bar, just above the fire button.
        var ammo = UiKit.Panel(UiKit.Rect("BulletField", hud, new Vector2(1f, 0f), new Vector2(176f, 70f), new Vector2(-26f, 212f)),
            HudArt.PanelColor, 18f, blocks: false, HudArt.Edge, 2f);
        var bullet = HudArt.IconImage(ammo.transform, "Ammo", 34f, ArtPalette.AmberLight).rectTransform;
        bullet.Place(new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(30f, 6f));
        var info = HudArt.Label(ammo.transform, "BulletInfo", "0/0", 34, HudArt.Glyph, TextAnchor.MiddleRight, bold: true);
        // The insets are left, right, top, bottom: 50 on the left clears the bullet icon, and 18
        // at the bottom clears the bar, which covers 12 to 18 units above the panel's lower edge.
        info.rectTransform.Stretch(50f, 16f, 6f, 18f);
        var barTrack = HudArt.Panel(ammo.transform, "BulletBar", new Color(1f, 1f, 1f, 0.12f), 0f);
        barTrack.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(144f, 6f), new Vector2(0f, 12f), new Vector2(0.5f, 0f));
        var filler = HudArt.Panel(barTrack.transform, "BulletFiller", HudArt.Amber, 0f);
        // A filled image is cut to a share of its width and not resized: at fillAmount 0.25 the
        // left quarter shows. That lets the input controller set rounds over magazine size
        // directly.
        filler.type = ImageType.Filled;
        filler.fillMethod = FillMethod.Horizontal;
        filler.fillOrigin = (int)OriginHorizontal.Left;
        filler.fillAmount = 1f;
        input.BulletField = ammo.gameObject;
        input.BulletInfo = info;
        input.BulletFiller = filler;
    }

    /// <summary>A button that acts while held: pressed → true, released → false.</summary>
    static void Hold(GameObject button, Action<bool> act, string handler)
    {
        var trigger = button.AddComponent<PointerEventTrigger>();
        // The two events come as a pair, so act must keep its own state between them. A click
        // would come once per press and could not tell how long the button was held.
        trigger.Add(PointerEventKind.PointerDown, _ => act(true), handler);
        trigger.Add(PointerEventKind.PointerUp, _ => act(false), handler);
    }

    static void BuildZoomSlider(GameSceneController gs, RectTransform hud)
    {
        // Vertical along the right edge: drag the handle up to zoom in.
        var sliderRt = HudArt.Rect("ZoomSlider", hud);
        HudArt.Place(sliderRt, new Vector2(1f, 0.5f), new Vector2(64f, 250f), new Vector2(-46f, 65f), new Vector2(1f, 0.5f));
        // An invisible 64 × 250 target over the whole slider: the track is 18 units wide, too thin
        // to hit well with a thumb.
        var hit = sliderRt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        hit.raycastTarget = true;

        var track = HudArt.Panel(sliderRt, "Track", HudArt.PanelColor, 9f);
        track.rectTransform.Place(Center, new Vector2(18f, 234f));
        track.outlineColor = HudArt.Edge;
        track.outlineWidth = 1.5f;
        var fill = HudArt.Panel(track.transform, "Fill", HudArt.Amber.WithAlpha(0.85f), 9f);
        // Brings the top anchor down to the bottom one, so the fill starts with no height,
        // matching the slider's unzoomed start. ZoomGauge holds this rectangle; it is not the
        // slider's own fillRect.
        fill.rectTransform.anchorMax = new Vector2(1f, 0f);
        // Seven ticks bound six steps of 234 / 6 = 39 units, from -117 to 117, the two ends of the
        // 234-unit track. Ticks 0, 3 and 6 are longer and brighter.
        for (int i = 0; i <= 6; i++)
        {
            // A tick per zoom step beside the track.
            var tick = HudArt.Rect("Tick" + i, sliderRt);
            tick.Place(new Vector2(0f, 0.5f), new Vector2(i % 3 == 0 ? 12f : 7f, 2f), new Vector2(2f, -117f + i * (234f / 6f)), new Vector2(0f, 0.5f));
            var ti = tick.gameObject.AddComponent<Image>();
            ti.color = Color.white.WithAlpha(i % 3 == 0 ? 0.7f : 0.4f);
            ti.raycastTarget = false;
        }
        var handleArea = HudArt.Rect("HandleArea", sliderRt);
        // Insets of 8 above and below leave 250 - 16 = 234 units, so the handle's travel matches
        // the track.
        handleArea.Stretch(0f, 0f, 8f, 8f);
        var handle = HudArt.Rect("Handle", handleArea);
        handle.anchorMin = new Vector2(0f, 0f);
        handle.anchorMax = new Vector2(1f, 0f);
        // The width is relative to the 64-unit area, 64 - 16 = 48, and the height is 48 outright,
        // so the knob's radius of 24 makes it a disc.
        handle.sizeDelta = new Vector2(-16f, 48f);
        var knob = UiKit.Panel(handle, HudArt.Amber, 24f, blocks: false, ArtPalette.AmberLight, 2f);
        HudArt.IconImage(handle, "ZoomIn", 26f, ArtPalette.Ink);

        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.targetGraphic = knob;
        slider.handleRect = handle;
        // The value is a field of view, so the smallest value is the strongest zoom. Top to bottom
        // puts 6 at the top and 40 at the bottom, which makes an upward drag zoom in.
        slider.direction = SliderDirection.TopToBottom;
        slider.minValue = SliderMinFov;
        slider.maxValue = SliderMaxFov;
        // Set after the range, so that 40 lies within it, and before the listener is added, so
        // that this first value does not call gs.ZoomFOVSlider while gs.fovSlider is still unset.
        slider.value = SliderMaxFov;
        slider.onValueChanged.AddListener(_ => gs.ZoomFOVSlider(), nameof(GameSceneController.ZoomFOVSlider));
        var sound = sliderRt.gameObject.AddComponent<AudioSource>();
        // Without this the zoom sound could play as soon as the HUD appears. The clip set next is
        // null when there is no SoundController.
        sound.playOnAwake = false;
        sound.clip = SoundController.Instance?.GetClip(SoundType.Zoom);
        var gauge = sliderRt.gameObject.AddComponent<ZoomGauge>();
        gauge.slider = slider;
        gauge.fill = fill.rectTransform;
        gs.fovSlider = slider;

        // The slider is centred 65 above the middle and 250 high, so its top is at 190; the
        // read-out's lower edge at 212 leaves a gap of 22. Moving or resizing one means moving the
        // other.
        var readout = UiKit.Panel(UiKit.Rect("ZoomReadout", hud, new Vector2(1f, 0.5f), new Vector2(104f, 40f), new Vector2(-26f, 212f), new Vector2(1f, 0f)),
            HudArt.PanelColor, 16f, blocks: false, HudArt.Edge);
        // Worked out for the slider's starting value, so the text and the handle agree before the
        // first drag.
        gs.SliderText = HudArt.Label(readout.transform, "SliderText", GameSceneController.ZoomReadout(false, SliderMaxFov, SliderMaxFov, SliderMinFov), 26, HudArt.Amber, bold: true);
    }

    /// <summary>The player's health beside the pause button: a caption, the hit points and a bar.</summary>
    static void BuildHealth(RectTransform hud)
    {
        var panel = HudArt.Panel(hud, "HealthPanel", HudArt.PanelColor, 18f);
        panel.rectTransform.Place(new Vector2(0f, 1f), new Vector2(150f, 64f), new Vector2(24f, -100f), new Vector2(0f, 1f));
        panel.outlineColor = HudArt.Edge;
        panel.outlineWidth = 2f;
        var caption = HudArt.Label(panel.transform, "HealthCaption", Localization.Get(HealthReadout.LabelKey), 12, ArtPalette.TextDim, TextAnchor.UpperLeft, bold: true);
        caption.rectTransform.Stretch(14f, 6f, 8f, 34f);
        // The "100", the full bar and its colour are starting values: HealthReadout begins with
        // nothing shown and writes the real ones in its first LateUpdate that finds a player.
        var value = HudArt.Label(panel.transform, "HealthValue", "100", 28, HudArt.Glyph, TextAnchor.MiddleRight, bold: true);
        value.rectTransform.Stretch(14f, 14f, 2f, 12f);
        var track = HudArt.Panel(panel.transform, "HealthBar", new Color(1f, 1f, 1f, 0.12f), 0f);
        track.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(122f, 6f), new Vector2(0f, 9f), new Vector2(0.5f, 0f));
        var fill = HudArt.Panel(track.transform, "HealthFill", Comfort.Colors.Health, 0f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = (int)OriginHorizontal.Left;
        fill.fillAmount = 1f;
        // The panel is left active, unlike the timer, because HealthReadout decides for itself:
        // its Start hides the panel in the hunting mission.
        var readout = panel.gameObject.AddComponent<HealthReadout>();
        readout.value = value;
        readout.bar = fill;
    }

    // ---- left side: consumables and move buttons ----

    static void BuildLeftSide(GameSceneController gs, RectTransform hud)
    {
        // The buttons are centred 56 above and 44 below the middle of the left edge, 100 apart; at
        // 76 units high that leaves 24 between them. The count texts come back as out values for
        // gs to keep up to date.
        Consumable(hud, "MediKitButton", "Medikit", new Vector2(24f, 56f), gs.MediKitUse, nameof(GameSceneController.MediKitUse), out var medikitCount);
        Consumable(hud, "ShieldButton", "Shield", new Vector2(24f, -44f), gs.ShieldUse, nameof(GameSceneController.ShieldUse), out var shieldCount);
        gs.medikitText = medikitCount;
        gs.shieldText = shieldCount;

        var left = HudArt.RoundButton(hud, "LeftButton", "MoveLeft", 88f);
        HudArt.Place(left.rectTransform, new Vector2(0f, 0f), new Vector2(88f, 88f), new Vector2(24f, 36f));
        var right = HudArt.RoundButton(hud, "RightButton", "MoveRight", 88f);
        HudArt.Place(right.rectTransform, new Vector2(0f, 0f), new Vector2(88f, 88f), new Vector2(128f, 36f));
        // Hidden until a level asks for them through gs.leftBtn and gs.rightBtn.
        left.gameObject.SetActive(false);
        right.gameObject.SetActive(false);
        gs.leftBtn = left.gameObject;
        gs.rightBtn = right.gameObject;
        // Held, they slide the player sideways (levels that show them only).
        if (gs.comandoMain != null)
        {
            // Needs gs.comandoMain, which GameplayScene sets to the player rig before it calls
            // Build; when it is null the buttons exist but move nothing. An existing SideStep is
            // reused, so building the HUD again does not add a second one to the player.
            var step = gs.comandoMain.gameObject.GetComponent<SideStep>() ?? gs.comandoMain.gameObject.AddComponent<SideStep>();
            Hold(left.gameObject, step.Left, nameof(SideStep.Left));
            Hold(right.gameObject, step.Right, nameof(SideStep.Right));
        }
    }

    /// <summary>
    /// One round button with a count badge. It acts on a click, unlike the held buttons, so one
    /// press uses one item.
    /// </summary>
    static void Consumable(RectTransform hud, string name, string icon, Vector2 at, Action use, string handler, out Text count)
    {
        var b = HudArt.RoundButton(hud, name, icon, 76f);
        HudArt.Place(b.rectTransform, new Vector2(0f, 0.5f), new Vector2(76f, 76f), at, new Vector2(0f, 0.5f));
        b.onClick.AddListener(use, handler);
        var badge = HudArt.Panel(b.transform, "CountBadge", HudArt.Amber, 15f);
        // Anchor and pivot are both the upper right corner, so the offset of 6 lets the badge
        // stick out of the button by 6 units each way.
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(34f, 30f), new Vector2(6f, 6f), new Vector2(1f, 1f));
        badge.outlineColor = ArtPalette.AmberDark;
        badge.outlineWidth = 1.5f;
        count = HudArt.Label(badge.transform, "Count", "0", 18, ArtPalette.Ink, bold: true);
        count.shadow = false;
    }

    // ---- first-play hints ----

    static void BuildHints(GameSceneController gs, RectTransform hud)
    {
        // The pill's right edge is 124 units from the screen's edge. The zoom slider's left edge
        // is at 46 + 64 = 110, so the hint stands 14 units beside it.
        var slide = Hint(hud, "SliderHint", "DRAG UP TO ZOOM", "MoveRight", new Vector2(1f, 0.5f), new Vector2(-124f, 110f), new Vector2(1f, 0.5f));
        // Takes care to tell two members apart: sliderText is this hint's object, while SliderText
        // with a capital is the zoom read-out's text.
        gs.sliderText = slide;
        var fire = Hint(hud, "FireHint", GuidanceStrings.Get(StoryHints.Term(GuidanceStrings.HintAim)), "Fire", new Vector2(1f, 0f), new Vector2(-30f, 296f), new Vector2(1f, 0f), 360f);
        // Its words follow the tag: "fire now" only while a shot would hit.
        var words = fire.AddComponent<FireHint>();
        // Finds the label by the child name that Hint gives it. Renaming that child leaves
        // words.label null with no error here.
        words.label = fire.transform.Find("Text")?.GetComponent<Text>();
        gs.fireText = fire;
    }

    /// <summary>
    /// Makes a hidden pill with a text and an icon at its right end. The caller keeps the object to
    /// show it, and passes a wider width for longer sentences.
    /// </summary>
    static GameObject Hint(RectTransform hud, string name, string text, string icon, Vector2 anchor, Vector2 at, Vector2 pivot, float width = 250f)
    {
        var pill = HudArt.Panel(hud, name, HudArt.PanelSolid, 20f);
        pill.rectTransform.Place(anchor, new Vector2(width, 42f), at, pivot);
        pill.outlineColor = HudArt.Amber;
        pill.outlineWidth = 2f;
        var ic = HudArt.IconImage(pill.transform, icon, 24f, HudArt.Amber).rectTransform;
        ic.Place(new Vector2(1f, 0.5f), new Vector2(24f, 24f), new Vector2(-22f, 0f));
        var t = HudArt.Label(pill.transform, "Text", text, 17, HudArt.Glyph, bold: true);
        // The name decides this, so renaming the slider hint also drops its binding. The fire hint
        // is left out because its FireHint component sets the words.
        if (name == "SliderHint") ContentText.Bind(t, "truth.hud.dragzoom");
        // A longer translation shrinks to the pill instead of running under its icon.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 11;
        t.resizeTextMaxSize = 17;
        t.rectTransform.Stretch(14f, 40f, 0f, 0f);
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }

    static void BuildPickUp(InputControl input, RectTransform hud)
    {
        var pill = HudArt.Panel(hud, "PickButton", HudArt.PanelSolid, 22f);
        pill.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 46f), new Vector2(0f, 140f), new Vector2(0.5f, 0f));
        pill.outlineColor = ArtPalette.Cool.WithAlpha(0.7f);
        pill.outlineWidth = 2f;
        var caption = HudArt.Label(pill.transform, "Caption", MissionResultPanel.Label("hud.pickup"), 14, ArtPalette.CoolLight, TextAnchor.MiddleLeft, bold: true);
        caption.rectTransform.Stretch(18f, 0f, 0f, 0f);
        var item = HudArt.Label(pill.transform, "PickUpName", "", 20, HudArt.Glyph, TextAnchor.MiddleRight, bold: true);
        // The left inset of 90 keeps room for the caption, so the item's name has 300 - 90 - 18 =
        // 192 units, aligned to the right.
        item.rectTransform.Stretch(90f, 18f, 0f, 0f);
        pill.gameObject.SetActive(false);
        // The pill starts hidden with an empty name; input holds both, so the name should be set
        // by the time the pill is shown.
        input.PickButton = pill.gameObject;
        input.PickUpName = item;
    }

    // ---- dialogs ----

    static void BuildOffers(GameSceneController gs, RectTransform hud)
    {
        gs.RewardedVedioDia = Offer(hud, "RewardedVedioDia", "Medikit", ModalStrings.OfferMedikit,
            gs.WatchMediKitVideo, nameof(GameSceneController.WatchMediKitVideo), gs.RewardedVedioPopUpcancel, nameof(GameSceneController.RewardedVedioPopUpcancel));
        gs.ShieldVedioDia = Offer(hud, "ShieldVedioDia", "Shield", ModalStrings.OfferShield,
            gs.WatchShieldVideo, nameof(GameSceneController.WatchShieldVideo), gs.ShieldVedioPopUpcancel, nameof(GameSceneController.ShieldVedioPopUpcancel));
    }

    /// <summary>
    /// Builds one offer dialog, hidden, and returns its root with the veil, so switching that
    /// object shows or hides the whole dialog. The title differs between offers, while message and
    /// button words come from shared terms.
    /// </summary>
    static GameObject Offer(RectTransform hud, string name, string icon, string titleTerm, Action watch, string watchHandler, Action cancel, string cancelHandler)
    {
        string title = ModalStrings.Get(titleTerm), message = ModalStrings.Get(ModalStrings.OfferText);
        var (rootObj, card) = HudArt.Dialog(hud, name, new Vector2(520f, 320f));
        var ic = HudArt.IconImage(card, icon, 72f, HudArt.Amber).rectTransform;
        ic.Place(new Vector2(0.5f, 1f), new Vector2(72f, 72f), new Vector2(0f, -24f), new Vector2(0.5f, 1f));
        var t = HudArt.Label(card, "Title", title, 30, HudArt.Glyph, bold: true);
        t.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(480f, 40f), new Vector2(0f, -112f), new Vector2(0.5f, 1f));
        var m = HudArt.Label(card, "Message", message, 19, ArtPalette.TextDim);
        m.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(480f, 30f), new Vector2(0f, -156f), new Vector2(0.5f, 1f));
        var w = HudArt.WideButton(card, "WatchButton", ModalStrings.Get(ModalStrings.OfferWatch), "Video", new Vector2(210f, 60f), primary: true);
        // Both buttons are 210 wide and centred 114 to either side, so each starts 9 units from
        // the middle and 18 units lie between them.
        HudArt.Place(w.rectTransform, new Vector2(0.5f, 0f), new Vector2(210f, 60f), new Vector2(114f, 30f), new Vector2(0.5f, 0f));
        w.onClick.AddListener(watch, watchHandler);
        var c = HudArt.WideButton(card, "CancelButton", ModalStrings.Get(ModalStrings.OfferCancel), "Close", new Vector2(210f, 60f), primary: false);
        HudArt.Place(c.rectTransform, new Vector2(0.5f, 0f), new Vector2(210f, 60f), new Vector2(-114f, 30f), new Vector2(0.5f, 0f));
        c.onClick.AddListener(cancel, cancelHandler);
        // The texts made above hold the words for now; binding ties each text or button to its
        // term, so the term given here must match the one used above.
        ModalStrings.Bind(t, titleTerm);
        ModalStrings.Bind(m, ModalStrings.OfferText);
        ModalStrings.Bind(w, ModalStrings.OfferWatch);
        ModalStrings.Bind(c, ModalStrings.OfferCancel);
        rootObj.SetActive(false);
        return rootObj;
    }

    static void BuildPause(GameSceneController gs, RectTransform hud)
    {
        var (rootObj, card) = HudArt.Dialog(hud, "PauseDia", new Vector2(440f, 380f));
        var t = HudArt.Label(card, "Title", ModalStrings.Get(ModalStrings.PauseTitle), 42, HudArt.Glyph, bold: true);
        t.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(400f, 50f), new Vector2(0f, -30f), new Vector2(0.5f, 1f));
        ModalStrings.Bind(t, ModalStrings.PauseTitle);
        // Top of the first button. At 64 high and 80 apart the three buttons cover 108 to 332
        // units from the card's top, which leaves 48 of its 380 for the rest.
        float y = -108f;
        // The first item is a key, not a visible word: it names the object and is what ButtonPress
        // receives. The words the player reads come from the term, so translate that and leave the
        // key alone.
        foreach (var (label, term, icon, primary) in new[]
        {
            ("Resume", ModalStrings.PauseResume, "Play", true),
            ("Home", ModalStrings.PauseHome, "Home", false),
            ("Replay", ModalStrings.PauseReplay, "Replay", false),
        })
        {
            var b = HudArt.WideButton(card, label + "Button", ModalStrings.Get(term), icon, new Vector2(320f, 64f), primary);
            ModalStrings.Bind(b, term);
            HudArt.Place(b.rectTransform, new Vector2(0.5f, 1f), new Vector2(320f, 64f), new Vector2(0f, y), new Vector2(0.5f, 1f));
            // The handler captures this iteration's key, so each button sends its own and not the
            // last one of the loop.
            string press = label;
            b.onClick.AddListener(() => gs.ButtonPress(press), press);
            y -= 80f;
        }
        SettingsPage.AddPauseButton(card, hud);
        // Hidden after its contents are complete; gs shows it as PauseDia.
        rootObj.SetActive(false);
        gs.PauseDia = rootObj;
    }

    /// <summary>
    /// Builds the end dialog on the canvas root and gives MissionResultPanel the parts it fills in:
    /// title, detail, badge and the next button's label. The title's success text and the empty
    /// detail are starting values.
    /// </summary>
    static void BuildResult(GameSceneController gs, HudRefs refs, Transform root)
    {
        // Beside the HUD, not in it: the HUD goes away while the result shows.
        var (rootObj, card) = HudArt.Dialog(root, "MissionEnd", new Vector2(560f, 380f));
        var badgeRt = HudArt.Rect("Badge", card);
        badgeRt.Place(new Vector2(0.5f, 1f), new Vector2(96f, 96f), new Vector2(0f, -22f), new Vector2(0.5f, 1f));
        var badge = badgeRt.gameObject.AddComponent<Image>();
        badge.preserveAspect = true;
        badge.raycastTarget = false;
        var title = HudArt.Label(card, "Title", MissionResultPanel.Label("hud.result.success"), 40, HudArt.Amber, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520f, 50f), new Vector2(0f, -128f), new Vector2(0.5f, 1f));
        var detail = HudArt.Label(card, "Detail", "", 22, ArtPalette.TextDim, bold: true);
        detail.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520f, 32f), new Vector2(0f, -184f), new Vector2(0.5f, 1f));
        var home = ContentText.Bind(HudArt.WideButton(card, "HomeButton", "HOME", "Home", new Vector2(220f, 64f), primary: false), "truth.hud.home");
        // At 220 wide and 124 from the middle, this button and the next one leave 28 units between
        // them.
        HudArt.Place(home.rectTransform, new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(-124f, 34f), new Vector2(0.5f, 0f));
        home.onClick.AddListener(() => gs.ButtonPress("Home"), "Home");
        var next = HudArt.WideButton(card, "NextButton", MissionResultPanel.Label("hud.result.next"), "Next", new Vector2(220f, 64f), primary: true);
        HudArt.Place(next.rectTransform, new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(124f, 34f), new Vector2(0.5f, 0f));
        next.onClick.AddListener(() => gs.ButtonPress("Next"), "Next");
        var panel = rootObj.AddComponent<MissionResultPanel>();
        panel.hud = gs;
        panel.title = title;
        panel.detail = detail;
        panel.badge = badge;
        // The label is looked up inside the finished button; inactive children are included so
        // that a hidden one is found too.
        panel.nextLabel = next.GetComponentInChildren<Text>(includeInactive: true);
        rootObj.SetActive(false);
        // gs gets the object to show and refs the component on it, so both lead to the same
        // dialog.
        gs.missionEnd = rootObj;
        refs.ResultPanel = panel;
    }
}

/// <summary>One scope picture of the overlay; painted the first time it is shown, since only the equipped scope is ever seen.</summary>
public sealed class ScopePicture : Behaviour
{
    public static int KindCount => ScopePainter.KindCount;

    /// <summary>One picture for every level of the longest zoom track the game data has (at least one per kind).</summary>
    public static int PictureCount
    {
        get
        {
            // Worked out anew at each read: weapons without a zoom track are skipped, and with no
            // catalogue the list is empty, so the result falls back to KindCount. With tracks of 3
            // and 7 values and 5 kinds it is 7. The HUD makes its pictures once, so the catalogue
            // should be loaded before Build.
            int longest = 0;
            foreach (var w in XmlInventory.Instance?.game.Weapons ?? [])
                if (w?.Zoom?.Values is { } values) longest = Math.Max(longest, values.Count);
            return Math.Max(KindCount, longest);
        }
    }

    /// <summary>
    /// Which scope to paint. It is read at the painting, so changing it once the image has a sprite
    /// has no effect.
    /// </summary>
    public int kind;

    protected override void OnEnable()
    {
        var img = GetComponent<Image>();
        // An image that already has a sprite is left alone, so showing the scope again costs no
        // second painting.
        if (img != null && img.sprite == null) img.sprite = HudArt.Scope(kind);
    }
}
