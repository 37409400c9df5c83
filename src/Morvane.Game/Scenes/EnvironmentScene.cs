using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The environment scenes: build index 3 ("Environment") builds the hunting environment chosen in the catalogue
/// (0 when there is no catalogue); build index 3 + id ("Environment" + id) builds environment id itself, so a
/// loader that adds "map id + 3" to the gameplay scene gets the map it asked for either way.
/// </summary>
public static class EnvironmentScene
{
    public const string SceneName = "Environment";
    public const int BuildIndex = 3;

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(SceneName, BuildIndex, _ => Build(SelectedEnvironment()));
        foreach (var id in BiomeCatalog.Ids)
        {
            if (id <= 0) continue;
            int env = id;
            world.Scenes.Register(SceneName + env, BuildIndex + env, _ => Build(env));
        }
    }

    /// <summary>The ground of the hunt being built, else the catalogue's selected hunting environment, else 0.</summary>
    public static int SelectedEnvironment() => HuntStart.Current?.Ground ?? XmlInventory.Instance?.selectedEnvirID ?? 0;

    /// <summary>
    /// Adds the hunt's environment scene (build index <see cref="StatsManager.MapID"/> + 3, which builds the
    /// catalogue's selected ground) unless it is loaded or already asked for. The "Gameplay" builder and the
    /// menu's loading page both call it; the second call finds the first.
    /// </summary>
    public static void AddToHunt()
    {
        if (World.CurrentOrNull is not { } world) return;
        int index = BuildIndex + (StatsManager.Instance?.MapID ?? 0);
        var scenes = world.Scenes;
        if (scenes.GetSceneByBuildIndex(index) != null) return;
        try
        {
            scenes.LoadScene(index, LoadSceneMode.Additive);
        }
        catch (ArgumentException)
        {
            Log.Debug($"Gameplay: no environment scene at build index {index}; the mission plays without one.");
        }
    }

    public static EnvironmentInstance Build(int environmentId)
    {
        var env = EnvironmentBuilder.Build(environmentId);
        Log.Info($"Environment \"{env.biome.Name}\" built: {env.chunks.Count} chunks, {env.foliage.Count} foliage batches, {env.propCount} props.");
        return env;
    }
}
