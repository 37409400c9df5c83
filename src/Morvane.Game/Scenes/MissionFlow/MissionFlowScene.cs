/*
 * Builds the cameras, canvases and panels around one hunt in code, and hands them to the
 * components that run them later. Build calls the bullet camera, briefing and end panel builders
 * in turn; they share one MissionFlowRefs, which is then kept on a marker on the HUD controller so
 * that a second call returns the same objects. The builders create, place and wire, and leave most
 * screens switched off for the controllers to show. The small behaviours at the end animate a
 * ring, a dot and a spinner on unscaled time, so they keep moving while game time is stopped.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>What <see cref="MissionFlowScene.Build"/> made, for the scene builder and for checks.</summary>
public sealed class MissionFlowRefs
{
    /// <summary>
    /// The fields start as null despite their types, and the builders fill them: BuildKillCam sets
    /// the first two, BuildBriefing the objectives, fly-over camera, fader, dialog and briefing box
    /// with its button, and BuildEnd with its helpers the rest. A builder that stops setting one
    /// gives no compile error, only a null at run time.
    /// </summary>
    public ActionCamera ActionCamera = null!;
    public BulletTravel Bullet = null!;
    public ObjectiveController Objectives = null!;
    public Camera FlyOverCamera = null!;
    public MissionEnd MissionEnd = null!;
    public Camera EndCamera = null!;
    public ScreenFader Fader = null!;
    /// <summary>
    /// The button of the success card. The missed hunt's "try again" button runs the same handler
    /// but is not kept here.
    /// </summary>
    public Button ContinueButton = null!;
    public Button DoubleRewardButton = null!;
    public Button BriefingPlayButton = null!;
    public GameObject BriefingBox = null!;
    public GameObject DialogBox = null!;
    public GameObject MissHunt = null!;
}

/// <summary>
/// The "Gameplay" scene's mission flow, around the player and the HUD: the bullet camera (launcher and bullet
/// rig), the briefing (fly-over camera, its screen effect and black cover, the dialog, the briefing box, the
/// screen fader) and the end panel with its camera. The scene builder calls <see cref="Build"/> once the player
/// and the HUD exist; the new end panel takes the place of the HUD controller's <c>missionEnd</c>.
/// </summary>
public static class MissionFlowScene
{
    /// <summary>
    /// Higher orders draw on top, so the end panel covers the briefing and the fade covers both.
    /// Keep the fade highest, or a fade to black would leave panels showing.
    /// </summary>
    public const int BriefingSortingOrder = 20;
    public const int EndSortingOrder = 40;
    public const int FadeSortingOrder = 60;
    /// <summary>The end panel's screens, by object name (see <see cref="MissionEnd.SetScreen"/>).</summary>
    public const string DetailScreen = "Detail", LevelUpScreen = "LevelUp";

    static readonly Vector2 Middle = new(0.5f, 0.5f);
    /// <summary>
    /// Anchors and pivots are fractions of the parent with y pointing up, so (0, 1) is the top-left
    /// corner. Offsets from it therefore use a negative y to go down.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Color CardColor = new(0.045f, 0.06f, 0.085f, 0.88f);
    static readonly Color EndVeil = new(0.01f, 0.015f, 0.02f, 0.5f);
    static readonly Color TileColor = new(1f, 1f, 1f, 0.06f);
    /// <summary>
    /// Synthesized when the first dialog is built and shared by each later one. A 12 ms burst of
    /// filtered noise, repeated 14 times at 0.07 s steps, gives a loop of about 0.98 s.
    /// </summary>
    static readonly Lazy<AudioClip> TypingClip = new(() =>
        Synth.Noise(NoiseColor.White, 0.012f, 611).BandPass(2000f, 7000f).Decay(0.003f)
            .Mix(Synth.Silence(0.07f)).Repeat(14, 0.07f).Normalize(0.35f).ToClip("Typing"));

    /// <summary>
    /// Needs a build with its player and HUD controller already made, since both are read straight
    /// away; a null build throws. The lookups below tolerate a missing camera or canvas and pass
    /// null on to the components instead.
    /// </summary>
    public static MissionFlowRefs Build(GameplayBuild build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var gs = build.Hud;
        // Once per scene build, whoever asks first (the scene builder or a test's level provider).
        if (gs.GetComponent<MissionFlowMarker>() is { refs: { } made }) return made;
        var player = build.Player;
        // Prefers the camera the player script names. Without that script it takes a camera found
        // below the player, inactive ones included, because the view may be switched off at this
        // moment.
        var fps = player.GetComponent<FPSPlayer>();
        var view = fps != null ? fps.viewCamera : player.GetComponentInChildren<Camera>(includeInactive: true);
        var input = player.GetComponent<InputControl>();
        // The HUD object sits inside its canvas, so the parent is what has to be handed over to
        // reach the whole canvas. The result is null if there is no HUD object or it has no
        // parent.
        var hudCanvas = gs.UIHud != null && gs.UIHud.transform.parent != null ? gs.UIHud.transform.parent.gameObject : null;
        var scopeCanvas = input != null && input.canvasScope != null && input.canvasScope.transform.parent != null ? input.canvasScope.transform.parent.gameObject : null;
        var refs = new MissionFlowRefs();

        BuildKillCam(refs, player, view, hudCanvas, scopeCanvas);
        BuildBriefing(refs, view);
        BuildEnd(refs, gs);
        // Added last, so the HUD controller is marked only once the three builders have finished.
        // If one of them throws, a later call does not get half-filled refs back.
        gs.gameObject.AddComponent<MissionFlowMarker>().refs = refs;
        return refs;
    }

    // ---- bullet camera ----

    static void BuildKillCam(MissionFlowRefs refs, GameObject player, Camera? view, GameObject? hudCanvas, GameObject? scopeCanvas)
    {
        var go = new GameObject("ActionCamera");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        // Zero spatial blend makes the sound flat, so its loudness does not depend on where this
        // object stands. The same source is also given to the bullet rig below, so a change here
        // affects both.
        source.spatialBlend = 0f;
        var cam = go.AddComponent<ActionCamera>();
        cam.MainCamera = view != null ? view.gameObject : null;
        cam.playerweapons = player.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
        cam.CanvasObj = hudCanvas;
        cam.ScopeCanvasObj = scopeCanvas;
        cam.BulletFireSound = KillCamSounds.LaunchClip;
        cam.ActionCamAudioSource = source;
        cam.BulletParticles = BulletRigFactory.MuzzlePuff();
        go.scene.AdoptTemplate(cam.BulletParticles); // made per hunt: leaves with it
        var bullet = BulletRigFactory.Build(null, source);
        cam.Bullet = bullet.gameObject;
        refs.ActionCamera = cam;
        refs.Bullet = bullet;
    }

    // ---- briefing ----

    static void BuildBriefing(MissionFlowRefs refs, Camera? view)
    {
        var flyGo = new GameObject("FlyOverCamera");
        var fly = flyGo.AddComponent<Camera>();
        fly.fieldOfView = 50f;
        fly.nearClipPlane = 0.1f;
        fly.farClipPlane = 1500f;
        fly.depth = 4;
        // Shows each layer but two. The shifts make one bit per layer, the OR joins them and the
        // complement clears them: for layers 3 and 5, say, 8 | 32 = 40, and ~40 has every bit set
        // except those two.
        fly.cullingMask = ~((1 << KitLayers.Markers) | (1 << KitLayers.ViewModel));
        flyGo.AddComponent<AudioListener>();
        // Switching off the whole object also silences its AudioListener, so it does not compete
        // with the player's listener until the fly-over begins.
        flyGo.SetActive(false);
        refs.FlyOverCamera = fly;

        var canvas = Canvas.Create("BriefingCanvas", BriefingSortingOrder);
        var root = canvas.transform;

        // The vignette, both bars and the tag are children of this one rectangle, so the objective
        // controller can show or hide the entire effect through a single object.
        var effect = HudArt.Rect("ImageEffect", root);
        effect.Stretch();
        var vignette = effect.gameObject.AddComponent<Image>();
        vignette.sprite = new Sprite(UiPainter.Vignette(), name: "BriefingVignette");
        vignette.color = new Color(0f, 0f, 0f, 0.65f);
        // The vignette stretches over the whole screen; as a raycast target it could take clicks
        // meant for controls beneath it.
        vignette.raycastTarget = false;
        Bar(effect, top: true);
        Bar(effect, top: false);
        var rec = HudArt.Panel(effect, "Tag", HudArt.PanelColor, 16f);
        // Hangs 90 units below the top edge, which leaves 28 units under the 62-unit top bar.
        // Change the two together.
        rec.rectTransform.Place(TopLeft, new Vector2(230f, 40f), new Vector2(36f, -90f), TopLeft);
        rec.outlineColor = HudArt.Amber.WithAlpha(0.6f);
        rec.outlineWidth = 1.5f;
        var dot = HudArt.Panel(rec.transform, "Dot", ArtPalette.Danger, 7f);
        dot.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 14f), new Vector2(22f, 0f));
        dot.gameObject.AddComponent<RecordingBlink>();
        var recText = ContentText.Bind(HudArt.Label(rec.transform, "Text", "SCOUTING THE AREA", 16, HudArt.Glyph, TextAnchor.MiddleLeft, bold: true), "truth.hud.scouting");
        recText.rectTransform.Stretch(40f, 10f, 0f, 0f);
        // Lets a longer translation shrink from size 16 down to 11 and stay inside the fixed
        // 230-unit tag.
        recText.resizeTextForBestFit = true;
        recText.resizeTextMinSize = 11;
        recText.resizeTextMaxSize = 16;
        effect.gameObject.SetActive(false);

        var (dialog, title, typing) = Dialog(root);
        var (box, play, boxTitle, boxMessage, icons) = BriefingBox(root);

        // Made after the dialog and the briefing box, so as the later sibling it is drawn over
        // them, and it blocks clicks while it is up. Unlike those two it is left active here, so
        // the briefing starts covered.
        var black = HudArt.Panel(root, "BlackScreen", Color.black, 0f, blocks: true);

        // Created after the pieces it drives, because it holds direct references to them. The
        // player's camera may be null here, if Build found none.
        var oc = new GameObject("ObjectiveController").AddComponent<ObjectiveController>();
        oc.fpsCamera = view != null ? view.gameObject : null;
        oc.myCamera = flyGo;
        oc.ImageEffect = effect.gameObject;
        oc.blackScreen = black.gameObject;
        oc.dialogBox = dialog;
        oc.dialogBoxTitle = title;
        oc.dialogBoxTyping = typing;
        oc.blackOpsBox = box;
        oc.bOpsPlayButton = play;
        oc.bOpsTitleText = boxTitle;
        oc.bOpsMessageText = boxMessage;
        oc.bOpsIcons = icons;
        play.onClick.AddListener(oc.OnPlayBlackOps, nameof(ObjectiveController.OnPlayBlackOps));
        refs.Objectives = oc;
        refs.DialogBox = dialog;
        refs.BriefingBox = box;
        refs.BriefingPlayButton = play;

        // The fader needs a canvas of its own: on the briefing canvas, at order 20, it would be
        // drawn beneath the end panel at 40. Its image starts clear, so nothing shows until the
        // fader changes it.
        var fadeCanvas = Canvas.Create("FadeCanvas", FadeSortingOrder);
        var fadeImage = HudArt.Panel(fadeCanvas.transform, "ScreenFader", Color.clear, 0f);
        var fader = fadeImage.gameObject.AddComponent<ScreenFader>();
        fader.fadeImage = fadeImage;
        fader.fadeSpeed = 0.3f;
        fader.delayTime = 0.05f;
        fader.fadeColor = Color.black;
        refs.Fader = fader;
    }

    /// <summary>
    /// Makes one of the two black letterbox bars. The flag picks the edge: anchors and pivot all
    /// take y = 1 for the top or y = 0 for the bottom.
    /// </summary>
    static void Bar(RectTransform parent, bool top)
    {
        var rt = HudArt.Rect(top ? "TopBar" : "BottomBar", parent);
        rt.anchorMin = new Vector2(0f, top ? 1f : 0f);
        rt.anchorMax = new Vector2(1f, top ? 1f : 0f);
        rt.pivot = new Vector2(0.5f, top ? 1f : 0f);
        // With anchors at x = 0 and x = 1 the width here is an addition to the parent's, so 0
        // means full width at any resolution. The height is a plain 62 because both anchors share
        // one y, and the pivot on the edge makes the bar reach inward.
        rt.sizeDelta = new Vector2(0f, 62f);
        rt.anchoredPosition = Vector2.Zero;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(0f, 0f, 0f, 0.9f);
        img.raycastTarget = false;
    }

    /// <summary>The dialog at the bottom: an amber edge, the level's name and the objective typed in.</summary>
    static (GameObject, Text, AutoTyping) Dialog(Transform root)
    {
        var panel = HudArt.Panel(root, "DialogBox", CardColor, 22f);
        // Stands on its bottom edge 86 units up, 24 clear of the 62-unit bottom bar.
        panel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(820f, 150f), new Vector2(0f, 86f), new Vector2(0.5f, 0f));
        panel.outlineColor = HudArt.Edge;
        panel.outlineWidth = 1.5f;
        var edge = HudArt.Panel(panel.transform, "Accent", HudArt.Amber, 3f);
        edge.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(6f, 110f), new Vector2(22f, 0f));
        var icon = HudArt.IconImage(panel.transform, "Target", 44f, HudArt.Amber).rectTransform;
        icon.Place(new Vector2(0f, 1f), new Vector2(44f, 44f), new Vector2(48f, -22f), TopLeft);
        var title = HudArt.Label(panel.transform, "Title", "", 26, HudArt.Amber, TextAnchor.UpperLeft, bold: true);
        // Stretch takes insets in the order left, right, top, bottom. The left inset of 104 clears
        // the icon, which ends at 48 + 44 = 92; the message below uses the same one, with a top
        // inset of 66 against 26 so that it starts under the title.
        title.rectTransform.Stretch(104f, 28f, 26f, 0f);
        var message = HudArt.Label(panel.transform, "Message", "", 21, HudArt.Glyph, TextAnchor.UpperLeft);
        message.rectTransform.Stretch(104f, 36f, 66f, 16f);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        var sound = message.gameObject.AddComponent<AudioSource>();
        // Must not start by itself, since a looping source would then tick before any text
        // appears. The source is passed to AutoTyping together with the label it types into.
        sound.playOnAwake = false;
        sound.loop = true;
        sound.volume = 0.4f;
        sound.clip = TypingClip.Value;
        var typing = message.gameObject.AddComponent<AutoTyping>();
        typing.text = message;
        typing.sound = sound;
        typing.startDelay = 0.6f;
        typing.typingSpeed = 0.03f;
        panel.gameObject.SetActive(false);
        return (panel.gameObject, title, typing);
    }

    /// <summary>The briefing box of a moving level: title, message, a row of icons and the play button.</summary>
    static (GameObject, Button, Text, Text, Transform) BriefingBox(Transform root)
    {
        // Dialog gives back two objects: the outer box, which is switched on and off and returned,
        // and the card inside it, which carries the content.
        var (box, card) = HudArt.Dialog(root, "BlackOpsBox", new Vector2(600f, 360f));
        var title = ContentText.Bind(HudArt.Label(card, "Title", "MISSION BRIEFING", 34, HudArt.Amber, bold: true), "truth.hud.briefing");
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560f, 44f), new Vector2(0f, -30f), new Vector2(0.5f, 1f));
        var message = HudArt.Label(card, "Message", "", 21, HudArt.Glyph);
        message.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520f, 100f), new Vector2(0f, -88f), new Vector2(0.5f, 1f));
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        var icons = HudArt.Rect("Icons", card);
        icons.Place(new Vector2(0.5f, 1f), new Vector2(300f, 48f), new Vector2(0f, -196f), new Vector2(0.5f, 1f));
        string[] glyphs = ["Target", "Ammo", "Indicator"];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var ic = HudArt.IconImage(icons, glyphs[i], 40f, ArtPalette.CoolLight).rectTransform;
            // Centres the three icons with 80 units between them: i = 0, 1, 2 gives -80, 0 and 80.
            // The 1 is the middle index of three, so a change in the number of glyphs needs a new
            // centre.
            ic.Place(Middle, new Vector2(40f, 40f), new Vector2((i - 1) * 80f, 0f));
        }
        var play = ContentText.Bind(HudArt.WideButton(card, "PlayButton", "PLAY", "Play", new Vector2(260f, 68f), primary: true), "truth.hud.play");
        HudArt.Place(play.rectTransform, new Vector2(0.5f, 0f), new Vector2(260f, 68f), new Vector2(0f, 30f), new Vector2(0.5f, 0f));
        box.SetActive(false);
        return (box, play, title, message, icons);
    }

    // ---- end panel ----

    static void BuildEnd(MissionFlowRefs refs, GameSceneController gs)
    {
        var camGo = new GameObject("MissionEndCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1500f;
        cam.depth = 5;
        cam.cullingMask = ~((1 << KitLayers.Markers) | (1 << KitLayers.ViewModel));
        // This component chooses its subject in OnEnable, so the orbit is taken from the animal's
        // position at the moment the object is switched on. Activate it only once the hunt has
        // been decided.
        camGo.AddComponent<MissionEndCamera>();
        camGo.SetActive(false);
        gs.missionEndCam = cam;
        refs.EndCamera = cam;

        var canvas = Canvas.Create("MissionEndCanvas", EndSortingOrder);
        var root = HudArt.Rect("MissionEnd", canvas.transform);
        root.Stretch();
        // Switched off before MissionEnd is added, so that component is not enabled while its
        // fields are still empty. The screens built below also stay hidden under it, whatever
        // their own state.
        root.gameObject.SetActive(false);
        var end = root.gameObject.AddComponent<MissionEnd>();
        end.UIHud = gs.UIHud;

        BuildDetail(refs, end, gs, root);
        BuildLevelUp(end, root);
        BuildMissHunt(refs, end, gs, root);

        // A child of the canvas and not of the panel's root, so it can be shown with the root
        // switched off. Being the later sibling, it covers the end panel when both are on.
        var loading = HudArt.Panel(canvas.transform, "Loading", new Color(0.02f, 0.03f, 0.04f, 0.96f), 0f, blocks: true);
        var spinner = HudArt.IconImage(loading.transform, "Replay", 64f, HudArt.Amber).rectTransform;
        spinner.Place(Middle, new Vector2(64f, 64f), new Vector2(0f, 40f));
        spinner.gameObject.AddComponent<LoadingSpin>();
        var text = HudArt.Label(loading.transform, "Text", "LOADING...", 28, HudArt.Glyph, bold: true);
        text.rectTransform.Place(Middle, new Vector2(400f, 40f), new Vector2(0f, -30f));
        loading.gameObject.SetActive(false);
        end.Loading = loading.gameObject;

        // Handed over only after the screens are wired, in place of whatever panel the HUD
        // controller held before.
        gs.missionEnd = root.gameObject;
        refs.MissionEnd = end;
    }

    /// <summary>
    /// Builds the success screen: a 1000 by 560 card with the animal on the left and the results on
    /// the right, over a veil that blocks clicks to what lies behind. The texts are left empty and
    /// given to MissionEnd, which holds them as fields.
    /// </summary>
    static void BuildDetail(MissionFlowRefs refs, MissionEnd end, GameSceneController gs, RectTransform root)
    {
        var screen = HudArt.Panel(root, DetailScreen, EndVeil, 0f, blocks: true);
        var card = HudArt.Panel(screen.transform, "Card", CardColor, 28f, blocks: true);
        card.rectTransform.Place(Middle, new Vector2(1000f, 560f));
        card.outlineColor = HudArt.Amber.WithAlpha(0.45f);
        card.outlineWidth = 2f;
        var c = card.transform;

        // Left: the hunted animal's card, its name and weight.
        var art = HudArt.Rect("AnimalCard", c);
        // The left column is stacked by hand: the picture runs from 40 to 376 below the top, the
        // name from 388 to 422 and the weight pill from 436 to 514. Making one taller means moving
        // those under it.
        art.Place(TopLeft, new Vector2(252f, 336f), new Vector2(40f, -40f), TopLeft);
        var artImage = art.gameObject.AddComponent<Image>();
        artImage.preserveAspect = true;
        artImage.raycastTarget = false;
        CardPictures.AddPlateName(artImage, 24);
        var name = HudArt.Label(c, "AnimalName", "", 26, HudArt.Glyph, bold: true);
        name.rectTransform.Place(TopLeft, new Vector2(252f, 34f), new Vector2(40f, -388f), TopLeft);
        var weight = HudArt.Panel(c, "WeightPill", new Color(1f, 0.69f, 0.13f, 0.12f), 24f);
        weight.rectTransform.Place(TopLeft, new Vector2(252f, 78f), new Vector2(40f, -436f), TopLeft);
        weight.outlineColor = HudArt.Amber.WithAlpha(0.7f);
        weight.outlineWidth = 2f;
        var weightCaption = KillShotStrings.Bind(HudArt.Label(weight.transform, "Caption", "", 13, ArtPalette.AmberLight, TextAnchor.UpperCenter, bold: true), "killshot.end.weight");
        weightCaption.rectTransform.Stretch(0f, 0f, 9f, 0f);
        var weightText = HudArt.Label(weight.transform, "Weight", "", 34, HudArt.Amber, TextAnchor.LowerCenter, bold: true);
        weightText.rectTransform.Stretch(0f, 0f, 0f, 8f);
        end.animalCard = artImage;
        end.animalName = name;
        // Despite the field's name, this is the number in the weight pill, not a reward.
        end.objctiveReward = weightText;

        // Right: title, objective, the rewards, the hint and the two buttons.
        const float x = 330f, w = 630f;
        // The right column starts at 330 and is 630 wide, so it ends at 960 and leaves the same
        // 40-unit margin as the left side.
        var title = KillShotStrings.Bind(HudArt.Label(c, "Title", "", 46, HudArt.Amber, TextAnchor.UpperLeft, bold: true), "killshot.end.success");
        title.rectTransform.Place(TopLeft, new Vector2(w, 56f), new Vector2(x, -36f), TopLeft);
        var objective = HudArt.Label(c, "Objective", "", 19, ArtPalette.TextDim, TextAnchor.UpperLeft);
        objective.rectTransform.Place(TopLeft, new Vector2(w, 52f), new Vector2(x, -98f), TopLeft);
        objective.horizontalOverflow = HorizontalWrapMode.Wrap;
        end.title = title;
        end.objctive = objective;

        // Tiles are 200 wide and placed 214 apart, which leaves gaps of 14; the third ends at 428
        // + 200 = 628, just inside the column's 630.
        var (cashTile, cash) = Tile(c, "CashTile", "killshot.end.cash", "Cash", ArtPalette.Cash, new Vector2(x, -166f), plus: true);
        var (silverTile, silver) = Tile(c, "SilverTile", "killshot.end.silver", "Silver", ArtPalette.Silver, new Vector2(x + 214f, -166f), plus: true);
        // The points tile's caption follows the mission (points in a hunt, cash in a story mission): the panel sets it.
        var (pointsTile, points) = Tile(c, "PointsTile", null, "Trophy", ArtPalette.AmberLight, new Vector2(x + 428f, -166f), plus: false);
        end.cashReward = cash;
        // The silver tile's number goes to the field named for the headshot bonus.
        end.headshotBonus = silver;
        end.totalReward = points;
        // Found by the object name that Tile gives its caption label. If that name changes there,
        // this quietly becomes null instead of failing.
        end.totalRewardCaption = pointsTile.Find("Caption")?.GetComponent<Text>();
        end.rewardPops = [cashTile, silverTile, pointsTile];

        var xp = HudArt.Label(c, "XpReward", "", 24, ArtPalette.CoolLight, TextAnchor.MiddleLeft, bold: true);
        xp.rectTransform.Place(TopLeft, new Vector2(300f, 34f), new Vector2(x + 44f, -322f), TopLeft);
        var xpIcon = HudArt.IconImage(c, "Star", 30f, ArtPalette.CoolLight).rectTransform;
        xpIcon.Place(TopLeft, new Vector2(30f, 30f), new Vector2(x + 4f, -324f), TopLeft);
        end.xpReward = xp;

        var hintTitle = HudArt.Label(c, "HintTitle", "", 28, HudArt.Glyph, TextAnchor.UpperLeft, bold: true);
        hintTitle.rectTransform.Place(TopLeft, new Vector2(w, 36f), new Vector2(x, -372f), TopLeft);
        var hintDetail = HudArt.Label(c, "HintDetail", "", 18, ArtPalette.TextDim, TextAnchor.UpperLeft, bold: true);
        hintDetail.rectTransform.Place(TopLeft, new Vector2(w, 26f), new Vector2(x, -410f), TopLeft);
        end.hintTitle = hintTitle;
        end.hintDetail = hintDetail;

        var doubleReward = HudArt.WideButton(c, "DoubleReward", KillShotStrings.Get("killshot.end.watch"), "Video", new Vector2(300f, 72f), primary: false);
        // The caption is set when the button is made, then bound to its term here if the button
        // has a label. Inactive children are searched too, so a hidden label is still found.
        if (doubleReward.GetComponentInChildren<Text>(includeInactive: true) is { } watchLabel) KillShotStrings.Bind(watchLabel, "killshot.end.watch");
        HudArt.Place(doubleReward.rectTransform, new Vector2(0f, 0f), new Vector2(300f, 72f), new Vector2(x, 40f), new Vector2(0f, 0f));
        var doubleImage = doubleReward.GetComponent<Image>()!;
        doubleImage.color = ArtPalette.Cool.WithAlpha(0.22f);
        doubleImage.outlineColor = ArtPalette.CoolLight.WithAlpha(0.9f);
        Attention(doubleReward.transform);
        doubleReward.onClick.AddListener(end.OnDoubleReward, nameof(MissionEnd.OnDoubleReward));
        end.doubleReward = doubleReward;

        var next = HudArt.WideButton(c, "ContinueButton", KillShotStrings.Get("killshot.end.continue"), "Next", new Vector2(300f, 72f), primary: true);
        // Starts at 660, 30 units after the 300-wide double-reward button, and ends at 960, flush
        // with the column.
        HudArt.Place(next.rectTransform, new Vector2(0f, 0f), new Vector2(300f, 72f), new Vector2(x + 330f, 40f), new Vector2(0f, 0f));
        next.onClick.AddListener(end.OnContinue, nameof(MissionEnd.OnContinue));
        // Not bound to a term like the watch label: the wording is read once above, and MissionEnd
        // receives the label itself.
        end.butttonText = next.GetComponentInChildren<Text>(includeInactive: true);
        // A way home besides playing on: the card's top-right corner, clear of the title.
        var home = HudArt.RoundButton(c, "HomeButton", "Home", 60f);
        HudArt.Place(home.rectTransform, new Vector2(1f, 1f), new Vector2(60f, 60f), new Vector2(-24f, -24f), new Vector2(1f, 1f));
        home.onClick.AddListener(() => gs.ButtonPress("Home"), "Home");
        DebriefCard.AddButton(c, new Vector2(-40f, -312f));

        // The parts that only make sense when an animal was hunted, grouped so the panel can
        // handle them together. The silver tile is in this list and in rewardPops as well; the
        // cash and points tiles are not.
        end.animalLines = [art.gameObject, name.gameObject, weight.gameObject, silverTile.gameObject];
        // Off on its own as well as through the root, so showing the result takes both objects
        // switched on.
        screen.gameObject.SetActive(false);
        end.detail = screen.gameObject;
        refs.ContinueButton = next;
        refs.DoubleRewardButton = doubleReward;
    }

    /// <summary>A reward tile: caption and icon on top, a big number below.</summary>
    static (Transform tile, Text value) Tile(Transform card, string name, string? captionTerm, string item, Color tint, Vector2 at, bool plus)
    {
        var tile = HudArt.Panel(card, name, TileColor, 18f);
        tile.rectTransform.Place(TopLeft, new Vector2(200f, 136f), at, TopLeft);
        tile.outlineColor = tint.WithAlpha(0.35f);
        tile.outlineWidth = 1.5f;
        var icon = HudArt.Rect("Icon", tile.transform);
        icon.Place(TopLeft, new Vector2(40f, 40f), new Vector2(14f, -12f), TopLeft);
        var img = icon.gameObject.AddComponent<Image>();
        img.sprite = ItemSprite(item);
        img.preserveAspect = true;
        img.raycastTarget = false;
        var cap = HudArt.Label(tile.transform, "Caption", "", 15, ArtPalette.TextDim, TextAnchor.MiddleLeft, bold: true);
        // A null term means the caller will write the caption itself: the label gets the points
        // wording as a start and stays unbound, so no binding competes with the later text.
        if (captionTerm != null) KillShotStrings.Bind(cap, captionTerm);
        else cap.text = KillShotStrings.Get("killshot.end.points");
        cap.rectTransform.Place(TopLeft, new Vector2(130f, 40f), new Vector2(62f, -12f), TopLeft);
        // The sign is a separate label, so the value text holds only the number. With it the
        // number starts at 40 instead of 16 to make room.
        if (plus)
        {
            var p = HudArt.Label(tile.transform, "Plus", "+", 40, tint, TextAnchor.MiddleLeft, bold: true);
            p.rectTransform.Place(TopLeft, new Vector2(30f, 60f), new Vector2(14f, -62f), TopLeft);
        }
        var value = HudArt.Label(tile.transform, "Value", "0", 48, tint, TextAnchor.MiddleLeft, bold: true);
        value.rectTransform.Place(TopLeft, new Vector2(170f, 60f), new Vector2(plus ? 40f : 16f, -62f), TopLeft);
        return (tile.transform, value);
    }

    /// <summary>
    /// Keeps each painted picture for later builds. GetOrAdd may run its factory more than once
    /// when threads race, but only one Lazy is stored, so the painting itself is done once per
    /// name. A null result is kept too and is not tried again.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite?>> items = new();

    static Sprite? ItemSprite(string name) => items.GetOrAdd(name, n => new Lazy<Sprite?>(() =>
    {
        // Names the item painter does not know fall back to a plain icon, which is light amber
        // whatever the tile's tint.
        var tex = ItemPainter.Has(n) ? ItemPainter.Paint(n, 96) : IconPainter.Paint(n, 96, ArtPalette.AmberLight);
        return tex == null ? null : new Sprite(tex, name: "EndItem" + n);
    })).Value;

    /// <summary>A soft ring round the button that breathes until the reward has been doubled.</summary>
    static void Attention(Transform button)
    {
        var ring = HudArt.Panel(button, "Attention", Color.clear, 40f);
        // Negative insets push the ring 6 units past each side: round the 300 by 72 button it
        // measures 312 by 84. The fill is clear, so only the outline is seen.
        ring.rectTransform.Stretch(-6f, -6f, -6f, -6f);
        ring.outlineColor = ArtPalette.CoolLight;
        ring.outlineWidth = 3f;
        var animator = ring.gameObject.AddComponent<Animator>();
        var controller = new AnimatorController("Attention");
        // The state carries no picture or motion; it is a looping clock of 1.1 s per turn that
        // AttentionPulse reads. Change the length here to change the pace of the breathing.
        controller.baseStateMachine.AddState("Pulse", 1.1f, loop: true);
        animator.runtimeAnimatorController = controller;
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        ring.gameObject.AddComponent<AttentionPulse>().animator = animator;
    }

    /// <summary>
    /// Builds the level-up screen with its own LevelUp component, which fills the texts and handles
    /// the doubling, while leaving the screen goes back through MissionEnd.
    /// </summary>
    static void BuildLevelUp(MissionEnd end, RectTransform root)
    {
        // Comes first because the reward captions and the double button below look up terms from
        // this table.
        ProgressStrings.EnsureLoaded();
        var screen = HudArt.Panel(root, LevelUpScreen, EndVeil, 0f, blocks: true);
        var card = HudArt.Panel(screen.transform, "Card", CardColor, 28f, blocks: true);
        card.rectTransform.Place(Middle, new Vector2(640f, 470f));
        card.outlineColor = HudArt.Amber.WithAlpha(0.6f);
        card.outlineWidth = 2f;
        var panel = screen.gameObject.AddComponent<LevelUp>();
        var star = HudArt.IconImage(card.transform, "Star", 84f, HudArt.Amber).rectTransform;
        star.Place(new Vector2(0.5f, 1f), new Vector2(84f, 84f), new Vector2(0f, -22f), new Vector2(0.5f, 1f));
        var t = ContentText.Bind(HudArt.Label(card.transform, "Title", "LEVEL UP!", 44, HudArt.Amber, bold: true), "truth.hud.levelup");
        t.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560f, 54f), new Vector2(0f, -108f), new Vector2(0.5f, 1f));
        panel.upText = HudArt.Label(card.transform, "UpText", "", 30, HudArt.Glyph, bold: true);
        panel.upText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560f, 40f), new Vector2(0f, -164f), new Vector2(0.5f, 1f));
        // The step taken: the rank left behind, an arrow, the rank reached.
        panel.lessLVlText = HudArt.Label(card.transform, "LessLevel", "", 20, ArtPalette.TextDim, bold: true);
        // The two rank labels are 180 wide and centred at -130 and 130, so they end 40 units from
        // the middle. The 26-unit arrow between them has 27 units free on either side.
        panel.lessLVlText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(180f, 30f), new Vector2(-130f, -210f), new Vector2(0.5f, 1f));
        var arrow = HudArt.IconImage(card.transform, "Next", 26f, ArtPalette.TextDim).rectTransform;
        arrow.Place(new Vector2(0.5f, 1f), new Vector2(26f, 26f), new Vector2(0f, -212f), new Vector2(0.5f, 1f));
        panel.CurrentLvlText = HudArt.Label(card.transform, "CurrentLevel", "", 20, HudArt.Amber, bold: true);
        panel.CurrentLvlText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(180f, 30f), new Vector2(130f, -210f), new Vector2(0.5f, 1f));
        // Three boxes of 170 at steps of 190 leave gaps of 20 and span 550 of the card's 640
        // units.
        panel.cashText = Reward(card.transform, "Cash", "Items/Cash", -190f, "progress.levelup.cash");
        panel.goldText = Reward(card.transform, "Gold", "Items/Gold", 0f, "progress.levelup.gold");
        panel.xpsText = Reward(card.transform, "Xps", "Items/Xps", 190f, "progress.levelup.xp");

        var claim = ContentText.Bind(HudArt.WideButton(card.transform, "ClaimButton", "CLAIM", "Check", new Vector2(240f, 68f), primary: true), "truth.hud.claim");
        HudArt.Place(claim.rectTransform, new Vector2(0.5f, 0f), new Vector2(240f, 68f), new Vector2(136f, 28f), new Vector2(0.5f, 0f));
        claim.onClick.AddListener(end.BackFromLevelUp, nameof(MissionEnd.BackFromLevelUp));
        var twice = HudArt.WideButton(card.transform, "DoubleReward", ProgressStrings.Get("progress.levelup.double"), "Video", new Vector2(240f, 68f), primary: false);
        if (twice.GetComponentInChildren<Text>(includeInactive: true) is { } twiceLabel) Popup.Localize(twiceLabel, "progress.levelup.double");
        HudArt.Place(twice.rectTransform, new Vector2(0.5f, 0f), new Vector2(240f, 68f), new Vector2(-136f, 28f), new Vector2(0.5f, 0f));
        twice.onClick.AddListener(panel.OnDoubleReward, nameof(LevelUp.OnDoubleReward));
        panel.claim = claim;
        panel.doubleReward = twice;
        // The same method the claim button calls, given as a delegate so that LevelUp can close
        // the screen itself. Both ways out then share one path.
        panel.onClaim = end.BackFromLevelUp;
        screen.gameObject.SetActive(false);
        end.levelUp = screen.gameObject;
    }

    /// <summary>
    /// Makes one reward box and returns only its number label, which starts at "0" for LevelUp to
    /// fill; the caption is localized here and needs no further care. The x offset is measured from
    /// the card's centre.
    /// </summary>
    static Text Reward(Transform card, string name, string picture, float x, string captionTerm)
    {
        var box = HudArt.Panel(card, name, new Color(1f, 1f, 1f, 0.06f), 16f);
        box.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(170f, 110f), new Vector2(x, -252f), new Vector2(0.5f, 1f));
        UiKit.Picture(UiKit.Rect("Icon", box.transform, new Vector2(0.5f, 1f), new Vector2(52f, 52f), new Vector2(0f, -4f)), MenuKit.Picture(picture));
        var value = HudArt.Label(box.transform, "Value", "0", 26, HudArt.Glyph, bold: true);
        value.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(160f, 34f), new Vector2(0f, 20f), new Vector2(0.5f, 0f));
        var caption = HudArt.Label(box.transform, "Caption", "", 13, ArtPalette.TextDim, bold: true);
        caption.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(160f, 18f), new Vector2(0f, 4f), new Vector2(0.5f, 0f));
        Popup.Localize(caption, captionTerm);
        return value;
    }

    /// <summary>
    /// Builds the screen for a failed hunt. It hangs under the same root as the success screen, so
    /// the root must be on for it to be seen.
    /// </summary>
    static void BuildMissHunt(MissionFlowRefs refs, MissionEnd end, GameSceneController gs, RectTransform root)
    {
        var (miss, card) = HudArt.Dialog(root, "MissHunt", new Vector2(600f, 400f));
        card.GetComponent<Image>()!.outlineColor = ArtPalette.Danger.WithAlpha(0.6f);
        var icon = HudArt.IconImage(card, "Close", 84f, ArtPalette.DangerLight).rectTransform;
        icon.Place(new Vector2(0.5f, 1f), new Vector2(84f, 84f), new Vector2(0f, -26f), new Vector2(0.5f, 1f));
        var t = ContentText.Bind(HudArt.Label(card, "Title", "MISSED HUNT", 44, ArtPalette.DangerLight, bold: true), "truth.hud.missed");
        t.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560f, 54f), new Vector2(0f, -124f), new Vector2(0.5f, 1f));
        var m = ContentText.Bind(HudArt.Label(card, "Message", "The animal got away. Steady your aim and try again.", 20, ArtPalette.TextDim), "truth.hud.missed.text");
        m.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520f, 60f), new Vector2(0f, -186f), new Vector2(0.5f, 1f));
        m.horizontalOverflow = HorizontalWrapMode.Wrap;
        MissReasonLine.Build(card, -250f);
        var home = ContentText.Bind(HudArt.WideButton(card, "HomeButton", "HOME", "Home", new Vector2(230f, 66f), primary: false), "truth.hud.home");
        HudArt.Place(home.rectTransform, new Vector2(0.5f, 0f), new Vector2(230f, 66f), new Vector2(-130f, 34f), new Vector2(0.5f, 0f));
        home.onClick.AddListener(() => gs.ButtonPress("Home"), "Home");
        var again = ContentText.Bind(HudArt.WideButton(card, "TryAgainButton", "TRY AGAIN", "Replay", new Vector2(230f, 66f), primary: true), "truth.hud.tryagain");
        HudArt.Place(again.rectTransform, new Vector2(0.5f, 0f), new Vector2(230f, 66f), new Vector2(130f, 34f), new Vector2(0.5f, 0f));
        // Runs the same handler as the success card's continue button, so any difference between
        // retrying and moving on has to be made inside MissionEnd.
        again.onClick.AddListener(end.OnContinue, nameof(MissionEnd.OnContinue));
        DebriefCard.AddButton(card, new Vector2(-20f, -20f));
        miss.SetActive(false);
        end.MissHunt = miss;
        refs.MissHunt = miss;
    }
}

/// <summary>Marks a HUD controller whose scene has its mission flow built.</summary>
public sealed class MissionFlowMarker : Component
{
    /// <summary>
    /// Build treats a marker with null refs as not built, so set this as soon as the marker is
    /// added.
    /// </summary>
    [NonSerializedCopy] public MissionFlowRefs? refs;
}

/// <summary>Breathes the attention ring of the double-reward button from its animation controller's loop.</summary>
public sealed class AttentionPulse : Behaviour
{
    public Animator? animator;

    protected override void LateUpdate()
    {
        // The normalized time counts loops, so its fraction is the place within one 1.1 s breath.
        // Without an animator, plain seconds take over and a breath lasts 1 s.
        float t = animator != null ? animator.GetCurrentAnimatorStateInfo(0).normalizedTime : Time.unscaledTime;
        // Maps the sine to 0..1. At t = 0.25 k is 1: the ring is at its largest, 1.06 by 1.12, and
        // its faintest, alpha 0.35. At t = 0.75 k is 0: normal size and alpha 0.95.
        float k = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau);
        // The height scales by twice the share of the width because the button is wide and low:
        // 12% of 84 units is about 10, 6% of 312 about 19. Equal shares would hardly move the long
        // sides.
        transform.localScale = new Vector3(1f + 0.06f * k, 1f + 0.12f * k, 1f);
        var img = GetComponent<Image>();
        if (img != null) img.outlineColor = img.outlineColor.WithAlpha(0.35f + 0.6f * (1f - k));
    }
}

/// <summary>Blinks a recording dot.</summary>
public sealed class RecordingBlink : Behaviour
{
    protected override void LateUpdate()
    {
        var img = GetComponent<Image>();
        // A hard switch between two alphas, not a fade. One cycle lasts 2π / 5, about 1.26 s, and
        // the threshold below zero keeps the dot bright a little longer than dim: about 0.71 s
        // against 0.55 s.
        if (img != null) img.color = img.color.WithAlpha(MathF.Sin(Time.unscaledTime * 5f) > -0.2f ? 1f : 0.15f);
    }
}

/// <summary>Turns a spinner.</summary>
public sealed class LoadingSpin : Behaviour
{
    /// <summary>
    /// At 240 degrees per second a full turn takes 1.5 s; the negative angle turns it clockwise on
    /// screen.
    /// </summary>
    protected override void LateUpdate() => transform.Rotate(Vector3.UnitZ, -240f * Time.unscaledDeltaTime, Space.Self);
}
