using Morvane.Engine;

namespace Morvane.Desktop.Tests;

/// <summary>The game's quit request ends a headless run after that frame, with its exit code, as it ends a windowed one.</summary>
public sealed class HeadlessQuitTests
{
    sealed class QuitAfter : Behaviour
    {
        public int frames;
        public int code;
        protected override void Update()
        {
            if (--frames == 0) Application.Quit(code);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Application_quit_ends_the_headless_run_with_its_code(int code)
    {
        var data = Path.Combine(Path.GetTempPath(), "morvane-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var parsed = CommandLine.Parse(["--headless", "--data-dir", data, "--scene", "QuitSoon", "--frames", "600"]);
            Assert.True(parsed.Ok, parsed.Error);
            var host = new DesktopHost(parsed.Options!, w => w.Scenes.Register("QuitSoon", 50, _ =>
            {
                var q = new GameObject("Quitter").AddComponent<QuitAfter>();
                q.frames = 10;
                q.code = code;
            }));
            Assert.Equal(code, host.Run());
            Assert.Equal(10, host.FramesRun);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
