using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The trophy room's wall in the menu's 3D view: a timber wall in front of the camera, one plaque per slot, and
/// the species taken mounted on their plaques, posed as they stand. It lines up with the page's name plates by
/// the same viewport positions, at any window shape.
/// </summary>
public sealed class TrophyWall : Behaviour
{
    public const float Depth = 9f;
    readonly List<GameObject> mounts = [];
    readonly List<int> mounted = [];
    GameObject? hiddenRifle;
    static readonly Lazy<Mesh> Cube = new(() => MeshBuilder.Box(Vector3.One));

    public static TrophyWall Build()
    {
        var cam = Camera.main;
        var root = new GameObject("TrophyWall", cam != null ? cam.transform : null);
        root.SetActive(false);
        var wall = root.AddComponent<TrophyWall>();
        var timber = new Material(Color.Hex("#5a3b22"), ShaderKind.Lit, "TrophyWallTimber");
        var plaque = new Material(Color.Hex("#2e1c10"), ShaderKind.Lit, "TrophyPlaque");
        var frame = new Material(Color.Hex("#8a5d34"), ShaderKind.Lit, "TrophyFrame");
        var board = Box(root.transform, "Wall", new Vector3(0f, 0f, Depth + 0.6f), new Vector3(40f, 20f, 0.2f), timber);
        // Planks: darker seams across the wall, so it reads as timber and not a flat card.
        var seam = new Material(Color.Hex("#3d2716"), ShaderKind.Lit, "TrophyWallSeam");
        for (int i = -6; i <= 6; i++) Box(board.transform, "Seam", new Vector3(0f, i * 0.9f / 20f, -0.6f), new Vector3(1f, 0.004f, 0.2f), seam);
        for (int i = 0; i < JournalPage.WallSlots; i++)
        {
            var at = Local(cam, JournalPage.SlotViewport(i), Depth);
            // A lighter frame round a dark board, and a brass strip where the name plate hangs.
            Box(root.transform, "Frame" + i, at + new Vector3(0f, 0.15f, 0.5f), new Vector3(2.05f, 1.65f, 0.08f), frame);
            Box(root.transform, "Plaque" + i, at + new Vector3(0f, 0.15f, 0.44f), new Vector3(1.85f, 1.45f, 0.08f), plaque);
        }
        return wall;
    }

    static GameObject Box(Transform parent, string name, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = Cube.Value;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A point in the camera's own space at <paramref name="depth"/> that shows at viewport point <paramref name="v"/>.</summary>
    public static Vector3 Local(Camera? cam, Vector2 v, float depth)
    {
        float fov = cam != null ? cam.fieldOfView : 50f;
        float aspect = Screen.height > 0 ? Screen.width / (float)Screen.height : 16f / 9f;
        float h = MathF.Tan(fov * 0.5f * MathX.Deg2Rad) * depth;
        return new Vector3((v.X * 2f - 1f) * h * aspect, (v.Y * 2f - 1f) * h, depth);
    }

    /// <summary>Mounts the species of <paramref name="animalIds"/> in slot order (again only when the list changed).</summary>
    public void Mount(List<int> animalIds)
    {
        if (animalIds.SequenceEqual(mounted)) return;
        foreach (var m in mounts) Destroy(m);
        mounts.Clear();
        mounted.Clear();
        var cam = Camera.main;
        for (int i = 0; i < animalIds.Count && i < JournalPage.WallSlots; i++)
        {
            var at = Local(cam, JournalPage.SlotViewport(i), Depth);
            var species = AnimalCatalog.Get(animalIds[i]);
            var animal = AnimalModelFactory.Create(animalIds[i], Vector3.Zero, Quaternion.Identity, transform);
            // Shown side on, a quarter turn towards the room, sized to its plaque whatever the species.
            float size = Math.Max(species.Height, species.TorsoLength + species.LegLength * 0.5f);
            float k = 1.25f / Math.Max(size, 0.3f);
            animal.transform.localScale = new Vector3(k, k, k);
            animal.transform.localRotation = MathX.FromEuler(0f, -115f, 0f);
            animal.transform.localPosition = at + new Vector3(0.22f, -0.5f, 0.2f);
            mounts.Add(animal);
            mounted.Add(animalIds[i]);
        }
    }

    public void Show()
    {
        gameObject.SetActive(true);
        // The menu's rifle stands where the wall is; it steps aside while the room is open.
        var rifle = MainMenuController.Instance?.FpsWeapon;
        if (rifle != null && rifle.activeSelf)
        {
            hiddenRifle = rifle;
            rifle.SetActive(false);
        }
    }

    public void Hide()
    {
        if (this == null) return;
        gameObject.SetActive(false);
        hiddenRifle?.SetActive(true);
        hiddenRifle = null;
    }
}
