using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The patrols' own sounds, made in code like the rest of the game's: the gun heard from across the harbour, a
/// bullet striking a body, a shout when one turns on the player, a groan as one goes down. Shared, made once.
/// </summary>
public static class PatrolSounds
{
    public const string Shot = "PatrolShot", Hit = "PatrolHit", Shout = "PatrolShout", ShoutLow = "PatrolShoutLow", Groan = "PatrolGroan";

    static readonly Lazy<Dictionary<string, AudioClip>> clips = new(Build);

    public static AudioClip Clip(string name) => clips.Value[name];

    static Dictionary<string, AudioClip> Build() => new(StringComparer.Ordinal)
    {
        [Shot] = FarShot().Normalize(0.8f).ToClip(Shot),
        [Hit] = BodyHit().Normalize(0.85f).ToClip(Hit),
        [Shout] = Voice(190f, 260f, 0.45f, 7).Normalize(0.8f).ToClip(Shout),
        [ShoutLow] = Voice(140f, 175f, 0.6f, 8).Normalize(0.8f).ToClip(ShoutLow),
        [Groan] = Voice(150f, 85f, 0.9f, 9).LowPass(900f).Normalize(0.7f).ToClip(Groan),
    };

    /// <summary>A rifle a hundred metres off: the crack dulled by distance, a short roll after.</summary>
    static SynthSignal FarShot()
    {
        var crack = Synth.Noise(NoiseColor.White, 0.3f, 61).LowPass(t => 4200f * MathF.Exp(-t * 20f) + 250f).Decay(0.03f);
        var thump = Synth.Sweep(Waveform.Sine, 130f, 40f, 0.25f).Decay(0.05f);
        var roll = Synth.Noise(NoiseColor.Brown, 0.9f, 62).LowPass(600f).Decay(0.2f).Delay(0.04f);
        return crack.Mix(thump, 0.8f).Distort(1.8f).Mix(roll, 0.4f).FadeOut(0.15f);
    }

    /// <summary>A dull, wet slap.</summary>
    static SynthSignal BodyHit()
        => Synth.Noise(NoiseColor.Brown, 0.2f, 63).LowPass(500f).Decay(0.03f)
            .Mix(Synth.Sweep(Waveform.Sine, 95f, 40f, 0.16f).Decay(0.035f), 0.9f);

    /// <summary>A rough voiced cry gliding from one pitch to another, through a mouth-like band.</summary>
    static SynthSignal Voice(float fromHz, float toHz, float seconds, int seed)
        => Synth.Tone(Waveform.Saw, t => fromHz + (toHz - fromHz) * Math.Clamp(t / seconds, 0f, 1f), seconds, 0.7f)
            .Mix(Synth.Noise(NoiseColor.Pink, seconds, seed, 0.2f).BandPass(500f, 2500f))
            .BandPass(250f, 2200f)
            .Tremolo(6f, 0.15f)
            .Envelope(new Adsr(0.03f, 0.1f, 0.75f, 0.15f));
}
