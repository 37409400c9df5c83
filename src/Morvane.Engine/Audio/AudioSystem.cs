using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// The world's audio: finds the backend in the services (a <see cref="HeadlessAudioBackend"/> when none was
/// set), advances it at the start of each frame with the real frame time, and at the end of the frame
/// moves the voices of 3D sources after their objects and the listener, and removes finished
/// <see cref="AudioSource.PlayClipAtPoint"/> objects.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    readonly LiveList<AudioSource> sources = new();
    readonly List<AudioListener> listeners = [];
    IAudioBackend? backend;
    bool warnedListeners;

    public override int Order => 1000;

    public static AudioSystem Of(World world) => world.GetOrAddSystem<AudioSystem>();

    public IAudioBackend Backend
    {
        get
        {
            var b = World.Services.Get<IAudioBackend>();
            if (b == null)
            {
                b = new HeadlessAudioBackend();
                World.Services.Set(b);
            }
            backend = b;
            return b;
        }
    }

    /// <summary>The listener whose pose 3D sounds are heard from: the first enabled one.</summary>
    public AudioListener? activeListener => listeners.Count > 0 ? listeners[0] : null;

    internal void Add(AudioSource s) => sources.Add(s);
    internal void Remove(AudioSource s) => sources.Remove(s);

    internal void Add(AudioListener l)
    {
        if (listeners.Contains(l)) return;
        listeners.Add(l);
        if (listeners.Count > 1 && !warnedListeners)
        {
            warnedListeners = true;
            World.Log.Warn($"There are {listeners.Count} audio listeners; sounds are heard from '{listeners[0].name}'.");
        }
        RefreshAll();
    }

    internal void Remove(AudioListener l)
    {
        if (listeners.Remove(l)) RefreshAll();
    }

    internal bool TryListener(out Vector3 position, out Vector3 right)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            if (l.destroyed) continue;
            var t = l.transform;
            position = t.position;
            right = t.right;
            return true;
        }
        position = default;
        right = Vector3.UnitX;
        return false;
    }

    /// <summary>Pushes volume, pan and pause to every voice (after the master volume or pause changed).</summary>
    internal void RefreshAll()
    {
        int n = sources.BeginPass();
        for (int i = 0; i < n; i++)
        {
            var s = sources[i];
            if (s is null || s.destroyed) continue;
            s.PushParams();
            s.PushPause();
        }
        sources.EndPass();
    }

    public override void EarlyUpdate()
    {
        var b = backend ?? Backend;
        if (!ReferenceEquals(b, World.Services.Get<IAudioBackend>())) b = Backend;
        try { b.Update(World.Clock.unscaledDeltaTime); }
        catch (Exception e) { World.Log.Exception(e); }
    }

    public override void EndOfFrame()
    {
        int n = sources.BeginPass();
        for (int i = 0; i < n; i++)
        {
            var s = sources[i];
            if (s is null || s.destroyed || !s.hasVoices) continue;
            if (s.spatialBlend > 0) s.PushParams();
            if (s.destroyWhenDone && !s.isPlaying) SceneObject.Destroy(s.gameObject);
        }
        sources.EndPass();
    }

    public override void Shutdown()
    {
        int n = sources.BeginPass();
        for (int i = 0; i < n; i++) sources[i]?.StopVoices();
        sources.EndPass();
        sources.Clear();
    }
}

/// <summary>The ears of the world, normally on the main camera. Its static volume and pause apply to every source of the world.</summary>
public sealed class AudioListener : Behaviour
{
    sealed class Settings
    {
        public float volume = 1f;
        public bool pause;
    }

    static readonly StaticSlot<Settings> settings = new(static () => new Settings());

    /// <summary>Master volume 0..1 of the current world.</summary>
    public static float volume
    {
        get => settings.Value.volume;
        set
        {
            if (float.IsNaN(value)) { Log.Warning($"AudioListener.volume was given NaN; kept {settings.Value.volume}."); return; }
            settings.Value.volume = Math.Clamp(value, 0f, 1f);
            AudioSystem.Of(World.Current).RefreshAll();
        }
    }

    /// <summary>Pauses every source of the world (except those that ignore it); their isPlaying stays as it was.</summary>
    public static bool pause
    {
        get => settings.Value.pause;
        set
        {
            if (settings.Value.pause == value) return;
            settings.Value.pause = value;
            AudioSystem.Of(World.Current).RefreshAll();
        }
    }

    protected internal override void OnEnable() => AudioSystem.Of(World.Current).Add(this);
    protected internal override void OnDisable() => World.Current.GetSystem<AudioSystem>()?.Remove(this);
}
