using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Plays clips through the world's <see cref="IAudioBackend"/>: one main clip (<see cref="Play"/>, restarted
/// by each call) and any number of one-shots layered on top. Time runs in real seconds, whatever the
/// time scale. <see cref="isPlaying"/> is true while the main clip or a one-shot still sounds and the
/// source is not paused; mute and the listener's pause leave it unchanged. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] AudioClip? clip_;
    [SerializeField] float volume_ = 1f;
    [SerializeField] float pitch_ = 1f;
    [SerializeField] bool loop_;
    [SerializeField] bool mute_;
    [SerializeField] float spatialBlend_;
    [SerializeField] float panStereo_;
    public bool playOnAwake = true;
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menu sounds of a paused game).</summary>
    public bool ignoreListenerPause;
    public bool ignoreListenerVolume;
    /// <summary>3D attenuation: full volume up to this distance, then falling with 1/distance.</summary>
    public float minDistance = 1f;
    /// <summary>Beyond this distance the volume falls no further.</summary>
    public float maxDistance = 500f;

    struct OneShot
    {
        public int voice;
        public float scale;
    }

    int voice;
    readonly List<OneShot> oneShots = new(4);
    bool paused;
    float pendingTime;
    bool listed;
    HashSet<string>? warned;
    internal bool destroyWhenDone;

    /// <summary>Changing the clip stops the main clip; the next <see cref="Play"/> plays the new one.</summary>
    public AudioClip? clip
    {
        get => clip_;
        set
        {
            if (ReferenceEquals(clip_, value)) return;
            clip_ = value;
            if (voice != 0) { Backend.Stop(voice); voice = 0; }
            pendingTime = 0;
        }
    }

    public float volume { get => volume_; set { if (Finite(value, nameof(volume))) { volume_ = Math.Clamp(value, 0f, 1f); PushParams(); } } }
    /// <summary>Playback rate, -3..3: 2 plays an octave up in half the time.</summary>
    public float pitch { get => pitch_; set { if (Finite(value, nameof(pitch))) { pitch_ = Math.Clamp(value, -3f, 3f); PushParams(); } } }
    public bool loop { get => loop_; set { loop_ = value; PushParams(); } }
    public bool mute { get => mute_; set { mute_ = value; PushParams(); } }
    /// <summary>0 plays flat (2D), 1 fully placed at the object (3D).</summary>
    public float spatialBlend { get => spatialBlend_; set { if (Finite(value, nameof(spatialBlend))) { spatialBlend_ = Math.Clamp(value, 0f, 1f); PushParams(); } } }
    /// <summary>-1 left .. 1 right for the flat part of the sound.</summary>
    public float panStereo { get => panStereo_; set { if (Finite(value, nameof(panStereo))) { panStereo_ = Math.Clamp(value, -1f, 1f); PushParams(); } } }

    IAudioBackend Backend => AudioSystem.Of(World.Current).Backend;

    internal bool hasVoices => voice != 0 || oneShots.Count > 0;

    public bool isPlaying
    {
        get
        {
            if (paused || !hasVoices) return false;
            var b = Backend;
            if (voice != 0)
            {
                if (b.IsPlaying(voice)) return true;
                voice = 0;
            }
            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                if (b.IsPlaying(oneShots[i].voice)) return true;
                oneShots.RemoveAt(i);
            }
            return false;
        }
    }

    /// <summary>Position of the main clip in seconds; set before <see cref="Play"/> to start there.</summary>
    public float time
    {
        get => voice != 0 && Backend.IsPlaying(voice) ? Backend.GetTime(voice) : pendingTime;
        set
        {
            if (!float.IsFinite(value)) return;
            float t = Math.Clamp(value, 0f, clip_?.length ?? 0f);
            if (voice != 0 && Backend.IsPlaying(voice)) Backend.Seek(voice, t);
            else pendingTime = t;
        }
    }

    /// <summary>Plays the clip from the start (or from <see cref="time"/> when set while stopped); a running main clip restarts. Without a clip nothing plays.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        if (clip_ == null) return;
        var b = Backend;
        if (voice != 0) b.Stop(voice);
        paused = false;
        voice = b.Play(clip_, Params(1f, loop_), pendingTime);
        pendingTime = 0;
        PushPause();
    }

    /// <summary>Plays the clip once on top of whatever this source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) { Warn("null", "PlayOneShot was called without a clip"); return; }
        if (!CanPlay()) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        volumeScale = Math.Max(0f, volumeScale);
        var b = Backend;
        for (int i = oneShots.Count - 1; i >= 0; i--) if (!b.IsPlaying(oneShots[i].voice)) oneShots.RemoveAt(i);
        int id = b.Play(clip, Params(volumeScale, false), 0f);
        if (id == 0) return;
        oneShots.Add(new OneShot { voice = id, scale = volumeScale });
        if (EffectivePaused) b.SetPaused(id, true);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoices();
        paused = false;
        pendingTime = 0;
    }

    public void Pause()
    {
        if (paused || !isPlaying) return;
        paused = true;
        PushPause();
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        PushPause();
    }

    /// <summary>Plays the clip at a point from a temporary object that removes itself when the sound ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.destroyWhenDone = true;
        s.Play();
    }

    protected internal override void OnEnable()
    {
        if (!listed)
        {
            listed = true;
            AudioSystem.Of(World.Current).Add(this);
        }
        if (playOnAwake && clip_ != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        if (!listed) return;
        listed = false;
        World.Current.GetSystem<AudioSystem>()?.Remove(this);
    }

    internal void StopVoices()
    {
        if (!hasVoices) return;
        var b = Backend;
        if (voice != 0) b.Stop(voice);
        voice = 0;
        foreach (var o in oneShots) b.Stop(o.voice);
        oneShots.Clear();
    }

    bool CanPlay()
    {
        if (destroyed || !isActiveAndEnabled) { Warn("disabled", "can not play while disabled"); return false; }
        return true;
    }

    bool EffectivePaused => paused || (!ignoreListenerPause && AudioListener.pause);

    internal void PushPause()
    {
        if (!hasVoices) return;
        bool p = EffectivePaused;
        var b = Backend;
        if (voice != 0) b.SetPaused(voice, p);
        foreach (var o in oneShots) b.SetPaused(o.voice, p);
    }

    internal void PushParams()
    {
        if (!hasVoices || destroyed) return;
        var b = Backend;
        if (voice != 0) b.SetParams(voice, Params(1f, loop_));
        for (int i = 0; i < oneShots.Count; i++) b.SetParams(oneShots[i].voice, Params(oneShots[i].scale, false));
    }

    AudioVoiceParams Params(float scale, bool looping)
    {
        float gain = mute_ ? 0f : volume_ * scale * (ignoreListenerVolume ? 1f : AudioListener.volume);
        float pan = panStereo_;
        if (spatialBlend_ > 0 && AudioSystem.Of(World.Current).TryListener(out var lp, out var right))
        {
            var d = transform.position - lp;
            float dist = d.Length();
            float near = Math.Max(0.01f, minDistance);
            float far = Math.Max(near, maxDistance);
            float att = dist <= near ? 1f : near / Math.Min(dist, far);
            gain *= 1f + (att - 1f) * spatialBlend_;
            if (dist > 1e-4f) pan += (Vector3.Dot(d / dist, right) - pan) * spatialBlend_;
        }
        return new AudioVoiceParams(gain, Math.Clamp(pan, -1f, 1f), pitch_, looping);
    }

    bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Warn(what, $"{what} was given {v}; the old value is kept");
        return false;
    }

    void Warn(string key, string what)
    {
        warned ??= [];
        if (warned.Add(key)) Log.Warning($"AudioSource on '{name}': {what}.");
    }
}
