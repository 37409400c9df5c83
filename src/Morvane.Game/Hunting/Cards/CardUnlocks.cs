using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Cards won in a pack stay playable: the asset's own flag lives only for this run, so the win is also stored,
/// and read back into the run-time cards whenever the card screens load them.
/// </summary>
public static class CardUnlocks
{
    public const string KeyStem = "animalUnlocked_";

    public static string Key(int animalID) => KeyStem + animalID.ToString(CultureInfo.InvariantCulture);

    public static bool IsWon(int animalID) => Prefs.GetInt(Key(animalID)) == 1;

    /// <summary>Makes the card playable now (asset and run-time card) and after every later start.</summary>
    public static void MarkWon(AnimalCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        card.unlocked = true;
        Prefs.SetInt(Key(card.animalID), 1);
        foreach (var c in Cards())
            if (c.animalID == card.animalID || ReferenceEquals(c.thisCard, card)) c.isUnlocked = true;
    }

    /// <summary>Copies the stored wins into the catalogue's cards and their assets.</summary>
    public static void Apply(XmlInventory? catalogue = null)
    {
        foreach (var c in Cards(catalogue))
        {
            if (!IsWon(c.animalID)) continue;
            c.isUnlocked = true;
            if (c.thisCard != null) c.thisCard.unlocked = true;
        }
    }

    static List<NewAnimal> Cards(XmlInventory? catalogue = null) => (catalogue ?? XmlInventory.Instance)?.Cards ?? [];
}

/// <summary>The cards' generated pictures: the animal in its first environment, framed in its rarity colour.</summary>
public static class CardPictures
{
    static readonly StaticSlot<Dictionary<(int id, int env), Sprite>> cache = new(() => []);

    /// <summary>Whether pictures are drawn at all; tests and tools without art switch it off.</summary>
    public static bool Enabled { get => enabled.Value; set => enabled.Value = value; }
    static readonly StaticSlot<bool> enabled = new(() => true);

    /// <summary>The card's picture in <paramref name="environment"/>, or in the first one it is found in when that is not given.</summary>
    public static Sprite? For(NewAnimal? card, int environment = -1)
    {
        if (card == null) return null;
        if (!Enabled) return card.icon;
        int env = environment >= 0 ? environment : card.Environments.Count > 0 ? card.Environments[0] : 0;
        var map = cache.Value;
        if (map.TryGetValue((card.animalID, env), out var s)) return s;
        int rarity = card.thisCard != null ? (int)card.thisCard.rarity : 0;
        var tex = CardArt.Paint(card.animalName, EnvironmentPalette.ForEnvironment(env), rarity);
        s = new Sprite(tex, name: "Card" + card.animalID.ToString(CultureInfo.InvariantCulture));
        map[(card.animalID, env)] = s;
        return s;
    }

    /// <summary>
    /// A label over the painted name plate of the card picture in <paramref name="picture"/> (the band at
    /// 7..113 x 129..153 of the 120 x 160 design), so the plate carries the animal's name in the player's language.
    /// </summary>
    public static Text AddPlateName(Image picture, int fontSize)
    {
        var rt = MenuKit.Rect("PlateName", picture.rectTransform);
        rt.anchorMin = new Vector2(9f / CardArt.DesignWidth, 1f - 153f / CardArt.DesignHeight);
        rt.anchorMax = new Vector2(1f - 9f / CardArt.DesignWidth, 1f - 131f / CardArt.DesignHeight);
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        var t = MenuKit.Label(rt, "", fontSize, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        // A long name ("WEISSWEDELHIRSCH") shrinks to fit the plate rather than break inside a word.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Max(6, fontSize / 2);
        t.resizeTextMaxSize = fontSize;
        return t;
    }

    /// <summary>Writes the card's name on the plate of <paramref name="picture"/>, empty while no picture shows.</summary>
    public static void ShowPlateName(Image? picture, NewAnimal? card)
    {
        if (picture?.transform.Find("PlateName")?.gameObject.GetComponent<Text>() is not { } t) return;
        t.text = card == null || picture.sprite == null ? "" : ContentText.AnimalName(card).ToUpperInvariant();
    }

    public static Sprite? For(AnimalCard? card)
    {
        if (card == null) return null;
        var run = XmlInventory.Instance?.Cards.Find(c => c.animalID == card.animalID);
        return run != null ? For(run) : card.icon;
    }
}
