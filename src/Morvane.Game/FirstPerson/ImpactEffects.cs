/*
 * Builds a one-shot particle burst and a matching sound for a shot's impact, entirely in code.
 * Spawn sets up an inactive object, picks the look by kind, then activates it and schedules its
 * destruction, so callers have nothing to clean up and should not hold the returned object beyond
 * Lifetime.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Short-lived puffs where a shot lands: blood on flesh, dust on the ground and scenery, sparks on metal.
/// Big enough to read through the scope at a few hundred units.
/// </summary>
public static class ImpactEffects
{
    /// <summary>Seconds an impact object lives.</summary>
    public const float Lifetime = 2.5f;

    /// <summary>Creates the impact at <paramref name="point"/>, spraying out along <paramref name="normal"/>; null for <see cref="ImpactKind.None"/>.</summary>
    public static GameObject? Spawn(ImpactKind kind, Vector3 point, Vector3 normal)
    {
        if (kind == ImpactKind.None) return null;
        var go = new GameObject("Impact " + kind);
        // Kept inactive during setup, so that playOnAwake starts the burst only once the values
        // below are set.
        go.SetActive(false);
        go.transform.position = point;
        // A normal shorter than about 0.0001 can't be normalized reliably, so the spray goes
        // straight up instead.
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        // Within about 18 degrees of vertical, Y would be nearly parallel to the view direction,
        // so Z serves as the up vector.
        go.transform.rotation = MathX.LookRotation(n, MathF.Abs(n.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = true;
        ps.duration = 0.1f;
        ps.emissionRate = 0f;
        ps.shape = ParticleShape.Cone;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Seed from 1 to 10000, repeatable for the same X and Z; X 2, Z 1 gives 165.9, hence 166.
        ps.randomSeed = (int)(MathF.Abs(point.X * 73.1f + point.Z * 19.7f) % 10000f) + 1;
        switch (kind)
        {
            case ImpactKind.Blood:
                ps.startColor = new Color(0.55f, 0.04f, 0.03f, 0.95f);
                ps.endColor = new Color(0.35f, 0.02f, 0.02f, 0f);
                ps.burstCount = 26;
                ps.startSize = 0.16f;
                ps.endSizeMultiplier = 1.8f;
                ps.startLifetime = 0.7f;
                ps.startSpeed = 2.6f;
                ps.coneAngle = 35f;
                ps.gravityModifier = 0.6f;
                ps.drag = 1.5f;
                break;
            case ImpactKind.Sparks:
                ps.startColor = new Color(1f, 0.86f, 0.45f, 1f);
                ps.endColor = new Color(1f, 0.45f, 0.1f, 0f);
                ps.burstCount = 22;
                ps.startSize = 0.06f;
                ps.endSizeMultiplier = 0.4f;
                ps.startLifetime = 0.35f;
                ps.startSpeed = 7f;
                ps.coneAngle = 55f;
                ps.gravityModifier = 1f;
                ps.additive = true;
                break;
            // Every remaining kind gets dust.
            default:
                ps.startColor = new Color(0.58f, 0.5f, 0.38f, 0.85f);
                ps.endColor = new Color(0.66f, 0.6f, 0.5f, 0f);
                ps.burstCount = 18;
                ps.startSize = 0.35f;
                ps.endSizeMultiplier = 3f;
                ps.startLifetime = 1.4f;
                ps.startSpeed = 1.8f;
                ps.coneAngle = 30f;
                ps.gravityModifier = 0.05f;
                ps.drag = 1.2f;
                break;
        }
        // Must follow the switch, which sets burstCount; the cap then fits the whole burst.
        ps.maxParticles = ps.burstCount;
        go.SetActive(true);
        var clip = GameSounds.Clip(kind == ImpactKind.Sparks ? "Ricochet" : "Impact");
        if (clip != null) AudioSource.PlayClipAtPoint(clip, point, 0.8f);
        // Outlasts the slowest puff, dust, at 0.1 + 1.4 = 1.5 seconds.
        SceneObject.Destroy(go, Lifetime);
        return go;
    }
}
