using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// The window's display options for the game (<see cref="IDisplay"/>): vertical sync and the window mode
/// change at once, multisampling is fixed when the window opens, so a change waits for the next start.
/// Window changes are asked through the engine's screen state and applied between frames, as every other.
/// </summary>
public sealed class RaylibDisplay : IDisplay
{
    /// <summary>With vertical sync off the frame loop is still held to this, so it never spins a core for nothing.</summary>
    public const int UnsyncedFrameCap = 240;

    readonly bool fixedStep;
    int requestedSamples;

    /// <param name="openedSamples">Samples the window was opened with.</param>
    /// <param name="vSync">Whether it was opened with vertical sync.</param>
    /// <param name="fixedStep">A run on a fixed time step (scripts, measurements) keeps its own pacing.</param>
    public RaylibDisplay(int openedSamples, bool vSync, bool fixedStep)
    {
        antiAliasing = openedSamples;
        requestedSamples = openedSamples;
        this.vSync = vSync;
        this.fixedStep = fixedStep;
    }

    public bool vSync { get; private set; }
    public int antiAliasing { get; }
    public bool antiAliasingPending => requestedSamples != antiAliasing;
    public bool fullScreen => Raylib.IsWindowFullscreen();

    public IReadOnlyList<Resolution> resolutions
    {
        get
        {
            // The common sizes that fit the monitor the window is on.
            int m = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            var list = new List<Resolution>();
            foreach (var r in RecordingDisplay.CommonSizes)
                if (mw <= 0 || mh <= 0 || (r.width <= mw && r.height <= mh)) list.Add(r);
            return list.Count > 0 ? list : RecordingDisplay.CommonSizes;
        }
    }

    public void SetVSync(bool on)
    {
        if (fixedStep || on == vSync) return;
        vSync = on;
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(UnsyncedFrameCap);
        }
    }

    public void SetAntiAliasing(int samples) => requestedSamples = Math.Max(0, samples);

    public void SetWindow(bool fullScreen, Resolution size)
    {
        if (size.width < 320 || size.height < 200 || size.width > 16384 || size.height > 16384) size = new Resolution(Screen.width, Screen.height);
        Screen.SetResolution(size.width, size.height, fullScreen);
    }
}
