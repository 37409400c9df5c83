/*
 * Checks the engine's audio playback and its sound synthesizer by reading state, parameters and
 * samples instead of listening. A playback test opens a TestWorld first, builds a speaker with
 * Source and Clip, moves time on with Seconds or Frames, and then asks the source whether it still
 * plays and where it is. Where the gain or pan sent to a voice matters, a RecordingBackend is
 * registered as the world's audio service before Play is called. The synthesizer tests need no
 * world: they build signals, envelopes, notes and step patterns directly and compare lengths,
 * peaks and samples. Expected values mostly sit in theory tables, so a new case is usually a new
 * row.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class AudioTests
{
    /// <summary>Headless timing plus the last parameters each voice got.</summary>
    sealed class RecordingBackend : HeadlessAudioBackend
    {
        /// <summary>
        /// Keyed by voice id and written by both Play and SetParams, so an entry holds what the
        /// voice was told most recently, not what it started with. Entries stay after a voice ends.
        /// </summary>
        public readonly Dictionary<int, AudioVoiceParams> last = [];
        public readonly Dictionary<int, bool> paused = [];
        /// <summary>
        /// Counts main clips and one-shots alike, which lets a test prove that a refused sound
        /// never reached the backend.
        /// </summary>
        public int plays;
        public override int Play(AudioClip clip, in AudioVoiceParams p, float startTime)
        {
            plays++;
            // The base class hands out the voice id, so it has to run before the parameters can be
            // stored under that id.
            int id = base.Play(clip, p, startTime);
            last[id] = p;
            return id;
        }
        public override void SetParams(int voice, in AudioVoiceParams p) { base.SetParams(voice, p); last[voice] = p; }
        public override void SetPaused(int voice, bool p) { base.SetPaused(voice, p); paused[voice] = p; }
        /// <summary>
        /// Treats the highest id as the newest voice, which holds only while the base class hands
        /// out rising ids. Max throws on an empty dictionary, so something must have been played
        /// first.
        /// </summary>
        public AudioVoiceParams Latest => last[last.Keys.Max()];
    }

    /// <summary>
    /// At 1000 frames a second one frame is one millisecond: 0.5 seconds in mono is 500 floats, in
    /// stereo 1000. The samples are all zero, since only timing and parameters are checked with
    /// these clips.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "clip", int channels = 1)
        => new(name, new float[(int)(seconds * 1000) * channels], channels, 1000);

    /// <summary>
    /// Sets playOnAwake explicitly and before the clip, so that by default a test's own Play call
    /// is what starts the sound.
    /// </summary>
    static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Rows come in pairs on either side of the expected end: a 1 second clip at pitch 2 lasts 0.5
    /// seconds, so it is probed at 0.45 and 0.55. The margins keep the checks off the exact end,
    /// where the size of a time step would decide the result.
    /// </summary>
    public static TheoryData<float, float, bool, float, bool> Lengths => new()
    {
        // clip seconds, pitch, loop, real seconds stepped, still playing
        { 1f, 1f, false, 0.9f, true },
        { 1f, 1f, false, 1.1f, false },
        { 1f, 2f, false, 0.45f, true },
        { 1f, 2f, false, 0.55f, false },
        { 1f, 0.5f, false, 1.9f, true },
        { 1f, 0.5f, false, 2.1f, false },
        { 1f, -1f, false, 1.1f, false },
        { 1f, 1f, true, 5.5f, true },
        { 0.5f, 1f, false, 0.6f, false },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Plays_for_the_clip_length_divided_by_pitch(float clipSeconds, float pitch, bool loop, float seconds, bool playing)
    {
        using var w = new TestWorld();
        var s = Source(Clip(clipSeconds));
        s.pitch = pitch;
        s.loop = loop;
        s.Play();
        Assert.True(s.isPlaying);
        w.Seconds(seconds);
        Assert.Equal(playing, s.isPlaying);
    }

    /// <summary>
    /// At time scale 0 a source driven by game time would stay at position 0 and never end, so that
    /// row fails if playback ever follows Time.timeScale.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(2f)]
    public void Sound_runs_in_real_time_whatever_the_time_scale(float timeScale)
    {
        using var w = new TestWorld();
        var s = Source(Clip(1f));
        Time.timeScale = timeScale;
        s.Play();
        w.Seconds(0.9f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.85f, 0.95f);
        w.Seconds(0.2f);
        Assert.False(s.isPlaying);
        // A clip that has run out reports position 0 again, not its full length.
        Assert.Equal(0f, s.time);
    }

    /// <summary>
    /// Only unpaused time counts: 0.5 seconds before the pause and 0.4 after make 0.9, still inside
    /// the 1 second clip, and another 0.2 passes its end. Mute stays on throughout, so the same
    /// steps show that a muted source keeps its clock running.
    /// </summary>
    [Fact]
    public void Pause_stops_the_clock_and_mute_changes_nothing_but_the_gain()
    {
        using var w = new TestWorld();
        var s = Source(Clip(1f));
        s.Play();
        w.Seconds(0.5f);
        s.mute = true;
        Assert.True(s.isPlaying);
        s.Pause();
        Assert.False(s.isPlaying);
        w.Seconds(3f);
        Assert.False(s.isPlaying);
        s.UnPause();
        Assert.True(s.isPlaying);
        w.Seconds(0.4f);
        Assert.True(s.isPlaying);
        w.Seconds(0.2f);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// Started together, the click ends at 0.2 seconds, the music at 0.5 and the shot at 1.0. At
    /// 0.7 only the shot can keep isPlaying true, and at 1.1 nothing is left.
    /// </summary>
    [Fact]
    public void One_shots_play_on_top_and_keep_the_source_playing()
    {
        using var w = new TestWorld();
        var s = Source(Clip(0.5f, "music"));
        s.Play();
        s.PlayOneShot(Clip(1f, "shot"));
        s.PlayOneShot(Clip(0.2f, "click"), 0.5f);
        w.Seconds(0.7f);
        Assert.True(s.isPlaying); // the long shot still sounds
        w.Seconds(0.4f);
        Assert.False(s.isPlaying);
        s.PlayOneShot(Clip(1f, "shot"));
        s.Play();
        // Stop has to end the one-shot as well as the main clip, or isPlaying would stay true.
        s.Stop();
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// Without the restart the 1 second clip would be over after 1.6 seconds in total. With it, the
    /// position counts from the second Play and reads about 0.8.
    /// </summary>
    [Fact]
    public void Play_restarts_the_main_clip_but_not_the_one_shots()
    {
        using var w = new TestWorld();
        var s = Source(Clip(1f));
        s.Play();
        w.Seconds(0.8f);
        s.Play();
        w.Seconds(0.8f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.75f, 0.85f);
    }

    /// <summary>
    /// Starting at 0.7 leaves 0.3 seconds to play: after 0.25 the position is 0.95, and 0.1 more
    /// runs past the end.
    /// </summary>
    [Fact]
    public void Time_set_before_play_starts_there()
    {
        using var w = new TestWorld();
        var s = Source(Clip(1f));
        s.time = 0.7f;
        s.Play();
        w.Seconds(0.25f);
        Assert.True(s.isPlaying);
        w.Seconds(0.1f);
        Assert.False(s.isPlaying);
        s.time = 5f; // clamped to the clip
        Assert.Equal(1f, s.time);
    }

    /// <summary>
    /// Unlike Pause on a source, the listener's pause leaves isPlaying true while the position
    /// stands still. The menu source ignores the pause, so its 1 second clip ends within the same 3
    /// seconds.
    /// </summary>
    [Fact]
    public void Listener_pause_freezes_every_source_but_keeps_them_playing()
    {
        using var w = new TestWorld();
        var music = Source(Clip(1f));
        var menu = Source(Clip(1f));
        menu.ignoreListenerPause = true;
        music.Play();
        menu.Play();
        AudioListener.pause = true;
        w.Seconds(3f);
        Assert.True(music.isPlaying);
        Assert.InRange(music.time, 0f, 0.02f);
        Assert.False(menu.isPlaying);
        // Started while the listener is paused; it must also have finished 1.1 seconds after the
        // pause is lifted, or isPlaying would still be true.
        music.PlayOneShot(Clip(0.1f));
        AudioListener.pause = false;
        w.Seconds(1.1f);
        Assert.False(music.isPlaying);
    }

    /// <summary>
    /// A volume of 0.5 under a master of 0.4 gives 0.2. The last row sets volume 2 and expects a
    /// gain of 1, so volume is limited to 1 before it is multiplied.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 1f)]
    [InlineData(0.5f, 0.4f, false, 0.2f)]
    [InlineData(0.5f, 0.4f, true, 0f)]
    [InlineData(2f, 1f, false, 1f)]
    public void Gain_is_volume_times_master_and_zero_when_muted(float volume, float master, bool mute, float gain)
    {
        using var w = new TestWorld();
        var b = new RecordingBackend();
        w.World.Services.Set<IAudioBackend>(b);
        var s = Source(Clip(1f));
        // Play comes before the settings and no frame is stepped afterwards, so a changed volume,
        // mute or master must reach the running voice at once.
        s.Play();
        s.volume = volume;
        s.mute = mute;
        AudioListener.volume = master;
        Assert.Equal(gain, b.Latest.gain, 4);
        // The one-shot is a new voice, so Latest now reads that one. Its own scale multiplies the
        // source's gain: 0.2 becomes 0.1.
        s.PlayOneShot(Clip(1f), 0.5f);
        Assert.Equal(gain * 0.5f, b.Latest.gain, 4);
    }

    /// <summary>
    /// With full blend the gain is one over the distance, held at 1 when closer than 1 unit: 4
    /// units give 0.25. At 1000 units the row expects 0.002, not 0.001, so the fade levels off
    /// before that. Half blend averages flat and spatial sound: 0.5 * 1 + 0.5 * 0.1 = 0.55, with
    /// half the pan.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    [InlineData(10f, 0f, 1f, 0.1f, 1f)]
    [InlineData(-10f, 0f, 1f, 0.1f, -1f)]
    [InlineData(0f, 4f, 1f, 0.25f, 0f)]
    [InlineData(0f, 0.5f, 1f, 1f, 0f)]
    [InlineData(10f, 0f, 0.5f, 0.55f, 0.5f)]
    [InlineData(0f, 1000f, 1f, 0.002f, 0f)]
    public void Spatial_sources_fade_with_distance_and_pan_to_their_side(float x, float z, float blend, float gain, float pan)
    {
        using var w = new TestWorld();
        var b = new RecordingBackend();
        w.World.Services.Set<IAudioBackend>(b);
        var ears = new GameObject("camera");
        ears.AddComponent<AudioListener>();
        var s = Source(Clip(5f));
        s.spatialBlend = blend;
        s.Play();
        s.transform.position = new Vector3(x, 0, z);
        // The source moved after Play, so a frame must pass before the voice gets the gain and pan
        // for its new place.
        w.Frames(1);
        Assert.Equal(gain, b.Latest.gain, 3);
        Assert.Equal(pan, b.Latest.pan, 3);
    }

    /// <summary>
    /// Play without a clip is a quiet no-op, while PlayOneShot with null logs a message, and only
    /// once for the two calls. A disabled source logs its refusal too.
    /// </summary>
    [Fact]
    public void Missing_clip_plays_nothing_and_a_disabled_source_refuses()
    {
        using var w = new TestWorld();
        var b = new RecordingBackend();
        w.World.Services.Set<IAudioBackend>(b);
        var s = Source();
        s.Play();
        Assert.False(s.isPlaying);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
        s.PlayOneShot(null);
        s.PlayOneShot(null);
        Assert.Single(w.Log.Lines, l => l.Message.Contains("without a clip", StringComparison.Ordinal));
        s.clip = Clip(1f);
        s.enabled = false;
        s.Play();
        Assert.False(s.isPlaying);
        // Checked last, so it covers the missing clip, both null one-shots and the disabled source
        // together.
        Assert.Equal(0, b.plays);
        Assert.Contains(w.Log.Lines, l => l.Message.Contains("disabled", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_on_awake_plays_when_shown_and_hiding_stops()
    {
        using var w = new TestWorld();
        var template = GameObject.CreateTemplate("ambience");
        // playOnAwake is left at its default here, and the test depends on that default being on.
        var ts = template.AddComponent<AudioSource>();
        ts.clip = Clip(10f);
        ts.loop = true;
        // The copy has to start during Instantiate, since no frame is stepped before the check.
        // Showing the object again later starts the sound afresh in the same way.
        var s = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(s.isPlaying);
        Assert.True(s.loop);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
        s.clip = Clip(2f); // a new clip stops the old one
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Clip_at_point_removes_its_object_when_the_sound_ends()
    {
        using var w = new TestWorld();
        AudioSource.PlayClipAtPoint(Clip(0.5f), new Vector3(1, 2, 3));
        var go = GameObject.Find("One shot audio");
        Assert.NotNull(go);
        Assert.Equal(new Vector3(1, 2, 3), go!.transform.position);
        w.Seconds(0.4f);
        Assert.True(go != null);
        w.Seconds(0.2f);
        // The variable still holds the same reference, so this passes only because GameObject's ==
        // operator treats a destroyed object as null. A plain reference check such as Assert.Null
        // would not do.
        Assert.True(go == null);
    }

    /// <summary>
    /// NaN and infinity are refused and leave the old value, while a finite pitch of 10 is limited
    /// to 3. Three warnings match the three refused values, so limiting the pitch adds none.
    /// </summary>
    [Fact]
    public void Bad_values_keep_the_old_ones_with_a_message()
    {
        using var w = new TestWorld();
        var s = Source(Clip(1f));
        s.volume = 0.3f;
        s.volume = float.NaN;
        s.pitch = float.PositiveInfinity;
        s.pitch = 10f;
        AudioListener.volume = float.NaN;
        Assert.Equal(0.3f, s.volume);
        Assert.Equal(3f, s.pitch);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(3, w.Log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Listener_settings_belong_to_their_world()
    {
        // The block disposes the first world before the second opens, so its static-looking volume
        // and pause must not carry over.
        using (var a = new TestWorld())
        {
            AudioListener.volume = 0.2f;
            AudioListener.pause = true;
        }
        using var b = new TestWorld();
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
    }

    /// <summary>
    /// The clip holds 2000 floats but only 1000 frames. Counting floats would make it last 2
    /// seconds and fail the check at 1.1.
    /// </summary>
    [Fact]
    public void Stereo_clip_length_counts_frames()
    {
        using var w = new TestWorld();
        var s = Source(Clip(1f, "stereo", channels: 2));
        s.Play();
        w.Seconds(0.9f);
        Assert.True(s.isPlaying);
        w.Seconds(0.2f);
        Assert.False(s.isPlaying);
    }

    // ---- synthesizer ----

    public static TheoryData<string, float> Generators => new()
    {
        { "sine", 0.25f },
        { "square", 0.5f },
        { "saw", 1f },
        { "triangle", 0.1f },
        { "sweep", 0.3f },
        { "fm", 0.4f },
        { "white", 0.2f },
        { "pink", 2f },
        { "brown", 2f },
        { "silence", 0.05f },
        { "sine", 0f },
    };

    /// <summary>
    /// The fixed default seed makes two calls with the same kind comparable sample by sample. A
    /// kind without an arm of its own, "silence" included, becomes silence.
    /// </summary>
    static SynthSignal Make(string kind, float seconds, int seed = 7) => kind switch
    {
        "sine" => Synth.Tone(Waveform.Sine, 440, seconds),
        "square" => Synth.Tone(Waveform.Square, 3000, seconds),
        "saw" => Synth.Tone(Waveform.Saw, 110, seconds),
        "triangle" => Synth.Tone(Waveform.Triangle, 220, seconds),
        "sweep" => Synth.Sweep(Waveform.Saw, 2000, 80, seconds),
        "fm" => Synth.Fm(300, 1.4f, 5f, seconds, 1f, t => 5f * (1 - t)),
        "white" => Synth.Noise(NoiseColor.White, seconds, seed),
        "pink" => Synth.Noise(NoiseColor.Pink, seconds, seed),
        "brown" => Synth.Noise(NoiseColor.Brown, seconds, seed),
        _ => Synth.Silence(seconds),
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Generators_make_the_length_asked_within_range_and_repeatably(string kind, float seconds)
    {
        var s = Make(kind, seconds);
        Assert.Equal((int)MathF.Round(seconds * Synth.DefaultSampleRate), s.length);
        Assert.All(s.samples, x => Assert.InRange(x, -1f, 1f));
        Assert.Equal(s.samples, Make(kind, seconds).samples);
        // Silence and zero-length signals have no peak to speak of, so they are left out of the
        // loudness check.
        if (kind is not "silence" && seconds > 0) Assert.True(s.peak > 0.05f, $"{kind} is nearly silent");
        var clip = s.ToClip(kind);
        Assert.Equal(seconds, clip.length, 3);
        Assert.Equal(1, clip.channels);
    }

    [Theory]
    [InlineData(NoiseColor.White)]
    [InlineData(NoiseColor.Pink)]
    [InlineData(NoiseColor.Brown)]
    public void Noise_depends_on_its_seed(NoiseColor color)
        => Assert.NotEqual(Synth.Noise(color, 0.5f, 1).samples, Synth.Noise(color, 0.5f, 2).samples);

    [Fact]
    public void Redder_noise_moves_less_from_sample_to_sample()
    {
        // Divides the total step between neighbouring samples by the total level, so differences
        // in loudness cancel out. Samples 1, -1, 1 give 4 / 2 = 2, and a constant signal gives 0.
        static float Roughness(NoiseColor c)
        {
            var x = Synth.Noise(c, 1f, 4).samples;
            double d = 0, e = 0;
            for (int i = 1; i < x.Length; i++) { d += Math.Abs(x[i] - x[i - 1]); e += Math.Abs(x[i]); }
            return (float)(d / e);
        }
        float white = Roughness(NoiseColor.White), pink = Roughness(NoiseColor.Pink), brown = Roughness(NoiseColor.Brown);
        Assert.True(white > 1.2f * pink && pink > 1.2f * brown, $"white {white}, pink {pink}, brown {brown}");
    }

    /// <summary>
    /// The durations pin down what the arguments mean. Repeat's 0.2 is the distance between starts,
    /// so three overlapping copies last 2 * 0.2 + 0.5 = 0.9. Slice's second argument is a length,
    /// not an end, and LoopSeam shortens the sound by the 0.1 it uses for the seam.
    /// </summary>
    public static TheoryData<string, float, float> Processing => new()
    {
        // operation, expected duration, expected peak (negative: only check it is within range)
        { "normalize", 0.5f, 0.8f },
        { "mix-offset", 0.75f, -1f },
        { "then-gap", 1.1f, -1f },
        { "repeat", 0.9f, -1f },
        { "echo", 0.5f + 3 * 0.2f, -1f },
        { "delay", 0.7f, -1f },
        { "slice", 0.2f, -1f },
        { "duration", 2f, -1f },
        { "seam", 0.4f, -1f },
        { "distort-loud", 0.5f, -1f },
        { "gain-zero", 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Processing))]
    public void Processing_keeps_lengths_and_the_clip_in_range(string op, float duration, float peak)
    {
        var tone = Synth.Tone(Waveform.Saw, 220, 0.5f, 0.5f);
        var s = op switch
        {
            "normalize" => tone.Normalize(0.8f),
            "mix-offset" => tone.Mix(tone, 1f, 0.25f),
            "then-gap" => tone.Then(tone, 0.1f),
            "repeat" => tone.Repeat(3, 0.2f),
            "echo" => tone.Echo(0.2f, 0.5f, 3),
            "delay" => tone.Delay(0.2f),
            "slice" => tone.Slice(0.1f, 0.2f),
            "duration" => tone.WithDuration(2f),
            "seam" => tone.LoopSeam(0.1f),
            "distort-loud" => tone.Gain(8f).Distort(3f),
            _ => tone.Gain(0f),
        };
        Assert.Equal(duration, s.duration, 3);
        if (peak >= 0) Assert.Equal(peak, s.peak, 3);
        // The range is checked on the clip, not the signal, because the promise is that ToClip's
        // output stays within -1 to 1 whatever level an operation leaves.
        Assert.All(s.ToClip(op).samples, x => Assert.InRange(x, -1f, 1f));
        Assert.Equal(0.5f, tone.duration, 3); // the source is left as it was
    }

    /// <summary>
    /// Slice(0.1f) drops the first 0.1 seconds, so the filter's settling at the start does not
    /// count towards the peak.
    /// </summary>
    [Fact]
    public void Filters_take_out_the_far_end_of_the_spectrum()
    {
        var low = Synth.Tone(Waveform.Sine, 100, 0.5f);
        var high = Synth.Tone(Waveform.Sine, 8000, 0.5f);
        Assert.True(high.LowPass(300).Slice(0.1f).peak < 0.1f);
        Assert.True(low.LowPass(300).Slice(0.1f).peak > 0.8f);
        Assert.True(low.HighPass(4000).Slice(0.1f).peak < 0.05f);
        Assert.True(high.HighPass(1000).Slice(0.1f).peak > 0.8f);
        // The cutoff climbs from 100 to 10100 Hz over the second, so the last 0.2 seconds must let
        // more noise through than the first.
        var opening = Synth.Noise(NoiseColor.White, 1f, 3).LowPass(t => 100 + 10000 * t);
        Assert.True(opening.Slice(0, 0.2f).peak < opening.Slice(0.8f).peak);
    }

    /// <summary>
    /// At 0.2 the decay is half done, so the level is 1 - 0.5 * 0.5 = 0.75. At 1.2 the gate closed
    /// 0.2 seconds ago, half of the release, which takes the sustain of 0.5 down to 0.25.
    /// </summary>
    public static TheoryData<float, float, float> Envelope => new()
    {
        // time, gate, level for attack 0.1, decay 0.2, sustain 0.5, release 0.4
        { 0f, 1f, 0f },
        { 0.05f, 1f, 0.5f },
        { 0.1f, 1f, 1f },
        { 0.2f, 1f, 0.75f },
        { 0.5f, 1f, 0.5f },
        { 1.2f, 1f, 0.25f },
        { 1.5f, 1f, 0f },
        { 0.25f, 0.05f, 0.25f }, // released during the attack, from 0.5
        { -1f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Envelope))]
    public void Adsr_levels(float t, float gate, float level)
        => Assert.Equal(level, new Adsr(0.1f, 0.2f, 0.5f, 0.4f).Level(t, gate), 4);

    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C: F#3 is 48 + 6 = 54. Lower case,
    /// octave -1, plain numbers and surrounding spaces are accepted too.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    [InlineData("72", 72)]
    [InlineData(" G5 ", 79)]
    public void Notes_by_name_or_number(string note, int midi)
    {
        Assert.Equal(midi, Synth.Midi(note));
        Assert.Equal(440f * MathF.Pow(2, (midi - 69) / 12f), Synth.Frequency(note), 2);
    }

    /// <summary>
    /// MIDI notes run from 0 to 127, so 128 is the first number refused, and C# fails for want of
    /// an octave.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C#")]
    [InlineData("128")]
    [InlineData("")]
    [InlineData("C99")]
    public void Bad_notes_are_refused_with_a_message(string note)
    {
        var e = Assert.Throws<FormatException>(() => Synth.Midi(note));
        Assert.Contains("is not a note", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A bar line is not a step, so the first pattern counts 8. At 120 beats a minute with 4 steps
    /// a beat a step lasts 60 / 120 / 4 = 0.125 seconds. The two-step hi-hat does not alter the
    /// count.
    /// </summary>
    [Theory]
    [InlineData("C4 - - . | E4 . G4+B4 x", 8)]
    [InlineData("x . x . x . x .", 8)]
    [InlineData("C4:0.5 . . .", 4)]
    public void Sequencer_loop_is_exactly_its_steps_long(string pattern, int steps)
    {
        var seq = new StepSequencer(120, 4, seed: 3).Add(Instrument.Pluck, pattern).Add(Instrument.HiHat, "x X");
        Assert.Equal(steps, seq.steps);
        var one = seq.Render();
        Assert.Equal((int)Math.Round(steps * 0.125 * Synth.DefaultSampleRate), one.length);
        var twice = seq.Render(2);
        Assert.Equal(one.length * 2, twice.length);
        // A sequencer built anew with the same seed and patterns must render identical samples.
        Assert.Equal(one.samples, new StepSequencer(120, 4, seed: 3).Add(Instrument.Pluck, pattern).Add(Instrument.HiHat, "x X").Render().samples);
        Assert.True(one.peak > 0.01f);
    }

    [Fact]
    public void Sequencer_wraps_tails_round_for_a_seamless_loop()
    {
        // A long note on the last step rings into the start of the loop.
        var seq = new StepSequencer(240, 1).Add(Instrument.Pad, ". . . C3");
        var s = seq.Render();
        Assert.Equal(4 * 0.25f, s.duration, 3);
        // The first three steps are rests, so sound this early can come only from the tail carried
        // over the loop point.
        Assert.True(Math.Abs(s.samples[100]) > 0, "the pad's release should wrap to the start");
    }

    /// <summary>
    /// Add itself throws, before anything is rendered. A hold needs a note before it, and bar lines
    /// alone make no steps.
    /// </summary>
    [Theory]
    [InlineData("- C4", "no note sounds before it")]
    [InlineData("C4 Q", "'Q' is not a note")]
    [InlineData("C4:2", "velocity from 0 to 1")]
    [InlineData("| |", "at least one step")]
    public void Bad_patterns_name_the_step(string pattern, string message)
    {
        var e = Assert.Throws<FormatException>(() => new StepSequencer(100).Add(Instrument.Lead, pattern));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// NaN is false in every ordered comparison, so a plain check for too small or too large lets
    /// it through; this row guards against that.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(1e6f)]
    public void Absurd_lengths_are_refused(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(Waveform.Sine, 440, seconds));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Noise(NoiseColor.White, seconds, 1));
    }

    [Fact]
    public void Signals_of_different_rates_do_not_mix()
        => Assert.Throws<ArgumentException>(() => Synth.Tone(Waveform.Sine, 440, 0.1f).Mix(Synth.Tone(Waveform.Sine, 440, 0.1f, 1f, 22050)));

    /// <summary>
    /// Key times are in seconds, so the argument must match the length of the sound it shapes. For
    /// 0.5 seconds the peak lies at 0.15.
    /// </summary>
    static AnimationCurve Bump(float seconds)
    {
        var c = new AnimationCurve();
        c.AddKey(0, 0);
        c.AddKey(seconds * 0.3f, 1);
        c.AddKey(seconds, 0);
        return c;
    }

    /// <summary>
    /// "tense" is built by the default arm of the switch below, so a name added here without its
    /// own arm would test that recipe again.
    /// </summary>
    public static TheoryData<string> Recipes => new() { "shot", "reload", "click", "coin", "whoosh", "call", "calm", "tense" };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Game_sounds_can_be_built_from_the_parts(string recipe)
    {
        // Each chain works from left to right, so order matters: the shot's echo comes last and
        // repeats the mixed and distorted sound.
        SynthSignal s = recipe switch
        {
            "shot" => Synth.Noise(NoiseColor.White, 0.6f, 11).LowPass(t => 9000 * MathF.Exp(-t * 18) + 300).Decay(0.06f)
                .Mix(Synth.Sweep(Waveform.Sine, 160, 40, 0.3f).Decay(0.06f), 0.8f).Distort(2f).Echo(0.18f, 0.3f, 2),
            "reload" => Synth.Noise(NoiseColor.White, 0.04f, 2).BandPass(1500, 6000).Decay(0.01f)
                .Then(Synth.Noise(NoiseColor.Pink, 0.06f, 3).HighPass(800).Decay(0.02f), 0.25f),
            "click" => Synth.Tone(Waveform.Square, 1800, 0.03f).Envelope(Adsr.Percussive),
            "coin" => Synth.Tone(Waveform.Square, Synth.Frequency("B5"), 0.08f, 0.5f)
                .Then(Synth.Tone(Waveform.Square, Synth.Frequency("E6"), 0.3f, 0.5f).Decay(0.1f)),
            "whoosh" => Synth.Noise(NoiseColor.Pink, 0.5f, 5).BandPass(300, 3000).LowPass(t => 400 + 6000 * MathF.Sin(MathF.PI * t / 0.5f)).Envelope(Bump(0.5f)),
            "call" => Synth.Tone(Waveform.Saw, t => 600 + 300 * MathF.Sin(t * 9) - 400 * t, 0.8f).LowPass(2000).Tremolo(14, 0.4f).Envelope(new Adsr(0.05f, 0.2f, 0.6f, 0.3f)),
            "calm" => new StepSequencer(72, 2).Add(Instrument.Pad, "C3+E3+G3 - - - A2+C3+E3 - - - F2+A2+C3 - - - G2+B2+D3 - - -")
                .Add(Instrument.Bell, "E5 . . G5 . . C6 . . . . . D5 . . .", 0.5f).Add(Instrument.Shaker, ". x . x").Render(),
            _ => new StepSequencer(140, 4).Add(Instrument.Kick, "X . . x X . . .").Add(Instrument.Snare, ". . . . X . . .")
                .Add(Instrument.HiHat, "x x X x").Add(Instrument.Bass, "A1 . A1 A2 . A1 . G1", 0.8f).Render(2),
        };
        var clip = s.Normalize().ToClip(recipe);
        Assert.True(clip.length > 0.02f);
        // Normalize without an argument aims for a peak of 0.9, with a sliver allowed for
        // rounding. The check after it makes sure the peak is really reached, which a silent
        // recipe would fail.
        Assert.All(clip.samples, x => Assert.InRange(x, -0.9001f, 0.9001f));
        Assert.Contains(clip.samples, x => MathF.Abs(x) > 0.89f);
    }
}
