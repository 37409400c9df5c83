/*
 * Builds the shot debrief overlay in code and fills it from the journal keeper's last hunt.
 * AddButton puts the button on the end panel; a click runs Open, which climbs to the canvas,
 * reuses the card found under it or calls Build, and activates it. Activation runs OnEnable and so
 * Show, which picks one of two row groups, hit or miss, and sets the texts. OnClose only
 * deactivates the card, so the next opening fills it again. RecordLine sits on the end panel and
 * reads the same list of broken records when enabled.
 */
using System.Globalization;
using System.Numerics;
using Morvane.AI;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The shot debrief the end panel opens: how the last hunt's deciding shot went (distance, wound, time in
/// flight, zoom, the animal's weight) or, after a miss, how far off it went and where the animal stood, and the
/// records it broke. The hunt's journal entry is what it reads, so it says what the journal keeps.
/// </summary>
public sealed class DebriefCard : Behaviour
{
    public Text? title, wound, distance, flight, zoom, weight, shots, records, missLine;
    public Image? picture;
    public GameObject? hitRows, missRows;

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    protected override void OnEnable() => Show(JournalKeeper.Last, JournalKeeper.LastBroken);

    public void Show(HuntEntry? hunt, IReadOnlyList<RecordBroken> broken)
    {
        var shot = hunt?.DecidingShot;
        // A null shot fails this pattern too, so a hunt without a deciding shot, or no hunt, shows
        // the miss group.
        bool hit = shot is { Hit: true };
        hitRows?.SetActive(hit);
        missRows?.SetActive(!hit);
        if (title != null) title.text = JournalStrings.Get(hit ? "journal.debrief.title" : "journal.debrief.miss");
        if (hunt != null && picture != null)
        {
            // The moment itself when it was kept, else the animal's picture.
            var still = shot != null ? Still(shot.StillPath) : null;
            // A kept still wins. Without one, the animal's picture is used if the id is zero or
            // more; otherwise the sprite is null and the colour below turns the image fully
            // transparent.
            picture.sprite = still ?? (hunt.AnimalId >= 0 ? MenuKit.Picture("Animals/" + hunt.Animal) : null);
            picture.preserveAspect = true;
            picture.color = picture.sprite != null ? Color.white : Color.clear;
        }
        if (shot == null || hunt == null)
        {
            // The miss group is already active here, so its line carries this message, and no
            // figure is read from a null shot.
            if (missLine != null) missLine.text = JournalStrings.Get("journal.debrief.noshot");
            return;
        }
        if (hit)
        {
            Set(wound, Wound(shot));
            Set(distance, Meters(shot.Distance));
            Set(flight, JournalStrings.Format("journal.unit.seconds", shot.FlightSeconds.ToString("0.00", CultureInfo.InvariantCulture)));
            Set(zoom, JournalStrings.Format("journal.unit.zoom", shot.Zoom.ToString("0.0", CultureInfo.InvariantCulture)));
            Set(weight, JournalStrings.Format("journal.unit.kg", hunt.Weight.ToString("0.#", CultureInfo.InvariantCulture)));
            // Counts over the whole hunt, not the deciding shot alone: three shots with one hit
            // pass "3" and then "1" to the format.
            int hits = hunt.Shots.Count(s => s.Hit);
            Set(shots, JournalStrings.Format("journal.debrief.shotcount", hunt.Shots.Count.ToString(CultureInfo.InvariantCulture), hits.ToString(CultureInfo.InvariantCulture)));
        }
        else Set(missLine, MissText(shot));
        // One record per line; an empty list joins to an empty string, which clears what an
        // earlier showing left.
        Set(records, string.Join("\n", broken.Select(RecordText)));
    }

    /// <summary>
    /// Keyed by the resolved file path. A null sprite is stored as well, so a missing or unreadable
    /// picture is not looked for again, and a file that appears later at a path already asked for
    /// is not picked up.
    /// </summary>
    static readonly StaticSlot<Dictionary<string, Sprite?>> stills = new(static () => []);

    /// <summary>The kept picture of a shot, read once; a missing or unreadable file gives none.</summary>
    public static Sprite? Still(string stored)
    {
        if (ShotLog.StillFile(stored) is not { } file) return null;
        var cache = stills.Value!;
        if (cache.TryGetValue(file, out var known)) return known;
        Sprite? sprite = null;
        try
        {
            if (File.Exists(file))
            {
                using var bmp = SkiaSharp.SKBitmap.Decode(file);
                if (bmp != null)
                {
                    // The pixels are brought to four bytes in RGBA order first, and the texture
                    // takes its size from this copy. The length of the raw copy below comes from
                    // the texture's array, so the two buffers must match in size and layout.
                    using var rgba = bmp.Copy(SkiaSharp.SKColorType.Rgba8888);
                    var tex = new Texture2D(rgba.Width, rgba.Height, "ShotStill");
                    System.Runtime.InteropServices.Marshal.Copy(rgba.GetPixels(), tex.pixels, 0, tex.pixels.Length);
                    tex.MarkChanged();
                    sprite = new Sprite(tex, name: "ShotStill");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Execution goes on to the cache line with a null sprite, so the warning is not
            // repeated for the same cached path. Exceptions of other types leave the method
            // uncached.
            Log.Warning($"The shot picture '{file}' could not be read: {e.Message}");
        }
        cache[file] = sprite;
        return sprite;
    }

    public static string Wound(ShotRecord shot)
    {
        // The zone is stored as text. A BodyPart name parses directly; "Neck", when it is no such
        // name, counts as the body and is told apart by the last argument below; other words
        // become None.
        var part = Enum.TryParse<BodyPart>(shot.Zone, out var p) ? p : shot.Zone == "Neck" ? BodyPart.Body : BodyPart.None;
        // An empty organ is passed as null, so WoundTerm gets either a real name or nothing.
        return KillShotStrings.Get(KillCamOverlay.WoundTerm(shot.Organ.Length > 0 ? shot.Organ : null, part, shot.Zone == "Neck"));
    }

    public static string Meters(float m) => JournalStrings.Format("journal.unit.m", m.ToString("0.0", CultureInfo.InvariantCulture));

    /// <summary>"Missed by 1.8 m: the animal stood 210.0 m away, 12° to the right."</summary>
    public static string MissText(ShotRecord shot)
    {
        // A distance of zero or less marks a miss with no animal to measure from, so neither the
        // offset nor the bearing is used.
        if (shot.Distance <= 0f) return JournalStrings.Get("journal.debrief.noanimal");
        // Bearings under half a degree would round to "0", so they read as straight ahead.
        // Otherwise the sign picks the side and the number loses it: 12.4 gives "12" to the right,
        // -12.4 gives "12" to the left.
        string side = MathF.Abs(shot.AnimalBearing) < 0.5f ? JournalStrings.Get("journal.debrief.ahead")
            : JournalStrings.Format(shot.AnimalBearing > 0f ? "journal.debrief.right" : "journal.debrief.left",
                MathF.Abs(shot.AnimalBearing).ToString("0", CultureInfo.InvariantCulture));
        return JournalStrings.Format("journal.debrief.missline", shot.MissBy.ToString("0.0", CultureInfo.InvariantCulture), Meters(shot.Distance), side);
    }

    /// <summary>
    /// Kinds other than LongestShot are worded as weights. Distances go in with their unit through
    /// Meters, weights as bare numbers: 85 stays "85" and 85.5 stays "85.5".
    /// </summary>
    public static string RecordText(RecordBroken r) => r.Kind == JournalRecords.LongestShot
        ? JournalStrings.Format("journal.record.longest", Meters(r.Value), Meters(r.Previous))
        : JournalStrings.Format("journal.record.heaviest", r.Value.ToString("0.#", CultureInfo.InvariantCulture), r.Previous.ToString("0.#", CultureInfo.InvariantCulture));

    static void Set(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    public void OnClose()
    {
        MainMenuController.RaiseClickSound();
        gameObject.SetActive(false);
    }

    // ---- building ----

    /// <summary>
    /// The end panel's way in: a DEBRIEF button at <paramref name="at"/> on <paramref name="card"/>, and the
    /// records line beside it that tells a broken record at a glance. The card itself is built on first use.
    /// </summary>
    public static Button AddButton(Transform card, Vector2 at)
    {
        JournalStrings.EnsureLoaded();
        var rt = MenuKit.Rect("DebriefButton", card, TopRight, new Vector2(190f, 56f), at, TopRight);
        var b = MenuKit.Button(rt, "DEBRIEF", MenuLook.Info, () => Open(card), nameof(OnClose), "Info", "journal.debrief.open", 18);
        // Placed 62 units below the button's position, 6 more than the button's height of 56, so
        // the two do not overlap.
        var line = MenuKit.Rect("RecordLine", card, TopRight, new Vector2(420f, 28f), at + new Vector2(0f, -62f), TopRight);
        var text = MenuKit.Label(line, "", 18, ArtPalette.Gold, TextAnchor.MiddleRight, bold: true);
        rt.gameObject.AddComponent<RecordLine>().label = text;
        return b;
    }

    static void Open(Transform from)
    {
        // Stops at the nearest object with a Canvas, starting with the panel itself, or at the
        // topmost parent if there is none.
        var root = from;
        while (root.parent != null && root.gameObject.GetComponent<Canvas>() == null) root = root.parent;
        // A closed card is inactive, so the search must include inactive objects; otherwise each
        // opening would build another overlay.
        var card = root.GetComponentInChildren<DebriefCard>(includeInactive: true) ?? Build((RectTransform)root);
        MainMenuController.RaiseClickSound();
        // This must follow Build or the lookup, because going from inactive to active is what
        // refills a reused card.
        card.gameObject.SetActive(true);
        card.transform.SetAsLastSibling();
    }

    public static DebriefCard Build(RectTransform root)
    {
        JournalStrings.EnsureLoaded();
        var (layer, c) = MenuKit.Overlay(root, "Debrief", new Vector2(900f, 500f), ArtPalette.Cool);
        var ui = layer.gameObject.AddComponent<DebriefCard>();
        // The dialog and the close button share OnClose, so both ways out click and hide the card
        // alike.
        ModalDialog.On(layer.gameObject, ui.OnClose);

        ui.title = MenuKit.Label(MenuKit.Rect("Title", c, TopLeft, new Vector2(600f, 50f), new Vector2(30f, -22f), TopLeft), "", 32, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        MenuKit.IconButton(MenuKit.Rect("Close", c, TopRight, new Vector2(52f, 52f), new Vector2(-22f, -20f), TopRight), "Close", MenuLook.Secondary, ui.OnClose, nameof(OnClose));

        var frame = MenuKit.Rect("Picture", c, TopLeft, new Vector2(420f, 300f), new Vector2(30f, -90f), TopLeft);
        MenuKit.Panel(frame, new Color(0.07f, 0.2f, 0.29f, 0.6f), 20f);
        ui.picture = MenuKit.Image(MenuKit.Rect("Animal", frame, Centre, new Vector2(400f, 280f), Vector2.Zero), null);

        var hit = MenuKit.Rect("Hit", c, TopLeft, new Vector2(420f, 300f), new Vector2(470f, -90f), TopLeft);
        ui.wound = Row(hit, 0, "journal.debrief.wound", ArtPalette.DangerLight);
        ui.distance = Row(hit, 1, "journal.debrief.distance", ArtPalette.Amber);
        ui.flight = Row(hit, 2, "journal.debrief.flight", MenuKit.Text);
        ui.zoom = Row(hit, 3, "journal.debrief.zoom", MenuKit.Text);
        ui.weight = Row(hit, 4, "journal.debrief.weight", MenuKit.Text);
        ui.shots = Row(hit, 5, "journal.debrief.shots", MenuKit.TextDim);
        ui.hitRows = hit.gameObject;

        // Same size and position as the hit group; Show keeps just one of them active, so they
        // never overlap on screen.
        var miss = MenuKit.Rect("Miss", c, TopLeft, new Vector2(420f, 300f), new Vector2(470f, -90f), TopLeft);
        ui.missLine = MenuKit.Label(MenuKit.Rect("Text", miss, TopLeft, new Vector2(410f, 200f), Vector2.Zero, TopLeft), "", 22, MenuKit.Text, TextAnchor.UpperLeft);
        ui.missLine.horizontalOverflow = HorizontalWrapMode.Wrap;
        ui.missRows = miss.gameObject;

        ui.records = MenuKit.Label(MenuKit.Rect("Records", c, Bottom, new Vector2(840f, 70f), new Vector2(0f, 24f)), "", 20, ArtPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        return ui;
    }

    static Text Row(RectTransform parent, int i, string term, Color color)
    {
        // Rows go down in steps of 50: row 5 starts at -250 and, being 40 high, ends at -290,
        // inside the group's 300. A seventh row would need a taller group.
        var y = -i * 50f;
        MenuKit.Label(MenuKit.Rect("Caption" + i, parent, TopLeft, new Vector2(170f, 40f), new Vector2(0f, y), TopLeft), "", 16, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: term);
        return MenuKit.Label(MenuKit.Rect("Value" + i, parent, TopLeft, new Vector2(250f, 40f), new Vector2(170f, y), TopLeft), "", 24, color, TextAnchor.MiddleLeft, bold: true);
    }
}

/// <summary>The end panel's line that names a record the hunt broke; empty otherwise.</summary>
public sealed class RecordLine : Behaviour
{
    public Text? label;

    protected override void OnEnable()
    {
        // AddButton assigns the label only after AddComponent returns, so an enable during that
        // call finds null here and leaves.
        if (label == null) return;
        var broken = JournalKeeper.LastBroken;
        // Several records get one shared banner; the kind of the first entry matters only when it
        // is the single one.
        label.text = broken.Count == 0 ? "" : JournalStrings.Get(broken.Count > 1 ? "journal.record.banner.many" : broken[0].Kind == JournalRecords.LongestShot ? "journal.record.banner.longest" : "journal.record.banner.heaviest");
    }
}
