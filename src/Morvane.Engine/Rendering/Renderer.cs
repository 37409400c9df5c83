using System.Numerics;

namespace Morvane.Engine;

/// <summary>Silhouette drawn through scenery (the thermal view's outline).</summary>
public struct OutlineStyle
{
    public bool enabled;
    public Color color;
    /// <summary>Rim width in pixels at 720 lines.</summary>
    public float width;

    public OutlineStyle(bool enabled, Color color, float width = 3f)
    {
        this.enabled = enabled;
        this.color = color;
        this.width = width;
    }
}

/// <summary>Base of everything the host draws in the 3D view.</summary>
public abstract class Renderer : Behaviour, IRegistered
{
    public Material[] sharedMaterials = [];
    public bool castShadows = true;
    public bool receiveShadows = true;
    /// <summary>Drawn as a flat silhouette over everything (thermal view); the object itself is still drawn normally.</summary>
    public OutlineStyle outline = new(false, new Color(1f, 0.55f, 0.1f), 3f);
    /// <summary>Drawn again, translucent, over the scenery in front of it.</summary>
    public bool xray;
    public Color xrayColor = new(0.4f, 0.85f, 1f, 0.35f);
    internal int registryIndex = -1;
    bool ownsMaterial;

    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    /// <summary>The object's layer, matched against cameras' culling masks.</summary>
    public int layer => gameObject.layer;

    /// <summary>Whether the last drawn frame found it in a camera's view (set by the host).</summary>
    public bool isVisible { get; internal set; }
    internal void SetVisibleByHost(bool visible) => isVisible = visible;

    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            ownsMaterial = false;
            if (value == null) { sharedMaterials = []; return; }
            if (sharedMaterials.Length == 0) sharedMaterials = [value];
            else sharedMaterials[0] = value;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use so a change touches only it.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                var copy = sharedMaterial is { } m ? new Material(m) : new Material();
                if (sharedMaterials.Length == 0) sharedMaterials = [copy];
                else
                {
                    sharedMaterials = (Material[])sharedMaterials.Clone();
                    sharedMaterials[0] = copy;
                }
                ownsMaterial = true;
            }
            return sharedMaterials[0];
        }
        set { sharedMaterial = value; ownsMaterial = true; }
    }

    public Material[] materials { get => sharedMaterials; set => sharedMaterials = value ?? []; }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    /// <summary>The same mesh as <see cref="sharedMesh"/>: edits show on every object sharing it.</summary>
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>One level of detail: used while the camera is at most <see cref="maxDistance"/> away.</summary>
public readonly record struct LodLevel(Mesh mesh, float maxDistance);

/// <summary>Meshes of falling detail for one renderer, picked by the host by distance (scaled by the quality's LOD bias).</summary>
public sealed class LodGroup
{
    public readonly List<LodLevel> levels = [];
    /// <summary>Not drawn beyond this distance; 0 keeps the last level to any distance.</summary>
    public float cullDistance;
    /// <summary>Within this distance (times the LOD bias) the renderer gives way to its pieces; 0 never does.</summary>
    public float splitDistance;
    /// <summary>The larger renderer this one is a piece of: drawn only while that one has split.</summary>
    public MeshRenderer? block;

    public LodGroup() { }
    public LodGroup(params LodLevel[] levels) { this.levels.AddRange(levels); }

    public LodGroup Add(Mesh mesh, float maxDistance) { levels.Add(new LodLevel(mesh, maxDistance)); return this; }

    /// <summary>Index of the level to draw at that distance, or -1 when culled.</summary>
    public int SelectIndex(float distance, float lodBias = 1f)
    {
        if (levels.Count == 0) return -1;
        float bias = lodBias > 0.01f ? lodBias : 0.01f;
        if (cullDistance > 0 && distance > cullDistance * bias) return -1;
        for (int i = 0; i < levels.Count; i++)
            if (distance <= levels[i].maxDistance * bias) return i;
        return levels.Count - 1;
    }

    public Mesh? Select(float distance, float lodBias = 1f)
    {
        int i = SelectIndex(distance, lodBias);
        return i < 0 ? null : levels[i].mesh;
    }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh (or a level of <see cref="lodGroup"/>) with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Optional levels of detail; when set, its first level defines the bounds.</summary>
    public LodGroup? lodGroup;
    MeshFilter? filter;
    Bounds cachedBounds;
    int cachedTransformVersion = -1, cachedMeshVersion = -1;
    Mesh? cachedMesh;
    Bounds cachedLocal;

    /// <summary>The mesh of the object's filter, or the first level of detail.</summary>
    public Mesh? mesh
    {
        get
        {
            if (lodGroup is { levels.Count: > 0 } g) return g.levels[0].mesh;
            if (filter is null || filter.IsDestroyed) filter = gameObject.GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    /// <summary>The mesh to draw at that camera distance; null when nothing is drawn.</summary>
    public Mesh? MeshForDistance(float distance, float lodBias)
        => lodGroup is { levels.Count: > 0 } g ? g.Select(distance, lodBias) : mesh;

    /// <summary>
    /// The mesh to draw seen from <paramref name="eye"/> at <paramref name="distance"/>: as <see cref="MeshForDistance"/>,
    /// except that a block split into its pieces draws nothing, and neither does a piece of a block still whole.
    /// Both ask the block's own distance, so exactly one of them draws any patch of it.
    /// </summary>
    public Mesh? MeshFor(Vector3 eye, float distance, float lodBias)
    {
        if (lodGroup is { } g)
        {
            if (g.splitDistance > 0 && IsSplit(eye, lodBias)) return null;
            if (g.block is { } b && !b.IsSplit(eye, lodBias)) return null;
        }
        return MeshForDistance(distance, lodBias);
    }

    /// <summary>Close enough to <paramref name="eye"/> that its pieces draw in its place.</summary>
    public bool IsSplit(Vector3 eye, float lodBias)
        => lodGroup is { splitDistance: > 0 } g && MathF.Sqrt(bounds.SqrDistance(eye)) <= g.splitDistance * Math.Max(lodBias, 0.01f);

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m == null) return new Bounds(transform.position, Vector3.Zero);
            var t = transform;
            if (m.bounds == default && m.vertices.Length > 0) m.RecalculateBounds();
            if (ReferenceEquals(m, cachedMesh) && m.version == cachedMeshVersion && t.version == cachedTransformVersion && m.bounds == cachedLocal) return cachedBounds;
            cachedBounds = m.bounds.Transform(t.localToWorldMatrix);
            cachedMesh = m;
            cachedLocal = m.bounds;
            cachedMeshVersion = m.version;
            cachedTransformVersion = t.version;
            return cachedBounds;
        }
    }
}
