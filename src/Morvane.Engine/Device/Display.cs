namespace Morvane.Engine;

/// <summary>A window size in pixels.</summary>
public readonly record struct Resolution(int width, int height)
{
    public override string ToString() => $"{width}x{height}";
}

/// <summary>
/// The window's display options as the game asks for them; the host applies them to the real window.
/// Multisampling can only be chosen when a window opens, so a change of it waits for the next start
/// (<see cref="antiAliasingPending"/>).
/// </summary>
public interface IDisplay
{
    bool vSync { get; }
    /// <summary>Samples the open window draws with (0: none).</summary>
    int antiAliasing { get; }
    /// <summary>True when the samples asked for differ from those of the open window.</summary>
    bool antiAliasingPending { get; }
    bool fullScreen { get; }
    /// <summary>The window sizes offered, smallest first.</summary>
    IReadOnlyList<Resolution> resolutions { get; }
    void SetVSync(bool on);
    void SetAntiAliasing(int samples);
    /// <summary>Windowed at <paramref name="size"/>, or full screen (the size is then the monitor's).</summary>
    void SetWindow(bool fullScreen, Resolution size);
}

/// <summary>The display of a run without a window (headless, tests): it keeps what it was asked.</summary>
public sealed class RecordingDisplay : IDisplay
{
    public static readonly IReadOnlyList<Resolution> CommonSizes =
    [
        new(1024, 576), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440),
    ];

    readonly int openedSamples;
    int requestedSamples;

    public RecordingDisplay(int openedSamples = 0)
    {
        this.openedSamples = openedSamples;
        requestedSamples = openedSamples;
    }

    public bool vSync { get; private set; }
    public int antiAliasing => openedSamples;
    public int requestedAntiAliasing => requestedSamples;
    public bool antiAliasingPending => requestedSamples != openedSamples;
    public bool fullScreen { get; private set; }
    public Resolution size { get; private set; } = new(1280, 720);
    public IReadOnlyList<Resolution> resolutions => CommonSizes;
    /// <summary>How many window changes were asked for.</summary>
    public int windowRequests { get; private set; }

    public void SetVSync(bool on) => vSync = on;
    public void SetAntiAliasing(int samples) => requestedSamples = Math.Max(0, samples);

    public void SetWindow(bool fullScreen, Resolution size)
    {
        this.fullScreen = fullScreen;
        this.size = size;
        windowRequests++;
    }
}
