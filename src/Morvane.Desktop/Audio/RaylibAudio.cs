using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// The engine's audio backend on a Raylib output stream: voices keep the headless backend's timing (which game
/// rules read) and are mixed here into one stereo stream that is topped up every frame. Without a sound
/// device it is never registered, so the world keeps the headless backend and the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudio : HeadlessAudioBackend, IDisposable
{
    const int Rate = 44100;
    internal const int Frames = 1024;

    struct MixVoice
    {
        public int id;
        public AudioClip clip;
        public double pos; // in source frames
        public AudioVoiceParams p;
        public bool paused;
    }

    bool ready, streamOpen;
    AudioStream stream;
    readonly float[] mix = new float[Frames * 2];
    MixVoice[] voices = new MixVoice[16];
    int count;

    public bool Ready => ready;

    /// <summary>Opens the sound device and registers the backend; null (silent) when there is no device.</summary>
    public static RaylibAudio? TryStart(World world)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                world.Log.Info("No sound device: the game runs silent.");
                return null;
            }
            var a = new RaylibAudio { ready = true };
            Raylib.SetAudioStreamBufferSizeDefault(Frames);
            a.stream = Raylib.LoadAudioStream(Rate, 32, 2);
            if (!Raylib.IsAudioStreamValid(a.stream))
            {
                Raylib.CloseAudioDevice();
                world.Log.Info("The sound output could not be opened: the game runs silent.");
                return null;
            }
            a.streamOpen = true;
            Raylib.PlayAudioStream(a.stream);
            world.Services.Set<IAudioBackend>(a);
            return a;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            world.Log.Info($"No sound library ({e.Message}): the game runs silent.");
            return null;
        }
    }

    /// <summary>A backend that mixes but owns no device (tests of the mixer).</summary>
    internal static RaylibAudio ForMixing() => new() { ready = true };

    public override int Play(AudioClip clip, in AudioVoiceParams p, float startTime)
    {
        int id = base.Play(clip, p, startTime);
        if (id == 0 || !ready) return id;
        if (count == voices.Length) Array.Resize(ref voices, count * 2);
        voices[count++] = new MixVoice { id = id, clip = clip, pos = Math.Clamp(startTime, 0f, clip.length) * clip.frequency, p = p };
        return id;
    }

    int Find(int id)
    {
        for (int i = 0; i < count; i++) if (voices[i].id == id) return i;
        return -1;
    }

    public override void Stop(int voice)
    {
        base.Stop(voice);
        int i = Find(voice);
        if (i >= 0) voices[i] = voices[--count];
    }

    public override void SetPaused(int voice, bool paused)
    {
        base.SetPaused(voice, paused);
        int i = Find(voice);
        if (i >= 0) voices[i].paused = paused;
    }

    public override void SetParams(int voice, in AudioVoiceParams p)
    {
        base.SetParams(voice, p);
        int i = Find(voice);
        if (i >= 0) voices[i].p = p;
    }

    public override void Seek(int voice, float time)
    {
        base.Seek(voice, time);
        int i = Find(voice);
        if (i >= 0) voices[i].pos = GetTime(voice) * (double)voices[i].clip.frequency;
    }

    public override void Update(float unscaledDeltaTime)
    {
        base.Update(unscaledDeltaTime);
        // Voices the timing clock finished are dropped from the mix too.
        for (int i = count - 1; i >= 0; i--)
            if (!IsPlaying(voices[i].id)) voices[i] = voices[--count];
        Pump();
    }

    /// <summary>Refills the output stream if it asked for more (call every frame; does nothing when full).</summary>
    public void Pump()
    {
        if (!streamOpen) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            MixInto(mix);
            fixed (float* p = mix) Raylib.UpdateAudioStream(stream, p, Frames);
        }
    }

    /// <summary>Mixes the next block of stereo frames (interleaved) from every playing voice.</summary>
    internal void MixInto(float[] buf)
    {
        Array.Clear(buf);
        for (int v = count - 1; v >= 0; v--)
        {
            ref var vc = ref voices[v];
            if (vc.paused) continue;
            var s = vc.clip.samples;
            int ch = vc.clip.channels;
            int srcFrames = s.Length / ch;
            if (srcFrames == 0) continue;
            double step = vc.clip.frequency / (double)Rate * Math.Abs(vc.p.pitch);
            float gain = Math.Clamp(vc.p.gain, 0f, 1f);
            float pan = Math.Clamp(vc.p.pan, -1f, 1f);
            float gl = gain * MathF.Min(1f, 1f - pan), gr = gain * MathF.Min(1f, 1f + pan);
            double pos = vc.pos;
            bool ended = false;
            for (int f = 0; f < Frames; f++)
            {
                if (pos >= srcFrames)
                {
                    if (!vc.p.loop) { ended = true; break; }
                    pos %= srcFrames;
                }
                int i0 = (int)pos;
                int i1 = i0 + 1 < srcFrames ? i0 + 1 : (vc.p.loop ? 0 : i0);
                float t = (float)(pos - i0);
                float l = s[i0 * ch] + (s[i1 * ch] - s[i0 * ch]) * t;
                float r = ch > 1 ? s[i0 * ch + 1] + (s[i1 * ch + 1] - s[i0 * ch + 1]) * t : l;
                buf[f * 2] += l * gl;
                buf[f * 2 + 1] += r * gr;
                pos += step;
            }
            vc.pos = pos;
            if (ended) voices[v] = voices[--count];
        }
        for (int i = 0; i < buf.Length; i++) buf[i] = Math.Clamp(buf[i], -1f, 1f);
    }

    public void Dispose()
    {
        ready = false;
        if (!streamOpen) return;
        streamOpen = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
