using Morvane.Desktop;
using Morvane.Engine;

namespace Morvane.Desktop.Tests;

/// <summary>
/// The kill-shot script played headless against the real game at the frame rates a player's machine gives:
/// steady slow and fast frames, and an uneven mix with long stalls.
/// </summary>
public sealed class FrameRateFlowTests
{
    static string Script([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "..", "scripts", "killshot.mvs"));

    /// <summary>Plays the script as the host's headless loop does, with the frame time chosen per frame.</summary>
    static (ScriptedPlay play, World world) Play(Func<int, float> frameTime, int seed)
    {
        var data = Path.Combine(Path.GetTempPath(), "morvane-rate-" + Guid.NewGuid().ToString("N"));
        var world = World.Create(new WorldOptions { Seed = seed });
        try
        {
            Platform.InstallDefaults(world, new PlatformOptions
            {
                DataPath = data,
                ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
                Version = "1.0",
            });
            GameBoot.Install(world);
            world.Enter();
            var play = new ScriptedPlay(world, Script(), headless: true);
            play.Prime();
            SceneManager.LoadScene("Gameplay");
            for (int i = 0; i < 40000 && !play.Finished; i++)
            {
                play.BeforeFrame();
                world.Step(frameTime(i));
            }
            return (play, world);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    public static TheoryData<string> Rates => ["10", "30", "60", "144", "uneven"];

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_tagged_killing_shot_launches_the_bullet_camera_at_any_frame_rate(string rate)
    {
        // Uneven: a loaded machine, quick frames between slow ones and a long stall now and then.
        Func<int, float> dt = rate switch
        {
            "uneven" => i => i % 23 == 22 ? 0.25f : i % 3 == 2 ? 0.1f : 1f / 40f + (i % 5) * 0.006f,
            _ => _ => 1f / float.Parse(rate, System.Globalization.CultureInfo.InvariantCulture),
        };
        var (play, world) = Play(dt, seed: 11);
        using (world)
        {
            Assert.True(play.Finished, "the script did not finish");
            Assert.True(play.ExitCode == 0, play.Failure);
        }
    }
}
