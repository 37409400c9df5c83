using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The Iron Coast's boats: the passenger ferry moored at its pier (an open sun deck where the passengers stand)
/// and the smugglers' speedboat, whose driver sits in plain view behind the screen. Each is one object with
/// its own mesh and a box collider on the hull only, so shots over the gunwale reach the people aboard.
/// </summary>
public static class CoastVessels
{
    static readonly Color White = Color.Hex("#ecebe4"), Blue = Color.Hex("#2c5d8f"), Glass = Color.Hex("#2c3a46"),
        Dark = Color.Hex("#2a2d32"), Red = Color.Hex("#9a2f26"), Deck = Color.Hex("#8a7a60");

    /// <summary>A ferry along local z (bow to +z), 46 m; its sun deck is <see cref="CoastScenery.FerryDeck"/> above the water.</summary>
    public static GameObject Ferry(Transform parent, Vector3 waterAt, float yaw)
    {
        var go = StoryProps.Root("Ferry", parent, waterAt, yaw);
        var k = new MeshShapes();
        float deck = 2.6f, sun = CoastScenery.FerryDeck;
        // Hull: a box with a raked bow, red below the line, white above, the blue stripe.
        k.Box(new Vector3(0, -0.8f, -2), new Vector3(10.4f, 2.6f, 40f), Quaternion.Identity, Red);
        k.Box(new Vector3(0, 1.3f, -2), new Vector3(10.6f, 2.6f, 40f), Quaternion.Identity, White);
        k.Box(new Vector3(0, 1.7f, -2), new Vector3(10.7f, 0.5f, 40.1f), Quaternion.Identity, Blue);
        for (int i = 0; i < 4; i++)
        {
            float w = 10.4f - i * 2.5f;
            k.Box(new Vector3(0, 0.5f + i * 0.25f, 18.5f + i * 1.4f), new Vector3(w, 3.6f - i * 0.5f, 2.2f), Quaternion.Identity, i == 0 ? White : White * 0.96f);
        }
        // Saloon deck with its window band, the sun deck on top with a rail all round, the wheelhouse forward.
        k.Box(new Vector3(0, deck + 1.6f, -4), new Vector3(9.6f, 3.2f, 30f), Quaternion.Identity, White);
        foreach (var s in new[] { -1f, 1f }) k.Box(new Vector3(s * 4.82f, deck + 1.9f, -4), new Vector3(0.05f, 1.3f, 28f), Quaternion.Identity, Glass);
        k.Box(new Vector3(0, sun - 0.1f, -4), new Vector3(10f, 0.2f, 31f), Quaternion.Identity, Deck);
        k.Box(new Vector3(0, sun + 1.4f, 9), new Vector3(5.4f, 2.8f, 4f), Quaternion.Identity, White);
        k.Box(new Vector3(0, sun + 2f, 11.02f), new Vector3(5f, 1.1f, 0.05f), Quaternion.Identity, Glass);
        k.Box(new Vector3(0, sun + 2.1f, -15), new Vector3(2f, 3.8f, 3f), Quaternion.Identity, Blue);
        k.Box(new Vector3(0, sun + 4.05f, -15), new Vector3(2.1f, 0.2f, 3.1f), Quaternion.Identity, Dark);
        foreach (var s in new[] { -1f, 1f })
        {
            for (float z = -19; z <= 11; z += 1.5f) k.Box(new Vector3(s * 4.9f, sun + 0.5f, z), new Vector3(0.05f, 1f, 0.05f), Quaternion.Identity, White);
            k.Box(new Vector3(s * 4.9f, sun + 1f, -4), new Vector3(0.07f, 0.07f, 30f), Quaternion.Identity, White);
        }
        k.Box(new Vector3(0, sun + 1f, -19.4f), new Vector3(9.8f, 0.07f, 0.07f), Quaternion.Identity, White);
        // Benches on the sun deck and life rings.
        for (int i = 0; i < 4; i++) k.Box(new Vector3(0, sun + 0.25f, -11 + i * 4), new Vector3(6f, 0.5f, 0.6f), Quaternion.Identity, Blue * 0.9f);
        foreach (var s in new[] { -1f, 1f })
            k.Tube(new Vector3(s * 4.86f, deck + 0.8f, -8), new Vector3(s * 4.98f, deck + 0.8f, -8), 0.4f, 0.4f, 10, Color.Hex("#e0582a"), Color.Hex("#e0582a"));
        StoryProps.Mesh("FerryMesh", go.transform, k);
        var c = go.AddComponent<BoxCollider>();
        c.center = new Vector3(0, deck / 2, -2);
        c.size = new Vector3(10.4f, deck + 2.4f, 40f);
        return go;
    }

    /// <summary>A speedboat along local z, bow to +z; the driver sits at <see cref="StoryProps.Vehicle.Seat"/>.</summary>
    public static StoryProps.Vehicle Speedboat(Transform parent, Vector3 waterAt, float yaw)
    {
        var go = StoryProps.Root("Speedboat", parent, waterAt, yaw);
        var k = new MeshShapes();
        // Deep-vee hull: a box aft, a pointed bow, a dark boot stripe; cockpit, screen and outboards.
        k.Box(new Vector3(0, 0.25f, -1), new Vector3(2.6f, 1.1f, 6f), Quaternion.Identity, White);
        k.Box(new Vector3(0, -0.2f, -1), new Vector3(2.5f, 0.3f, 6f), Quaternion.Identity, Dark);
        for (int i = 0; i < 4; i++)
            k.Box(new Vector3(0, 0.3f + i * 0.05f, 2.4f + i * 0.55f), new Vector3(2.5f - i * 0.6f, 1.0f - i * 0.12f, 0.6f), Quaternion.Identity, White);
        k.Box(new Vector3(0, 0.55f, 0.6f), new Vector3(2.66f, 0.18f, 10f * 0.6f), Quaternion.Identity, Red);
        k.Box(new Vector3(0, 0.85f, -1.6f), new Vector3(2.1f, 0.1f, 3.6f), Quaternion.Identity, Deck);
        k.Box(new Vector3(0, 1.25f, 0.6f), new Vector3(2.2f, 0.55f, 0.06f), MathX.FromEuler(-25, 0, 0), Color.Hex("#9fb3bf"));
        k.Box(new Vector3(-0.5f, 1.0f, -1.4f), new Vector3(0.6f, 0.5f, 0.6f), Quaternion.Identity, Dark);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            k.Box(new Vector3(x, 0.5f, -4.25f), new Vector3(0.45f, 0.9f, 0.55f), Quaternion.Identity, Dark);
            k.Box(new Vector3(x, -0.3f, -4.3f), new Vector3(0.15f, 0.9f, 0.3f), Quaternion.Identity, Dark);
        }
        StoryProps.Mesh("SpeedboatMesh", go.transform, k);
        var c = go.AddComponent<BoxCollider>();
        c.center = new Vector3(0, 0.2f, 0);
        c.size = new Vector3(2.6f, 0.9f, 8f);
        var seat = new GameObject("Seat", go.transform).transform;
        seat.localPosition = new Vector3(-0.5f, 1.1f, -1.4f);
        return new StoryProps.Vehicle { Root = go, Wheels = [], Seat = seat };
    }
}
