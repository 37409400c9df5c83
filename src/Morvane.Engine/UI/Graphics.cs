using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Base of everything drawn on a canvas. Data only: the host reads it and draws. Only graphics with
/// <see cref="raycastTarget"/> receive pointer events, which then bubble to their ancestors' handlers.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Extra fade on top of <see cref="color"/> (toggles fade their check mark with it).</summary>
    public float canvasAlpha = 1f;

    // The control whose state tints this graphic (normal, highlighted, pressed, disabled).
    [NonSerializedCopy] internal Selectable? tintOwner;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' draws on a canvas and needs a RectTransform: create its object with GameObject.Create<RectTransform>.");

    public Canvas? canvas => (transform as RectTransform)?.canvas;

    /// <summary>The tint of the control that owns this graphic, white when none.</summary>
    public Color tint => tintOwner is { } s && s ? s.CurrentTint() : Color.white;

    /// <summary>Size the graphic would like in a layout; the current rect size unless the graphic knows better.</summary>
    public virtual Vector2 preferredSize => rectTransform.rect.size;

    /// <summary>Changes the colour's alpha only.</summary>
    public void SetAlpha(float a) => color = color.WithAlpha(a);

    /// <summary>Fades the extra alpha at once (kept for code written against timed fades; use tweens for motion).</summary>
    public void CrossFadeAlpha(float a) => canvasAlpha = Math.Clamp(a, 0f, 1f);
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
/// <summary>Fill origins for <see cref="FillMethod.Horizontal"/>.</summary>
public enum OriginHorizontal { Left = 0, Right = 1 }
/// <summary>Fill origins for <see cref="FillMethod.Vertical"/>.</summary>
public enum OriginVertical { Bottom = 0, Top = 1 }
/// <summary>Fill origins for <see cref="FillMethod.Radial360"/> (where the sweep starts).</summary>
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// A sprite or a plain rounded panel. Without a sprite the host fills the rect with <see cref="color"/>
/// (or the vertical gradient), rounds it by <see cref="cornerRadius"/> and strokes the outline.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value as an int.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;
    float fillAmount_ = 1f;
    /// <summary>0..1; only drawn for <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount { get => fillAmount_; set => fillAmount_ = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Corner radius in canvas units for panels drawn without a sprite (clamped to half the short side when drawn).</summary>
    public float cornerRadius;
    /// <summary>Outline stroke in canvas units; drawn when the width is above 0 and the colour not fully clear.</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    /// <summary>When set, the panel blends from <see cref="gradientTop"/> to <see cref="gradientBottom"/>, each multiplied by <see cref="Graphic.color"/>.</summary>
    public bool useGradient;
    public Color gradientTop = Color.white;
    public Color gradientBottom = Color.white;

    public override Vector2 preferredSize => sprite != null ? sprite.rect.size : rectTransform.rect.size;

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, sprite.rect.width);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, sprite.rect.height);
    }
}

/// <summary>A texture drawn through a UV rectangle (0..1 of the texture).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public RectF uvRect = new(0, 0, 1, 1);
    public override Vector2 preferredSize => texture != null ? new Vector2(texture.width, texture.height) : rectTransform.rect.size;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A label. The host draws it with its font; line breaking and best-fit sizes come from
/// <see cref="TextLayout"/> so the engine (layout, fitters) and the host agree.
/// </summary>
public sealed class Text : Graphic
{
    // Labels let the pointer through by default, so HUD read-outs never block the aim area behind them.
    public Text() => raycastTarget = false;

    string text_ = "";
    public string text { get => text_; set => text_ = value ?? ""; }
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>A font name the host knows; null or empty for the default font.</summary>
    public string? font;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public float lineSpacing = 1f;
    /// <summary>Drop shadow drawn under the glyphs, offset in canvas units (X right, Y up).</summary>
    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 shadowDistance = new(1f, -1f);
    /// <summary>Outline around the glyphs, width in canvas units.</summary>
    public bool outline;
    public Color outlineColor = Color.black;
    public float outlineWidth = 1f;

    public bool bold
    {
        get => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        set => fontStyle = value
            ? (fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? FontStyle.BoldAndItalic : FontStyle.Bold)
            : (fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? FontStyle.Italic : FontStyle.Normal);
    }

    /// <summary>Width of the text on one line per line break, at the set font size.</summary>
    public float preferredWidth => TextLayout.PreferredWidth(this);
    /// <summary>Height of the text wrapped in the current width.</summary>
    public float preferredHeight => TextLayout.PreferredHeight(this, horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity);
    public override Vector2 preferredSize => new(preferredWidth, preferredHeight);

    /// <summary>The lines and font size to draw with in the current rect (cached until text, size or rect change).</summary>
    public TextLayoutResult GetLayout() => TextLayout.Get(this);

    internal TextLayoutResult? layoutCache;
}

/// <summary>Clips the children to this rect (its own graphic drawn unless <see cref="showMaskGraphic"/> is off). Drawn as a scissor rectangle.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}

/// <summary>Clips the children to this rect, shrunk by <see cref="padding"/> (left, bottom, right, top, canvas units).</summary>
public sealed class RectMask2D : Behaviour
{
    public Vector4 padding;
}
