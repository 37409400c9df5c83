using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A level's time of day over its environment's light: noon is the file's own atmosphere; dawn and dusk lower
/// the sun to a long, golden light from either side, warm the horizon and cool the shadows.
/// </summary>
public static class TimeOfDay
{
    public static AtmosphereSettings Light(BiomeDefinition biome, int level)
    {
        var a = biome.Atmosphere;
        if (level < 0 || level >= biome.Levels.Count) return a;
        return biome.Levels[level].Time?.Trim().ToLowerInvariant() switch
        {
            "dawn" => Shift(a, pitch: 11f, yaw: a.SunYaw - 55f, sun: "#ffc892", sunIntensity: 1.0f, horizon: "#f3cfa8", top: "#5577a8", fog: "#e2cdb8", ambient: "#7c84a2", ambientScale: 0.9f),
            "dusk" => Shift(a, pitch: 9f, yaw: a.SunYaw + 65f, sun: "#ffab6a", sunIntensity: 0.98f, horizon: "#f0b88e", top: "#4a5f96", fog: "#d9b9a2", ambient: "#7a7898", ambientScale: 0.85f),
            _ => a,
        };
    }

    /// <summary>The index in <paramref name="biome"/> of the level about to be played, or -1 when none of its levels is.</summary>
    public static int LevelBeingPlayed(BiomeDefinition biome)
    {
        var stats = StatsManager.Instance;
        if (stats == null || stats.CurrentMissionNo != HuntLevels.HuntingMission) return -1;
        int n = stats.CurrentLevelNo;
        // A card hunt plays the chosen ground's n-th level; the campaign plays the level laid out for mission level n.
        if (Prefs.HasKey(MissionCards.EnvKey)) return n >= 0 && n < biome.Levels.Count ? n : -1;
        for (int i = 0; i < biome.Levels.Count; i++) if (biome.Levels[i].MissionLevel == n) return i;
        return -1;
    }

    static AtmosphereSettings Shift(AtmosphereSettings a, float pitch, float yaw, string sun, float sunIntensity,
        string horizon, string top, string fog, string ambient, float ambientScale)
    {
        static Color Mix(string from, string to, float t) => Color.Lerp(ContentColor.Parse(from, Color.white), ContentColor.Parse(to, Color.white), t);
        return new AtmosphereSettings
        {
            Clouds = a.Clouds,
            SkyTop = Hex(Mix(a.SkyTop, top, 0.6f)),
            SkyHorizon = Hex(Mix(a.SkyHorizon, horizon, 0.75f)),
            SkyBottom = Hex(Mix(a.SkyBottom, horizon, 0.4f) * 0.9f),
            FogColor = Hex(Mix(a.FogColor, fog, 0.7f)),
            FogStart = a.FogStart,
            FogEnd = a.FogEnd,
            Ambient = Hex(Mix(a.Ambient, ambient, 0.6f)),
            AmbientIntensity = a.AmbientIntensity * ambientScale,
            SunColor = sun,
            SunIntensity = a.SunIntensity * sunIntensity,
            SunPitch = pitch,
            SunYaw = yaw,
            SunSize = a.SunSize,
        };
    }

    static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)Math.Clamp(c.r * 255 + 0.5f, 0, 255):x2}{(int)Math.Clamp(c.g * 255 + 0.5f, 0, 255):x2}{(int)Math.Clamp(c.b * 255 + 0.5f, 0, 255):x2}");
}
