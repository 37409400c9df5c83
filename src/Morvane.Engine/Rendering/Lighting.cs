/*
 * Supplies the lights, ambient colour, fog and sky values a world is drawn with. A Light joins the
 * current RenderRegistry when enabled and leaves it when disabled. RenderSettingsState holds the
 * values and their defaults, and RenderSettings forwards its static properties to the state in its
 * slot, so a write through either reaches the same object. The sun lookup combines both: the light
 * assigned in the state comes first, then a search of the registry. FogFactor computes visibility
 * from the fog fields of that same state.
 */
using System.Numerics;

namespace Morvane.Engine;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }
public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>A light. The host lights the scene with one directional sun, shining along the transform's forward.</summary>
public sealed class Light : Behaviour, IRegistered
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public float range = 10f;
    public LightShadows shadows = LightShadows.None;
    /// <summary>
    /// Starts at -1, which is no valid list position; IRegistered.RegistryIndex exposes it for
    /// reading and writing.
    /// </summary>
    internal int registryIndex = -1;

    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    /// <summary>Direction the light travels (towards the ground for a sun).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>
    /// Must stay paired with OnDisable: RenderSettings.sun finds unassigned lights only through
    /// this registry.
    /// </summary>
    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}

/// <summary>Ambient light, fog and sky of one world.</summary>
public sealed class RenderSettingsState
{
    public Color ambientColor = new(0.42f, 0.45f, 0.5f);
    public float ambientIntensity = 1f;
    public bool fog = true;
    public Color fogColor = new(0.72f, 0.78f, 0.82f);
    public FogMode fogMode = FogMode.Linear;
    /// <summary>
    /// Start and end distance shape Linear fog only; fogDensity is read by the two exponential
    /// modes only.
    /// </summary>
    public float fogStartDistance = 60f;
    public float fogEndDistance = 420f;
    public float fogDensity = 0.01f;
    public Color skyTopColor = new(0.26f, 0.45f, 0.72f);
    public Color skyHorizonColor = new(0.72f, 0.8f, 0.86f);
    public Color skyBottomColor = new(0.42f, 0.44f, 0.4f);
    /// <summary>Angular radius of the drawn sun disc in degrees; 0 hides it.</summary>
    public float sunSize = 1.6f;
    /// <summary>Share of the sky under cloud, 0..1.</summary>
    public float cloudCover = 0.35f;
    public Light? sun;
}

/// <summary>Static view of the current world's ambient, fog and sky.</summary>
public static class RenderSettings
{
    static readonly StaticSlot<RenderSettingsState> slot = new(static () => new RenderSettingsState());
    public static RenderSettingsState State => slot.Value;

    public static Color ambientColor { get => slot.Value.ambientColor; set => slot.Value.ambientColor = value; }
    /// <summary>
    /// A second name for ambientColor: both properties read and write the same field.
    /// </summary>
    public static Color ambientLight { get => slot.Value.ambientColor; set => slot.Value.ambientColor = value; }
    public static float ambientIntensity { get => slot.Value.ambientIntensity; set => slot.Value.ambientIntensity = value; }
    public static bool fog { get => slot.Value.fog; set => slot.Value.fog = value; }
    public static Color fogColor { get => slot.Value.fogColor; set => slot.Value.fogColor = value; }
    public static FogMode fogMode { get => slot.Value.fogMode; set => slot.Value.fogMode = value; }
    public static float fogStartDistance { get => slot.Value.fogStartDistance; set => slot.Value.fogStartDistance = value; }
    public static float fogEndDistance { get => slot.Value.fogEndDistance; set => slot.Value.fogEndDistance = value; }
    public static float fogDensity { get => slot.Value.fogDensity; set => slot.Value.fogDensity = value; }
    public static Color skyTopColor { get => slot.Value.skyTopColor; set => slot.Value.skyTopColor = value; }
    public static Color skyHorizonColor { get => slot.Value.skyHorizonColor; set => slot.Value.skyHorizonColor = value; }
    public static Color skyBottomColor { get => slot.Value.skyBottomColor; set => slot.Value.skyBottomColor = value; }
    public static float sunSize { get => slot.Value.sunSize; set => slot.Value.sunSize = value; }

    /// <summary>The sun: the assigned light, else the first enabled directional light.</summary>
    public static Light? sun
    {
        get
        {
            var s = slot.Value.sun;
            // A disabled assigned light is passed over but stays assigned, so it is the sun again
            // once re-enabled. Its type is not checked here, unlike in the search below.
            if (s is not null && s.isActiveAndEnabled) return s;
            // With several directional lights enabled, registry order decides; intensity plays no
            // part.
            var lights = RenderRegistry.Current.Lights;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].type == LightType.Directional && lights[i].isActiveAndEnabled) return lights[i];
            return null;
        }
        // Setting null brings back the search.
        set => slot.Value.sun = value;
    }

    /// <summary>How much of a surface's colour survives fog at that distance (1 = no fog).</summary>
    public static float FogFactor(float distance)
    {
        var s = slot.Value;
        if (!s.fog) return 1f;
        // With the default Linear range of 60 to 420, distance 240 gives (420 - 240) / 360 = 0.5.
        // An end at or before the start would divide by zero or invert the ramp, so it becomes a
        // hard step at the start distance. At density 0.01 and distance 50, Exponential gives
        // about 0.61 and the squared form about 0.78; they meet at distance 100 (about 0.37),
        // beyond which the squared form is thicker.
        return s.fogMode switch
        {
            FogMode.Linear => s.fogEndDistance <= s.fogStartDistance
                ? (distance < s.fogStartDistance ? 1f : 0f)
                : Math.Clamp((s.fogEndDistance - distance) / (s.fogEndDistance - s.fogStartDistance), 0f, 1f),
            FogMode.Exponential => MathF.Exp(-s.fogDensity * distance),
            _ => MathF.Exp(-MathF.Pow(s.fogDensity * distance, 2)),
        };
    }
}
