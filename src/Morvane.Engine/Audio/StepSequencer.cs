/*
 * Turns short note patterns into looping audio. An Instrument wraps a function that synthesises
 * one note, and a StepSequencer collects tracks, each pairing an instrument with notes on a step
 * grid. Text patterns go through Parse into the same note list that callers can pass directly, and
 * the list-taking Add validates both kinds. Render then asks the instruments for their notes and
 * sums them into one buffer. Add tracks before rendering: with none, Render returns an empty
 * signal. Rendering leaves the tracks unchanged, so it can be repeated or more tracks added
 * afterwards.
 */
using System.Globalization;

namespace Morvane.Engine;

/// <summary>
/// Renders one note: frequency in Hz, how long the key is held in seconds, velocity 0..1 and a seed for
/// any noise. The sound may ring past the held time by up to <see cref="tail"/> seconds.
/// </summary>
public sealed class Instrument
{
    readonly Func<float, float, float, int, SynthSignal> render;
    public string name { get; }
    public float tail { get; }

    public Instrument(string name, float tail, Func<float, float, float, int, SynthSignal> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        Synth.CheckSeconds(tail);
        this.name = name;
        this.tail = tail;
        this.render = render;
    }

    /// <summary>
    /// Clamping here matters for notes added as a list, because Add does not check their velocity.
    /// Pitch, held time and seed reach the delegate unchanged.
    /// </summary>
    public SynthSignal Render(float hz, float seconds, float velocity, int seed)
        => render(hz, seconds, Math.Clamp(velocity, 0f, 1f), seed);

    /// <summary>An oscillator through an envelope, optionally doubled with a detuned copy and low-passed.</summary>
    public static Instrument Oscillator(string name, Waveform wave, Adsr env, float gain = 0.5f, float lowPassHz = 0f, float detuneCents = 0f)
        => new(name, Math.Max(0f, env.release), (hz, held, vel, _) =>
        {
            // SynthSignal.Envelope starts the release at duration minus release, so adding the
            // release here puts that point exactly at key-up: held 0.25 s with release 0.06 s
            // gives 0.31 s, and the fade starts at 0.25 s.
            float len = held + Math.Max(0f, env.release);
            var s = Synth.Tone(wave, hz, len);
            // 1200 cents make an octave, so 6 cents turn 440 Hz into about 441.5 Hz and the pair
            // beats slowly. Halving the sum keeps two tones within the level of one.
            if (detuneCents != 0) s = s.Mix(Synth.Tone(wave, hz * MathF.Pow(2f, detuneCents / 1200f), len)).Gain(0.5f);
            if (lowPassHz > 0) s = s.LowPass(lowPassHz);
            return s.Envelope(env).Gain(gain * vel);
        });

    public static Instrument Lead => Oscillator("Lead", Waveform.Square, new Adsr(0.01f, 0.1f, 0.6f, 0.1f), 0.25f, 3000f, 6f);
    public static Instrument Bass => Oscillator("Bass", Waveform.Saw, new Adsr(0.005f, 0.2f, 0.6f, 0.06f), 0.45f, 700f);
    public static Instrument Pad => Oscillator("Pad", Waveform.Triangle, Adsr.Pad, 0.3f, 1800f, 9f);
    public static Instrument Pluck => Oscillator("Pluck", Waveform.Triangle, Adsr.Pluck, 0.45f, 2500f);
    /// <summary>
    /// The decay runs from the strike, not from key-up, so a longer hold only lengthens the signal
    /// and does not sustain it. The index function overrides the constant 2.5 and lets the
    /// brightness fade faster than the loudness.
    /// </summary>
    public static Instrument Bell => new("Bell", 1.2f, (hz, held, vel, _) => Synth.Fm(hz, 3.5f, 2.5f, held + 1.2f, 1f, t => 2.5f * MathF.Exp(-t * 4f)).Decay(0.35f).Gain(0.35f * vel));

    /// <summary>A falling sine thump; the note's pitch is ignored.</summary>
    public static Instrument Kick => new("Kick", 0.35f, (_, _, vel, _) => Synth.Sweep(Waveform.Sine, 150f, 42f, 0.35f).Decay(0.08f).Gain(0.9f * vel));
    /// <summary>
    /// Pitch and held time are ignored, so the hit lasts 0.25 s however many steps it is held. The
    /// seed fixes the noise, and the triangle adds a short body under it.
    /// </summary>
    public static Instrument Snare => new("Snare", 0.25f, (_, _, vel, seed) =>
        Synth.Noise(NoiseColor.White, 0.25f, seed).HighPass(900f).Decay(0.045f)
            .Mix(Synth.Tone(Waveform.Triangle, 185f, 0.25f).Decay(0.03f), 0.6f).Gain(0.6f * vel));
    public static Instrument HiHat => new("HiHat", 0.08f, (_, _, vel, seed) => Synth.Noise(NoiseColor.White, 0.08f, seed).HighPass(7000f).Decay(0.015f).Gain(0.35f * vel));
    /// <summary>A soft brushed hit for calm loops.</summary>
    public static Instrument Shaker => new("Shaker", 0.12f, (_, _, vel, seed) => Synth.Noise(NoiseColor.Pink, 0.12f, seed).BandPass(3000f, 9000f).Envelope(new Adsr(0.02f, 0.05f, 0f, 0.05f)).Gain(0.3f * vel));
}

/// <summary>A note placed on the step grid.</summary>
public readonly record struct SequencerNote(int step, int midi, int lengthSteps = 1, float velocity = 1f);

/// <summary>
/// A loop on a grid of steps at a tempo. Each track is an instrument and a pattern, written as text, one
/// token per step separated by spaces: a note ("C4", "F#3", "Bb2", a midi number), a chord ("C4+E4+G4"),
/// "x" / "X" for a soft / accented hit of a drum, "." for a rest, "-" to hold the note before; "|" marks
/// bars and is skipped; ":0.5" after a note sets its velocity. Shorter tracks repeat to the longest one.
/// The rendered loop is exactly its step count long, tails wrapping round to the start, so it loops seamlessly.
/// </summary>
public sealed class StepSequencer
{
    /// <summary>
    /// Notes keep their written pitch; Render applies the transposition. The step count is the
    /// track's own repeat length, which may be shorter than the loop.
    /// </summary>
    sealed record Track(Instrument instrument, List<SequencerNote> notes, int steps, float gain, int transpose);

    /// <summary>
    /// Order matters: a track's index is part of its noise seed, so inserting or reordering tracks
    /// changes how seeded drums sound.
    /// </summary>
    readonly List<Track> tracks = [];
    public float bpm { get; }
    public int stepsPerBeat { get; }
    public int sampleRate { get; }
    public int seed { get; }

    public StepSequencer(float bpm, int stepsPerBeat = 4, int seed = 1, int sampleRate = Synth.DefaultSampleRate)
    {
        if (!float.IsFinite(bpm) || bpm < 20 || bpm > 400) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "A tempo must be 20 to 400 beats per minute.");
        if (stepsPerBeat < 1 || stepsPerBeat > 16) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat), stepsPerBeat, "Use 1 to 16 steps per beat.");
        Synth.CheckRate(sampleRate);
        this.bpm = bpm;
        this.stepsPerBeat = stepsPerBeat;
        this.seed = seed;
        this.sampleRate = sampleRate;
    }

    /// <summary>
    /// At 120 bpm and 4 steps per beat this is 60 / 120 / 4 = 0.125 s.
    /// </summary>
    public float stepSeconds => 60f / bpm / stepsPerBeat;
    /// <summary>Steps of the loop: those of the longest track.</summary>
    public int steps { get { int n = 0; foreach (var t in tracks) n = Math.Max(n, t.steps); return n; } }
    public float duration => steps * stepSeconds;

    public StepSequencer Add(Instrument instrument, string pattern, float gain = 1f, int transpose = 0)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(pattern);
        var notes = Parse(pattern, out int count);
        return Add(instrument, notes, count, gain, transpose);
    }

    public StepSequencer Add(Instrument instrument, IEnumerable<SequencerNote> notes, int steps, float gain = 1f, int transpose = 0)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(notes);
        if (steps < 1 || steps > 4096) throw new ArgumentOutOfRangeException(nameof(steps), steps, "A track has 1 to 4096 steps.");
        Synth.CheckFinite(gain, nameof(gain));
        // Notes are checked and copied before the track is stored, so a rejected note leaves the
        // sequencer as it was and later changes to the caller's collection have no effect. A note
        // may last beyond its track's final step.
        var list = new List<SequencerNote>();
        foreach (var n in notes)
        {
            if (n.step < 0 || n.step >= steps) throw new ArgumentOutOfRangeException(nameof(notes), $"Note at step {n.step} lies outside the track's {steps} steps.");
            if (n.lengthSteps < 1) throw new ArgumentOutOfRangeException(nameof(notes), $"Note at step {n.step} must last at least one step.");
            if (n.midi + transpose is < 0 or > 127) throw new ArgumentOutOfRangeException(nameof(notes), $"Note {n.midi} at step {n.step} transposed by {transpose} leaves the midi range 0-127.");
            list.Add(n);
        }
        tracks.Add(new Track(instrument, list, steps, gain, transpose));
        return this;
    }

    /// <summary>The loop <paramref name="repeats"/> times in a row, as a mix that is not yet normalised.</summary>
    public SynthSignal Render(int repeats = 1)
    {
        if (repeats < 1 || repeats > 256) throw new ArgumentOutOfRangeException(nameof(repeats), repeats, "Render 1 to 256 repeats.");
        int loopSteps = steps;
        if (loopSteps == 0) return Synth.Silence(0, sampleRate);
        int totalSteps = loopSteps * repeats;
        // Kept fractional and in double, so each note's position is rounded from its absolute step
        // and errors do not add up. At 130 bpm with 4 steps per beat and 44100 Hz a step is about
        // 5088.46 samples; a rounded step would be 46 samples off by step 100.
        double stepSamples = stepSeconds * (double)sampleRate;
        int total = (int)Math.Round(totalSteps * stepSamples);
        if (total / (float)sampleRate > Synth.MaxSeconds) throw new ArgumentOutOfRangeException(nameof(repeats), $"The loop would be {total / (float)sampleRate:0} seconds long; at most {Synth.MaxSeconds} are made.");
        var mix = new float[total];
        var cache = new Dictionary<(int midi, int len, float vel), float[]>();
        for (int ti = 0; ti < tracks.Count; ti++)
        {
            var track = tracks[ti];
            // The key holds neither instrument nor track index, though both shape the sound, so
            // entries must not survive into the next track.
            cache.Clear();
            // A 12-step track in a 16-step loop starts at 0 and 12, and its second pass is cut
            // after 4 steps. It runs on across repeats: with 2 repeats it starts at 0, 12 and 24.
            for (int start = 0; start < totalSteps; start += track.steps)
            {
                foreach (var n in track.notes)
                {
                    int step = start + n.step;
                    // Skips rather than breaks, because a caller's notes need not be sorted by
                    // step.
                    if (step >= totalSteps) continue;
                    int midi = n.midi + track.transpose;
                    if (!cache.TryGetValue((midi, n.lengthSteps, n.velocity), out var note))
                    {
                        // The seed depends on sequencer seed, track and pitch but not on the step,
                        // so equal notes in a track sound identical and can share one cached
                        // rendering. Overflow simply wraps.
                        var sig = track.instrument.Render(Synth.Frequency(midi), n.lengthSteps * stepSeconds, n.velocity, unchecked(seed * 7919 + ti * 104729 + midi));
                        // Nothing is resampled. The built-in instruments render at
                        // Synth.DefaultSampleRate, so they need a sequencer running at that rate.
                        if (sig.sampleRate != sampleRate) throw new InvalidOperationException($"Instrument '{track.instrument.name}' made {sig.sampleRate} samples per second; the sequencer runs at {sampleRate}.");
                        note = sig.samples;
                        cache[(midi, n.lengthSteps, n.velocity)] = note;
                    }
                    int at = (int)Math.Round(step * stepSamples);
                    for (int i = 0; i < note.Length; i++)
                    {
                        int k = at + i;
                        // Wraps at the end of the whole buffer, not of each repeat, so inner tails
                        // ring into the next repeat. The remainder also handles a note longer than
                        // the buffer, which wraps several times.
                        if (k >= total) k %= total;
                        mix[k] += note[i] * track.gain;
                    }
                }
            }
        }
        return new SynthSignal(mix, sampleRate);
    }

    /// <summary>
    /// "C4 - . x:0.5" gives count 4 and two notes: midi 60 at step 0 lasting 2 steps, and midi 60
    /// at step 3 with velocity 0.5.
    /// </summary>
    static List<SequencerNote> Parse(string pattern, out int count)
    {
        var notes = new List<SequencerNote>();
        // Indices into notes of the latest note or chord, so that "-" can lengthen all its notes;
        // empty when nothing can be held.
        var lastChord = new List<int>();
        count = 0;
        // A null separator splits on any white space, so patterns may span several lines.
        foreach (var raw in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            // Must come before the count, so that bars take up no step. Only a "|" standing alone
            // is recognised.
            if (raw == "|") continue;
            int step = count++;
            if (raw is "." or "_") { lastChord.Clear(); continue; }
            if (raw == "-")
            {
                if (lastChord.Count == 0) throw new FormatException($"Pattern step {step + 1}: '-' holds a note, but no note sounds before it.");
                foreach (int idx in lastChord) notes[idx] = notes[idx] with { lengthSteps = notes[idx].lengthSteps + 1 };
                continue;
            }
            string body = raw;
            float vel = 1f;
            // The velocity belongs to the whole token: "C4+E4:0.5" plays both notes at 0.5.
            int colon = raw.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                body = raw[..colon];
                if (!float.TryParse(raw.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out vel) || !float.IsFinite(vel) || vel < 0 || vel > 1)
                    throw new FormatException($"Pattern step {step + 1}: '{raw}' needs a velocity from 0 to 1 after the colon.");
            }
            lastChord.Clear();
            foreach (var part in body.Split('+'))
            {
                int midi;
                float v = vel;
                if (part == "X") midi = 60;
                else if (part == "x") { midi = 60; if (colon < 0) v = 0.6f; }
                else if (!Synth.TryMidi(part, out midi))
                    throw new FormatException($"Pattern step {step + 1}: '{part}' is not a note (write C4, F#3, Bb2, a midi number, x, X, . or -).");
                // Taken before the note is added, so the count equals the index the note is about
                // to get.
                lastChord.Add(notes.Count);
                notes.Add(new SequencerNote(step, midi, 1, v));
            }
        }
        // Reached by blank patterns and by those holding only bars; a zero-step track would never
        // advance the loop in Render.
        if (count == 0) throw new FormatException("A pattern needs at least one step.");
        return notes;
    }
}
