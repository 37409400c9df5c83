/*
 * Builds the demo's interface in code, once, and wires it to the deer and the camera control.
 * Build creates the canvas and lays out the panel from the top down, using Rect for bare nodes,
 * Label for text and SliderAt for the pace slider. After that the listeners do the work: they hold
 * on to the deer, the camera control and the pace label, and write to them when the player acts.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Desktop;

/// <summary>The demo's HUD: a translucent panel with the deer's pace slider, a thermal button and a name field.</summary>
internal static class DemoHud
{
    static readonly Color Panel = new(0.06f, 0.09f, 0.12f, 0.62f);
    static readonly Color Amber = Color.Hex("#ffb300");
    static readonly Color Info = Color.Hex("#5ec8f2");
    static readonly Color Ink = Color.Hex("#f2f4f5");
    static readonly Color Muted = Color.Hex("#b8c2c8");

    public static void Build(DemoAnimal deer, DemoCamera cameraControl)
    {
        var canvas = Canvas.Create("HUD");
        var root = canvas.rectTransform;

        var panel = Rect("Panel", root);
        // Anchored at the parent's top left corner, where y points up, so the offsets going down
        // are negative.
        panel.Place(new Vector2(0, 1), new Vector2(360, 238), new Vector2(24, -24));
        var bg = panel.gameObject.AddComponent<Image>();
        bg.color = Panel;
        bg.cornerRadius = 16;
        // The panel takes pointer hits in its gaps too; DemoCamera starts no turn while the input
        // reports overUi.
        bg.raycastTarget = true;

        Label(panel, "Title", "Meadow", 26, true, Ink, new Vector2(20, -16), new Vector2(320, 34));
        Label(panel, "Subtitle", "Red deer  ·  grazing ground", 15, false, Muted, new Vector2(20, -48), new Vector2(320, 22));

        // The number in this text is typed by hand and must match the slider's starting value
        // below.
        var paceLabel = Label(panel, "PaceLabel", "Pace 1.4 m/s", 16, false, Info, new Vector2(20, -84), new Vector2(320, 22));
        var slider = SliderAt(panel, new Vector2(20, -112), new Vector2(320, 22));
        slider.minValue = 0;
        slider.maxValue = 4;
        // Set silently and before the listener is added, because the listener ends the deer's
        // wandering and must wait for the player.
        slider.SetValueWithoutNotify(1.4f);
        slider.onValueChanged.AddListener(v =>
        {
            // Moving the slider takes the pace away from the wandering, and nothing here gives it
            // back. At 0 the speed is 0.
            deer.wander = false;
            deer.speed = v;
            // The invariant culture keeps the decimal point, so 2.5 reads "Pace 2.5 m/s" on a
            // system that writes commas.
            paceLabel.text = string.Create(CultureInfo.InvariantCulture, $"Pace {v:0.0} m/s");
        });

        var button = Rect("ThermalButton", panel);
        button.Place(new Vector2(0, 1), new Vector2(150, 44), new Vector2(20, -150));
        var bimg = button.gameObject.AddComponent<Image>();
        bimg.color = Amber;
        bimg.cornerRadius = 12;
        var b = button.gameObject.AddComponent<Button>();
        b.pressedScale = 0.95f;
        var bl = Label(button, "Label", "THERMAL", 17, true, Color.Hex("#1d1405"), Vector2.Zero, new Vector2(150, 44));
        bl.alignment = TextAnchor.MiddleCenter;
        bl.raycastTarget = false;
        bool thermal = false;
        b.onClick.AddListener(() => { thermal = !thermal; cameraControl.SetThermal(thermal); });

        var field = Rect("NameField", panel);
        // Starts 14 after the button's right edge (20 + 150) and ends at 340, in line with the
        // slider above.
        field.Place(new Vector2(0, 1), new Vector2(156, 44), new Vector2(184, -150));
        var fimg = field.gameObject.AddComponent<Image>();
        fimg.color = new Color(1, 1, 1, 0.12f);
        fimg.cornerRadius = 10;
        fimg.outlineColor = new Color(1, 1, 1, 0.35f);
        fimg.outlineWidth = 1.5f;
        var input = field.gameObject.AddComponent<InputField>();
        // An inset of 12 on both sides of the 156 wide field leaves 132 for the text; the
        // placeholder uses the same box so the two line up.
        var ftext = Label(field, "Text", "", 17, false, Ink, new Vector2(12, 0), new Vector2(132, 44));
        ftext.alignment = TextAnchor.MiddleLeft;
        ftext.horizontalOverflow = HorizontalWrapMode.Overflow;
        ftext.raycastTarget = false;
        var hint = Label(field, "Placeholder", "Hunter name", 17, false, new Color(1, 1, 1, 0.45f), new Vector2(12, 0), new Vector2(132, 44));
        hint.alignment = TextAnchor.MiddleLeft;
        hint.raycastTarget = false;
        input.textComponent = ftext;
        input.placeholder = hint;
        input.characterLimit = 16;

        Label(panel, "Hint", "Drag to look · wheel zooms · T thermal · X x-ray", 13, false, Muted, new Vector2(20, -206), new Vector2(330, 20));

        // A centred reticle, as the scope view will have.
        var dot = Rect("Reticle", root);
        dot.Place(new Vector2(0.5f, 0.5f), new Vector2(6, 6));
        var dimg = dot.gameObject.AddComponent<Image>();
        dimg.color = new Color(1, 1, 1, 0.8f);
        dimg.cornerRadius = 3;
        // The dot sits mid-screen, where drags happen, so it must not catch the pointer.
        dimg.raycastTarget = false;
    }

    /// <summary>
    /// The cast holds because the object is created with a RectTransform as its transform.
    /// </summary>
    static RectTransform Rect(string name, Transform parent) => (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;

    static Text Label(RectTransform parent, string name, string text, int size, bool bold, Color color, Vector2 at, Vector2 box)
    {
        var rt = Rect(name, parent);
        rt.Place(new Vector2(0, 1), box, at, new Vector2(0, 1));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.color = color;
        // Text lets the pointer through to the button or field beneath it.
        t.raycastTarget = false;
        return t;
    }

    static Slider SliderAt(RectTransform parent, Vector2 at, Vector2 size)
    {
        var rt = Rect("PaceSlider", parent);
        rt.Place(new Vector2(0, 1), size, at, new Vector2(0, 1));
        var track = rt.gameObject.AddComponent<Image>();
        track.color = new Color(1, 1, 1, 0.16f);
        track.cornerRadius = 6;
        var fillArea = Rect("Fill Area", rt);
        fillArea.Stretch(0, 0, 6, 6);
        var fill = Rect("Fill", fillArea);
        fill.Stretch();
        var fimg = fill.gameObject.AddComponent<Image>();
        fimg.color = Info;
        fimg.cornerRadius = 5;
        fimg.raycastTarget = false;
        var handleArea = Rect("Handle Area", rt);
        handleArea.Stretch();
        var handle = Rect("Handle", handleArea);
        handle.sizeDelta = new Vector2(22, 0);
        var himg = handle.gameObject.AddComponent<Image>();
        himg.color = Ink;
        // Half the handle's width of 22, which gives it round ends.
        himg.cornerRadius = 11;
        // Added once the fill and handle exist, since it drives both.
        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.handleRect = handle;
        s.targetGraphic = himg;
        return s;
    }
}
