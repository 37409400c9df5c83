using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Builds the store's turntable in front of the menu camera: the six rifles of the hunt, each cut into the
/// pieces the poses move (scope, magazine, muzzle, rounds), with one part per upgrade level and a glow for
/// each purchase effect.
/// </summary>
public static class StoreTurntable
{
    /// <summary>Where the table stands in the camera's space: left of centre, clear of the store's panel.</summary>
    public static readonly Vector3 TablePosition = new(-0.30f, 0.04f, 1.6f);
    const float ButtZ = -0.49f;
    /// <summary>The longest a rifle is shown, butt to muzzle, in metres at the table.</summary>
    const float FitLength = 1.3f;

    // Rest pose side-on, muzzle to the right, right side (bolt) to the camera; the others frame one piece.
    static readonly Upgrade RestPose = new(Vector3.Zero, new Vector3(0f, 90f, 3f));
    static readonly Upgrade ScopePose = new(new Vector3(0.3f, -0.12f, -0.5f), new Vector3(8f, 100f, 2f));
    static readonly Upgrade ClipPose = new(new Vector3(0.22f, 0.12f, -0.55f), new Vector3(0f, 90f, 32f));
    static readonly Upgrade AmmoPose = new(new Vector3(0.5f, 0.04f, -0.5f), new Vector3(0f, 80f, 4f));
    static readonly Upgrade RangePose = new(new Vector3(-0.55f, 0f, -0.6f), new Vector3(0f, 74f, 2f));
    static readonly Upgrade ClaimPose = new(new Vector3(0.3f, 0.1f, -0.1f), new Vector3(-3f, 90f, 5f));

    public static StoreModel Build(Transform camera)
    {
        var root = new GameObject("StoreModel", camera);
        root.transform.localPosition = TablePosition;
        root.transform.localRotation = Quaternion.Identity;
        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        var model = root.AddComponent<StoreModel>();
        if (GameSounds.Clip(SoundType.Swish) is { } swish) { model.ShowSounds.Add(swish); model.HideSounds.Add(swish); }
        var table = new GameObject("ModelList", root.transform);
        model.modelList = table.transform;
        // A dark disc with an amber rim under the rifle: the display stand it turns on.
        var stand = new GameObject("Stand", table.transform);
        stand.transform.localPosition = new Vector3(0f, -0.17f, 0f);
        var shapes = new MeshShapes();
        shapes.Ellipsoid(Vector3.Zero, new Vector3(0.5f, 0.004f, 0.5f), 48, 4, new Color(0.03f, 0.04f, 0.05f, 0.5f));
        shapes.Tube(new Vector3(0f, -0.006f, 0f), new Vector3(0f, 0.006f, 0f), 0.505f, 0.505f, 64, new Color(1f, 0.72f, 0.2f, 0.8f), new Color(1f, 0.8f, 0.35f, 0.8f));
        stand.AddComponent<MeshFilter>().sharedMesh = shapes.Build("Store stand");
        var standMaterial = Material.Transparent(Color.white, "StoreStand");
        standMaterial.doubleSided = true;
        stand.AddComponent<MeshRenderer>().sharedMaterial = standMaterial;
        var material = new Material(Color.white, ShaderKind.Lit, "StoreRifle");
        var glow = Material.Transparent(ArtPaletteGlow, "StoreGlow");
        glow.shader = ShaderKind.Unlit;
        foreach (var style in RifleModels.Styles)
        {
            int i = (int)style.Type;
            if (i < 0 || i >= model.ivModels.Length) continue;
            model.ivModels[i] = BuildRifle(style, table.transform, material, glow);
        }
        return model;
    }

    static readonly Color ArtPaletteGlow = new(1f, 0.78f, 0.3f, 0.28f);

    static GameObject BuildRifle(RifleStyle style, Transform table, Material material, Material glow)
    {
        var holder = new GameObject("Holder " + style.Type, table);
        var go = new GameObject(style.Type.ToString(), holder.transform);
        go.SetActive(false);
        var pose = go.AddComponent<imWeapon>();
        pose.Skin = RestPose; pose.Scope = ScopePose; pose.Clip = ClipPose; pose.Ammo = AmmoPose; pose.Range = RangePose; pose.Claim = ClaimPose;
        pose.Snap(RestPose);

        var weapon = XmlInventory.Instance?.GetCurrentWeapon(style.Type);
        var skin = go.AddComponent<WeaponSkin>();
        skin.Type = style.Type;

        // The table turns about the rifle's middle, not its trigger.
        float muzzle = RifleModels.MuzzlePoint(style, new RifleDress(null, RangeLevel: 1, RangeLevels: 2)).Z;
        // Long rifles are shown a little smaller, so every rifle fits the space left of the panel.
        float fit = MathF.Min(1f, FitLength / (muzzle - ButtZ));
        var centre = new GameObject("Centre", go.transform);
        centre.transform.localPosition = new Vector3(0f, 0f, -(ButtZ + muzzle) / 2f * fit);
        centre.transform.localScale = new Vector3(fit);

        skin.body = Piece("Body", centre.transform, material);
        var scope = new GameObject("ScopeParent", centre.transform).transform;
        var clip = new GameObject("ClipParent", centre.transform).transform;
        var muzzleParent = new GameObject("MuzzleParent", centre.transform).transform;
        var rounds = new GameObject("Rounds", centre.transform).transform;
        Levels(skin.scopes, "Scope", scope, weapon?.Zoom, material);
        Levels(skin.magazines, "Magazine", clip, weapon?.ClipSize, material);
        Levels(skin.muzzels, "Muzzle", muzzleParent, weapon?.Range, material);
        Levels(skin.rounds, "Rounds", rounds, weapon?.Damage, material);
        pose.ScopeParent = scope;
        pose.ClipParent = clip;
        pose.muzzleParrent = muzzleParent;

        pose.scopeEffect = Glow("ScopeGlow", scope, new Vector3(0f, style.ScopeHeight, 0.02f), new Vector3(0.09f, 0.07f, 0.34f), glow);
        pose.clipEffect = Glow("ClipGlow", clip, new Vector3(0f, -0.11f, 0f), new Vector3(0.07f, 0.1f, 0.1f), glow);
        pose.rangeEffect = Glow("MuzzleGlow", muzzleParent, new Vector3(0f, 0f, muzzle - 0.04f), new Vector3(0.08f, 0.08f, 0.14f), glow);
        pose.damageEffect = Glow("DamageGlow", rounds, new Vector3(0.03f, -0.05f, -0.33f), new Vector3(0.08f, 0.09f, 0.12f), glow);
        return go;
    }

    static MeshFilter Piece(string name, Transform parent, Material material)
    {
        var go = new GameObject(name, parent);
        var filter = go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return filter;
    }

    static void Levels(List<MeshFilter> list, string name, Transform parent, ivUpgrade? track, Material material)
    {
        int count = Math.Max(1, track?.Values.Count ?? 1);
        for (int i = 0; i < count; i++)
        {
            var part = Piece(name + i, parent, material);
            part.gameObject.SetActive(false);
            list.Add(part);
        }
    }

    static GameObject Glow(string name, Transform parent, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(1f, 16, 10);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<StoreGlow>();
        go.SetActive(false);
        return go;
    }
}
