namespace Morvane.Engine;

/// <summary>The window the world is shown in, per world. The host writes the real size every frame.</summary>
public sealed class ScreenState
{
    public int width = 1280;
    public int height = 720;
    public bool fullScreen;
    public float dpi = 96f;
    public int sleepTimeout = -1;
    /// <summary>A resolution change asked for by game code, applied by the host at the end of the frame.</summary>
    public (int width, int height, bool fullScreen)? pendingResolution;
}

/// <summary>Static view of the current world's window (screen points are pixels from the top-left corner).</summary>
public static class Screen
{
    static readonly StaticSlot<ScreenState> slot = new(static () => new ScreenState());
    public static ScreenState State => slot.Value;

    public static int width => slot.Value.width;
    public static int height => slot.Value.height;
    public static float dpi => slot.Value.dpi;
    public static int sleepTimeout { get => slot.Value.sleepTimeout; set => slot.Value.sleepTimeout = value; }

    public static bool fullScreen
    {
        get => slot.Value.fullScreen;
        set
        {
            var s = slot.Value;
            s.pendingResolution = (s.pendingResolution?.width ?? s.width, s.pendingResolution?.height ?? s.height, value);
        }
    }

    public static RectF safeArea => new(0, 0, slot.Value.width, slot.Value.height);

    /// <summary>Asks the host for a new window size; sizes below 320x200 or above 16384 are refused.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 320 || height < 200 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"Resolution {width}x{height} is outside 320x200..16384x16384.");
        slot.Value.pendingResolution = (width, height, fullScreen);
    }

    /// <summary>The host reports the real window size.</summary>
    public static void SetWindowSize(int width, int height, bool fullScreen, float dpi = 96f)
    {
        var s = slot.Value;
        s.width = Math.Max(1, width);
        s.height = Math.Max(1, height);
        s.fullScreen = fullScreen;
        s.dpi = dpi;
    }
}

public enum ShadowQuality { Disable, HardOnly, All }

/// <summary>The concrete options of one quality level, per world.</summary>
public sealed class QualityState
{
    public int level = 2;
    /// <summary>Multisampling: 0, 2, 4 or 8 (the host applies it when the window opens).</summary>
    public int antiAliasing;
    public int vSyncCount = 1;
    public ShadowQuality shadows = ShadowQuality.HardOnly;
    /// <summary>Scales the switch distances of every level-of-detail group.</summary>
    public float lodBias = 1f;
    /// <summary>0..1 share of grass and small props that scene builders place.</summary>
    public float vegetationDensity = 0.8f;
    /// <summary>0.5..1: the 3D view is drawn at this share of the window size.</summary>
    public float renderScale = 1f;
    public float shadowDistance = 60f;
    /// <summary>Bumped by every change so the host can re-apply.</summary>
    public int version;
}

/// <summary>Quality levels 0 (lowest) to 3 and their options.</summary>
public static class QualitySettings
{
    static readonly StaticSlot<QualityState> slot = new(static () => { var s = new QualityState(); Apply(s, 2); return s; });
    public static QualityState State => slot.Value;

    public static readonly string[] names = ["Low", "Medium", "High", "Ultra"];

    public static int GetQualityLevel() => slot.Value.level;

    /// <summary>Moves to a level and takes its preset options; out-of-range levels are clamped.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        var s = slot.Value;
        int aa = s.antiAliasing;
        Apply(s, level);
        if (!applyExpensiveChanges) s.antiAliasing = aa;
    }

    static void Apply(QualityState s, int level)
    {
        level = Math.Clamp(level, 0, names.Length - 1);
        s.level = level;
        // Multisampling costs 5-15 ms a frame on software GL, so only the top level asks for it; the lowest
        // level draws the 3D view at three quarters of the window (its UI stays sharp).
        (s.antiAliasing, s.shadows, s.lodBias, s.vegetationDensity, s.renderScale, s.shadowDistance) = level switch
        {
            0 => (0, ShadowQuality.Disable, 0.6f, 0.35f, 0.75f, 0f),
            1 => (0, ShadowQuality.Disable, 0.8f, 0.6f, 1f, 30f),
            2 => (0, ShadowQuality.HardOnly, 1f, 0.8f, 1f, 60f),
            _ => (4, ShadowQuality.All, 1.5f, 1f, 1f, 100f),
        };
        s.vSyncCount = 1;
        s.version++;
    }

    public static int antiAliasing { get => slot.Value.antiAliasing; set => Set(ref slot.Value.antiAliasing, value is 0 or 2 or 4 or 8 ? value : value >= 4 ? 4 : 0); }
    public static int vSyncCount { get => slot.Value.vSyncCount; set => Set(ref slot.Value.vSyncCount, Math.Clamp(value, 0, 4)); }
    public static ShadowQuality shadows { get => slot.Value.shadows; set { slot.Value.shadows = value; slot.Value.version++; } }
    public static float lodBias { get => slot.Value.lodBias; set => SetF(ref slot.Value.lodBias, Math.Clamp(value, 0.1f, 10f)); }
    public static float vegetationDensity { get => slot.Value.vegetationDensity; set => SetF(ref slot.Value.vegetationDensity, Math.Clamp(value, 0f, 1f)); }
    public static float renderScale { get => slot.Value.renderScale; set => SetF(ref slot.Value.renderScale, Math.Clamp(value, 0.5f, 1f)); }
    public static float shadowDistance { get => slot.Value.shadowDistance; set => SetF(ref slot.Value.shadowDistance, Math.Max(0f, value)); }

    static void Set(ref int field, int value) { field = value; slot.Value.version++; }
    static void SetF(ref float field, float value)
    {
        if (float.IsNaN(value)) return;
        field = value;
        slot.Value.version++;
    }
}
