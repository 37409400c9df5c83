using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The environment files of the content folder (environments/*.xml), read once per world and keyed by their
/// environment id, with each biome's generated terrain. A file that cannot be read is reported with its line
/// and left out; a hunt in an environment without a readable file gets a plain meadow instead of no ground.
/// </summary>
public static class BiomeCatalog
{
    public const string Folder = "environments";

    static readonly XmlSerializer serializer = new(typeof(BiomeDefinition));
    static readonly StaticSlot<State?> slot = new();

    sealed class State
    {
        public readonly Dictionary<int, BiomeDefinition> biomes = [];
        public readonly Dictionary<int, BiomeTerrain> terrains = [];
        public readonly List<string> problems = [];
    }

    /// <summary>Messages about files that could not be used (also logged as errors).</summary>
    public static IReadOnlyList<string> Problems => Load().problems;

    /// <summary>Ids of the environments that have a file, ascending.</summary>
    public static IReadOnlyList<int> Ids
    {
        get
        {
            var ids = new List<int>(Load().biomes.Keys);
            ids.Sort();
            return ids;
        }
    }

    /// <summary>The biome of an environment id; an unknown id gets a plain fallback (logged once).</summary>
    public static BiomeDefinition Get(int environmentId)
    {
        var s = Load();
        if (s.biomes.TryGetValue(environmentId, out var b)) return b;
        Log.Error($"Environment {environmentId} has no environment file in {Folder}/; a plain meadow stands in.");
        b = Fallback(environmentId);
        s.biomes[environmentId] = b;
        return b;
    }

    public static bool Has(int environmentId) => Load().biomes.ContainsKey(environmentId);

    /// <summary>The generated ground of an environment, made on first use and kept for the world.</summary>
    public static BiomeTerrain Terrain(int environmentId)
    {
        var s = Load();
        if (s.terrains.TryGetValue(environmentId, out var t)) return t;
        t = new BiomeTerrain(Get(environmentId));
        s.terrains[environmentId] = t;
        return t;
    }

    /// <summary>Replaces this world's biomes (tests, tools); null reads the content folder again on next use.</summary>
    public static void Use(IEnumerable<BiomeDefinition>? biomes)
    {
        HuntingGrounds.Reset();
        if (biomes == null) { slot.Value = null; return; }
        var s = new State();
        foreach (var b in biomes) { Validate(b, $"biome {b.Id}", s.problems); s.biomes[b.Id] = b; }
        slot.Value = s;
    }

    /// <summary>Reads one environment file's text; faults become a <see cref="GameDataException"/> naming the line.</summary>
    public static BiomeDefinition Parse(string text, string fileName)
    {
        var b = GameContent.Deserialize<BiomeDefinition>(serializer, text, fileName);
        var problems = new List<string>();
        Validate(b, fileName, problems);
        foreach (var p in problems) Log.Warning(p);
        return b;
    }

    static State Load()
    {
        var s = slot.Value;
        if (s != null) return s;
        s = new State();
        var dir = Path.Combine(GameContent.Root, Folder);
        string[] files;
        try { files = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.xml") : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            files = [];
            s.problems.Add($"{Folder}/: cannot be listed ({e.Message})");
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var name = Folder + "/" + Path.GetFileName(path);
            try
            {
                var b = Parse(GameContent.ReadText(Path.Combine(Folder, Path.GetFileName(path))).text, name);
                if (s.biomes.TryGetValue(b.Id, out var other))
                {
                    s.problems.Add($"{name}: environment id {b.Id} is already used by \"{other.Name}\"; this file is left out.");
                    continue;
                }
                s.biomes[b.Id] = b;
            }
            catch (GameDataException e)
            {
                s.problems.Add(e.Message);
            }
        }
        foreach (var p in s.problems) Log.Error(p);
        slot.Value = s;
        return s;
    }

    /// <summary>Puts absurd values back into a range the builder can work with, saying what it changed.</summary>
    static void Validate(BiomeDefinition b, string where, List<string> problems)
    {
        var t = b.Terrain;
        if (!(t.Size >= 128 && t.Size <= 4096)) { problems.Add($"{where}: terrain size {t.Size} is outside 128..4096; 768 is used."); t.Size = 768; }
        if (!(t.CellSize >= 1 && t.CellSize <= 16)) { problems.Add($"{where}: terrain cell {t.CellSize} is outside 1..16; 4 is used."); t.CellSize = 4; }
        if (!(t.ChunkSize >= t.CellSize * 8) || t.ChunkSize > t.Size) { problems.Add($"{where}: chunk size {t.ChunkSize} does not fit the map; 128 is used."); t.ChunkSize = Math.Min(128, t.Size); }
        // Chunks and cells must tile the map exactly, or chunk edges fall between samples.
        t.ChunkSize = MathF.Max(t.CellSize * 8, MathF.Round(t.ChunkSize / (t.CellSize * 8)) * t.CellSize * 8);
        t.Size = MathF.Max(t.ChunkSize, MathF.Round(t.Size / t.ChunkSize) * t.ChunkSize);
        foreach (var v in new[] { t.BaseHeight, t.RollAmplitude, t.RollWavelength, t.DetailAmplitude, t.DetailWavelength, t.RidgedAmplitude, t.RidgedWavelength, t.RimStart, t.RimEnd, t.RimHeight })
            if (!float.IsFinite(v)) { problems.Add($"{where}: a terrain value is not a number; the terrain is flattened."); t.RollAmplitude = t.DetailAmplitude = t.RidgedAmplitude = t.RimHeight = 0; t.BaseHeight = 0; break; }
        if (t.RollWavelength < 1) t.RollWavelength = 1;
        if (t.DetailWavelength < 1) t.DetailWavelength = 1;
        if (t.RidgedWavelength < 1) t.RidgedWavelength = 1;
        if (t.RimEnd <= t.RimStart) t.RimEnd = t.RimStart + 1;
        b.Features.RemoveAll(f =>
        {
            bool bad = !float.IsFinite(f.X) || !float.IsFinite(f.Z) || !float.IsFinite(f.X2) || !float.IsFinite(f.Z2) || !float.IsFinite(f.Radius) || !float.IsFinite(f.Height) || f.Radius <= 0;
            if (bad) problems.Add($"{where}: a {f.Kind} feature has a bad position or size and is left out.");
            return bad;
        });
        b.Vegetation.RemoveAll(l =>
        {
            bool bad = !float.IsFinite(l.Density) || l.Density < 0 || l.Density > 2000;
            if (bad) problems.Add($"{where}: {l.Kind} density {l.Density} is outside 0..2000 per hectare; the layer is left out.");
            return bad;
        });
        var a = b.Atmosphere;
        if (!(a.FogEnd > a.FogStart)) { problems.Add($"{where}: fog end must lie beyond fog start; 600 is used."); a.FogEnd = a.FogStart + 600; }
    }

    /// <summary>A gentle meadow with a rim, so a hunt in an environment without a file still has ground and a view.</summary>
    public static BiomeDefinition Fallback(int environmentId) => new()
    {
        Id = environmentId,
        Name = "Meadow",
        Kind = BiomeKind.Prairie,
        Seed = 7 + environmentId,
        Features =
        [
            new TerrainFeature { Kind = FeatureKind.Hill, X = 0, Z = -120, Radius = 60, Height = 14 },
            new TerrainFeature { Kind = FeatureKind.Meadow, X = 0, Z = 10, Radius = 80 },
        ],
        Levels =
        [
            new HuntingLevelData
            {
                Name = "Meadow",
                Player = new PlayerSpotData { X = 0, Z = -120, LookX = 0, LookZ = 10 },
                Animals = [new AnimalSpawnData { X = -10, Z = 0, Target = new TargetPointData { X = 10, Z = 20 } }],
                Escapes = [new GroundPoint(0, 200)],
                FlyStart = new CameraPoint { X = 0, Z = -140, Height = 20, LookX = 0, LookZ = 10 },
                FlyStops = [new CameraPoint { X = -30, Z = -40, Height = 12, LookX = 0, LookZ = 10 }],
            },
        ],
        Menu = new CameraPoint { X = 0, Z = -140, Height = 22, LookX = 0, LookZ = 20 },
    };
}
