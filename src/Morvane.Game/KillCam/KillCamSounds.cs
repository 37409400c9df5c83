using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The bullet camera's own sounds, made in code once per process: the launch crack with a rising whistle,
/// the bullet's flight hiss, and the impact (a deep wet thump with a bone crack and a low boom).
/// </summary>
public static class KillCamSounds
{
    static readonly Lazy<AudioClip> launch = new(() => Launch().Normalize(0.9f).ToClip("BulletLaunch"));
    static readonly Lazy<AudioClip> flight = new(() => Flight().Normalize(0.55f).ToClip("BulletFlight"));
    static readonly Lazy<AudioClip> impact = new(() => Impact().Normalize(0.95f).ToClip("BulletImpact"));

    public static AudioClip LaunchClip => launch.Value;
    public static AudioClip FlightClip => flight.Value;
    public static AudioClip ImpactClip => impact.Value;

    static SynthSignal Launch()
    {
        var crack = Synth.Noise(NoiseColor.White, 0.4f, 501).LowPass(t => 9500f * MathF.Exp(-t * 16f) + 400f).Decay(0.04f);
        var thump = Synth.Sweep(Waveform.Sine, 140f, 40f, 0.3f).Decay(0.06f);
        var whistle = Synth.Sweep(Waveform.Sine, 1800f, 3400f, 0.9f, 0.18f).Envelope(new Adsr(0.25f, 0.2f, 0.6f, 0.3f));
        return crack.Mix(thump, 0.9f).Distort(1.8f).Mix(whistle, 1f, 0.1f).Echo(0.21f, 0.25f, 3).FadeOut(0.3f);
    }

    static SynthSignal Flight()
        => Synth.Noise(NoiseColor.Pink, 1.2f, 502)
            .BandPass(900f, 5200f)
            .Mix(Synth.Tone(Waveform.Sine, t => 2600f - 500f * t, 1.2f, 0.12f))
            .Envelope(t => MathF.Sin(MathF.PI * Math.Clamp(t / 1.2f, 0f, 1f)));

    static SynthSignal Impact()
    {
        var thud = Synth.Sweep(Waveform.Sine, 95f, 32f, 0.6f).Decay(0.12f);
        var flesh = Synth.Noise(NoiseColor.Brown, 0.35f, 503).LowPass(t => 1400f * MathF.Exp(-t * 9f) + 120f).Decay(0.05f);
        var crack = Synth.Noise(NoiseColor.White, 0.05f, 504).BandPass(1500f, 6500f).Decay(0.008f);
        var boom = Synth.Noise(NoiseColor.Brown, 1.4f, 505).LowPass(260f).Decay(0.35f);
        return thud.Mix(flesh, 0.9f).Mix(crack, 0.7f, 0.004f).Distort(1.5f).Mix(boom, 0.5f, 0.03f).FadeOut(0.4f);
    }
}
