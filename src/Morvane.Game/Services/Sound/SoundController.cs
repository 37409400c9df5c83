using Morvane.Engine;

namespace Morvane;

/// <summary>One entry of the sound table: an editor label, the type screens ask for, and its clip.</summary>
[Serializable]
public sealed class Audios
{
    public string name = "";
    public SoundType type;
    public AudioClip? clip;

    public Audios() { }
    public Audios(string name, SoundType type, AudioClip? clip) { this.name = name; this.type = type; this.clip = clip; }
}

/// <summary>
/// The game-wide music and effect player: looping music on one source, one-shot effects on the other.
/// Lives for the whole run; a copy placed in a later scene removes itself.
/// </summary>
public sealed class SoundController : PersistentSingleton<SoundController>
{
    public static SoundController? Instance => Live;

    public List<Audios> audios = [];
    public float musicVolume = 0.5f;
    public AudioSource? musicSource;
    public float soundVolume = 0.5f;
    public AudioSource? soundSource;
    public List<AudioClip?> panelList = [];
    public List<AudioClip?> defendList = [];
    public List<AudioClip?> AttackList = [];
    public List<AudioClip?> HitList = [];
    public List<AudioClip?> followList = [];
    public List<AudioClip?> endList = [];

    bool subscribed;

    /// <summary>A persistent sound player with its two sources and the game's generated sounds.</summary>
    public static SoundController Create(string name = "SoundController")
    {
        var go = new GameObject(name);
        var s = go.AddComponent<SoundController>();
        GameSounds.Fill(s);
        return s;
    }

    protected override void Awake()
    {
        if (!Claim(removeObject: false)) return;
        musicSource ??= NewSource(loop: true);
        soundSource ??= NewSource(loop: false);
        Settings.EventUpdate += Settings_EventUpdate;
        subscribed = true;
        Settings_EventUpdate();
    }

    protected override void OnDestroy()
    {
        if (subscribed) Settings.EventUpdate -= Settings_EventUpdate;
        subscribed = false;
    }

    AudioSource NewSource(bool loop)
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        return s;
    }

    /// <summary>Re-reads the audio options of <see cref="Settings"/>.</summary>
    public void Settings_EventUpdate()
    {
        SetMusicVolume(Settings.musicVolume);
        SetSoundVolume(Settings.soundVolume);
        if (musicSource != null) musicSource.mute = !Settings.music;
    }

    public void SetMusicVolume(float vol)
    {
        musicVolume = vol;
        if (musicSource != null) musicSource.volume = vol;
    }

    public void SetSoundVolume(float vol)
    {
        soundVolume = vol;
        if (soundSource != null) soundSource.volume = vol;
    }

    /// <summary>The clip of the first entry of that type that has one, or null.</summary>
    public AudioClip? GetClip(SoundType type)
    {
        foreach (var a in audios)
            if (a != null && a.type == type && a.clip != null) return a.clip;
        return null;
    }

    /// <summary>Starts the music of that type from the beginning, replacing what plays.</summary>
    public void PlayMusic(SoundType type)
    {
        if (musicSource == null) return;
        musicSource.clip = GetClip(type);
        musicSource.Play();
    }

    /// <summary>Plays the effect of that type once, on top of whatever else plays.</summary>
    public void PlaySound(SoundType type)
    {
        if (soundSource == null) return;
        var clip = GetClip(type);
        if (clip != null) soundSource.PlayOneShot(clip);
    }

    /// <summary>A random clip of the type's list, unless an effect is still playing.</summary>
    public void PlaySoundRandom(SoundType type)
    {
        if (soundSource == null || soundSource.isPlaying) return;
        var list = type switch
        {
            SoundType.Panel => panelList,
            SoundType.Defend => defendList,
            SoundType.Attack => AttackList,
            SoundType.Hit => HitList,
            SoundType.Follow => followList,
            SoundType.End => endList,
            _ => null,
        };
        if (list == null) return;
        if (list.Count == 0)
        {
            Log.Debug($"SoundController: no clips to pick from for {type}.");
            return;
        }
        var clip = list[Rand.Range(0, list.Count)];
        if (clip != null) soundSource.PlayOneShot(clip);
    }
}
