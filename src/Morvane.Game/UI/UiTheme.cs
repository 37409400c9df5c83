using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>What a button does on its screen: the main action, navigation, information, or danger.</summary>
public enum UiRole { Primary, Secondary, Info, Danger }

/// <summary>One button's colours and feel.</summary>
public readonly record struct ButtonLook(Color Fill, Color Edge, float EdgeWidth, Color Ink, float PressedScale,
    bool InkShadow = true, Color? GradientTop = null, Color? GradientBottom = null);

/// <summary>
/// Where a button's icon and label sit, in units of its height or canvas units: a row inset from both sides,
/// the icon's left edge in the row and its size, the gap to the label and the label's right margin.
/// </summary>
public readonly record struct IconRow(float Inset, float IconX, float IconSize, float Gap, float Right);

/// <summary>
/// The look of one family of screens (menu, HUD, service overlays, start screen). <see cref="UiKit"/> builds
/// every part from one of these, so a family changes its colours and sizes here and nowhere else.
/// </summary>
public sealed record UiTheme
{
    public required ButtonLook Primary { get; init; }
    public required ButtonLook Secondary { get; init; }
    public ButtonLook? Info { get; init; }
    public ButtonLook? Danger { get; init; }
    /// <summary>Round icon-only buttons; by default the role's look without a gradient, pressed deeper.</summary>
    public ButtonLook? RoundPrimary { get; init; }
    public ButtonLook? RoundSecondary { get; init; }
    public float RoundPress { get; init; } = 0.9f;
    /// <summary>The icon's share of a round button.</summary>
    public float RoundIcon { get; init; } = 0.56f;
    /// <summary>The largest corner a button gets (half its height below that).</summary>
    public float MaxCorner { get; init; } = float.MaxValue;
    public int ButtonFont { get; init; } = 22;
    /// <summary>Where a button with an icon puts it, from the button's size.</summary>
    public Func<Vector2, IconRow> IconRow { get; init; } = s => new IconRow(0f, s.Y * 0.3f, s.Y * 0.5f, s.Y * 0.15f, s.Y * 0.3f);

    public Color Text { get; init; } = ArtPalette.Glyph;
    public Color TextDim { get; init; } = ArtPalette.TextDim;
    public Color Accent { get; init; } = ArtPalette.Amber;
    /// <summary>Labels' drop shadow; null for none.</summary>
    public (Color Color, Vector2 Distance)? Shadow { get; init; }
    public HorizontalWrapMode Wrap { get; init; } = HorizontalWrapMode.Wrap;

    /// <summary>What dims the screen behind a dialog.</summary>
    public Color Veil { get; init; } = new(0.01f, 0.015f, 0.02f, 0.66f);
    /// <summary>A dialog's or card's body; dialogs draw it opaque whatever its alpha.</summary>
    public Color Card { get; init; } = ArtPalette.Panel;
    public Color CardEdge { get; init; } = ArtPalette.Amber.WithAlpha(0.5f);
    public float CardEdgeWidth { get; init; } = 2f;
    public float CardRadius { get; init; } = 26f;

    /// <summary>A full-screen page's veil, top to bottom.</summary>
    public (Color Top, Color Bottom) PageVeil { get; init; } = (new(0.01f, 0.015f, 0.02f, 0.62f), new(0.01f, 0.015f, 0.02f, 0.38f));

    public Color Tile { get; init; } = new(0.06f, 0.08f, 0.105f, 0.84f);
    public Color TileEdge { get; init; } = new(1f, 1f, 1f, 0.14f);
    public Color Track { get; init; } = new(1f, 1f, 1f, 0.10f);

    public ButtonLook Look(UiRole role) => role switch
    {
        UiRole.Primary => Primary,
        UiRole.Info => Info ?? Secondary,
        UiRole.Danger => Danger ?? Secondary,
        _ => Secondary,
    };

    public ButtonLook Round(UiRole role) => role switch
    {
        UiRole.Primary when RoundPrimary is { } p => p,
        UiRole.Secondary when RoundSecondary is { } s => s,
        _ => Look(role) with { PressedScale = RoundPress, GradientTop = null, GradientBottom = null },
    };
}

/// <summary>
/// The HUD's look: translucent dark discs and pills over the hunt, opaque dialogs. Below the screens, because
/// the settings screen's layout editor draws the HUD's buttons as the hunt does.
/// </summary>
public static class HudLook
{
    public static readonly Color Panel = new(0.055f, 0.078f, 0.106f, 0.62f);
    public static readonly Color PanelSolid = new(0.07f, 0.094f, 0.125f, 0.9f);
    public static readonly Color Edge = new(1f, 1f, 1f, 0.16f);
    public static readonly Color Veil = new(0.01f, 0.015f, 0.02f, 0.66f);

    public static readonly UiTheme Theme = new()
    {
        Primary = new(ArtPalette.Amber, ArtPalette.AmberLight.WithAlpha(0.9f), 2f, ArtPalette.Ink, 0.95f, InkShadow: false),
        Secondary = new(new Color(1f, 1f, 1f, 0.09f), Edge, 2f, ArtPalette.Glyph, 0.95f),
        RoundPrimary = new(ArtPalette.Amber, ArtPalette.AmberLight.WithAlpha(0.9f), 3f, ArtPalette.Ink, 0.9f),
        RoundSecondary = new(Panel, Edge, 2f, ArtPalette.Glyph, 0.9f),
        Shadow = (new Color(0f, 0f, 0f, 0.55f), new Vector2(1.5f, -1.5f)),
        Wrap = HorizontalWrapMode.Overflow,
        Veil = Veil,
        Card = PanelSolid,
        CardEdge = ArtPalette.Amber.WithAlpha(0.5f),
        CardRadius = 26f,
    };
}
