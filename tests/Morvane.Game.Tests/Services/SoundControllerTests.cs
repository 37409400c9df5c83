/*
 * Exercises the sound player and its clip generator in a fresh GameTestWorld. Player fills a
 * SoundController with chosen entries, and the tests then look at its two sources, at the voices
 * counted by a HeadlessAudioBackend, or at the static Instance. The world has to be opened before
 * Player or Create is called, because both take no world argument and work on the current one. The
 * two tests of GameSounds open no world, since they read the clips' sample arrays directly.
 */
using Morvane.Engine;

namespace Morvane.Tests.Services;

public class SoundControllerTests
{
    /// <summary>
    /// The samples are all zero: these tests tell clips apart by reference and by length, not by
    /// what is heard. The default half second gives 22050 samples.
    /// </summary>
    static AudioClip Beep(string name, float seconds = 0.5f) => new(name, new float[(int)(44100 * seconds)]);

    /// <summary>
    /// The entries go in through the set-up callback rather than after the call. Without arguments
    /// the player has an empty list, which is enough for the settings test.
    /// </summary>
    static SoundController Player(params Audios[] audios)
        => GameTestWorld.AddInactive<SoundController>("Sound", s => s.audios = [.. audios]);

    [Fact]
    public void A_copy_in_a_later_scene_removes_only_its_component_and_the_first_survives_loads()
    {
        using var w = new GameTestWorld();
        var scenes = w.World.Scenes;
        scenes.Register("First", 0, _ => new GameObject("Sound").AddComponent<SoundController>());
        scenes.Register("Second", 1, _ =>
        {
            // The second object has its own name, so Find below cannot return the surviving one by
            // mistake.
            new GameObject("Sound again").AddComponent<SoundController>();
        });
        SceneManager.LoadScene("First");
        var first = SoundController.Instance;
        Assert.NotNull(first);

        SceneManager.LoadScene("Second");
        // The frame gives a removal that is deferred to the end of the frame time to happen before
        // the checks.
        w.Frames(1);
        Assert.Same(first, SoundController.Instance);
        Assert.True(SceneObject.IsAlive(first));
        var copyObject = GameObject.Find("Sound again");
        // The object itself must still be there. Removing the whole object instead of the
        // component would take along whatever else a scene puts on it.
        Assert.NotNull(copyObject);
        Assert.Null(copyObject!.GetComponent<SoundController>());
        Assert.Single(SceneObject.FindObjectsOfType<SoundController>());
    }

    [Fact]
    public void GetClip_takes_the_first_entry_of_the_type_that_has_a_clip()
    {
        using var w = new GameTestWorld();
        var second = Beep("second");
        // The first Click entry has no clip and must be passed over. Of the two that have one, the
        // earlier wins, so "third" is there to catch a lookup that takes the last match.
        var s = Player(new Audios("empty", SoundType.Click, null), new Audios("b", SoundType.Click, second), new Audios("c", SoundType.Click, Beep("third")));
        Assert.Same(second, s.GetClip(SoundType.Click));
        Assert.Null(s.GetClip(SoundType.Coins));
    }

    [Fact]
    public void PlayMusic_replaces_the_running_music_and_a_type_without_clip_leaves_the_source_empty()
    {
        using var w = new GameTestWorld();
        var menu = Beep("menu", 4f);
        var hunt = Beep("hunt", 4f);
        var s = Player(new Audios("m", SoundType.MainMenu, menu), new Audios("g", SoundType.GamePlay, hunt));
        s.PlayMusic(SoundType.MainMenu);
        // These frames move the playing position off zero; without them the time check below would
        // hold even if the new music did not start from its beginning.
        w.Frames(3);
        s.PlayMusic(SoundType.GamePlay);
        Assert.Same(hunt, s.musicSource!.clip);
        Assert.True(s.musicSource.isPlaying);
        Assert.True(s.musicSource.loop);
        Assert.True(s.musicSource.time < 0.01f);

        // Zoom has no entry, so the lookup finds nothing. The hunt music has to stop here instead
        // of running on.
        s.PlayMusic(SoundType.Zoom);
        Assert.Null(s.musicSource.clip);
        Assert.False(s.musicSource.isPlaying);
    }

    [Fact]
    public void Effects_layer_on_the_effect_source_but_a_random_pick_waits_for_silence()
    {
        using var w = new GameTestWorld();
        var backend = new HeadlessAudioBackend();
        // The counting backend is registered before the player exists, so its voices are the ones
        // counted from the first sound on.
        w.World.Services.Set<IAudioBackend>(backend);
        var s = Player(new Audios("click", SoundType.Click, Beep("click", 0.2f)));
        s.panelList = [Beep("panel", 0.3f)];

        s.PlaySound(SoundType.Click);
        s.PlaySound(SoundType.Click);
        // Two voices at once show that the second click did not cut off the first.
        Assert.Equal(2, backend.activeVoices);

        // The clicks last 0.2 s and no time has passed, so the effect source is still busy and the
        // pick is dropped, not queued.
        s.PlaySoundRandom(SoundType.Panel);
        Assert.Equal(2, backend.activeVoices);

        // 0.3 s outlasts both clicks. The next pick finds silence and gives one voice.
        w.Seconds(0.3f);
        Assert.False(s.soundSource!.isPlaying);
        s.PlaySoundRandom(SoundType.Panel);
        Assert.Equal(1, backend.activeVoices);
    }

    [Theory]
    [InlineData(SoundType.Click)]    // not a random type
    [InlineData(SoundType.Defend)]   // a random type whose list is empty
    public void A_random_pick_outside_a_filled_list_plays_nothing(SoundType type)
    {
        using var w = new GameTestWorld();
        var backend = new HeadlessAudioBackend();
        w.World.Services.Set<IAudioBackend>(backend);
        // Click has a playable entry here, so silence in the Click row shows that the random pick
        // does not fall back to the ordinary entries.
        var s = Player(new Audios("click", SoundType.Click, Beep("click")));
        s.PlaySoundRandom(type);
        Assert.Equal(0, backend.activeVoices);
    }

    [Fact]
    public void The_audio_options_follow_every_save_of_the_settings()
    {
        using var w = new GameTestWorld();
        var s = Player();
        Settings.musicVolume = 0.7f;
        Settings.soundVolume = 0.2f;
        Settings.music = false;
        Settings.OnUpdate();
        // Switching the music off mutes the source and leaves its volume at 0.7, so switching it
        // on again needs no stored copy of the old volume.
        Assert.Equal(0.7f, s.musicSource!.volume);
        Assert.Equal(0.2f, s.soundSource!.volume);
        Assert.True(s.musicSource.mute);
        // The listener takes the sound volume of 0.2, not the music volume of 0.7.
        Assert.Equal(0.2f, AudioListener.volume);

        Settings.music = true;
        // The handler is called directly this time, without OnUpdate, and must read the current
        // settings by itself.
        s.Settings_EventUpdate();
        Assert.False(s.musicSource.mute);
    }

    [Fact]
    public void Every_sound_type_the_screens_play_has_a_generated_clip_and_loops_are_long_effects_short()
    {
        // Types in this list must run at least 4 s; the rest of those checked must end within 3 s.
        // A new looping type has to be added here.
        SoundType[] music = [SoundType.MainMenu, SoundType.GamePlay, SoundType.End, SoundType.Loading, SoundType.Slow, SoundType.Wind];
        foreach (var type in Enum.GetValues<SoundType>())
        {
            // These five are checked through their lists further down instead. End is in both
            // checks: it needs a single clip and a filled list.
            if (type is SoundType.Panel or SoundType.Defend or SoundType.Attack or SoundType.Hit or SoundType.Follow) continue;
            var clip = GameSounds.Clip(type);
            Assert.True(clip != null, $"{type} has no clip");
            float peak = clip!.samples.Max(MathF.Abs);
            // The lower bound catches a silent or barely audible clip, the upper one samples
            // beyond full scale.
            Assert.InRange(peak, 0.3f, 1f);
            if (music.Contains(type)) Assert.True(clip.length >= 4f, $"{type} loop is {clip.length} s");
            else Assert.True(clip.length <= 3f, $"{type} effect is {clip.length} s");
        }
        foreach (var t in new[] { SoundType.Panel, SoundType.Defend, SoundType.Attack, SoundType.Hit, SoundType.Follow, SoundType.End })
            Assert.NotEmpty(GameSounds.List(t));
    }

    [Fact]
    public void The_generated_sounds_are_distinct_and_the_named_ones_exist()
    {
        var clips = Enum.GetValues<SoundType>().Select(GameSounds.Clip).Where(c => c != null).ToList();
        // The pair of sample count and summed squares, rounded to three decimals, stands for the
        // sound. Two types that share one clip give equal pairs and fail the count below.
        var fingerprints = clips.Select(c => (c!.samples.Length, Math.Round(c.samples.Sum(x => x * x), 3))).ToList();
        Assert.Equal(fingerprints.Count, fingerprints.Distinct().Count());
        foreach (var name in new[] { "Gunshot", "Reload", "Heartbeat", "DeerCall", "BirdCall", "LevelUp", "Whoosh" })
            Assert.NotNull(GameSounds.Clip(name));
        Assert.Null(GameSounds.Clip("NoSuchSound"));
    }

    [Fact]
    public void Create_gives_a_player_with_both_sources_and_every_generated_sound()
    {
        using var w = new GameTestWorld();
        var s = SoundController.Create();
        Assert.Same(s, SoundController.Instance);
        Assert.NotNull(s.GetClip(SoundType.Click));
        Assert.NotEmpty(s.panelList);
        s.PlayMusic(SoundType.MainMenu);
        Assert.True(s.musicSource!.isPlaying);
        // With a shared source, replacing the music would also disturb the running effects.
        Assert.NotSame(s.musicSource, s.soundSource);
    }
}
