/*
 * Renders a list of named scenes to PNG files, with a new host for each picture. Run first builds
 * the list of file name, scene name and quality level, then walks it, skipping names the filter
 * does not match. Each host registers the "Shot" scenes before it runs, and the list finds them by
 * name alone, so the strings built in the two places must agree exactly. A shot that exits with an
 * error is counted and the rest still run.
 */
using System.Globalization;
using Morvane.Desktop;
using Morvane.Engine;

namespace Morvane.Bench;

/// <summary>
/// Screenshots of the world's look scenes for review: `shots OUTDIR [filter]` writes one PNG per biome view,
/// animal and quality level. Not a benchmark (it times nothing); run it under Xvfb like the others.
/// </summary>
public static class Shots
{
    // Each animal in the biome it is hunted in.
    static readonly (int id, int env)[] AnimalHomes = [(1, 0), (2, 2), (3, 1), (4, 0), (5, 1), (6, 3), (7, 3), (8, 2), (9, 0), (10, 1)];

    // A buck and a doe side by side at hunting range through a 5x scope: the antlers and the build must tell them apart.
    static readonly (int id, int env)[] Pairs = [(1, 0), (6, 3), (7, 3)];

    // Shot animals after their fall, on their home ground.
    static readonly (int id, int env)[] Fallen = [(1, 0), (8, 2), (10, 1)];

    /// <summary>
    /// The time word only goes into the file name, as in "dusk2". What reaches WorldPreview.Build
    /// is env and level.
    /// </summary>
    static readonly (int env, int level, string time)[] Times = [(0, 0, "dawn"), (0, 2, "dusk"), (2, 1, "dusk"), (3, 0, "dawn")];

    public static int Run(string outDir, string? filter)
    {
        Directory.CreateDirectory(outDir);
        var list = new List<(string name, string scene, int quality)>();
        for (int env = 0; env < 4; env++)
            foreach (var v in new[] { "player", "scope" })
                list.Add(($"biome{env}-{v}", $"Preview {env} {v}", 2));
        // The player views again at levels 0 and 3, to set beside the level 2 pictures from the
        // loop above.
        for (int env = 0; env < 4; env++) list.Add(($"biome{env}-low", $"Preview {env} player", 0));
        for (int env = 0; env < 4; env++) list.Add(($"biome{env}-high", $"Preview {env} player", 3));
        list.Add(("animals", "Preview animals", 2));
        foreach (var (env, level, time) in Times)
            list.Add(($"{time}{env}", $"Shot {env} level{level} player", 2));
        foreach (var (id, env) in AnimalHomes)
            list.Add(($"animal{id}", $"Shot {env} animal{id}", 2));
        foreach (var (id, env) in Pairs)
            list.Add(($"buck-doe{id}", $"Shot {env} pair{id}", 2));
        foreach (var (id, env) in Fallen)
            list.Add(($"dead{id}", $"Shot {env} animal{id}dead", 2));
        int failures = 0;
        foreach (var (name, scene, quality) in list)
        {
            // A case-sensitive substring match: "animal1" also picks animal10, and "animal" picks
            // the group picture "animals" too.
            if (filter != null && !name.Contains(filter, StringComparison.Ordinal)) continue;
            var path = Path.Combine(outDir, name + ".png");
            // The shots of one process share this path; it is deleted after each run so the next
            // one does not start with its data.
            var data = Path.Combine(Path.GetTempPath(), "morvane-shots-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            // The seed, the step and the 40 frames are the same for each shot, which keeps
            // pictures from different runs comparable.
            var options = CommandLine.Parse(["--scene", scene, "--data-dir", data, "--resolution", "1280x720",
                "--frames", "40", "--fixed-dt", "0.0166667", "--seed", "3", "--screenshot", path]).Options!;
            using var host = new DesktopHost(options, w =>
            {
                WorldPreview.Register(w);
                // One counter runs through the four loops, giving the 20 scenes the indices 990 to
                // 1009 with no repeats.
                int index = 990;
                foreach (var (id, env) in AnimalHomes)
                {
                    // The same string ends the scene name and selects the view in Build. Animal 1
                    // in biome 0 becomes "Shot 0 animal1", just as the list spells it.
                    var view = "animal" + id.ToString(CultureInfo.InvariantCulture);
                    w.Scenes.Register($"Shot {env} {view}", index++, _ => WorldPreview.Build(env, 0, view));
                }
                foreach (var (id, env) in Pairs)
                {
                    var view = "pair" + id.ToString(CultureInfo.InvariantCulture);
                    w.Scenes.Register($"Shot {env} {view}", index++, _ => WorldPreview.Build(env, 0, view));
                }
                foreach (var (id, env) in Fallen)
                {
                    var view = "animal" + id.ToString(CultureInfo.InvariantCulture) + "dead";
                    w.Scenes.Register($"Shot {env} {view}", index++, _ => WorldPreview.Build(env, 0, view));
                }
                foreach (var (env, level, _) in Times)
                    w.Scenes.Register($"Shot {env} level{level} player", index++, _ => WorldPreview.Build(env, level, "player"));
                w.Enter();
                // Set in the install callback, so the level is chosen before host.Run draws the
                // first frame.
                QualitySettings.SetQualityLevel(quality);
            });
            int exit = host.Run();
            if (exit != 0) { failures++; Console.WriteLine($"{name}: exit {exit}"); }
            else Console.WriteLine($"{name}: {path} ({host.LastStats.triangles} triangles, {host.LastStats.drawCalls} draws)");
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        // The exit code is 1 if any shot failed, whatever the number.
        return failures == 0 ? 0 : 1;
    }
}
