using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>The small things patrol enemies hold: a briefcase, a cigarette, a puff of its smoke.</summary>
public static class PatrolProps
{
    static readonly StaticSlot<Material?> lit = new();
    static Material Lit => lit.Value ??= new Material(Color.white, ShaderKind.Lit, "Patrol prop");
    static readonly StaticSlot<Material?> glow = new();
    static readonly StaticSlot<Mesh?> glowMesh = new();
    static Material GlowMaterial => glow.Value ??= new Material(Color.white, ShaderKind.Unlit, "Patrol glow");

    static GameObject Part(string name, Transform parent, MeshShapes k, Material m)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = k.Build("Patrol " + name);
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        return go;
    }

    /// <summary>A bright aluminium case hanging from the hand by its handle: it reads at scope distance.</summary>
    public static GameObject Briefcase(Transform hand)
    {
        var k = new MeshShapes();
        var shell = Color.Hex("#c9ccd1");
        k.Box(new Vector3(0, -0.2f, 0), new Vector3(0.11f, 0.32f, 0.44f), Quaternion.Identity, shell);
        k.Box(new Vector3(0, -0.2f, 0), new Vector3(0.115f, 0.02f, 0.445f), Quaternion.Identity, shell * 0.6f);
        k.Box(new Vector3(0, -0.025f, 0), new Vector3(0.03f, 0.03f, 0.12f), Quaternion.Identity, Color.Hex("#1c1c1e"));
        var go = Part("Briefcase", hand, k, Lit);
        go.transform.localRotation = Quaternion.Identity;
        return go;
    }

    /// <summary>A cigarette between the fingers, its tip glowing.</summary>
    public static GameObject Cigarette(Transform hand)
    {
        var k = new MeshShapes();
        k.Tube(new Vector3(0, 0, 0), new Vector3(0, 0, 0.08f), 0.006f, 0.006f, 5, Color.Hex("#f2eee4"), Color.Hex("#f2eee4"));
        var go = Part("Cigarette", hand, k, Lit);
        go.transform.localPosition = new Vector3(0.0f, -0.04f, 0.05f);
        var t = new MeshShapes();
        t.Ellipsoid(Vector3.Zero, new Vector3(0.009f), 5, 3, Color.Hex("#ff6a1a"));
        Part("Tip", go.transform, t, GlowMaterial).transform.localPosition = new Vector3(0, 0, 0.082f);
        return go;
    }

    /// <summary>A bright yellow-white ball of unit size for a shot's glow; hidden until a shot shows it.</summary>
    public static GameObject Glow(string name)
    {
        if (glowMesh.Value == null)
        {
            var k = new MeshShapes();
            k.Ellipsoid(Vector3.Zero, new Vector3(0.5f), 8, 6, Color.Hex("#fff1a0"));
            glowMesh.Value = k.Build("Patrol glow");
        }
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = glowMesh.Value;
        go.AddComponent<MeshRenderer>().sharedMaterial = GlowMaterial;
        go.SetActive(false);
        return go;
    }

    /// <summary>A small grey cloud breathed out after a draw; the driver moves and grows it.</summary>
    public static GameObject Puff(Transform owner)
    {
        var k = new MeshShapes();
        var grey = Color.Hex("#d5d8da");
        k.Ellipsoid(Vector3.Zero, new Vector3(0.07f, 0.05f, 0.06f), 7, 5, grey);
        k.Ellipsoid(new Vector3(0.05f, 0.03f, 0.02f), new Vector3(0.05f), 6, 4, grey * 0.95f);
        k.Ellipsoid(new Vector3(-0.04f, 0.04f, -0.01f), new Vector3(0.045f), 6, 4, grey * 1.05f);
        var go = Part("Smoke puff", owner, k, GlowMaterial);
        go.SetActive(false);
        return go;
    }
}
