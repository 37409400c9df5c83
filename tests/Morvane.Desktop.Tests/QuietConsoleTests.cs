using System.Diagnostics;
using Morvane.Desktop;

namespace Morvane.Desktop.Tests;

/// <summary>A hunt played to its kill writes nothing to standard output; its lines, the animals' included, go to the log file.</summary>
public sealed class QuietConsoleTests
{
    static string Script([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "..", "scripts", "killshot.mvs");

    [Fact]
    public async Task A_kill_shot_hunt_prints_only_the_script_result_and_logs_the_animal_to_the_file()
    {
        var data = Path.Combine(Path.GetTempPath(), "morvane-quiet-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Its own process: standard output is the process's, and the other tests share this one's.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(DesktopHost).Assembly.Location, "--headless", "--data-dir", data, "--scene", "Gameplay", "--seed", "5",
                "--fixed-dt", "0.0166667", "--script", Script() })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = await p.StandardOutput.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            await p.WaitForExitAsync(limit.Token);
            Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + ": " + await stderr);
            // The script runner's own verdict is the only line: it is a tool's output, not the game's.
            Assert.Equal(["script completed"], stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            var log = File.ReadAllText(Path.Combine(data, "morvane.log"));
            Assert.Contains("Name of animal is Whitetail Deer", log);
            Assert.Contains("Animal Id0", log);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
