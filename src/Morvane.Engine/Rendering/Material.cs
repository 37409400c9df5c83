namespace Morvane.Engine;

/// <summary>How the host shades a material.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient and fog over the colour, texture and vertex colours.</summary>
    Lit,
    /// <summary>Colour, texture and vertex colours only; still fogged.</summary>
    Unlit,
    /// <summary>Lit from both sides, with a gentle sway at the top of the mesh (grass, leaves).</summary>
    Foliage,
    /// <summary>Lit, translucent, with a moving sheen.</summary>
    Water,
    /// <summary>Lit with a soft wrap-around term (animal hides, people).</summary>
    Skin,
    /// <summary>Lit terrain; vertex colours carry the ground palette.</summary>
    Terrain,
}

/// <summary>Queue bands: lower draws first. Transparent materials draw back to front after the opaque ones.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>The look of a surface: a shared asset that many renderers may point at.</summary>
public sealed class Material : Asset
{
    public Color color = Color.white;
    public Texture2D? mainTexture;
    /// <summary>Added after lighting; black means none.</summary>
    public Color emission = Color.black;
    public ShaderKind shader = ShaderKind.Lit;
    /// <summary>Alpha blended, drawn after opaque geometry, no depth write.</summary>
    public bool transparent;
    /// <summary>Drawn from both sides (leaves, cards, flags).</summary>
    public bool doubleSided;
    /// <summary>Multiply the mesh's vertex colours in (off for meshes whose colours are meant for another material).</summary>
    public bool useVertexColors = true;
    /// <summary>Texture tiling (uv is multiplied by it).</summary>
    public float textureScale = 1f;
    /// <summary>Fragments with less alpha are cut away (grass blades, leaves); 0 keeps all but the fully clear.</summary>
    public float alphaCutoff;
    int renderQueue_ = -1;

    public Material() { }

    public Material(Color color, ShaderKind shader = ShaderKind.Lit, string name = "")
    {
        this.color = color;
        this.shader = shader;
        this.name = name;
    }

    /// <summary>A copy that can be changed without touching the source (what <see cref="Renderer.material"/> hands out).</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        emission = source.emission;
        shader = source.shader;
        transparent = source.transparent;
        doubleSided = source.doubleSided;
        useVertexColors = source.useVertexColors;
        textureScale = source.textureScale;
        alphaCutoff = source.alphaCutoff;
        renderQueue_ = source.renderQueue_;
    }

    /// <summary>Shading without lights.</summary>
    public bool unlit
    {
        get => shader == ShaderKind.Unlit;
        set => shader = value ? ShaderKind.Unlit : (shader == ShaderKind.Unlit ? ShaderKind.Lit : shader);
    }

    /// <summary>Draw order band; defaults to Geometry, or Transparent for transparent materials.</summary>
    public int renderQueue
    {
        get => renderQueue_ >= 0 ? renderQueue_ : (transparent || shader == ShaderKind.Water ? RenderQueue.Transparent : RenderQueue.Geometry);
        set => renderQueue_ = value;
    }

    public bool isTransparent => renderQueue >= RenderQueue.Transparent || transparent;

    public static Material Lit(Color c, string name = "") => new(c, ShaderKind.Lit, name);
    public static Material Unlit(Color c, string name = "") => new(c, ShaderKind.Unlit, name);
    public static Material Transparent(Color c, string name = "") => new(c, ShaderKind.Unlit, name) { transparent = true };
}
