using System.Globalization;
using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>What kind of land a biome is; picks its props and how its ground is coloured.</summary>
public enum BiomeKind { Forest, Mountains, Prairie, Wetlands }

/// <summary>
/// One hunting environment as data (Content/environments/*.xml): terrain shape, ground palette, sky, water,
/// vegetation layers and the hunting levels' points. The environment scene builds it; designers edit the file.
/// </summary>
[XmlRoot("Environment")]
public sealed class BiomeDefinition
{
    /// <summary>The hunting environment id of cards.xml this file dresses.</summary>
    [XmlAttribute("id")] public int Id;
    [XmlAttribute("name")] public string Name = "";
    [XmlAttribute("kind")] public BiomeKind Kind;
    /// <summary>Seeds the terrain noise and the scatter; change it and every level point must be checked again.</summary>
    [XmlAttribute("seed")] public int Seed = 1;
    /// <summary>A ground only the story missions play on: no hunt, card or championship picks it.</summary>
    [XmlAttribute("story")] public bool StoryOnly;

    public TerrainSettings Terrain = new();
    public PaletteSettings Palette = new();
    public AtmosphereSettings Atmosphere = new();
    public WaterSettings Water = new();
    [XmlArrayItem("Layer")] public List<ScatterLayer> Vegetation = [];
    [XmlArrayItem("Feature")] public List<TerrainFeature> Features = [];
    [XmlElement("Level")] public List<HuntingLevelData> Levels = [];
    /// <summary>Where the menu's hunting-ground backdrop looks from.</summary>
    public CameraPoint Menu = new();

    public float HalfSize => Terrain.Size / 2;
}

public sealed class TerrainSettings
{
    /// <summary>Side of the square map in metres, centred on the origin.</summary>
    [XmlAttribute("size")] public float Size = 768;
    /// <summary>Spacing of the height samples; the collider, the near mesh and the agents all use this grid.</summary>
    [XmlAttribute("cell")] public float CellSize = 4;
    /// <summary>Side of one drawn chunk; one draw call per chunk carries its ground and its trees.</summary>
    [XmlAttribute("chunk")] public float ChunkSize = 128;
    [XmlAttribute("base")] public float BaseHeight;
    [XmlAttribute("rollAmplitude")] public float RollAmplitude = 6;
    [XmlAttribute("rollWavelength")] public float RollWavelength = 160;
    [XmlAttribute("detailAmplitude")] public float DetailAmplitude = 0.8f;
    [XmlAttribute("detailWavelength")] public float DetailWavelength = 24;
    /// <summary>Sharp crests added outside the meadows (mountains).</summary>
    [XmlAttribute("ridgedAmplitude")] public float RidgedAmplitude;
    [XmlAttribute("ridgedWavelength")] public float RidgedWavelength = 180;
    /// <summary>The ring of ridges that closes the view: starts rising at rimStart from the centre, full by rimEnd.</summary>
    [XmlAttribute("rimStart")] public float RimStart = 260;
    [XmlAttribute("rimEnd")] public float RimEnd = 370;
    [XmlAttribute("rimHeight")] public float RimHeight = 45;
    /// <summary>0..1: how much the rim's height varies along it.</summary>
    [XmlAttribute("rimRoughness")] public float RimRoughness = 0.5f;
}

public enum FeatureKind { Hill, Meadow, Lake, Ridge, Channel }

/// <summary>A shaped piece of ground: a vantage hill, a flattened meadow, a lake bed, a ridge line or a creek.</summary>
public sealed class TerrainFeature
{
    [XmlAttribute("kind")] public FeatureKind Kind;
    [XmlAttribute("x")] public float X;
    [XmlAttribute("z")] public float Z;
    /// <summary>Second end of a ridge.</summary>
    [XmlAttribute("x2")] public float X2;
    [XmlAttribute("z2")] public float Z2;
    [XmlAttribute("radius")] public float Radius = 30;
    /// <summary>Hill and ridge rise, lake and channel depth (metres).</summary>
    [XmlAttribute("height")] public float Height;
    /// <summary>Meadows: 0..1 share of the rolling noise taken out.</summary>
    [XmlAttribute("flatten")] public float Flatten = 0.85f;
    /// <summary>Meadows keep trees out of this share of their radius.</summary>
    [XmlAttribute("clear")] public float Clear = 0.9f;
    /// <summary>Channel course.</summary>
    [XmlElement("P")] public List<GroundPoint> Points = [];
}

/// <summary>Colours of the ground, picked by height, slope and noise (hex "#rrggbb").</summary>
public sealed class PaletteSettings
{
    [XmlAttribute("low")] public string Low = "#6f8f3a";
    [XmlAttribute("meadow")] public string Meadow = "#86a04a";
    [XmlAttribute("dry")] public string Dry = "#a59e56";
    [XmlAttribute("high")] public string High = "#566f3c";
    [XmlAttribute("rock")] public string Rock = "#7d7463";
    [XmlAttribute("snow")] public string Snow = "#eef2f6";
    [XmlAttribute("shore")] public string Shore = "#8a7f5c";
    [XmlAttribute("bed")] public string Bed = "#4d4a38";
    /// <summary>Height (above base) where the high colour is fully in.</summary>
    [XmlAttribute("highFrom")] public float HighFrom = 14;
    [XmlAttribute("highTo")] public float HighTo = 40;
    /// <summary>Snow from this height; flat ground takes it lower.</summary>
    [XmlAttribute("snowLine")] public float SnowLine = 10000;
    /// <summary>Slope (1 - normal.y) where bare rock starts and takes over.</summary>
    [XmlAttribute("rockFrom")] public float RockFrom = 0.22f;
    [XmlAttribute("rockTo")] public float RockTo = 0.42f;
    /// <summary>0..1 share of the ground in dry patches.</summary>
    [XmlAttribute("dryAmount")] public float DryAmount = 0.3f;
    /// <summary>Brightness wobble of the ground, 0..0.5.</summary>
    [XmlAttribute("variation")] public float Variation = 0.14f;
}

public sealed class AtmosphereSettings
{
    /// <summary>Share of the sky under cloud, 0..1.</summary>
    [XmlAttribute("clouds")] public float Clouds = 0.45f;
    [XmlAttribute("skyTop")] public string SkyTop = "#3d6fb0";
    [XmlAttribute("skyHorizon")] public string SkyHorizon = "#c9d8df";
    [XmlAttribute("skyBottom")] public string SkyBottom = "#8c9a86";
    [XmlAttribute("fog")] public string FogColor = "#bccdd4";
    [XmlAttribute("fogStart")] public float FogStart = 80;
    [XmlAttribute("fogEnd")] public float FogEnd = 520;
    [XmlAttribute("ambient")] public string Ambient = "#7d8a99";
    [XmlAttribute("ambientIntensity")] public float AmbientIntensity = 0.85f;
    [XmlAttribute("sun")] public string SunColor = "#fff1d8";
    [XmlAttribute("sunIntensity")] public float SunIntensity = 1.05f;
    /// <summary>Sun elevation and compass direction in degrees.</summary>
    [XmlAttribute("sunPitch")] public float SunPitch = 38;
    [XmlAttribute("sunYaw")] public float SunYaw = -35;
    [XmlAttribute("sunSize")] public float SunSize = 1.4f;
}

public sealed class WaterSettings
{
    [XmlAttribute("enabled")] public bool Enabled;
    /// <summary>Water surface height above base.</summary>
    [XmlAttribute("level")] public float Level = -2;
    [XmlAttribute("color")] public string Color = "#3f6f86";
    [XmlAttribute("alpha")] public float Alpha = 0.78f;
    /// <summary>Snow biomes: the water is ice, opaque and pale.</summary>
    [XmlAttribute("frozen")] public bool Frozen;
}

/// <summary>The kinds of prop a biome scatters.</summary>
public enum PropKind { Pine, SnowPine, Broadleaf, Birch, Willow, DeadTree, Bush, Shrub, Grass, Reeds, Rock, Boulder, Log, Cactus, Stump, FencePost, HayBale }

/// <summary>One scatter layer: a prop kind spread over the ground where height, slope and clumping allow.</summary>
public sealed class ScatterLayer
{
    [XmlAttribute("kind")] public PropKind Kind;
    /// <summary>Props per hectare where every rule allows them.</summary>
    [XmlAttribute("density")] public float Density = 10;
    [XmlAttribute("minHeight")] public float MinHeight = -1000;
    [XmlAttribute("maxHeight")] public float MaxHeight = 1000;
    /// <summary>Steepest ground (1 - normal.y) the prop stands on.</summary>
    [XmlAttribute("maxSlope")] public float MaxSlope = 0.3f;
    [XmlAttribute("minSlope")] public float MinSlope;
    /// <summary>0..1: props appear only where a clumping noise is above this (0 spreads them evenly).</summary>
    [XmlAttribute("clump")] public float Clump;
    [XmlAttribute("clumpScale")] public float ClumpScale = 90;
    [XmlAttribute("scaleMin")] public float ScaleMin = 0.8f;
    [XmlAttribute("scaleMax")] public float ScaleMax = 1.25f;
    /// <summary>Only within this height above the water line (reeds); 0 for anywhere dry.</summary>
    [XmlAttribute("shoreBand")] public float ShoreBand;
    /// <summary>Allowed inside meadows (grass, small rocks).</summary>
    [XmlAttribute("inMeadows")] public bool InMeadows;
    /// <summary>Main colour and a second one mixed in at random (hex).</summary>
    [XmlAttribute("color")] public string Color = "";
    [XmlAttribute("color2")] public string Color2 = "";
    /// <summary>Big props near the hunting area block animals and shots.</summary>
    [XmlAttribute("obstacle")] public bool Obstacle;
}

/// <summary>A point on the ground plan; its height comes from the terrain.</summary>
public class GroundPoint
{
    [XmlAttribute("x")] public float X;
    [XmlAttribute("z")] public float Z;

    public GroundPoint() { }
    public GroundPoint(float x, float z) { X = x; Z = z; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Z})");
}

/// <summary>A camera pose: a ground point, a height above it and a point it looks at.</summary>
public sealed class CameraPoint : GroundPoint
{
    [XmlAttribute("height")] public float Height = 10;
    [XmlAttribute("lookX")] public float LookX;
    [XmlAttribute("lookZ")] public float LookZ;
    /// <summary>Height above the ground at the look point.</summary>
    [XmlAttribute("lookHeight")] public float LookHeight = 1;
}

/// <summary>A target point and the grazing loop an animal walks from it.</summary>
public sealed class TargetPointData : GroundPoint
{
    [XmlElement("Waypoint")] public List<GroundPoint> Waypoints = [];
}

/// <summary>Where one animal starts, and the target point it first walks to.</summary>
public sealed class AnimalSpawnData : GroundPoint
{
    public TargetPointData Target = new();
}

/// <summary>The player's spot: a ground point and the point the view is centred on.</summary>
public sealed class PlayerSpotData : GroundPoint
{
    [XmlAttribute("lookX")] public float LookX;
    [XmlAttribute("lookZ")] public float LookZ;
    /// <summary>Height of the rise the terrain raises under the spot (0 for none): the spot sits on the front of its flat top.</summary>
    [XmlAttribute("hill")] public float Hill;
    [XmlAttribute("hillRadius")] public float HillRadius = 60;
}

/// <summary>Look limits relative to the spot's facing: horizontal negX..posX, vertical negY..posY (degrees).</summary>
public sealed class LookLimitsData
{
    [XmlAttribute("negX")] public float NegX = -60;
    [XmlAttribute("posX")] public float PosX = 60;
    [XmlAttribute("posY")] public float PosY = 15;
    [XmlAttribute("negY")] public float NegY = -25;
}

/// <summary>One hunting level of an environment: where the player stands and where the animals graze and flee.</summary>
public sealed class HuntingLevelData
{
    [XmlAttribute("name")] public string Name = "";
    /// <summary>The level of mission 0 played here, or -1 for a spot only the card hunts use.</summary>
    [XmlAttribute("missionLevel")] public int MissionLevel = -1;
    /// <summary>Time of day of the level's light: "dawn", "noon" (the file's own atmosphere) or "dusk".</summary>
    [XmlAttribute("time")] public string Time = "noon";
    /// <summary>The animalID this level was laid out for (0 for any).</summary>
    [XmlAttribute("animal")] public int AnimalId;
    public PlayerSpotData Player = new();
    public LookLimitsData Look = new();
    [XmlElement("Animal")] public List<AnimalSpawnData> Animals = [];
    [XmlElement("Escape")] public List<GroundPoint> Escapes = [];
    [XmlElement("Extra")] public List<AnimalSpawnData> Extras = [];
    public CameraPoint FlyStart = new();
    [XmlElement("FlyStop")] public List<CameraPoint> FlyStops = [];
}

/// <summary>Hex colours of the content files, read leniently: a bad value is logged and falls back.</summary>
public static class ContentColor
{
    public static Color Parse(string? hex, Color fallback, string what = "colour")
    {
        if (string.IsNullOrWhiteSpace(hex)) return fallback;
        var s = hex.Trim().TrimStart('#');
        if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            return Color.Hex("#" + s);
        Log.Warning($"Environment {what} '{hex}' is not a #rrggbb colour; using {fallback}.");
        return fallback;
    }
}
