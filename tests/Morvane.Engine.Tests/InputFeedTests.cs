using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

/// <summary>Input entering through the one feed the window and play scripts share, however fast it comes.</summary>
public sealed class InputFeedTests
{
    static readonly Vector2 Centre = new(640, 360);

    [Theory]
    [InlineData(1)]   // press and release between the same two frames: a quick click or a touchpad tap
    [InlineData(2)]
    [InlineData(3)]
    public void A_click_reaches_the_button_however_many_clicks_come_between_two_frames(int clicks)
    {
        using var f = new UiFixture();
        var b = UiFixture.MakeButton("Start", f.Canvas.transform, "START", new(300, 80));
        int clicked = 0;
        b.onClick.AddListener(() => clicked++);
        for (int i = 0; i < clicks; i++)
        {
            InputFeed.ButtonDown(0, Centre);
            InputFeed.ButtonUp(0, Centre);
        }
        f.T.Frames(1);
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void A_click_between_frames_still_reads_as_a_press_for_game_code_and_the_view_keeps_the_button_up()
    {
        using var f = new UiFixture();
        var down = new List<bool>();
        var held = new List<bool>();
        f.T.World.Step(TestWorld.Dt);
        InputFeed.ButtonDown(1, Centre);
        InputFeed.ButtonUp(1, Centre);
        for (int i = 0; i < 3; i++)
        {
            f.T.Frames(1);
            down.Add(Input.GetMouseButtonDown(1));
            held.Add(Input.GetMouseButton(1));
        }
        Assert.Equal([true, false, false], down);
        Assert.Equal([true, false, false], held);
    }

    [Theory]
    [InlineData(12, 1)]   // all twelve presses between two frames
    [InlineData(12, 4)]   // three presses in each of four frames
    [InlineData(5, 5)]
    public void Every_backspace_press_removes_a_character(int presses, int frames)
    {
        using var f = new UiFixture();
        var img = UiFixture.Box("Name", f.Canvas.transform, new(300, 50));
        var field = img.gameObject.AddComponent<InputField>();
        field.textComponent = UiFixture.Rect("Text", img.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        f.Tap(Centre);
        foreach (var c in "Morvane hunter!") InputFeed.Char(c);
        f.T.Frames(1);
        int each = presses / frames;
        for (int fr = 0; fr < frames; fr++)
        {
            for (int i = 0; i < each; i++) { InputFeed.KeyDown(KeyCode.Backspace); InputFeed.KeyUp(KeyCode.Backspace); }
            f.T.Frames(1);
        }
        Assert.Equal("Morvane hunter!"[..(15 - presses)], field.text);
    }

    [Fact]
    public void Two_presses_of_a_key_between_frames_give_two_frames_with_the_key_down()
    {
        using var t = new TestWorld();
        InputFeed.KeyDown(KeyCode.P);
        InputFeed.KeyUp(KeyCode.P);
        InputFeed.KeyDown(KeyCode.P);
        InputFeed.KeyUp(KeyCode.P);
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++) { t.Frames(1); seen.Add(Input.GetKeyDown(KeyCode.P)); }
        Assert.Equal([true, true, false], seen);
    }

    [Fact]
    public void A_held_key_stays_held_until_its_release_and_a_missed_release_still_gives_the_next_press()
    {
        using var t = new TestWorld();
        InputFeed.KeyDown(KeyCode.Z);
        t.Frames(3);
        Assert.True(Input.GetKey(KeyCode.Z));
        Assert.False(Input.GetKeyDown(KeyCode.Z));
        InputFeed.KeyDown(KeyCode.Z);   // a second press without a release between
        t.Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Z));
        Assert.True(Input.GetKeyUp(KeyCode.Z));
        InputFeed.KeyUp(KeyCode.Z);
        t.Frames(1);
        Assert.False(Input.GetKey(KeyCode.Z));
    }

    [Fact]
    public void The_left_button_is_finger_zero_while_it_is_held()
    {
        using var f = new UiFixture();
        InputFeed.ButtonDown(0, Centre);
        f.T.Frames(1);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        InputFeed.PointerMove(Centre + new Vector2(10, 0));
        f.T.Frames(1);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(10, 0), Input.GetTouch(0).deltaPosition);
        InputFeed.ButtonUp(0, Centre + new Vector2(10, 0));
        f.T.Frames(1);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        f.T.Frames(1);
        Assert.Equal(0, Input.touchCount);
    }
}

/// <summary>A script's handler:METHOD finds a control however the screen's kit registered the handler.</summary>
public sealed class HandlerLookupTests
{
    sealed class Screen : Behaviour
    {
        public int loads;
        public void OnLoadingGame() => loads++;
    }

    /// <summary>A kit's button maker: it wraps the screen's handler in a lambda of its own and names the listener after the button.</summary>
    static void KitButton(Button b, string name, Action onClick) => b.onClick.AddListener(() => { onClick(); }, name);

    [Theory]
    [InlineData("method")]        // AddListener(screen.OnLoadingGame)
    [InlineData("named")]         // AddListener(screen.OnLoadingGame, "Play")
    [InlineData("kit wrapper")]   // a kit's lambda around the handler, named after the button
    public void A_button_is_found_by_the_handler_it_ends_up_calling(string how)
    {
        using var f = new UiFixture();
        var screen = new GameObject("Screen").AddComponent<Screen>();
        var b = UiFixture.MakeButton("Play", f.Canvas.transform, "START HUNT", new(300, 80));
        switch (how)
        {
            case "method": b.onClick.AddListener(screen.OnLoadingGame); break;
            case "named": b.onClick.AddListener(screen.OnLoadingGame, "Play"); break;
            default: KitButton(b, "Play", screen.OnLoadingGame); break;
        }
        Assert.Same(b.gameObject, UiQuery.FindByHandler("OnLoadingGame"));
        Assert.Same(b.gameObject, UiQuery.FindByLabel("START HUNT"));
        Assert.True(UiQuery.TapByHandler("OnLoadingGame"));
        f.T.Frames(2);
        Assert.Equal(1, screen.loads);
    }

    [Fact]
    public void A_plain_lambda_is_known_by_its_given_name_only()
    {
        using var f = new UiFixture();
        var b = UiFixture.MakeButton("Close", f.Canvas.transform, "CLOSE", new(300, 80));
        b.onClick.AddListener(() => { }, "OnClose");
        Assert.Same(b.gameObject, UiQuery.FindByHandler("OnClose"));
        Assert.Null(UiQuery.FindByHandler("OnLoadingGame"));
    }
}
