/*
 * Holds the colours the painters share, with helpers that mix, lighten and darken them. It also
 * supplies repeatable variation: ArtMath.Seed turns a name into an integer, and ArtRandom can
 * start from such an integer to give a fixed sequence. Each draw advances the generator's state,
 * so adding or reordering draws changes the values that follow.
 */
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>The game's one visual language: dark translucent panels, amber for action, cool blue for information, red for danger.</summary>
public static class ArtPalette
{
    public static readonly Color Panel = Color.Hex("#121820D6");
    public static readonly Color PanelEdge = Color.Hex("#FFFFFF24");
    public static readonly Color Ink = Color.Hex("#0B0E12");
    public static readonly Color Glyph = Color.Hex("#F4F6F8");
    public static readonly Color TextDim = Color.Hex("#9AA6B2");

    public static readonly Color Amber = Color.Hex("#FFB020");
    public static readonly Color AmberLight = Color.Hex("#FFD36B");
    public static readonly Color AmberDark = Color.Hex("#B86E00");

    public static readonly Color Cool = Color.Hex("#38B2E8");
    public static readonly Color CoolLight = Color.Hex("#8FDBFF");
    public static readonly Color CoolDark = Color.Hex("#155E8C");

    public static readonly Color Danger = Color.Hex("#E5484D");
    public static readonly Color DangerLight = Color.Hex("#FF8A8D");
    public static readonly Color DangerDark = Color.Hex("#8E1E23");

    public static readonly Color Success = Color.Hex("#4CC76A");

    public static readonly Color Common = Color.Hex("#9AA3AD");
    public static readonly Color Rare = Color.Hex("#3D8BFF");
    public static readonly Color Epic = Color.Hex("#A855F7");
    public static readonly Color Legendary = Color.Hex("#F5B82E");

    public static readonly Color Gold = Color.Hex("#F5C542");
    public static readonly Color GoldDark = Color.Hex("#A87412");
    public static readonly Color Silver = Color.Hex("#D5DCE3");
    public static readonly Color SilverDark = Color.Hex("#7C8893");
    public static readonly Color Cash = Color.Hex("#4DB66A");
    public static readonly Color CashDark = Color.Hex("#1F6B37");

    /// <summary>Card rarity colour: 0 common grey, 1 rare blue, 2 epic purple, 3 legendary gold.</summary>
    public static Color Rarity(int rarity) => rarity switch
    {
        1 => Rare,
        2 => Epic,
        >= 3 => Legendary,
        _ => Common,
    };

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    /// <summary>
    /// The white end takes c's own alpha, so a translucent colour gets paler without getting more
    /// opaque; Darken does the same with black.
    /// </summary>
    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.white.WithAlpha(c.a), t);
    public static Color Darken(Color c, float t) => Color.Lerp(c, Color.black.WithAlpha(c.a), t);
}

/// <summary>Small deterministic generator so every painted image is the same on every run.</summary>
internal struct ArtRandom
{
    uint state;

    /// <summary>
    /// Zero would stay zero through the shifts and XORs in Next, so it is replaced by 1.
    /// </summary>
    public ArtRandom(int seed) { state = (uint)seed * 2654435761u + 0x9E3779B9u; if (state == 0) state = 1; Next(); }

    public float Next()
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        // The low 24 bits over 2^24 fit a float exactly, so the result can be 0 but never 1.
        return (state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float a, float b) => a + (b - a) * Next();
    /// <summary>
    /// With maxExclusive 4, a draw of 0.6 gives 2.4 and so index 2. It must be at least 1, since 0
    /// would give -1.
    /// </summary>
    public int Int(int maxExclusive) => Math.Min(maxExclusive - 1, (int)(Next() * maxExclusive));
}

internal static class ArtMath
{
    /// <summary>Stable seed from a name, so painters keyed by text stay the same between runs.</summary>
    public static int Seed(string s)
    {
        // .NET randomises string.GetHashCode per process, hence this hand-written hash. The
        // unchecked block lets the start value, which exceeds int.MaxValue, be cast and the
        // products wrap.
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }
}
