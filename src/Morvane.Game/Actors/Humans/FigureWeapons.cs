/*
 * Builds the pistol, rifle, rocket launcher and sniper rifle as generated meshes hung under a
 * given parent. Each public builder fills a MeshShapes around the grip at the origin and passes it
 * to Model, which adds the renderer, the ForeGrip and Muzzle children and the muzzle flash. Models
 * come back inactive, so a caller has to activate one to show it. They share one lit material and
 * the flashes share one unlit material, while the colours go into the shapes. ForeGripOf and
 * MuzzleOf find the children again by the names Model gave them.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The figures' weapon models. Each model's origin is the right hand's grip, its barrel along +Z; children
/// "ForeGrip" (where the left hand holds), "Muzzle" (flash and bullets leave here, hidden flash child).
/// </summary>
public static class FigureWeapons
{
    /// <summary>
    /// These names tie building to lookup: Model names the children with them, and ForeGripOf and
    /// MuzzleOf search for the same strings.
    /// </summary>
    public const string ForeGrip = "ForeGrip", Muzzle = "Muzzle", Flash = "Flash";

    static readonly StaticSlot<Material?> metal = new();
    /// <summary>
    /// Made on first use and then shared by the weapon models, so changing it at run time changes
    /// them together.
    /// </summary>
    static Material Metal => metal.Value ??= new Material(Color.white, ShaderKind.Lit, "Figure weapon");
    static readonly StaticSlot<Material?> flash = new();
    static Material FlashMaterial => flash.Value ??= new Material(Color.white, ShaderKind.Unlit, "Muzzle flash");

    static readonly Color Steel = Color.Hex("#2a2c2f"), Wood = Color.Hex("#6b4226"), Olive = Color.Hex("#4b5236"), Black = Color.Hex("#18191b");

    /// <summary>
    /// HumanFigure.ShowWeapon matches child i to weapon value i + 1, so under a hand socket the
    /// builders must run in the order Pistol, Rifle, Rocket, Sniper.
    /// </summary>
    static GameObject Model(Transform parent, string name, MeshShapes k, Vector3 foreGrip, Vector3 muzzle)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = k.Build("Weapon " + name);
        go.AddComponent<MeshRenderer>().sharedMaterial = Metal;
        // Created before the muzzle so that it is child 0, the place ForeGripOf checks before it
        // falls back to a deep search.
        new GameObject(ForeGrip, go.transform).transform.localPosition = foreGrip;
        var m = new GameObject(Muzzle, go.transform);
        m.transform.localPosition = muzzle;
        var fl = new GameObject(Flash, m.transform);
        var fk = new MeshShapes();
        // The long, narrow cone starts 2 cm behind the muzzle point, so the flash overlaps the
        // barrel end and shows no gap.
        fk.Cone(new Vector3(0, 0, -0.02f), new Vector3(0, 0, 0.28f), 0.07f, 6, Color.Hex("#fff2b0"), Color.Hex("#ff9a2a"));
        fk.Cone(new Vector3(0, 0, 0.0f), new Vector3(0, 0.0f, 0.12f), 0.12f, 5, Color.Hex("#ffe28a"), Color.Hex("#ffb040"), cap: false);
        fl.AddComponent<MeshFilter>().sharedMesh = fk.Build("Muzzle flash");
        fl.AddComponent<MeshRenderer>().sharedMaterial = FlashMaterial;
        // The flash has its own active state, so showing the weapon does not show the flash with
        // it.
        fl.SetActive(false);
        go.SetActive(false);
        return go;
    }

    public static GameObject Pistol(Transform parent)
    {
        var k = new MeshShapes();
        k.Box(new Vector3(0, -0.035f, -0.005f), new Vector3(0.03f, 0.1f, 0.045f), MathX.FromEuler(-12, 0, 0), Black);
        k.Box(new Vector3(0, 0.03f, 0.06f), new Vector3(0.032f, 0.035f, 0.2f), Quaternion.Identity, Steel);
        return Model(parent, "Pistol", k, new Vector3(-0.03f, -0.02f, 0.0f), new Vector3(0, 0.035f, 0.17f));
    }

    public static GameObject Rifle(Transform parent)
    {
        var k = new MeshShapes();
        k.Box(new Vector3(0, -0.04f, 0), new Vector3(0.03f, 0.09f, 0.04f), MathX.FromEuler(-15, 0, 0), Wood * 0.8f);
        k.Box(new Vector3(0, 0.04f, 0.1f), new Vector3(0.05f, 0.07f, 0.32f), Quaternion.Identity, Steel);
        k.Box(new Vector3(0, 0.015f, -0.16f), new Vector3(0.04f, 0.08f, 0.26f), MathX.FromEuler(-6, 0, 0), Wood);
        k.Box(new Vector3(0, 0.035f, 0.28f), new Vector3(0.045f, 0.055f, 0.16f), Quaternion.Identity, Wood);
        k.Box(new Vector3(0, -0.06f, 0.14f), new Vector3(0.03f, 0.14f, 0.055f), MathX.FromEuler(18, 0, 0), Steel * 1.2f);
        k.Tube(new Vector3(0, 0.055f, 0.25f), new Vector3(0, 0.055f, 0.62f), 0.011f, 0.011f, 5, Steel, Steel);
        // The muzzle point lies 1 cm past the barrel tube, which ends at 0.62, so flash and
        // bullets start clear of the mesh.
        return Model(parent, "Rifle", k, new Vector3(-0.01f, 0.0f, 0.27f), new Vector3(0, 0.055f, 0.63f));
    }

    public static GameObject Rocket(Transform parent)
    {
        var k = new MeshShapes();
        k.Box(new Vector3(0, -0.04f, 0), new Vector3(0.03f, 0.09f, 0.04f), MathX.FromEuler(-12, 0, 0), Black);
        k.Tube(new Vector3(0, 0.08f, -0.55f), new Vector3(0, 0.08f, 0.42f), 0.045f, 0.045f, 8, Olive, Olive, capA: true);
        // The rear flare narrows from 0.06 to the main tube's 0.045 and overlaps it from -0.55 to
        // -0.5, which hides the joint.
        k.Tube(new Vector3(0, 0.08f, -0.62f), new Vector3(0, 0.08f, -0.5f), 0.06f, 0.045f, 8, Olive * 0.8f, Olive * 0.8f);
        // Widens to 0.075 at z 0.52, exactly where the warhead cone starts with the same radius;
        // change both together.
        k.Tube(new Vector3(0, 0.08f, 0.42f), new Vector3(0, 0.08f, 0.52f), 0.03f, 0.075f, 8, Olive * 0.7f, Olive * 0.7f);
        k.Cone(new Vector3(0, 0.08f, 0.52f), new Vector3(0, 0.08f, 0.72f), 0.075f, 8, Olive * 0.7f, Olive * 0.5f);
        k.Box(new Vector3(-0.05f, 0.12f, 0.05f), new Vector3(0.02f, 0.05f, 0.08f), Quaternion.Identity, Black);
        return Model(parent, "Rocket", k, new Vector3(-0.01f, 0.02f, 0.3f), new Vector3(0, 0.08f, 0.74f));
    }

    public static GameObject Sniper(Transform parent)
    {
        var k = new MeshShapes();
        k.Box(new Vector3(0, -0.04f, 0), new Vector3(0.03f, 0.09f, 0.04f), MathX.FromEuler(-15, 0, 0), Olive * 0.8f);
        k.Box(new Vector3(0, 0.035f, 0.12f), new Vector3(0.05f, 0.06f, 0.4f), Quaternion.Identity, Olive);
        k.Box(new Vector3(0, 0.01f, -0.17f), new Vector3(0.04f, 0.1f, 0.28f), MathX.FromEuler(-4, 0, 0), Olive);
        // The barrel tapers from 0.013 to 0.011 and ends at 0.88; move the muzzle point below with
        // it.
        k.Tube(new Vector3(0, 0.05f, 0.3f), new Vector3(0, 0.05f, 0.88f), 0.013f, 0.011f, 5, Steel, Steel);
        k.Tube(new Vector3(0, 0.115f, -0.02f), new Vector3(0, 0.115f, 0.26f), 0.025f, 0.025f, 7, Black, Black, capA: true, capB: true);
        return Model(parent, "Sniper", k, new Vector3(-0.01f, 0.0f, 0.28f), new Vector3(0, 0.05f, 0.89f));
    }

    /// <summary>The left hand's hold on a weapon model: its first child, found without making a path.</summary>
    public static Transform? ForeGripOf(Transform weapon) => weapon.childCount > 0 && weapon.GetChild(0).name == ForeGrip ? weapon.GetChild(0) : weapon.FindDeep(ForeGrip);

    /// <summary>The muzzle of a weapon model, or the model itself.</summary>
    public static Transform MuzzleOf(Transform weapon) => weapon.Find(Muzzle) ?? weapon;
}
