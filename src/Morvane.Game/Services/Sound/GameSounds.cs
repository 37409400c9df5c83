/*
 * Synthesises music and effects from code recipes and hands them out as clips by sound type, by
 * name or as lists for random picks. Reading the lazy bank runs Build, which pairs recipes with
 * peak levels, renders them in parallel and files the clips in three dictionaries. Prewarm
 * triggers the same build on a worker thread, while Fill copies the result into a SoundController.
 * The recipes further down only compose Synth, Instrument and StepSequencer signals with fixed
 * seeds and share no state, which is what lets them run side by side.
 */
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The game's sounds, made in code: calm music in the menu, tense music in a hunt, and a short, distinct
/// effect per action. Made once per process on first use and shared (clips are never changed after).
/// Besides the sound types, named clips serve the weapons and animals ("Gunshot", "Reload", "DeerCall"...).
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Build fills this completely before the lazy value publishes it. Plain dictionaries allow
    /// many readers at once only while nobody writes, so nothing may be added later.
    /// </summary>
    sealed class Bank
    {
        /// <summary>
        /// One clip per type. SoundType.End is here as the victory music and also in lists as the
        /// two stings, so Clip and List answer differently for it.
        /// </summary>
        public readonly Dictionary<SoundType, AudioClip> byType = [];
        public readonly Dictionary<string, AudioClip> byName = new(StringComparer.Ordinal);
        public readonly Dictionary<SoundType, AudioClip[]> lists = [];
    }

    /// <summary>
    /// With this constructor one thread runs Build and the others wait for it, so a caller arriving
    /// during Prewarm blocks instead of building twice. An exception from Build is kept and thrown
    /// again on each later read. A recipe must not read the bank, because it would be waiting for
    /// its own construction.
    /// </summary>
    static readonly Lazy<Bank> bank = new(Build);

    /// <summary>Starts making the sounds on a worker thread, so the first scene does not wait for them.</summary>
    public static Task Prewarm() => Task.Run(() => bank.Value);

    /// <summary>Names of the extra clips.</summary>
    public static IEnumerable<string> Names => bank.Value.byName.Keys;

    /// <summary>The generated clip of a sound type; null for none.</summary>
    public static AudioClip? Clip(SoundType type) => bank.Value.byType.GetValueOrDefault(type);

    /// <summary>An extra clip by name (see <see cref="Names"/>); null when unknown.</summary>
    public static AudioClip? Clip(string name) => bank.Value.byName.GetValueOrDefault(name);

    /// <summary>The clips a random pick of that type chooses from (empty for the other types).</summary>
    public static IReadOnlyList<AudioClip> List(SoundType type) => bank.Value.lists.TryGetValue(type, out var l) ? l : [];

    /// <summary>Gives a sound player the generated clip of every sound type and its random lists.</summary>
    public static void Fill(SoundController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        // Taken before the controller is touched, so a failing build leaves its old entries in
        // place.
        var b = bank.Value;
        controller.audios.Clear();
        // Dictionary order is not guaranteed, so sorting by the enum's number gives the controller
        // the same order on each run.
        foreach (var (type, clip) in b.byType.OrderBy(p => (int)p.Key))
            controller.audios.Add(new Audios(type.ToString(), type, clip));
        // The spreads make new collections, so a change to the controller's lists does not reach
        // the bank. The clips inside them are still the shared ones.
        controller.panelList = [.. List(SoundType.Panel)];
        controller.defendList = [.. List(SoundType.Defend)];
        controller.AttackList = [.. List(SoundType.Attack)];
        controller.HitList = [.. List(SoundType.Hit)];
        controller.followList = [.. List(SoundType.Follow)];
        controller.endList = [.. List(SoundType.End)];
    }

    static Bank Build()
    {
        // Each entry holds a key, a recipe and the peak passed to Normalize after rendering, so
        // loudness between sounds is balanced here and the gains inside a recipe balance its
        // layers. A type without an entry gets null from Clip. Reload and LevelUpFanfare also
        // stand in the named table, where they are rendered again at another peak.
        var types = new List<(SoundType type, Func<SynthSignal> make, float peak)>
        {
            // Music: loops that end where they start.
            (SoundType.MainMenu, MenuMusic, 0.6f),
            (SoundType.GamePlay, HuntMusic, 0.6f),
            (SoundType.End, VictoryMusic, 0.65f),
            (SoundType.Loading, LoadingMusic, 0.5f),
            (SoundType.Slow, SlowMotion, 0.7f),
            (SoundType.Wind, Wind, 0.55f),
            // Interface effects.
            (SoundType.Click, Click, 0.55f),
            (SoundType.Pick, Pick, 0.7f),
            (SoundType.Coins, Coin, 0.7f),
            (SoundType.PopUp, Pop, 0.7f),
            (SoundType.Zoom, ZoomServo, 0.6f),
            (SoundType.Upgrade, Upgrade, 0.7f),
            (SoundType.Swish, () => Whoosh(7), 0.7f),
            (SoundType.Shield, Shield, 0.65f),
            (SoundType.Achievements, LevelUpFanfare, 0.8f),
            (SoundType.Kit, Reload, 0.75f),
            (SoundType.Notification, Chime, 0.7f),
            (SoundType.HeadShot, HeadShot, 0.85f),
        };
        // Weapons, animals and the body.
        var named = new List<(string name, Func<SynthSignal> make, float peak)>
        {
            ("Gunshot", () => Gunshot(11, 1f), 0.95f),
            ("GunshotFar", () => Gunshot(12, 0.45f).LowPass(2500f), 0.7f),
            ("GunshotHeavy", () => Gunshot(13, 1.3f), 0.95f),
            ("Reload", Reload, 0.85f),
            ("BoltClick", () => ReloadClick(21), 0.85f),
            ("DryFire", () => ReloadClick(22), 0.5f),
            ("Heartbeat", () => Heartbeat(72f, 4), 0.85f),
            ("HeartbeatFast", () => Heartbeat(118f, 6), 0.85f),
            ("Impact", () => Impact(31), 0.85f),
            ("Ricochet", () => Ricochet(32), 0.85f),
            ("DeerCall", DeerCall, 0.85f),
            ("BirdCall", BirdCall, 0.85f),
            ("BoarCall", BoarCall, 0.85f),
            ("WolfHowl", WolfHowl, 0.85f),
            ("PanelKnock", Knock, 0.85f),
            ("PanelWhoosh", () => Whoosh(8).WithDuration(0.3f).FadeOut(0.08f), 0.5f),
            ("StingWin", () => Sting(major: true), 0.85f),
            ("StingFail", () => Sting(major: false), 0.85f),
            ("LevelUp", LevelUpFanfare, 0.85f),
            ("Whoosh", () => Whoosh(9), 0.85f),
        };

        // Every sound is a pure function of its recipe, so they are made side by side.
        var typeClips = new AudioClip[types.Count];
        var namedClips = new AudioClip[named.Count];
        // One index range covers both tables: with 18 types and 20 names, i = 17 is the last type,
        // i = 18 is named[0] and i = 37 is named[19]. Each pass writes only its own array slot, so
        // no lock is needed, and the call returns only when all passes are done.
        Parallel.For(0, types.Count + named.Count, i =>
        {
            if (i < types.Count) typeClips[i] = types[i].make().Normalize(types[i].peak).ToClip(types[i].type.ToString());
            else
            {
                var n = named[i - types.Count];
                namedClips[i - types.Count] = n.make().Normalize(n.peak).ToClip(n.name);
            }
        });

        // The dictionaries are filled on one thread after the parallel part, since they do not
        // support concurrent writes. The indexer overwrites, so if a key were listed twice the
        // later entry would win without a message.
        var b = new Bank();
        for (int i = 0; i < types.Count; i++) b.byType[types[i].type] = typeClips[i];
        for (int i = 0; i < named.Count; i++) b.byName[named[i].name] = namedClips[i];
        // Looks names up in byName, so it must run after the loop above. A misspelt name throws
        // KeyNotFoundException, which fails the whole bank and not just one list.
        AudioClip[] Of(params string[] names) => [.. names.Select(n => b.byName[n])];
        b.lists[SoundType.Panel] = Of("PanelKnock", "PanelWhoosh");
        b.lists[SoundType.Defend] = Of("Heartbeat", "HeartbeatFast");
        b.lists[SoundType.Attack] = Of("Gunshot", "GunshotFar", "GunshotHeavy", "Reload");
        b.lists[SoundType.Hit] = Of("Impact", "Ricochet");
        b.lists[SoundType.Follow] = Of("DeerCall", "BirdCall", "BoarCall", "WolfHowl");
        b.lists[SoundType.End] = Of("StingWin", "StingFail");
        return b;
    }

    // ---- music ----

    // A minor, slow and open: pads, a soft pluck and a brushed shaker.
    static SynthSignal MenuMusic()
    {
        // Pad, bass and pluck are written as four bars of 16 steps, the shaker as one. Keep bar
        // lengths equal and the count of a shorter part a divisor of four, so that repeating it
        // comes out even at the loop point.
        var seq = new StepSequencer(76f, 4, seed: 3)
            .Add(Instrument.Pad,
                "A3+C4+E4 - - - - - - - - - - - - - - - | F3+A3+C4 - - - - - - - - - - - - - - - | " +
                "C4+E4+G4 - - - - - - - - - - - - - - - | G3+B3+D4 - - - - - - - - - - - - - - -", 0.55f)
            .Add(Instrument.Bass,
                "A2 - - - - - - - . . . . E2 - - - | F2 - - - - - - - . . . . C3 - - - | " +
                "C2 - - - - - - - . . . . G2 - - - | G2 - - - - - - - . . . . D3 - - -", 0.35f)
            .Add(Instrument.Pluck,
                "A4:0.6 . C5:0.5 . E5:0.6 . . . A5:0.4 . . . E5:0.5 . C5:0.4 . | F4:0.6 . A4:0.5 . C5:0.6 . . . F5:0.4 . . . C5:0.5 . A4:0.4 . | " +
                "G4:0.6 . C5:0.5 . E5:0.6 . . . G5:0.4 . . . E5:0.5 . C5:0.4 . | D5:0.6 . B4:0.5 . G4:0.6 . . . D5:0.4 . . . B4:0.5 . G4:0.4 .", 0.5f)
            .Add(Instrument.Shaker, ". . x . . . x . . . x . . . x .", 0.35f);
        return seq.Render().LowPass(6000f);
    }

    // D minor, driving: a pulsing low bass, a heartbeat kick, ticking hats and a dark pad with a rising edge.
    static SynthSignal HuntMusic()
    {
        // The fourth bar moves to A with a C sharp, the leading note of D minor, so the end of the
        // loop pulls back to its first bar. The snare has two bars and kick and hats one, all of
        // which divide the four bars of the other parts.
        var seq = new StepSequencer(98f, 4, seed: 5)
            .Add(Instrument.Bass,
                "D2 . D2 . D2 . D2 . D2 . D2 . D2 . D2 . | Bb1 . Bb1 . Bb1 . Bb1 . Bb1 . Bb1 . Bb1 . Bb1 . | " +
                "G1 . G1 . G1 . G1 . G1 . G1 . G1 . G1 . | A1 . A1 . A1 . A1 . C#2 . C#2 . E2 . E2 .", 0.55f)
            .Add(Instrument.Kick, "X . . x . . . . X . . x . . . .", 0.8f)
            .Add(Instrument.HiHat, "x . x x x . x x x . x x x . x X", 0.3f)
            .Add(Instrument.Snare, ". . . . . . . . . . . . x:0.4 . . . | . . . . . . . . . . . . . . x:0.3 x:0.5", 0.35f)
            .Add(Instrument.Pad,
                "D3+F3+A3 - - - - - - - - - - - - - - - | Bb2+D3+F3 - - - - - - - - - - - - - - - | " +
                "G2+Bb2+D3 - - - - - - - - - - - - - - - | A2+C#3+E3 - - - - - - - - - - - - - - -", 0.35f)
            .Add(Instrument.Lead,
                ". . . . . . . . A4:0.5 - - - . . . . | . . . . . . . . Bb4:0.5 - - - A4:0.4 - . . | " +
                ". . . . . . . . G4:0.5 - - - . . . . | . . . . . . . . E4:0.5 - F4:0.5 - G4:0.6 - C#5:0.6 -", 0.3f);
        return seq.Render().LowPass(7000f);
    }

    // C major, bright and proud, still loopable behind the end panel.
    static SynthSignal VictoryMusic()
    {
        // The last bar spends its first half on G and its second on C, so the phrase is resolved
        // before the loop starts over on C.
        var seq = new StepSequencer(112f, 4, seed: 9)
            .Add(Instrument.Lead,
                "C5 - E5 - G5 - - - C6 - - - G5 - E5 - | F5 - A5 - C6 - - - A5 - G5 - F5 - - - | " +
                "E5 - G5 - C6 - - - E6 - - - D6 - C6 - | D6 - - - B5 - - - C6 - - - - - - -", 0.35f)
            .Add(Instrument.Bass,
                "C2 . C3 . C2 . C3 . C2 . C3 . C2 . C3 . | F2 . F3 . F2 . F3 . F2 . F3 . F2 . F3 . | " +
                "A2 . A3 . A2 . A3 . A2 . A3 . A2 . A3 . | G2 . G3 . G2 . G3 . C2 . C3 . C2 . C3 .", 0.4f)
            .Add(Instrument.Pad,
                "C4+E4+G4 - - - - - - - - - - - - - - - | F3+A3+C4 - - - - - - - - - - - - - - - | " +
                "A3+C4+E4 - - - - - - - - - - - - - - - | G3+B3+D4 - - - - - - - C4+E4+G4 - - - - - - -", 0.35f)
            .Add(Instrument.Kick, "X . . . x . . . X . . . x . . .", 0.6f)
            .Add(Instrument.Snare, ". . . . X . . . . . . . X . . x", 0.4f)
            .Add(Instrument.HiHat, "x x x x x x x x x x x x x x x x", 0.2f);
        return seq.Render();
    }

    // E minor, still and airy: long pads and a few bell notes while a scene loads.
    static SynthSignal LoadingMusic()
    {
        // Both parts are two bars of 16 steps, so they end together.
        var seq = new StepSequencer(68f, 4, seed: 13)
            .Add(Instrument.Pad,
                "E3+G3+B3+D4 - - - - - - - - - - - - - - - | C3+E3+G3+B3 - - - - - - - - - - - - - - -", 0.5f)
            .Add(Instrument.Bell, "B4:0.4 . . . . . . . E5:0.3 . . . . . . . | G4:0.4 . . . . . . . . . . . D5:0.3 . . .", 0.4f);
        return seq.Render().LowPass(5000f);
    }

    // A deep drone with a slow heartbeat: time has all but stopped.
    static SynthSignal SlowMotion()
    {
        const float len = 4.8f;
        var drone = Synth.Tone(Waveform.Sine, 55f, len, 0.6f)
            .Mix(Synth.Tone(Waveform.Triangle, 82.4f, len, 0.25f))
            .Mix(Synth.Noise(NoiseColor.Brown, len, 41, 0.35f).LowPass(220f))
            .Tremolo(0.42f, 0.35f);
        // At 50 beats a minute the period is 60 / 50 = 1.2 s, and four beats fill exactly the 4.8
        // s of len. Change the rate, the count and len together, or the pulse no longer fits the
        // drone.
        var beat = Heartbeat(50f, 4).WithDuration(len);
        return drone.Mix(beat, 0.9f).LoopSeam(0.4f);
    }

    static SynthSignal Wind()
    {
        // Both layers are rendered one second longer than len, the same second that is passed to
        // LoopSeam, so the two numbers must change together.
        const float len = 8f;
        // The sines run at unrelated rates, so brightness and loudness do not swell in step. The
        // envelope moves between 1.0, near 1.7 s, and 0.3, near 6.2 s, so the wind does not die
        // away completely.
        var gust = Synth.Noise(NoiseColor.Pink, len + 1f, 51)
            .LowPass(t => 420f + 380f * MathF.Sin(t * 0.9f) + 220f * MathF.Sin(t * 2.3f + 1f))
            .HighPass(60f)
            .Envelope(t => 0.65f + 0.35f * MathF.Sin(t * 0.7f + 0.4f));
        var whistle = Synth.Tone(Waveform.Sine, t => 900f + 120f * MathF.Sin(t * 0.5f), len + 1f, 0.03f).Tremolo(0.3f, 0.8f);
        return gust.Mix(whistle).LoopSeam(1f);
    }

    // ---- effects ----

    static SynthSignal Click()
        => Synth.Tone(Waveform.Sine, 1900f, 0.05f).Decay(0.007f)
            .Mix(Synth.Noise(NoiseColor.White, 0.012f, 61, 0.5f).HighPass(4000f).Decay(0.003f));

    /// <summary>
    /// The second note enters 0.07 s after the first, while that one still rings, and makes a
    /// rising fifth.
    /// </summary>
    static SynthSignal Pick()
        => Instrument.Pluck.Render(Synth.Frequency("E5"), 0.06f, 0.9f, 1)
            .Mix(Instrument.Pluck.Render(Synth.Frequency("B5"), 0.12f, 1f, 2), 1f, 0.07f);

    /// <summary>
    /// Then places the second tone after the first instead of over it, so the 0.08 s B6 works as a
    /// quick grace note to the longer E7.
    /// </summary>
    static SynthSignal Coin()
        => Synth.Fm(Synth.Frequency("B6"), 2f, 1.2f, 0.08f).Decay(0.05f)
            .Then(Synth.Fm(Synth.Frequency("E7"), 2f, 1.2f, 0.45f).Decay(0.12f));

    static SynthSignal Pop()
        => Synth.Sweep(Waveform.Sine, 380f, 1250f, 0.11f).Envelope(new Adsr(0.003f, 0.06f, 0.3f, 0.04f))
            .Mix(Instrument.Pluck.Render(Synth.Frequency("A5"), 0.08f, 0.6f, 3), 0.6f, 0.05f);

    /// <summary>
    /// The click comes in at 0.25 s, just before the 0.26 s sweep ends, so the motor seems to lock
    /// into place. Move it if the sweep's length changes.
    /// </summary>
    static SynthSignal ZoomServo()
        => Synth.Sweep(Waveform.Saw, 260f, 560f, 0.26f, 0.5f).LowPass(1400f).Envelope(new Adsr(0.02f, 0.05f, 0.8f, 0.06f))
            .Mix(ReloadClick(71).Gain(0.5f), 1f, 0.25f);

    static SynthSignal Upgrade()
    {
        // A near-empty base for the loop to mix onto. The notes start at 0, 0.075, 0.15 and 0.225
        // s and grow from 0.8 to 0.95 in strength.
        var s = Synth.Silence(0.01f);
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++)
            s = s.Mix(Instrument.Bell.Render(Synth.Frequency(notes[i]), 0.1f, 0.8f + i * 0.05f, i), 1f, i * 0.075f);
        return s.WithDuration(1.1f).FadeOut(0.3f);
    }

    /// <summary>Air rushing past: noise through a filter that opens and closes.</summary>
    static SynthSignal Whoosh(int seed)
    {
        // Filter and loudness follow the same half sine over len: the cutoff goes from 250 Hz up
        // to 4450 Hz at 0.225 s and back. The power of 1.5 thins the flanks, giving about 0.59 at
        // a quarter of the way. PanelWhoosh cuts the signal at 0.3 s, where the level is still
        // about 0.8, which is why it adds its own fade.
        const float len = 0.45f;
        return Synth.Noise(NoiseColor.Pink, len, seed)
            .LowPass(t => 250f + 4200f * MathF.Sin(MathF.PI * Math.Clamp(t / len, 0f, 1f)))
            .HighPass(180f)
            .Envelope(t => MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(t / len, 0f, 1f)), 1.5f));
    }

    /// <summary>
    /// The modulation depth of the first voice falls as 2·e^(-3t), to about 0.8 after 0.3 s, so the
    /// sound strikes bright and settles into a purer hum.
    /// </summary>
    static SynthSignal Shield()
        => Synth.Fm(Synth.Frequency("E5"), 1.5f, 2f, 0.9f, 0.5f, t => 2f * MathF.Exp(-t * 3f))
            .Mix(Synth.Fm(Synth.Frequency("B5"), 1.5f, 1.5f, 0.9f, 0.35f))
            .Tremolo(9f, 0.4f).Envelope(new Adsr(0.04f, 0.2f, 0.6f, 0.4f));

    /// <summary>Brass-like rising call and a held top note with vibrato: the level-up.</summary>
    static SynthSignal LevelUpFanfare()
    {
        // The vibrato reaches full depth only after 0.5 s, so it colours held notes. The filter
        // opens from 900 to 3500 Hz in a twelfth of a second, which gives the brassy attack. The
        // release is capped at 30 percent of the note: 0.036 s for a 0.12 s note, 0.12 s for a 0.9
        // s one.
        static SynthSignal Brass(float hz, float seconds, float vibrato)
            => Synth.Tone(Waveform.Saw, t => hz * (1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t) * Math.Min(1f, t * 2f)), seconds, 0.5f)
                .Mix(Synth.Tone(Waveform.Square, hz * 0.5f, seconds, 0.2f))
                .LowPass(t => 900f + 2600f * Math.Min(1f, t * 12f))
                .Envelope(new Adsr(0.015f, 0.05f, 0.75f, Math.Min(0.12f, seconds * 0.3f)));
        var s = Brass(Synth.Frequency("G4"), 0.12f, 0f)
            .Then(Brass(Synth.Frequency("C5"), 0.12f, 0f), 0.02f)
            .Then(Brass(Synth.Frequency("E5"), 0.12f, 0f), 0.02f)
            .Then(Brass(Synth.Frequency("G5"), 0.9f, 0.012f), 0.02f);
        // The three short notes take 0.12 + 0.02 s each, so the held G5 starts at 0.42 s. The
        // chord is mixed in at that same offset to complete C major, so retiming the call means
        // moving the offset too.
        var chord = Brass(Synth.Frequency("C5"), 0.9f, 0.008f).Mix(Brass(Synth.Frequency("E5"), 0.9f, 0.008f), 0.7f);
        var roll = Instrument.Snare.Render(0f, 0.1f, 0.5f, 7).Repeat(6, 0.05f).Then(Instrument.Kick.Render(0f, 0.2f, 1f, 8));
        return s.Mix(chord, 0.5f, 0.42f).Mix(roll, 0.5f).FadeOut(0.15f);
    }

    static SynthSignal Chime()
        => Instrument.Bell.Render(Synth.Frequency("A5"), 0.1f, 0.9f, 1)
            .Mix(Instrument.Bell.Render(Synth.Frequency("E6"), 0.3f, 1f, 2), 1f, 0.14f)
            .WithDuration(1.2f).FadeOut(0.3f);

    /// <summary>
    /// The ratio 1.41 is not a whole number, so the partials are inharmonic and ring like struck
    /// metal. The low sweep beneath adds the body of the hit.
    /// </summary>
    static SynthSignal HeadShot()
        => Synth.Fm(2600f, 1.41f, 3f, 0.5f, 0.6f, t => 3f * MathF.Exp(-t * 9f)).Decay(0.09f)
            .Mix(Synth.Sweep(Waveform.Sine, 180f, 50f, 0.25f).Decay(0.05f), 0.9f);

    /// <summary>A rifle shot: sharp crack, body thump, then the tail rolling back off the hills.</summary>
    static SynthSignal Gunshot(int seed, float weight)
    {
        // The cutoff drops from 9300 Hz towards 300 Hz within a fraction of a second, leaving the
        // sharp edge only at the start.
        var crack = Synth.Noise(NoiseColor.White, 0.5f, seed).LowPass(t => 9000f * MathF.Exp(-t * 18f) + 300f).Decay(0.045f);
        // Weight makes the thump deeper and longer: 1 gives a 150 Hz start and a decay of 0.07 s,
        // 1.3 gives 145.5 Hz and 0.091 s, and 0.45 gives about 158 Hz and 0.03 s.
        var thump = Synth.Sweep(Waveform.Sine, 150f * (1.1f - weight * 0.1f), 38f, 0.35f).Decay(0.07f * weight);
        // The offset seed gives the tail noise of its own instead of a copy of the crack's.
        var tail = Synth.Noise(NoiseColor.Brown, 1.6f, seed + 100).LowPass(t => 900f * MathF.Exp(-t * 2.5f) + 120f).Decay(0.35f).Delay(0.05f);
        // Order matters: the distortion hardens only crack and thump, the tail joins clean after
        // it, and the echo then repeats all three.
        return crack.Mix(thump, 0.9f).Distort(2.2f).Mix(tail, 0.45f * weight).Echo(0.23f, 0.28f, 3).FadeOut(0.25f);
    }

    /// <summary>A small metallic click: part of a reload or a bolt.</summary>
    static SynthSignal ReloadClick(int seed)
        => Synth.Noise(NoiseColor.White, 0.03f, seed).BandPass(1800f, 7000f).Decay(0.005f)
            .Mix(Synth.Fm(3100f, 1.73f, 2f, 0.05f, 0.4f).Decay(0.01f));

    /// <summary>Magazine out, a slide, magazine in, the bolt home.</summary>
    static SynthSignal Reload()
    {
        // The slide lasts 0.16 s from 0.12 s, so it ends before the magazine click at 0.36 s. The
        // thud shares that offset to give the click weight, and the last two clicks lie 0.06 s
        // apart so they read as one bolt movement. Each click has its own seed, so no two are
        // identical.
        var slide = Synth.Noise(NoiseColor.Pink, 0.16f, 81).BandPass(600f, 3000f).Envelope(new Adsr(0.03f, 0.05f, 0.5f, 0.05f)).Gain(0.5f);
        return ReloadClick(82)
            .Mix(slide, 1f, 0.12f)
            .Mix(ReloadClick(83), 1.1f, 0.36f)
            .Mix(Synth.Sweep(Waveform.Sine, 220f, 90f, 0.08f).Decay(0.02f), 0.6f, 0.36f)
            .Mix(ReloadClick(84), 1.2f, 0.62f)
            .Mix(ReloadClick(85), 0.9f, 0.68f);
    }

    /// <summary>"Lub-dub" beats at a pulse rate.</summary>
    static SynthSignal Heartbeat(float bpm, int beats)
    {
        var lub = Synth.Sweep(Waveform.Sine, 75f, 42f, 0.14f).Decay(0.04f);
        var dub = Synth.Sweep(Waveform.Sine, 65f, 38f, 0.12f).Decay(0.035f).Gain(0.7f);
        // The pair spans 0.16 + 0.12 = 0.28 s, well inside the 0.51 s period of the fastest rate
        // used, 118.
        var one = lub.Mix(dub, 1f, 0.16f).LowPass(300f);
        // The rate must be above zero. Fixing the length to whole periods keeps the silence after
        // the last beat, so a looped clip holds its pulse: 72 with 4 beats gives about 3.33 s.
        float period = 60f / bpm;
        return one.Repeat(beats, period).WithDuration(beats * period);
    }

    static SynthSignal Impact(int seed)
        => Synth.Noise(NoiseColor.Brown, 0.25f, seed).LowPass(700f).Decay(0.04f)
            .Mix(Synth.Sweep(Waveform.Sine, 120f, 45f, 0.2f).Decay(0.04f), 0.8f);

    /// <summary>
    /// The whine starts 0.01 s after the noise burst, so the strike is heard before the glide from
    /// 3400 down to 1200 Hz.
    /// </summary>
    static SynthSignal Ricochet(int seed)
        => Synth.Noise(NoiseColor.White, 0.02f, seed).HighPass(3000f)
            .Mix(Synth.Sweep(Waveform.Sine, 3400f, 1200f, 0.55f, 0.5f).Decay(0.18f), 1f, 0.01f);

    /// <summary>A stag's bellow: a low, rough FM voice that rises and sags.</summary>
    static SynthSignal DeerCall()
    {
        // Pitch and filter share one arc over len: from 110 Hz and 700 Hz up to 180 Hz and 1600 Hz
        // at 0.8 s, then back. The fast tremolo supplies the roughness.
        const float len = 1.6f;
        return Synth.Tone(Waveform.Saw, t => 110f + 70f * MathF.Sin(MathF.PI * Math.Clamp(t / len, 0f, 1f)), len, 0.6f)
            .Mix(Synth.Noise(NoiseColor.Pink, len, 91, 0.25f).BandPass(300f, 1200f))
            .LowPass(t => 700f + 900f * MathF.Sin(MathF.PI * Math.Clamp(t / len, 0f, 1f)))
            .Tremolo(23f, 0.3f)
            .Envelope(new Adsr(0.12f, 0.2f, 0.8f, 0.4f));
    }

    static SynthSignal BirdCall()
    {
        // The last term climbs 5400 Hz a second, about 756 Hz over the 0.14 s chirp, while the
        // wobble on top dies away.
        var chirp = Synth.Tone(Waveform.Sine, t => 2800f + 1400f * MathF.Sin(t * 60f) * MathF.Exp(-t * 8f) + 900f * t * 6f, 0.14f, 0.7f)
            .Envelope(new Adsr(0.01f, 0.04f, 0.5f, 0.05f));
        // One rendered chirp is used three times. The longer gap and lower gain of the last make
        // it sound like an answer.
        return chirp.Then(chirp, 0.05f).Then(chirp.Gain(0.8f), 0.18f);
    }

    static SynthSignal BoarCall()
    {
        // The voice sinks from 95 to 86 Hz over its 0.3 s, and the quieter repeat below turns one
        // grunt into a pair.
        var grunt = Synth.Noise(NoiseColor.Brown, 0.3f, 95).BandPass(80f, 900f)
            .Mix(Synth.Tone(Waveform.Saw, t => 95f - 30f * t, 0.3f, 0.4f).LowPass(600f))
            .Tremolo(31f, 0.6f).Envelope(new Adsr(0.02f, 0.1f, 0.6f, 0.1f));
        return grunt.Then(grunt.Gain(0.75f), 0.12f);
    }

    static SynthSignal WolfHowl()
    {
        const float len = 2.4f;
        // The pitch climbs from 420 to 680 Hz in 0.9 s, holds until 1.6 s, then sags by 140 Hz a
        // second to about 568 Hz at the end. The clamps with Min and Max are what separate the
        // three phases. The last term is a small waver of 6 Hz either way.
        return Synth.Tone(Waveform.Triangle, t => 420f + 260f * MathF.Sin(MathF.PI * Math.Min(1f, t / 0.9f) * 0.5f) - 140f * Math.Max(0f, t - 1.6f) + 6f * MathF.Sin(t * 34f), len, 0.7f)
            .Mix(Synth.Noise(NoiseColor.Pink, len, 97, 0.06f).BandPass(500f, 2500f))
            .Envelope(new Adsr(0.3f, 0.3f, 0.8f, 0.7f))
            .Echo(0.35f, 0.25f, 2);
    }

    static SynthSignal Knock()
        => Synth.Tone(Waveform.Sine, 320f, 0.12f).Decay(0.025f)
            .Mix(Synth.Noise(NoiseColor.Pink, 0.03f, 99, 0.4f).BandPass(400f, 2000f).Decay(0.01f));

    static SynthSignal Sting(bool major)
    {
        // The flag picks a whole note list and not just a scale: true rises from C5 to C6, false
        // falls from E4 to F3. Both have four notes 0.11 s apart, so the stings match in length.
        string[] notes = major ? ["C5", "E5", "G5", "C6"] : ["E4", "C4", "A3", "F3"];
        var s = Synth.Silence(0.01f);
        for (int i = 0; i < notes.Length; i++)
            s = s.Mix(Instrument.Pluck.Render(Synth.Frequency(notes[i]), 0.25f, 0.9f, i + 40), 1f, i * 0.11f);
        return s.WithDuration(1.2f).FadeOut(0.4f);
    }
}
