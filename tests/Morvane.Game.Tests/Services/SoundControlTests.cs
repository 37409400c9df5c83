/*
 * Checks the older menu's sound control, which keeps its own music and sound switches in the
 * store, apart from those of the settings. Menu builds a complete control and runs a frame to
 * start it; the tests then flip switches and watch the buttons, the stored numbers and whether the
 * audio sources play. Music changes wait for the next frame, while the sound switch counts from
 * the next click.
 */
using Morvane.Engine;

namespace Morvane.Tests.Services;

public class SoundControlTests
{
    /// <summary>
    /// Stored switches must be set before this is called, because the control reads them as it
    /// starts. It is added inactive so that its sources, clips and buttons are in place before it
    /// wakes.
    /// </summary>
    static SoundControl Menu(GameTestWorld w)
    {
        var c = GameTestWorld.AddInactive<SoundControl>("OldMenu", s =>
        {
            s.mainMenuMusicManager = s.gameObject.AddComponent<AudioSource>();
            // With play on awake off, music heard in a test was started by the control itself.
            s.mainMenuMusicManager.playOnAwake = false;
            s.mainMenuSoundManager = s.gameObject.AddComponent<AudioSource>();
            s.mainMenuSoundManager.playOnAwake = false;
            s.homeMusic = new AudioClip("home", new float[44100 * 4]);
            s.buttonClickSound = new AudioClip("click", new float[4410]);
            s.musicOnButton = new GameObject("MusicOn");
            s.musicOffButton = new GameObject("MusicOff");
            s.soundOnButton = new GameObject("SoundOn");
            s.soundOffButton = new GameObject("SoundOff");
        });
        w.Frames(1);
        return c;
    }

    /// <summary>
    /// Here 0 means on and 1 means off, so a stored 1 shows the off button and leaves the music
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Its_keys_store_zero_for_on_the_opposite_of_the_settings(int stored, bool on)
    {
        using var w = new GameTestWorld();
        w.Prefs.SetInt("music", stored);
        w.Prefs.SetInt("sound", stored);
        var c = Menu(w);
        Assert.Equal(on, SoundControl.isMusicOn());
        Assert.Equal(on, SoundControl.isSoundOn());
        Assert.Equal(on, c.musicOnButton!.activeSelf);
        Assert.Equal(!on, c.musicOffButton!.activeSelf);
        Assert.Equal(on, c.mainMenuMusicManager!.isPlaying);
        Assert.Same(c, GameController.Instance.soundControl);
        // Separate from the settings' own music switch.
        Assert.False(w.Prefs.HasKey("Morvanemusic"));
    }

    [Fact]
    public void A_music_switch_takes_effect_on_the_next_frame()
    {
        using var w = new GameTestWorld();
        var c = Menu(w);
        c.MusicOff();
        Assert.Equal(1, w.Prefs.GetInt("music"));
        // MusicOff only stores the choice and raises this flag. The next frame acts on it, stops
        // the source and clears the flag, which is why the music is still playing on the line
        // below.
        Assert.True(c.musicCheck);
        Assert.True(c.mainMenuMusicManager!.isPlaying);
        w.Frames(1);
        Assert.False(c.mainMenuMusicManager.isPlaying);
        Assert.False(c.musicCheck);
        c.MusicOn();
        w.Frames(1);
        Assert.True(c.mainMenuMusicManager.isPlaying);
    }

    [Fact]
    public void The_click_sounds_only_while_sound_is_on()
    {
        using var w = new GameTestWorld();
        var c = Menu(w);
        c.soundOff();
        Assert.Equal(1, w.Prefs.GetInt("sound"));
        Assert.True(c.soundOffButton!.activeSelf);
        // Gives a click from the switch itself time to end; 4410 samples last a tenth of a second
        // at 44.1 kHz. Otherwise the check below could hear that one.
        w.Seconds(0.2f);
        c.ButtonClickSound();
        Assert.False(c.mainMenuSoundManager!.isPlaying);
        c.soundOn();
        // Its own click came before the switch, while sound was still off.
        Assert.False(c.mainMenuSoundManager.isPlaying);
        c.ButtonClickSound();
        Assert.True(c.mainMenuSoundManager.isPlaying);
    }
}
