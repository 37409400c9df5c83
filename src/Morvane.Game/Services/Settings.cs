using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The player's options. The values are the settings screen's working copy: loaded once at start-up
/// (<see cref="OnStart"/>), edited by the screen and written back when it closes (<see cref="OnUpdate"/>).
/// Each is stored under "Morvane" + its name; booleans as 1 and 0.
/// </summary>
public static class Settings
{
    public const string Name = "Morvane";

    /// <summary>Quality levels the options screen offers: 0 "SIMPLE" to 3 "ULTRA HD".</summary>
    public const int MaxGraphicsQuality = 3;

    /// <summary>Multisampling asked of the platform when anti-aliasing is on (the platform has no "1").</summary>
    public const int AntiAliasingSamples = 4;

    /// <summary>Shadow reach used when shadows are switched on at a level whose preset draws none.</summary>
    public const float MinimumShadowDistance = 30f;

    // Values before the first load; a fresh install gets the loading defaults of OnStart instead.
    sealed class Values
    {
        public float xSensitivity = 1f;
        public float ySensitivity = 1f;
        public string language = "English";
        public bool bloodFX;
        public bool autoFire = true;
        public bool aimAssist;
        public bool desktopAim = true;
        public bool loaded;
        public int graphicsQuality;
        public bool shadow;
        public bool vSync;
        public bool antiAnalysing;
        public bool music = true;
        public bool sound = true;
        public float musicVolume = 0.5f;
        public float soundVolume = 0.5f;
        public bool fullScreen;
        public int resolutionWidth;
        public int resolutionHeight;
    }

    static readonly StaticSlot<Values> values = new(static () => new Values());
    static readonly StaticSlot<Action?> eventUpdate = new();
    static Values V => values.Value;

    public static float xSensitivity { get => V.xSensitivity; set => V.xSensitivity = value; }
    public static float ySensitivity { get => V.ySensitivity; set => V.ySensitivity = value; }
    public static string language { get => V.language; set => V.language = value ?? ""; }
    public static bool bloodFX { get => V.bloodFX; set => V.bloodFX = value; }
    public static bool autoFire { get => V.autoFire; set => V.autoFire = value; }
    public static bool aimAssist { get => V.aimAssist; set => V.aimAssist = value; }
    /// <summary>The values were loaded (<see cref="OnStart"/>); before that auto fire's initial "on" is not the player's choice.</summary>
    public static bool Loaded => V.loaded;
    /// <summary>Mouse look as on a desktop: the picture under the crosshair follows the mouse at every zoom.</summary>
    public static bool desktopAim { get => V.desktopAim; set => V.desktopAim = value; }
    public static int graphicsQuality { get => V.graphicsQuality; set => V.graphicsQuality = value; }
    public static bool shadow { get => V.shadow; set => V.shadow = value; }
    public static bool vSync { get => V.vSync; set => V.vSync = value; }
    public static bool antiAnalysing { get => V.antiAnalysing; set => V.antiAnalysing = value; }
    public static bool music { get => V.music; set => V.music = value; }
    public static bool sound { get => V.sound; set => V.sound = value; }
    public static float musicVolume { get => V.musicVolume; set => V.musicVolume = value; }
    public static float soundVolume { get => V.soundVolume; set => V.soundVolume = value; }
    /// <summary>The desktop window fills the screen.</summary>
    public static bool fullScreen { get => V.fullScreen; set => V.fullScreen = value; }
    /// <summary>The windowed size the player chose; 0 by 0 keeps the size the window opened with.</summary>
    public static Resolution resolution
    {
        get => new(V.resolutionWidth, V.resolutionHeight);
        set => (V.resolutionWidth, V.resolutionHeight) = IsWindowSize(value) ? (value.width, value.height) : (0, 0);
    }

    /// <summary>A size a window can take (the engine's own limits).</summary>
    public static bool IsWindowSize(Resolution r) => r.width is >= 320 and <= 16384 && r.height is >= 200 and <= 16384;

    /// <summary>Raised after every save.</summary>
    public static event Action? EventUpdate
    {
        add => eventUpdate.Value += value;
        remove => eventUpdate.Value -= value;
    }

    /// <summary>The preference key of a value: "Morvane" + its name.</summary>
    public static string Key(string valueName) => Name + valueName;

    /// <summary>Loads every value (absent keys give the loading defaults) and applies them.</summary>
    public static void OnStart()
    {
        var v = V;
        v.xSensitivity = ReadSensitivity(nameof(xSensitivity));
        v.ySensitivity = ReadSensitivity(nameof(ySensitivity));
        v.language = ReadLanguage();
        v.bloodFX = ReadBool(nameof(bloodFX), false);
        v.autoFire = ReadBool(nameof(autoFire), false);
        v.aimAssist = ReadBool(nameof(aimAssist), true);
        v.desktopAim = ReadBool(nameof(desktopAim), true);
        v.graphicsQuality = ReadQuality();
        v.shadow = ReadBool(nameof(shadow), false);
        v.vSync = ReadBool(nameof(vSync), false);
        v.antiAnalysing = ReadBool(nameof(antiAnalysing), false);
        v.music = ReadBool(nameof(music), true);
        v.sound = ReadBool(nameof(sound), true);
        v.musicVolume = ReadVolume(nameof(musicVolume), 0.5f);
        v.soundVolume = ReadVolume(nameof(soundVolume), 0.4f);
        v.fullScreen = ReadBool(nameof(fullScreen), false);
        (v.resolutionWidth, v.resolutionHeight) = ReadResolution(Prefs.GetInt(Key(ResolutionWidthName), 0), Prefs.GetInt(Key(ResolutionHeightName), 0));
        KeyBindings.Load();
        v.loaded = true;
        Apply();
        // Every start (the first screen, a scene opened on its own, a script) speaks the stored language from
        // its first label; screens that read Settings.language alone would otherwise disagree with the tables.
        if (Localization.HasLanguage(v.language) && Localization.CurrentLanguage != v.language) Localization.SetLanguage(v.language);
    }

    /// <summary>Stores every value, applies them and raises <see cref="EventUpdate"/>.</summary>
    public static void OnUpdate()
    {
        var v = V;
        Prefs.SetFloat(Key(nameof(xSensitivity)), v.xSensitivity);
        Prefs.SetFloat(Key(nameof(ySensitivity)), v.ySensitivity);
        Prefs.SetString(Key(nameof(language)), v.language);
        WriteBool(nameof(bloodFX), v.bloodFX);
        WriteBool(nameof(autoFire), v.autoFire);
        WriteBool(nameof(aimAssist), v.aimAssist);
        WriteBool(nameof(desktopAim), v.desktopAim);
        Prefs.SetInt(Key(nameof(graphicsQuality)), v.graphicsQuality);
        WriteBool(nameof(shadow), v.shadow);
        WriteBool(nameof(vSync), v.vSync);
        WriteBool(nameof(antiAnalysing), v.antiAnalysing);
        WriteBool(nameof(music), v.music);
        WriteBool(nameof(sound), v.sound);
        Prefs.SetFloat(Key(nameof(musicVolume)), v.musicVolume);
        Prefs.SetFloat(Key(nameof(soundVolume)), v.soundVolume);
        WriteBool(nameof(fullScreen), v.fullScreen);
        Prefs.SetInt(Key(ResolutionWidthName), v.resolutionWidth);
        Prefs.SetInt(Key(ResolutionHeightName), v.resolutionHeight);
        KeyBindings.Save();
        Apply();
        eventUpdate.Value?.Invoke();
    }

    /// <summary>Pushes the audio and graphics options into the platform.</summary>
    public static void Apply()
    {
        var v = V;
        AudioListener.volume = Math.Clamp(float.IsFinite(v.soundVolume) ? v.soundVolume : 0.4f, 0f, 1f);
        AudioListener.pause = !v.sound;

        // The level sets its preset first; the player's own switches then override it.
        QualitySettings.SetQualityLevel(Math.Clamp(v.graphicsQuality, 0, MaxGraphicsQuality));
        QualitySettings.antiAliasing = v.antiAnalysing ? AntiAliasingSamples : 0;
        QualitySettings.vSyncCount = v.vSync ? 1 : 0;
        QualitySettings.shadows = v.shadow ? ShadowQuality.All : ShadowQuality.Disable;
        if (v.shadow && QualitySettings.shadowDistance <= 0f) QualitySettings.shadowDistance = MinimumShadowDistance;

        // The window itself belongs to the host; a run without one has no display service.
        if (World.Current.Services.Get<IDisplay>() is { } display)
        {
            display.SetVSync(v.vSync);
            display.SetAntiAliasing(v.antiAnalysing ? AntiAliasingSamples : 0);
        }
    }

    /// <summary>Asks the host for the chosen window mode and size (a window left at 0 by 0 keeps its size).</summary>
    public static void ApplyWindow()
    {
        if (World.Current.Services.Get<IDisplay>() is not { } display) return;
        var size = resolution;
        if (!IsWindowSize(size)) size = new Resolution(Screen.width, Screen.height);
        display.SetWindow(fullScreen, size);
    }

    const string ResolutionWidthName = "resolutionWidth";
    const string ResolutionHeightName = "resolutionHeight";

    /// <summary>What the host opens its window with, read from <paramref name="prefs"/> before any world runs a frame.</summary>
    public static (bool vSync, int samples, bool fullScreen, Resolution size) StoredWindow(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        bool vs = prefs.GetInt(Key(nameof(vSync)), 0) == 1;
        bool aa = prefs.GetInt(Key(nameof(antiAnalysing)), 0) == 1;
        bool fs = prefs.GetInt(Key(nameof(fullScreen)), 0) == 1;
        var size = new Resolution(prefs.GetInt(Key(ResolutionWidthName), 0), prefs.GetInt(Key(ResolutionHeightName), 0));
        return (vs, aa ? AntiAliasingSamples : 0, fs, IsWindowSize(size) ? size : default);
    }

    // ---- reading with guards: a damaged value is reported and replaced in memory, the stored one is left as it is ----

    static bool ReadBool(string name, bool fallback) => Prefs.GetInt(Key(name), fallback ? 1 : 0) == 1;

    static void WriteBool(string name, bool value) => Prefs.SetInt(Key(name), value ? 1 : 0);

    static float ReadSensitivity(string name)
    {
        float f = Prefs.GetFloat(Key(name), 1f);
        if (float.IsFinite(f) && f >= 0f) return f;
        Log.Warning($"Setting \"{Key(name)}\" holds {f}, which is not a sensitivity; using 1.");
        return 1f;
    }

    static float ReadVolume(string name, float fallback)
    {
        float f = Prefs.GetFloat(Key(name), fallback);
        if (!float.IsFinite(f))
        {
            Log.Warning($"Setting \"{Key(name)}\" holds {f}, which is not a volume; using {fallback}.");
            return fallback;
        }
        if (f is < 0f or > 1f)
        {
            float c = Math.Clamp(f, 0f, 1f);
            Log.Warning($"Setting \"{Key(name)}\" holds {f}, outside 0 to 1; using {c}.");
            return c;
        }
        return f;
    }

    static int ReadQuality()
    {
        int q = Prefs.GetInt(Key(nameof(graphicsQuality)), 0);
        if (q is >= 0 and <= MaxGraphicsQuality) return q;
        int c = Math.Clamp(q, 0, MaxGraphicsQuality);
        Log.Warning($"Setting \"{Key(nameof(graphicsQuality))}\" holds {q}, outside 0 to {MaxGraphicsQuality}; using {c}.");
        return c;
    }

    static (int, int) ReadResolution(int w, int h)
    {
        if ((w == 0 && h == 0) || IsWindowSize(new Resolution(w, h))) return (w, h);
        Log.Warning($"Setting \"{Key(ResolutionWidthName)}\" holds {w}x{h}, which no window can take; keeping the window's own size.");
        return (0, 0);
    }

    static string ReadLanguage()
    {
        var s = Prefs.GetString(Key(nameof(language)), "English");
        if (!string.IsNullOrWhiteSpace(s)) return s;
        Log.Warning($"Setting \"{Key(nameof(language))}\" is empty; using English.");
        return "English";
    }
}
