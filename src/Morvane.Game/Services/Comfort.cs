using Morvane.Engine;

namespace Morvane;

/// <summary>How often the bullet camera takes over a shot.</summary>
public enum BulletCameraMode { Always = 0, KillShotsOnly = 1, Never = 2 }

/// <summary>The colours the hunt's signals are drawn in, one set per palette.</summary>
public sealed record ComfortColors(Color Marker, Color MarkerLight, Color Tag, Color Health, Color HealthLow, Color Thermal);

/// <summary>
/// Comfort and accessibility choices: a colour-blind-safe palette for the hunt's signals, the size of the
/// interface and of the typed briefings, calmer camera motion, how often the bullet camera plays, and
/// subtitles for the sounds that carry meaning. Stored with the other settings and applied at once.
/// </summary>
public static class Comfort
{
    public const string PaletteKey = Settings.Name + "ComfortPalette";
    public const string UiScaleKey = Settings.Name + "ComfortUiScale";
    public const string TextScaleKey = Settings.Name + "ComfortTextScale";
    public const string CalmKey = Settings.Name + "ComfortCalmCamera";
    public const string BulletCameraKey = Settings.Name + "ComfortBulletCamera";
    public const string SubtitlesKey = Settings.Name + "ComfortSubtitles";

    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f, MinTextScale = 0.8f, MaxTextScale = 1.6f;

    /// <summary>Standard, then three safe sets: red-green (deutan and protan), blue-yellow (tritan), high contrast.</summary>
    public static readonly ComfortColors[] Palettes =
    [
        new(Color.Hex("#FFB020"), Color.Hex("#FFD27A"), Color.Hex("#FFB020"), Color.Hex("#4CC76A"), Color.Hex("#E5484D"), Color.Hex("#FF9E2E")),
        // Blue and orange stay apart for every red-green deficiency; health goes blue to orange instead of green to red.
        new(Color.Hex("#FF8F1F"), Color.Hex("#FFC27A"), Color.Hex("#3D9BFF"), Color.Hex("#3D9BFF"), Color.Hex("#FF8F1F"), Color.Hex("#FFD23F")),
        // Without blue-yellow, red against cyan carries.
        new(Color.Hex("#FF4D6D"), Color.Hex("#FF9EB0"), Color.Hex("#2BD9D9"), Color.Hex("#2BD9D9"), Color.Hex("#FF4D6D"), Color.Hex("#FF4D6D")),
        // Brightness alone: white signals with black rims, magenta for what must stand out.
        new(Color.Hex("#FFFFFF"), Color.Hex("#FFFFFF"), Color.Hex("#FF3DF5"), Color.Hex("#FFFFFF"), Color.Hex("#FF3DF5"), Color.Hex("#FFFFFF")),
    ];

    public static readonly string[] PaletteTerms = ["comfort.palette.standard", "comfort.palette.redgreen", "comfort.palette.blueyellow", "comfort.palette.contrast"];
    public static readonly string[] BulletCameraTerms = ["comfort.killcam.always", "comfort.killcam.kills", "comfort.killcam.never"];

    static readonly StaticSlot<Action?> changed = new();

    /// <summary>Raised after any comfort choice changed, so what shows it redraws.</summary>
    public static event Action? Changed
    {
        add => changed.Value += value;
        remove => changed.Value -= value;
    }

    public static int PaletteId
    {
        get => Math.Clamp(Prefs.GetInt(PaletteKey), 0, Palettes.Length - 1);
        set => Set(() => Prefs.SetInt(PaletteKey, Math.Clamp(value, 0, Palettes.Length - 1)));
    }

    public static ComfortColors Colors => Palettes[PaletteId];

    /// <summary>The interface's size against the window's own fit (75–150 %).</summary>
    public static float UiScale
    {
        get => Clamp(Prefs.GetFloat(UiScaleKey, 1f), MinUiScale, MaxUiScale);
        set => Set(() => { Prefs.SetFloat(UiScaleKey, Clamp(value, MinUiScale, MaxUiScale)); UiSystem.UserScale = UiScale; });
    }

    /// <summary>The typed briefings' text size (80–160 %).</summary>
    public static float TextScale
    {
        get => Clamp(Prefs.GetFloat(TextScaleKey, 1f), MinTextScale, MaxTextScale);
        set => Set(() => Prefs.SetFloat(TextScaleKey, Clamp(value, MinTextScale, MaxTextScale)));
    }

    /// <summary>Calmer camera: a short fly-over and no recoil kick or shake.</summary>
    public static bool CalmCamera
    {
        get => Prefs.GetInt(CalmKey) == 1;
        set => Set(() => Prefs.SetInt(CalmKey, value ? 1 : 0));
    }

    public static BulletCameraMode BulletCamera
    {
        get => (BulletCameraMode)Math.Clamp(Prefs.GetInt(BulletCameraKey), 0, 2);
        set => Set(() => Prefs.SetInt(BulletCameraKey, Math.Clamp((int)value, 0, 2)));
    }

    public static bool Subtitles
    {
        get => Prefs.GetInt(SubtitlesKey) == 1;
        set => Set(() => Prefs.SetInt(SubtitlesKey, value ? 1 : 0));
    }

    /// <summary>Puts the stored interface size into effect (at boot, and after a value changed elsewhere).</summary>
    public static void Apply() => UiSystem.UserScale = UiScale;

    /// <summary>Whether a shot at a zone of <paramref name="kills"/> lethality should fly in the bullet camera.</summary>
    public static bool BulletCameraFor(bool kills) => BulletCamera switch
    {
        BulletCameraMode.Never => false,
        BulletCameraMode.KillShotsOnly => kills,
        _ => true,
    };

    /// <summary>How long the briefing's fly-over lasts with the calm camera: a third, never under two seconds.</summary>
    public static float FlyOverSeconds(float seconds) => CalmCamera ? Math.Max(2f, seconds / 3f) : seconds;

    // A damaged store may hold NaN or an absurd size; the interface must stay usable.
    static float Clamp(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 1f;

    static void Set(Action write)
    {
        write();
        changed.Value?.Invoke();
    }
}

/// <summary>Keeps an image in the comfort palette's marker colour as the palette changes.</summary>
public sealed class ComfortTint : Behaviour
{
    public Image? image;

    protected override void OnEnable()
    {
        Comfort.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => Comfort.Changed -= Refresh;

    void Refresh()
    {
        if (image != null) image.color = Comfort.Colors.Marker;
    }
}
