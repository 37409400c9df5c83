namespace Morvane.Engine;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>White is flat; pink falls 3 dB per octave (rain, wind); brown 6 dB (rumble, distant thunder).</summary>
public enum NoiseColor { White, Pink, Brown }

/// <summary>Attack, decay and release in seconds, sustain as a level 0..1.</summary>
public readonly record struct Adsr(float attack, float decay, float sustain, float release)
{
    public static readonly Adsr Percussive = new(0.001f, 0.12f, 0f, 0.02f);
    public static readonly Adsr Pluck = new(0.003f, 0.25f, 0.15f, 0.08f);
    public static readonly Adsr Organ = new(0.01f, 0.05f, 0.9f, 0.05f);
    public static readonly Adsr Pad = new(0.25f, 0.3f, 0.7f, 0.4f);

    /// <summary>Level <paramref name="t"/> seconds after the note began, the key held for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0) return 0f;
        if (t <= gate) return Held(t);
        float from = Held(gate);
        float r = t - gate;
        float rel = Math.Max(0f, release);
        return r >= rel ? 0f : from * (1f - r / rel);
    }

    float Held(float t)
    {
        float a = Math.Max(0f, attack), d = Math.Max(0f, decay), s = Math.Clamp(sustain, 0f, 1f);
        if (t < a) return t / a;
        t -= a;
        if (t < d) return 1f - (1f - s) * t / d;
        return s;
    }
}

/// <summary>
/// Mono sound in the making: float samples at a sample rate. Every operation returns a new signal and
/// leaves this one as it is, so parts can be reused (one thump under several gunshots). Deterministic:
/// the same calls and seeds give the same samples.
/// </summary>
public sealed class SynthSignal
{
    public float[] samples { get; }
    public int sampleRate { get; }
    public int length => samples.Length;
    public float duration => samples.Length / (float)sampleRate;

    public SynthSignal(float[] samples, int sampleRate = Synth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Synth.CheckRate(sampleRate);
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public float peak
    {
        get
        {
            float p = 0;
            foreach (var s in samples) p = Math.Max(p, MathF.Abs(s));
            return p;
        }
    }

    SynthSignal Map(Func<int, float, float> f)
    {
        var o = new float[samples.Length];
        for (int i = 0; i < o.Length; i++) o[i] = f(i, samples[i]);
        return new SynthSignal(o, sampleRate);
    }

    float T(int i) => i / (float)sampleRate;

    // ---- level ----

    public SynthSignal Gain(float gain)
    {
        Synth.CheckFinite(gain, nameof(gain));
        return Map((_, x) => x * gain);
    }

    /// <summary>Shapes the signal with the envelope; the key is held until the release must start to end with the signal.</summary>
    public SynthSignal Envelope(Adsr env)
    {
        float gate = Math.Max(0f, duration - Math.Max(0f, env.release));
        return Map((i, x) => x * env.Level(T(i), gate));
    }

    /// <summary>Multiplies by a gain that depends on the time in seconds.</summary>
    public SynthSignal Envelope(Func<float, float> gainAt)
    {
        ArgumentNullException.ThrowIfNull(gainAt);
        return Map((i, x) => x * gainAt(T(i)));
    }

    /// <summary>Multiplies by the curve's value at each time in seconds.</summary>
    public SynthSignal Envelope(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return Map((i, x) => x * curve.Evaluate(T(i)));
    }

    public SynthSignal FadeIn(float seconds)
    {
        Synth.CheckSeconds(seconds);
        return seconds <= 0 ? this : Map((i, x) => x * Math.Min(1f, T(i) / seconds));
    }

    public SynthSignal FadeOut(float seconds)
    {
        Synth.CheckSeconds(seconds);
        float d = duration;
        return seconds <= 0 ? this : Map((i, x) => x * Math.Clamp((d - T(i)) / seconds, 0f, 1f));
    }

    /// <summary>Exponential fall: half as loud every <paramref name="halfLife"/> seconds (a hit, a shot, a bell).</summary>
    public SynthSignal Decay(float halfLife)
    {
        Synth.CheckSeconds(halfLife);
        if (halfLife <= 0) return Gain(0);
        float k = MathF.Log(2f) / halfLife;
        return Map((i, x) => x * MathF.Exp(-k * T(i)));
    }

    /// <summary>Amplitude wobble at <paramref name="hz"/>; depth 0..1.</summary>
    public SynthSignal Tremolo(float hz, float depth)
    {
        Synth.CheckFinite(hz, nameof(hz));
        float dp = Math.Clamp(depth, 0f, 1f);
        return Map((i, x) => x * (1f - dp * 0.5f * (1f - MathF.Cos(2f * MathF.PI * hz * T(i)))));
    }

    /// <summary>Soft saturation; more drive is more grit (a gunshot's crack). Keeps the signal within -1..1.</summary>
    public SynthSignal Distort(float drive)
    {
        Synth.CheckFinite(drive, nameof(drive));
        if (drive <= 0) return this;
        float norm = MathF.Tanh(drive);
        return Map((_, x) => MathF.Tanh(x * drive) / norm);
    }

    /// <summary>Scales so the loudest sample is <paramref name="targetPeak"/>; silence stays silent.</summary>
    public SynthSignal Normalize(float targetPeak = 0.9f)
    {
        Synth.CheckFinite(targetPeak, nameof(targetPeak));
        float p = peak;
        if (p < 1e-9f) return this;
        float g = Math.Clamp(targetPeak, 0f, 1f) / p;
        return Map((_, x) => x * g);
    }

    // ---- filters ----

    public SynthSignal LowPass(float cutoffHz) => Filter(_ => cutoffHz, high: false);
    /// <summary>A cutoff that moves over time (seconds to Hz): opening for a whoosh, closing for a muffled tail.</summary>
    public SynthSignal LowPass(Func<float, float> cutoffAt) => Filter(cutoffAt, high: false);
    public SynthSignal HighPass(float cutoffHz) => Filter(_ => cutoffHz, high: true);
    public SynthSignal HighPass(Func<float, float> cutoffAt) => Filter(cutoffAt, high: true);
    public SynthSignal BandPass(float lowHz, float highHz) => HighPass(lowHz).LowPass(highHz);

    // One-pole: gentle 6 dB per octave, stable for any cutoff.
    SynthSignal Filter(Func<float, float> cutoffAt, bool high)
    {
        ArgumentNullException.ThrowIfNull(cutoffAt);
        var o = new float[samples.Length];
        float y = 0;
        float nyq = sampleRate * 0.5f;
        for (int i = 0; i < o.Length; i++)
        {
            float fc = cutoffAt(T(i));
            if (float.IsNaN(fc)) fc = nyq;
            fc = Math.Clamp(fc, 1f, nyq);
            float a = 1f - MathF.Exp(-2f * MathF.PI * fc / sampleRate);
            y += a * (samples[i] - y);
            o[i] = high ? samples[i] - y : y;
        }
        return new SynthSignal(o, sampleRate);
    }

    // ---- time ----

    /// <summary>The part from <paramref name="start"/> seconds, <paramref name="seconds"/> long (to the end when omitted).</summary>
    public SynthSignal Slice(float start, float seconds = float.PositiveInfinity)
    {
        Synth.CheckSeconds(start);
        int a = Math.Min(samples.Length, (int)MathF.Round(start * sampleRate));
        int n = float.IsPositiveInfinity(seconds) ? samples.Length - a : Math.Min(samples.Length - a, Synth.Samples(seconds, sampleRate));
        var o = new float[n];
        Array.Copy(samples, a, o, 0, n);
        return new SynthSignal(o, sampleRate);
    }

    /// <summary>Cut or padded with silence to exactly <paramref name="seconds"/>.</summary>
    public SynthSignal WithDuration(float seconds)
    {
        var o = new float[Synth.Samples(seconds, sampleRate)];
        Array.Copy(samples, o, Math.Min(o.Length, samples.Length));
        return new SynthSignal(o, sampleRate);
    }

    /// <summary>Silence before the sound.</summary>
    public SynthSignal Delay(float seconds)
    {
        int d = Synth.Samples(seconds, sampleRate);
        var o = new float[d + samples.Length];
        Array.Copy(samples, 0, o, d, samples.Length);
        return new SynthSignal(o, sampleRate);
    }

    public SynthSignal Reverse()
    {
        var o = (float[])samples.Clone();
        Array.Reverse(o);
        return new SynthSignal(o, sampleRate);
    }

    /// <summary>This sound, then <paramref name="next"/> after <paramref name="gapSeconds"/> of silence.</summary>
    public SynthSignal Then(SynthSignal next, float gapSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(next);
        Synth.SameRate(this, next);
        int gap = Synth.Samples(gapSeconds, sampleRate);
        var o = new float[samples.Length + gap + next.samples.Length];
        Array.Copy(samples, o, samples.Length);
        Array.Copy(next.samples, 0, o, samples.Length + gap, next.samples.Length);
        return new SynthSignal(o, sampleRate);
    }

    /// <summary>Adds <paramref name="other"/> at <paramref name="atSeconds"/>; the result is as long as both need.</summary>
    public SynthSignal Mix(SynthSignal other, float gain = 1f, float atSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(other);
        Synth.SameRate(this, other);
        Synth.CheckFinite(gain, nameof(gain));
        int at = Synth.Samples(atSeconds, sampleRate);
        var o = new float[Math.Max(samples.Length, at + other.samples.Length)];
        Array.Copy(samples, o, samples.Length);
        for (int i = 0; i < other.samples.Length; i++) o[at + i] += other.samples[i] * gain;
        return new SynthSignal(o, sampleRate);
    }

    /// <summary><paramref name="count"/> copies, one every <paramref name="intervalSeconds"/> (overlapping when shorter than the sound).</summary>
    public SynthSignal Repeat(int count, float intervalSeconds)
    {
        if (count < 1 || count > 10_000) throw new ArgumentOutOfRangeException(nameof(count), "Repeat 1 to 10000 times.");
        int step = Synth.Samples(intervalSeconds, sampleRate);
        var o = new float[step * (count - 1) + samples.Length];
        for (int c = 0; c < count; c++)
            for (int i = 0; i < samples.Length; i++) o[c * step + i] += samples[i];
        return new SynthSignal(o, sampleRate);
    }

    /// <summary>Repeats that fall by <paramref name="feedback"/> each <paramref name="delaySeconds"/> (a shot across a valley).</summary>
    public SynthSignal Echo(float delaySeconds, float feedback, int taps = 3)
    {
        if (taps < 0 || taps > 64) throw new ArgumentOutOfRangeException(nameof(taps), "Use 0 to 64 echoes.");
        int d = Math.Max(1, Synth.Samples(delaySeconds, sampleRate));
        float fb = Math.Clamp(feedback, 0f, 1f);
        var o = new float[samples.Length + d * taps];
        float g = 1f;
        for (int k = 0; k <= taps; k++, g *= fb)
            for (int i = 0; i < samples.Length; i++) o[k * d + i] += samples[i] * g;
        return new SynthSignal(o, sampleRate);
    }

    /// <summary>Blends the end into the start over <paramref name="seconds"/>, so the sound loops without a click.</summary>
    public SynthSignal LoopSeam(float seconds)
    {
        int n = Math.Min(Synth.Samples(seconds, sampleRate), samples.Length / 2);
        if (n <= 0) return this;
        var o = new float[samples.Length - n];
        Array.Copy(samples, o, o.Length);
        for (int i = 0; i < n; i++)
        {
            float w = (i + 0.5f) / n;
            o[i] = samples[i] * w + samples[o.Length + i] * (1f - w);
        }
        return new SynthSignal(o, sampleRate);
    }

    /// <summary>The finished clip, samples clamped to -1..1 (normalise first to avoid clipping).</summary>
    public AudioClip ToClip(string name)
    {
        var o = new float[samples.Length];
        for (int i = 0; i < o.Length; i++)
        {
            float x = samples[i];
            o[i] = float.IsNaN(x) ? 0f : Math.Clamp(x, -1f, 1f);
        }
        return new AudioClip(name, o, 1, sampleRate);
    }
}

/// <summary>
/// Makes sounds in code: oscillators, noise, sweeps and FM, shaped and combined through
/// <see cref="SynthSignal"/>, and loops through <see cref="StepSequencer"/>. For example a rifle shot:
/// <code>
/// var crack = Synth.Noise(NoiseColor.White, 0.5f, seed).LowPass(t => 9000 * MathF.Exp(-t * 18) + 300).Decay(0.05f);
/// var thump = Synth.Sweep(Waveform.Sine, 160, 40, 0.3f).Decay(0.06f);
/// var shot = crack.Mix(thump, 0.8f).Distort(2f).Echo(0.18f, 0.3f, 2).Normalize().ToClip("Shot");
/// </code>
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;
    /// <summary>Longest sound the synthesizer makes; longer requests are a mistake, not music.</summary>
    public const float MaxSeconds = 600f;

    public static SynthSignal Silence(float seconds, int sampleRate = DefaultSampleRate)
        => new(new float[Samples(seconds, sampleRate)], sampleRate);

    /// <summary>A steady tone.</summary>
    public static SynthSignal Tone(Waveform wave, float hz, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate)
    {
        CheckHz(hz);
        return Tone(wave, _ => hz, seconds, amplitude, sampleRate);
    }

    /// <summary>A tone whose pitch follows <paramref name="hzAt"/> (seconds to Hz): vibrato, chirps, animal calls.</summary>
    public static SynthSignal Tone(Waveform wave, Func<float, float> hzAt, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(hzAt);
        CheckFinite(amplitude, nameof(amplitude));
        int n = Samples(seconds, sampleRate);
        var o = new float[n];
        double phase = 0;
        float nyq = sampleRate * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float hz = hzAt(i / (float)sampleRate);
            if (!float.IsFinite(hz)) hz = 0;
            hz = Math.Clamp(hz, 0f, nyq);
            float dp = hz / sampleRate;
            o[i] = amplitude * Osc(wave, (float)phase, dp);
            phase += dp;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return new SynthSignal(o, sampleRate);
    }

    /// <summary>A glide from one pitch to another; exponential sounds even to the ear (a falling laser, a rising whoosh).</summary>
    public static SynthSignal Sweep(Waveform wave, float fromHz, float toHz, float seconds, float amplitude = 1f, bool exponential = true, int sampleRate = DefaultSampleRate)
    {
        CheckHz(fromHz);
        CheckHz(toHz);
        CheckSeconds(seconds);
        float d = Math.Max(seconds, 1e-6f);
        bool exp = exponential && fromHz > 0 && toHz > 0;
        float ratio = exp ? toHz / fromHz : 0;
        return Tone(wave, t =>
        {
            float u = Math.Clamp(t / d, 0f, 1f);
            return exp ? fromHz * MathF.Pow(ratio, u) : fromHz + (toHz - fromHz) * u;
        }, seconds, amplitude, sampleRate);
    }

    /// <summary>
    /// Two-operator FM: a sine carrier whose phase is pushed by a sine modulator at <paramref name="ratio"/>
    /// times the carrier. The index (brightness) may change over time: bells, metal clanks, bird and deer calls.
    /// </summary>
    public static SynthSignal Fm(float carrierHz, float ratio, float index, float seconds, float amplitude = 1f, Func<float, float>? indexAt = null, int sampleRate = DefaultSampleRate)
    {
        CheckHz(carrierHz);
        CheckFinite(ratio, nameof(ratio));
        CheckFinite(index, nameof(index));
        CheckFinite(amplitude, nameof(amplitude));
        int n = Samples(seconds, sampleRate);
        var o = new float[n];
        double pc = 0, pm = 0;
        double dc = carrierHz / sampleRate, dm = carrierHz * ratio / sampleRate;
        for (int i = 0; i < n; i++)
        {
            float idx = indexAt?.Invoke(i / (float)sampleRate) ?? index;
            if (!float.IsFinite(idx)) idx = 0;
            double m = Math.Sin(2 * Math.PI * pm) * idx;
            o[i] = amplitude * (float)Math.Sin(2 * Math.PI * pc + m);
            pc += dc; pm += dm;
            if (pc >= 1) pc -= Math.Floor(pc);
            if (pm >= 1) pm -= Math.Floor(pm);
        }
        return new SynthSignal(o, sampleRate);
    }

    /// <summary>Noise of a colour, the same for the same seed.</summary>
    public static SynthSignal Noise(NoiseColor color, float seconds, int seed, float amplitude = 1f, int sampleRate = DefaultSampleRate)
    {
        CheckFinite(amplitude, nameof(amplitude));
        int n = Samples(seconds, sampleRate);
        var o = new float[n];
        var rng = new SynthRandom(seed);
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0, brown = 0;
        for (int i = 0; i < n; i++)
        {
            float w = rng.NextSigned();
            float x;
            switch (color)
            {
                case NoiseColor.Pink:
                    b0 = 0.99886f * b0 + w * 0.0555179f;
                    b1 = 0.99332f * b1 + w * 0.0750759f;
                    b2 = 0.96900f * b2 + w * 0.1538520f;
                    b3 = 0.86650f * b3 + w * 0.3104856f;
                    b4 = 0.55000f * b4 + w * 0.5329522f;
                    b5 = -0.7616f * b5 - w * 0.0168980f;
                    x = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f) * 0.2f;
                    b6 = w * 0.115926f;
                    break;
                case NoiseColor.Brown:
                    brown = (brown + 0.02f * w) / 1.02f;
                    x = brown * 3.5f;
                    break;
                default:
                    x = w;
                    break;
            }
            o[i] = amplitude * Math.Clamp(x, -1f, 1f);
        }
        return new SynthSignal(o, sampleRate);
    }

    /// <summary>All parts together from the start; as long as the longest.</summary>
    public static SynthSignal Mix(params SynthSignal[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("Mix needs at least one signal.", nameof(parts));
        var r = parts[0];
        for (int i = 1; i < parts.Length; i++) r = r.Mix(parts[i]);
        return r;
    }

    /// <summary>The parts one after the other.</summary>
    public static SynthSignal Concat(params SynthSignal[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("Concat needs at least one signal.", nameof(parts));
        var r = parts[0];
        for (int i = 1; i < parts.Length; i++) r = r.Then(parts[i]);
        return r;
    }

    // ---- notes ----

    /// <summary>Equal temperament, A4 (midi 69) = 440 Hz.</summary>
    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
    public static float Frequency(string note) => Frequency(Midi(note));

    /// <summary>"C4" is 60 (middle C), "A4" 69; sharps with #, flats with b ("F#3", "Bb2"); a plain number is taken as it is.</summary>
    public static int Midi(string note)
    {
        if (TryMidi(note, out int m)) return m;
        throw new FormatException($"'{note}' is not a note: write a letter A-G, an optional # or b and an octave (C4, F#3, Bb2), or a midi number 0-127.");
    }

    public static bool TryMidi(string? note, out int midi)
    {
        midi = 0;
        if (string.IsNullOrWhiteSpace(note)) return false;
        note = note.Trim();
        if (int.TryParse(note, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out midi))
            return midi is >= 0 and <= 127;
        int semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semis < 0) return false;
        int pos = 1;
        if (pos < note.Length && note[pos] == '#') { semis++; pos++; }
        else if (pos < note.Length && note[pos] == 'b') { semis--; pos++; }
        if (!int.TryParse(note.AsSpan(pos), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        midi = (octave + 1) * 12 + semis;
        return midi is >= 0 and <= 127;
    }

    // ---- internals ----

    internal static float Osc(Waveform wave, float phase, float dp)
    {
        switch (wave)
        {
            case Waveform.Sine: return MathF.Sin(2f * MathF.PI * phase);
            case Waveform.Saw: return 2f * phase - 1f - PolyBlep(phase, dp);
            case Waveform.Square:
                {
                    float v = phase < 0.5f ? 1f : -1f;
                    float p2 = phase + 0.5f;
                    if (p2 >= 1f) p2 -= 1f;
                    return v + PolyBlep(phase, dp) - PolyBlep(p2, dp);
                }
            case Waveform.Triangle: return 4f * MathF.Abs(phase - 0.5f) - 1f;
            default: return 0f;
        }
    }

    // Smooths the jump of a saw or square, so high notes do not fizz with aliasing.
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    internal static int Samples(float seconds, int sampleRate)
    {
        CheckSeconds(seconds);
        return (int)MathF.Round(seconds * sampleRate);
    }

    internal static void CheckSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0 || seconds > MaxSeconds)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"A length must be 0 to {MaxSeconds} seconds.");
    }

    internal static void CheckHz(float hz)
    {
        if (!float.IsFinite(hz) || hz < 0) throw new ArgumentOutOfRangeException(nameof(hz), hz, "A frequency must be 0 Hz or more.");
    }

    internal static void CheckFinite(float v, string what)
    {
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(what, v, $"{what} must be a finite number.");
    }

    internal static void CheckRate(int sampleRate)
    {
        if (sampleRate < 1000 || sampleRate > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate must be 1000 to 192000 per second.");
    }

    internal static void SameRate(SynthSignal a, SynthSignal b)
    {
        if (a.sampleRate != b.sampleRate) throw new ArgumentException($"Cannot combine signals of {a.sampleRate} and {b.sampleRate} samples per second.");
    }
}

/// <summary>Small seeded generator of our own, so sounds stay the same across runtimes.</summary>
internal struct SynthRandom(int seed)
{
    ulong state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => (Next() >> 40) / (float)(1UL << 23) - 1f;
}
