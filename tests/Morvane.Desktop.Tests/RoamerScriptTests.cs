using Morvane.Desktop;

namespace Morvane.Desktop.Tests;

/// <summary>
/// The civilians' play scripts, played headless against the real game: a staged killing stopped by shooting
/// the killer after his draw, an innocent shot before anyone drew (the mission fails and says why), and a
/// suicide stopped by shooting the pistol out of the hand.
/// </summary>
public sealed class RoamerScriptTests
{
    static string ScriptsFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "..", "scripts");

    [Theory]
    [InlineData("roamers-stopped.mvs")]
    [InlineData("roamers-innocent.mvs")]
    [InlineData("roamers-suicide.mvs")]
    public void Script_completes_headless(string script)
    {
        var data = Path.Combine(Path.GetTempPath(), "morvane-roamers-" + Guid.NewGuid().ToString("N"));
        try
        {
            var parsed = CommandLine.Parse(["--headless", "--data-dir", data, "--seed", "5", "--fixed-dt", "0.0166667",
                "--script", Path.Combine(ScriptsFolder(), script), "--scene", "Gameplay"]);
            Assert.True(parsed.Ok, parsed.Error);
            using var host = new DesktopHost(parsed.Options!, GameBoot.Install, ScriptedPlay.FromOptions);
            Assert.Equal(0, host.Run());
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
