using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Builds a hunting environment under one root: ground chunks that each carry their trees and rocks in one
/// mesh per level of detail (one draw call per chunk), near-only grass and reed batches, the water, the sky,
/// fog and sun, the terrain collider and obstacle colliders around the hunting area.
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>Levels of detail of a chunk switch at these distances (before the quality's LOD bias); within the
    /// near distance a chunk gives way to its four pieces, each with its near level to that distance.</summary>
    public const float NearDistance = 95f, MidDistance = 280f;
    public const float GrassCullDistance = 70f, ReedCullDistance = 150f;
    /// <summary>Side of the grass and reed batches: small, so they cull close to the player.</summary>
    public const float FoliageCell = 64f;
    /// <summary>Layer of the scenery renderers and colliders (the default layer, so shots hit it).</summary>
    public const int SceneryLayer = 0;
    /// <summary>Tag of the ground, which falling props test for.</summary>
    public const string GroundTag = "Ground";

    public sealed class Options
    {
        /// <summary>Share of grass and small props (defaults to the quality's vegetation density).</summary>
        public float? SmallPropShare;
        /// <summary>Colliders and the navigation area (off for a menu backdrop).</summary>
        public bool Physics = true;
        /// <summary>Sets the world's sky, fog and sun.</summary>
        public bool Atmosphere = true;
        /// <summary>The level whose time of day lights the ground; null takes the level being played, -1 the file's own light.</summary>
        public int? Level;
        /// <summary>Leaves the ground, trees and cover to the next frame (the menu shows its first frame sooner).</summary>
        public bool Deferred;
        /// <summary>Instanced ground cover (a high, far view such as the menu's sees none of it).</summary>
        public bool Cover = true;
    }

    public static EnvironmentInstance Build(int environmentId, Transform? parent = null, Options? options = null)
    {
        options ??= new Options();
        var terrain = BiomeCatalog.Terrain(environmentId);
        var biome = terrain.Biome;
        var root = new GameObject($"Environment {biome.Name}", parent);
        var env = root.AddComponent<EnvironmentInstance>();
        env.environmentId = environmentId;
        env.biome = biome;
        env.terrain = terrain;

        int level = options.Level ?? TimeOfDay.LevelBeingPlayed(biome);
        // Not known yet (the statistics come up with the gameplay scene): the instance looks again on its first frame.
        env.timeUnknown = options.Level == null && level < 0 && StatsManager.Instance == null;
        env.atmosphereParent = root.transform;
        var atmosphere = TimeOfDay.Light(biome, level);
        if (options.Atmosphere) env.sun = ApplyAtmosphere(atmosphere, root.transform);
        if (options.Deferred)
        {
            root.AddComponent<DeferredScenery>().build = () => BuildScenery(env, terrain, root.transform, options, atmosphere);
            return env;
        }
        BuildScenery(env, terrain, root.transform, options, atmosphere);
        return env;
    }

    static void BuildScenery(EnvironmentInstance env, BiomeTerrain terrain, Transform root, Options options, AtmosphereSettings atmosphere)
    {
        var biome = terrain.Biome;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var props = Scatter.Place(terrain, options.SmallPropShare ?? QualitySettings.vegetationDensity);
        env.propCount = props.Count;
        double tScatter = clock.Elapsed.TotalMilliseconds;
        BuildChunks(env, terrain, props, root, atmosphere);
        double tChunks = clock.Elapsed.TotalMilliseconds;
        BuildFoliage(env, terrain, props, root);
        BuildWater(env, terrain, root);
        if (options.Cover) env.coverCount = Cover.Build(terrain, root, options.SmallPropShare ?? QualitySettings.vegetationDensity);
        Log.Info(FormattableString.Invariant($"Environment {biome.Name}: scatter {tScatter:0} ms, chunks and ground light {tChunks - tScatter:0} ms, cover {clock.Elapsed.TotalMilliseconds - tChunks:0} ms"));
        if (options.Physics)
        {
            var ground = new GameObject("Ground", root) { tag = GroundTag, layer = SceneryLayer };
            var tc = ground.AddComponent<TerrainCollider>();
            tc.heightField = terrain.Field;
            env.groundCollider = tc;
            BuildObstacles(env, terrain, props, root);
            SetNavigationArea(terrain);
        }
    }

    /// <summary>Builds the deferred scenery on its second frame, so the frame that made it is drawn first.</summary>
    sealed class DeferredScenery : Behaviour
    {
        public Action? build;
        int frames;

        protected override void Update()
        {
            if (++frames < 2 || build == null) return;
            var b = build;
            build = null;
            b();
            enabled = false;
        }
    }

    /// <summary>Sky gradient, fog and the sun of a biome.</summary>
    public static Light ApplyAtmosphere(AtmosphereSettings a, Transform parent)
    {
        var rs = RenderSettings.State;
        rs.skyTopColor = ContentColor.Parse(a.SkyTop, rs.skyTopColor, "sky colour");
        rs.skyHorizonColor = ContentColor.Parse(a.SkyHorizon, rs.skyHorizonColor, "horizon colour");
        rs.skyBottomColor = ContentColor.Parse(a.SkyBottom, rs.skyBottomColor, "sky colour");
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        rs.fogColor = ContentColor.Parse(a.FogColor, rs.fogColor, "fog colour");
        rs.fogStartDistance = a.FogStart;
        rs.fogEndDistance = a.FogEnd;
        rs.ambientColor = ContentColor.Parse(a.Ambient, rs.ambientColor, "ambient colour");
        rs.ambientIntensity = Math.Clamp(a.AmbientIntensity, 0f, 3f);
        rs.sunSize = Math.Clamp(a.SunSize, 0f, 10f);
        rs.cloudCover = Math.Clamp(a.Clouds, 0f, 1f);
        var sunGo = new GameObject("Sun", parent);
        sunGo.transform.rotation = MathX.FromEuler(Math.Clamp(a.SunPitch, 1f, 90f), a.SunYaw, 0);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = ContentColor.Parse(a.SunColor, sun.color, "sun colour");
        sun.intensity = Math.Clamp(a.SunIntensity, 0f, 4f);
        RenderSettings.sun = sun;
        return sun;
    }

    /// <summary>Where the sun of an atmosphere shines (as <see cref="ApplyAtmosphere"/> turns its light).</summary>
    public static Vector3 SunDirection(AtmosphereSettings a) => Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(Math.Clamp(a.SunPitch, 1f, 90f), a.SunYaw, 0));

    static int ChunkIndex(float v, float half, float chunk, int count) => Math.Clamp((int)MathF.Floor((v + half) / chunk), 0, count - 1);

    static void BuildChunks(EnvironmentInstance env, BiomeTerrain terrain, List<PropPlacement> props, Transform parent, AtmosphereSettings a)
    {
        var t = terrain.Biome.Terrain;
        float half = terrain.HalfSize, chunk = t.ChunkSize;
        int count = (int)MathF.Round(terrain.Size / chunk);
        var byChunk = new List<PropPlacement>[count * count];
        for (int i = 0; i < byChunk.Length; i++) byChunk[i] = [];
        foreach (var p in props)
        {
            if (p.Model.Foliage) continue;
            byChunk[ChunkIndex(p.Position.Z, half, chunk, count) * count + ChunkIndex(p.Position.X, half, chunk, count)].Add(p);
        }
        int res0 = Math.Max(2, (int)MathF.Round(chunk / t.CellSize));
        var sunDir = SunDirection(a);
        var material = new Material(Color.white, ShaderKind.Terrain, $"{terrain.Biome.Name} ground")
        {
            // The terrain shader reads the bake at world x, z times this scale, plus one half.
            mainTexture = QualitySettings.shadows == ShadowQuality.Disable ? null : GroundBake.Bake(terrain, props, sunDir, GroundBake.ResolutionFor(QualitySettings.shadows)),
            textureScale = 1f / terrain.Size,
        };
        env.groundMaterial = material;
        if (env.timeUnknown) env.props = props;
        var chunksRoot = new GameObject("Chunks", parent);
        Func<float, float, float> height = terrain.Height;
        Func<float, float, float, float, Color> color = terrain.GroundColor;
        // A block splits into 2 x 2 pieces near the eye, so only the part of it within the near distance
        // carries the fine ground and the near trees (a coarse grid cannot split evenly).
        bool split = res0 % 2 == 0 && res0 >= 8;
        float pieceSize = chunk / 2;
        Mesh Level(float ox, float oz, float size, int res, int lod, List<PropPlacement> list, Func<PropPlacement, bool>? inside = null)
        {
            var ground = MeshBuilder.HeightFieldChunk(height, ox, oz, size, Math.Max(2, res), color, 2f + lod * 2f);
            var parts = new List<MeshPart>(list.Count + 1) { new(ground, Matrix4x4.Identity, Color.white) };
            foreach (var p in list)
            {
                if (inside != null && !inside(p)) continue;
                var mesh = lod switch { 0 => p.Model.Near, 1 => p.Model.Far, _ => p.Model.Skyline ? p.Model.Distant : null };
                if (mesh != null) parts.Add(new MeshPart(mesh, p.Matrix, p.Tint));
            }
            return MeshBuilder.Merge(parts, $"Chunk {ox:0},{oz:0} L{lod}");
        }
        MeshRenderer Add(string name, LodGroup lods)
        {
            var go = new GameObject(name, chunksRoot.transform) { layer = SceneryLayer };
            go.AddComponent<MeshFilter>().sharedMesh = lods.levels[0].mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            r.castShadows = false;
            r.lodGroup = lods;
            env.chunks.Add(r);
            return r;
        }
        // The level meshes are plain data: every chunk's are worked out on all cores first, then the chunks are put
        // together in order, so the objects and the counts are the same as one by one.
        _ = color(height(0, 0), 0, 0, 0); // readies the terrain's palette before the workers read it
        var meshes = new Mesh[count * count][];
        Parallel.For(0, count * count, i =>
        {
            int cx = i % count, cz = i / count;
            float ox = -half + cx * chunk, oz = -half + cz * chunk;
            var list = byChunk[i];
            if (!split)
            {
                meshes[i] = [Level(ox, oz, chunk, res0, 0, list), Level(ox, oz, chunk, res0 >> 1, 1, list), Level(ox, oz, chunk, res0 >> 2, 2, list)];
                return;
            }
            var m = new Mesh[10];
            m[0] = Level(ox, oz, chunk, res0 >> 1, 1, list);
            m[1] = Level(ox, oz, chunk, res0 >> 2, 2, list);
            for (int pz = 0; pz < 2; pz++)
                for (int px = 0; px < 2; px++)
                {
                    float qx = ox + px * pieceSize, qz = oz + pz * pieceSize;
                    int ix = px, iz = pz;
                    bool Inside(PropPlacement p) => ChunkIndex(p.Position.X - ox, 0, pieceSize, 2) == ix && ChunkIndex(p.Position.Z - oz, 0, pieceSize, 2) == iz;
                    int at = 2 + (pz * 2 + px) * 2;
                    m[at] = Level(qx, qz, pieceSize, res0 >> 1, 0, list, Inside);
                    m[at + 1] = Level(qx, qz, pieceSize, res0 >> 2, 1, list, Inside);
                }
            meshes[i] = m;
        });
        for (int cz = 0; cz < count; cz++)
            for (int cx = 0; cx < count; cx++)
            {
                var m = meshes[cz * count + cx];
                if (!split)
                {
                    var whole = new LodGroup();
                    float[] limits = [NearDistance, MidDistance, 100_000f];
                    for (int lod = 0; lod < 3; lod++)
                    {
                        whole.Add(m[lod], limits[lod]);
                        env.chunkTriangles[lod] += m[lod].triangleCount;
                    }
                    Add($"Chunk {cx},{cz}", whole);
                    continue;
                }
                env.chunkTriangles[1] += m[0].triangleCount;
                env.chunkTriangles[2] += m[1].triangleCount;
                var block = Add($"Chunk {cx},{cz}", new LodGroup { splitDistance = NearDistance }.Add(m[0], MidDistance).Add(m[1], 100_000f));
                for (int pz = 0; pz < 2; pz++)
                    for (int px = 0; px < 2; px++)
                    {
                        int at = 2 + (pz * 2 + px) * 2;
                        env.chunkTriangles[0] += m[at].triangleCount;
                        Add($"Chunk {cx},{cz} piece {px},{pz}", new LodGroup { block = block }.Add(m[at], NearDistance).Add(m[at + 1], 100_000f));
                    }
            }
    }

    static void BuildFoliage(EnvironmentInstance env, BiomeTerrain terrain, List<PropPlacement> props, Transform parent)
    {
        float half = terrain.HalfSize;
        int count = (int)MathF.Ceiling(terrain.Size / FoliageCell);
        var cells = new Dictionary<(int, int, bool), List<MeshPart>>();
        foreach (var p in props)
        {
            if (!p.Model.Foliage) continue;
            bool reed = p.Kind == PropKind.Reeds;
            var key = (ChunkIndex(p.Position.X, half, FoliageCell, count), ChunkIndex(p.Position.Z, half, FoliageCell, count), reed);
            if (!cells.TryGetValue(key, out var parts)) cells[key] = parts = [];
            parts.Add(new MeshPart(p.Model.Near, p.Matrix, p.Tint));
        }
        if (cells.Count == 0) return;
        var material = new Material(Color.white, ShaderKind.Foliage, $"{terrain.Biome.Name} grass") { doubleSided = true };
        var foliageRoot = new GameObject("Foliage", parent);
        foreach (var ((x, z, reed), parts) in cells)
        {
            var mesh = MeshBuilder.Merge(parts, $"{(reed ? "Reeds" : "Grass")} {x},{z}");
            float cull = reed ? ReedCullDistance : GrassCullDistance;
            var go = new GameObject(mesh.name, foliageRoot.transform) { layer = SceneryLayer };
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            r.castShadows = false;
            r.lodGroup = new LodGroup { cullDistance = cull }.Add(mesh, cull);
            env.foliage.Add(r);
            env.foliageTriangles += mesh.triangleCount;
        }
    }

    static void BuildWater(EnvironmentInstance env, BiomeTerrain terrain, Transform parent)
    {
        if (!terrain.HasWater) return;
        var f = terrain.Field;
        float lo = float.MaxValue, hi = float.MinValue, lz = float.MaxValue, hz = float.MinValue;
        for (int iz = 0; iz < f.samplesZ; iz++)
            for (int ix = 0; ix < f.samplesX; ix++)
            {
                if (f.GetHeight(ix, iz) >= terrain.WaterLevel) continue;
                float x = f.origin.X + ix * f.cellSize, z = f.origin.Z + iz * f.cellSize;
                lo = MathF.Min(lo, x); hi = MathF.Max(hi, x); lz = MathF.Min(lz, z); hz = MathF.Max(hz, z);
            }
        if (lo > hi) return;
        lo -= f.cellSize * 2; hi += f.cellSize * 2; lz -= f.cellSize * 2; hz += f.cellSize * 2;
        float w = hi - lo, d = hz - lz;
        // Fog and sheen are worked out per vertex, so the sheet needs vertices every couple of dozen metres.
        var mesh = MeshBuilder.Plane(w, d, Math.Max(1, (int)MathF.Ceiling(w / 24f)), Math.Max(1, (int)MathF.Ceiling(d / 24f)));
        mesh.name = "Water";
        var ws = terrain.Biome.Water;
        var color = ContentColor.Parse(ws.Color, Color.Hex("#3f6f86"), "water colour");
        var go = new GameObject("Water", parent) { layer = SceneryLayer };
        go.transform.position = new Vector3((lo + hi) / 2, terrain.WaterLevel, (lz + hz) / 2);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.castShadows = false;
        r.sharedMaterial = ws.Frozen
            ? new Material(color, ShaderKind.Lit, "Ice") { emission = new Color(0.06f, 0.07f, 0.08f) }
            : new Material(color.WithAlpha(Math.Clamp(ws.Alpha, 0.1f, 1f)), ShaderKind.Water, "Water") { transparent = true };
        env.water = r;
    }

    /// <summary>Colliders for trunks and boulders inside the navigation area: agents walk round them and shots stop on them.</summary>
    static void BuildObstacles(EnvironmentInstance env, BiomeTerrain terrain, List<PropPlacement> props, Transform parent)
    {
        var (min, max) = NavigationArea(terrain);
        GameObject? obstaclesRoot = null;
        foreach (var p in props)
        {
            if (!p.Obstacle) continue;
            if (p.Position.X < min.X || p.Position.X > max.X || p.Position.Z < min.Y || p.Position.Z > max.Y) continue;
            obstaclesRoot ??= new GameObject("Obstacles", parent);
            var go = new GameObject($"{p.Kind} obstacle", obstaclesRoot.transform) { layer = SceneryLayer };
            go.transform.position = p.Position;
            if (p.Model.TrunkRadius > 0)
            {
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = p.Model.TrunkRadius * p.Scale + 0.05f;
                cap.height = MathF.Min(p.Model.Height * p.Scale, 5f);
                cap.center = new Vector3(0, cap.height / 2, 0);
            }
            else
            {
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = p.Model.Radius * p.Scale * 0.7f;
                sphere.center = new Vector3(0, p.Model.Height * p.Scale * 0.3f, 0);
            }
            go.AddComponent<NavMeshObstacle>();
            env.obstacles.Add(go.GetComponent<Collider>()!);
        }
    }

    /// <summary>The walkable rectangle: every level point with room to flee, inside the map.</summary>
    public static (Vector2 min, Vector2 max) NavigationArea(BiomeTerrain terrain)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Take(GroundPoint p) { min = Vector2.Min(min, new Vector2(p.X, p.Z)); max = Vector2.Max(max, new Vector2(p.X, p.Z)); }
        foreach (var l in terrain.Biome.Levels)
        {
            Take(l.Player);
            foreach (var e in l.Escapes) Take(e);
            foreach (var a in l.Animals.Concat(l.Extras))
            {
                Take(a); Take(a.Target);
                foreach (var w in a.Target.Waypoints) Take(w);
            }
        }
        float edge = terrain.HalfSize - 8f;
        if (min.X > max.X) return (new Vector2(-edge), new Vector2(edge));
        min = Vector2.Max(min - new Vector2(50), new Vector2(-edge));
        max = Vector2.Min(max + new Vector2(50), new Vector2(edge));
        return (min, max);
    }

    static void SetNavigationArea(BiomeTerrain terrain)
    {
        var (min, max) = NavigationArea(terrain);
        NavigationWorld.Of(World.Current).SetArea(new Vector3(min.X, 0, min.Y), new Vector3(max.X, 0, max.Y));
    }
}
