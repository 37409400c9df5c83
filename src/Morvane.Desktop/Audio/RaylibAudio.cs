using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>Sound output through Raylib. Without a sound device the game runs silent: every call is guarded.</summary>
internal sealed class RaylibAudio : IDisposable
{
    bool ready;

    public static RaylibAudio? TryStart(World world)
    {
        var a = new RaylibAudio();
        try
        {
            Raylib.InitAudioDevice();
            a.ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            a.ready = false;
        }
        if (!a.ready) world.Log.Info("No sound device: the game runs silent.");
        return a;
    }

    public bool Ready => ready;

    public void Update() { }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        Raylib.CloseAudioDevice();
    }
}
