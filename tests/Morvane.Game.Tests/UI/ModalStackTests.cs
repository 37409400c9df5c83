/*
 * Checks which dialog gets Escape and when the time scale is held at zero as dialogs open and
 * close. Dialogs builds a test world with registered dialogs and a small step language; each row
 * of Cases is a string of steps that Run plays in order, after which the theory compares the open
 * dialogs, the top of the stack, the time scale and the fate of the last Escape. Key state, time
 * scale and the current stack are all reached through statics, so each test works inside its own
 * world and disposes it. A separate test uses a real input field to see who takes the first
 * Escape.
 */
using Morvane.Engine;

namespace Morvane.Tests.UI;

public class ModalStackTests
{
    // Writes its slow motion every frame, as the bullet camera does.
    sealed class SlowMotion : Behaviour
    {
        /// <summary>
        /// Rewriting the scale each frame means a pausing dialog has to win every frame, not only
        /// in the one where it opens.
        /// </summary>
        protected override void Update() => Time.timeScale = 0.075f;
    }

    // Four dialogs as the game has them: the pause dialog and an offer hold the time, a pop-up and an ad do not;
    // the ad ignores Escape until its close button shows ("stuck").
    sealed class Dialogs : IDisposable
    {
        /// <summary>
        /// Field initializers run in textual order, so the world exists before HiddenParent creates
        /// its object.
        /// </summary>
        public readonly GameTestWorld T = new();
        public readonly Dictionary<string, GameObject> ByName = [];
        public readonly GameObject HiddenParent = new("HiddenHud");
        public bool AdClosable = true;

        public Dialogs()
        {
            // With its parent inactive, PauseInHiddenHud can be switched on itself and still not
            // be active in the hierarchy; it must then neither join the stack nor stop the time.
            HiddenParent.SetActive(false);
            Add("Pause", pauses: true);
            Add("Offer", pauses: true);
            Add("Popup", pauses: false);
            var ad = Add("Ad", pauses: false);
            // The close action reads AdClosable when it runs, so a later "stuck" step makes Escape
            // reach the ad and leave it open.
            ModalDialog.On(ad, () => { if (AdClosable) ad.SetActive(false); });
            var inHud = new GameObject("PauseInHiddenHud", HiddenParent.transform);
            inHud.SetActive(false);
            ModalDialog.On(inHud, pauses: true);
            ByName["PauseInHiddenHud"] = inHud;
        }

        GameObject Add(string name, bool pauses)
        {
            var go = new GameObject(name);
            // Switched off before it is registered, so no dialog counts as shown until a "show"
            // step.
            go.SetActive(false);
            ModalDialog.On(go, pauses: pauses);
            ByName[name] = go;
            return go;
        }

        /// <summary>
        /// Plays one step such as "show Pause". Only "esc" can return something: "back" when the
        /// stack left the key unused. An unknown verb throws, so a typing mistake in a row cannot
        /// pass unnoticed.
        /// </summary>
        public string Run(string step)
        {
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "show": ByName[parts[1]].SetActive(true); break;
                case "hide": ByName[parts[1]].SetActive(false); break;
                case "destroy": SceneObject.Destroy(ByName[parts[1]]); break;
                case "stuck": AdClosable = false; break;
                case "scale": Time.timeScale = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "frame": T.Frames(1); break;
                case "slowmo": new GameObject("SlowMotion").AddComponent<SlowMotion>(); T.Frames(1); break;
                case "stop-slowmo": SceneObject.Destroy(SceneObject.FindObjectOfType<SlowMotion>()!.gameObject); T.Frames(1); break;
                case "esc":
                    Input.State.SetKey(KeyCode.Escape, true);
                    T.Frames(1);
                    // Read after the frame that saw the key go down and before the release frame,
                    // since the flag belongs to that press.
                    bool leftOver = ModalStack.Current.BackPressed;
                    Input.State.SetKey(KeyCode.Escape, false);
                    T.Frames(1);
                    return leftOver ? "back" : "";
                default: throw new ArgumentException(step);
            }
            return "";
        }

        public string Open()
        {
            var names = new List<string>();
            // A destroyed dialog stays in the dictionary, so the null check has to come before its
            // hierarchy is asked for.
            foreach (var (name, go) in ByName) if (go != null && go.activeInHierarchy) names.Add(name);
            return string.Join(",", names);
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The time rows show what is restored: "scale 0.3; show Pause; hide Pause" returns to 0.3, and
    /// a 0.075 written while Pause is open is held at 0 but comes back once Pause hides. With "show
    /// Offer; esc; esc" the first key closes the offer and the second finds an empty stack, hence
    /// "back".
    /// </summary>
    public static TheoryData<string, string, string, float, string> Cases => new()
    {
        // steps; open dialogs after (in build order); top of the stack; time scale; "back" when the last Escape was left to the screen
        { "show Popup; esc", "", "", 1f, "" },
        { "show Pause; show Ad; esc", "Pause", "Pause", 0f, "" },
        { "show Pause; show Ad; esc; esc", "", "", 1f, "" },
        { "show Offer; esc", "", "", 1f, "" },
        { "show Offer; esc; esc", "", "", 1f, "back" },
        { "show Popup; show Pause; esc", "Popup", "Popup", 1f, "" },
        { "show Pause; show Offer; hide Pause", "Offer", "Offer", 0f, "" },
        { "esc", "", "", 1f, "back" },
        { "stuck; show Pause; show Ad; esc", "Pause,Ad", "Ad", 0f, "" },
        { "show PauseInHiddenHud", "", "", 1f, "" },
        { "scale 0.3; show Pause; frame", "Pause", "Pause", 0f, "" },
        { "scale 0.3; show Pause; hide Pause", "", "", 0.3f, "" },
        { "show Pause; scale 1; frame", "Pause", "Pause", 0f, "" },
        { "show Pause; scale 0.075; frame; hide Pause", "", "", 0.075f, "" },
        { "show Pause; destroy Pause; frame", "", "", 1f, "" },
        { "slowmo; show Pause; frame; frame", "Pause", "Pause", 0f, "" },
        { "slowmo; show Pause; frame; stop-slowmo; hide Pause", "", "", 0.075f, "" },
        { "show Ad; show Popup; hide Ad", "Popup", "Popup", 1f, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Escape_closes_the_top_most_and_time_stands_still_only_behind_a_shown_pausing_dialog(
        string steps, string open, string top, float timeScale, string lastEscape)
    {
        using var d = new Dialogs();
        d.T.Frames(1);
        string last = "";
        // Each step overwrites the last result, so only the final step decides the expected
        // "back".
        foreach (var step in steps.Split("; ")) last = d.Run(step);
        Assert.Equal(open, d.Open());
        Assert.Equal(top, ModalStack.Current.Top?.gameObject.name ?? "");
        Assert.Equal(timeScale, Time.timeScale);
        // No row sets the scale to 0 itself, so a zero here can only come from a pausing dialog.
        Assert.Equal(timeScale == 0f, ModalStack.Current.IsPausing);
        Assert.Equal(lastEscape, last);
    }

    // As the window delivers a key: to the game's key state and to the focused field.
    static void Escape(GameTestWorld t)
    {
        Input.State.SetKey(KeyCode.Escape, true);
        UiSystem.Current.Key(KeyCode.Escape);
        t.Frames(1);
        Input.State.SetKey(KeyCode.Escape, false);
        t.Frames(1);
    }

    /// <summary>
    /// The dialog and its field both want Escape. The first press must end the edit with the close
    /// action still at 0 calls; the second, with no edit left, must run it exactly once and empty
    /// the stack.
    /// </summary>
    [Fact]
    public void The_escape_that_ends_a_text_edit_stays_with_the_field()
    {
        using var t = new GameTestWorld();
        var canvas = Canvas.Create("Canvas", 0);
        var dialog = UiBuild.Rect("Dialog", canvas.transform);
        dialog.Stretch();
        var closed = 0;
        ModalDialog.On(dialog.gameObject, () => { closed++; dialog.gameObject.SetActive(false); });
        var fieldRt = UiBuild.Rect("Field", dialog);
        fieldRt.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(300f, 60f));
        UiBuild.Panel(fieldRt.gameObject, Color.Hex("#202020"), 0f, true);
        var field = fieldRt.gameObject.AddComponent<InputField>();
        var text = UiBuild.Rect("Text", fieldRt);
        field.textComponent = UiBuild.Label(text.gameObject, "", 20, Color.Hex("#FFFFFF"), TextAnchor.MiddleLeft);
        t.Frames(1);
        field.ActivateInputField();
        t.Frames(1);
        Assert.True(UiSystem.Current.isEditingText);

        Escape(t);
        Assert.False(UiSystem.Current.isEditingText);
        Assert.Equal(0, closed);

        Escape(t);
        Assert.Equal(1, closed);
        Assert.Equal(0, ModalStack.Current.Count);
    }
}
