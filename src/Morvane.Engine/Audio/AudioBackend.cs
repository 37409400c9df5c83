namespace Morvane.Engine;

/// <summary>How loud, where and how fast a voice plays. <see cref="gain"/> already includes the master volume, mute and distance.</summary>
public readonly record struct AudioVoiceParams(float gain, float pan, float pitch, bool loop);

/// <summary>
/// The sound output that <see cref="AudioSource"/>s talk to, kept in the world's services
/// (<c>World.Services.Set&lt;IAudioBackend&gt;(...)</c> before sounds play; <see cref="HeadlessAudioBackend"/> otherwise).
/// <para>
/// A voice is one clip playing: the backend numbers it (never 0) and streams the clip's PCM samples
/// (<see cref="AudioClip.samples"/>: floats in -1..1, interleaved by <see cref="AudioClip.channels"/>, at
/// <see cref="AudioClip.frequency"/> per second) from the start time at a playback rate of
/// <see cref="AudioVoiceParams.pitch"/>, scaled by gain (0..1) and panned (-1 left .. 1 right), once or looping.
/// A device backend typically mixes its voices into one output stream that it tops up in <see cref="Update"/>.
/// </para>
/// <para>
/// Timing is what game rules read: a non-looping clip of length L at pitch p sounds for L / |p| real seconds
/// (the time scale does not slow it), a paused voice neither advances nor ends, and <see cref="IsPlaying"/>
/// is false once it ran out, was stopped, or for an unknown id. All calls come from the main loop; none may block.
/// A backend without a working device must still keep this timing (it can simply be the headless one).
/// </para>
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice <paramref name="startTime"/> seconds into the clip; 0 when it cannot play.</summary>
    int Play(AudioClip clip, in AudioVoiceParams p, float startTime);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetParams(int voice, in AudioVoiceParams p);
    /// <summary>True from Play until the voice ran out or was stopped, also while paused.</summary>
    bool IsPlaying(int voice);
    /// <summary>Position in clip seconds.</summary>
    float GetTime(int voice);
    void Seek(int voice, float time);
    /// <summary>Once per frame with the real time that passed.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>
/// Plays nothing but keeps every voice's clock in real time, so sound-driven rules ("if the effect source
/// is playing...") behave in tests and on machines without a sound device.
/// </summary>
public class HeadlessAudioBackend : IAudioBackend
{
    struct Voice
    {
        public int id;
        public float length;
        public float time;
        public AudioVoiceParams p;
        public bool paused;
    }

    Voice[] voices = new Voice[16];
    int count;
    int nextId = 1;

    public int activeVoices => count;

    public virtual int Play(AudioClip clip, in AudioVoiceParams p, float startTime)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.length <= 0) return 0;
        if (count == voices.Length) Array.Resize(ref voices, count * 2);
        int id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        voices[count++] = new Voice { id = id, length = clip.length, time = Math.Clamp(startTime, 0f, clip.length), p = p };
        return id;
    }

    int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < count; i++) if (voices[i].id == id) return i;
        return -1;
    }

    void RemoveAt(int i) => voices[i] = voices[--count];

    public virtual void Stop(int voice)
    {
        int i = Find(voice);
        if (i >= 0) RemoveAt(i);
    }

    public virtual void SetPaused(int voice, bool paused)
    {
        int i = Find(voice);
        if (i >= 0) voices[i].paused = paused;
    }

    public virtual void SetParams(int voice, in AudioVoiceParams p)
    {
        int i = Find(voice);
        if (i >= 0) voices[i].p = p;
    }

    public virtual bool IsPlaying(int voice) => Find(voice) >= 0;

    public virtual float GetTime(int voice)
    {
        int i = Find(voice);
        return i < 0 ? 0f : voices[i].time;
    }

    public virtual void Seek(int voice, float time)
    {
        int i = Find(voice);
        if (i >= 0) voices[i].time = Math.Clamp(float.IsFinite(time) ? time : 0f, 0f, voices[i].length);
    }

    public virtual void Update(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0)) return;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var v = ref voices[i];
            if (v.paused) continue;
            v.time += unscaledDeltaTime * MathF.Abs(v.p.pitch);
            if (v.time < v.length) continue;
            if (v.p.loop) v.time %= v.length;
            else RemoveAt(i);
        }
    }
}
