using Morvane.Engine;

namespace Morvane.Tests.Cards;

/// <summary>
/// The card screen as the menu builds it, over the shipped content (or the given cards): statistics, hunting
/// profile, catalogue, the card calculator, and the Mission page open for one frame.
/// </summary>
public sealed class CardsFixture : IDisposable
{
    public GameTestWorld W { get; }
    public XmlInventory Catalogue { get; private set; } = null!;
    public MissionCards Screen { get; private set; } = null!;
    public RectTransform Page { get; private set; } = null!;

    public CardsFixture(int seed = 1, MemoryPreferenceStore? prefs = null) => W = new GameTestWorld(seed, prefs);

    /// <summary>Starts the services; <paramref name="before"/> writes preference values first, as an earlier run would have.</summary>
    public CardsFixture Start(List<AnimalCard>? cards = null, Action<MemoryPreferenceStore>? before = null, bool openPage = true)
    {
        CardPictures.Enabled = false;
        before?.Invoke(W.Prefs);
        W.AddStats();
        W.AddProfile();
        Catalogue = W.AddCatalogue(cards: cards);
        var calc = GameTestWorld.AddInactive<AnimalObjectTest>("Calculator", c => c.UseShippedFactors());
        _ = calc;
        var canvas = Canvas.Create("Menu");
        Page = MenuKit.Stretched("Mission", canvas.rectTransform);
        Page.gameObject.SetActive(false);
        Screen = MissionCards.BuildPage(Page);
        if (openPage) Open();
        return this;
    }

    public void Open()
    {
        Page.gameObject.SetActive(true);
        W.Frames(2);
    }

    public void Close()
    {
        Page.gameObject.SetActive(false);
        W.Frames(1);
    }

    public UpgradeCard Upgrade => Screen.upgradeCard!.GetComponent<UpgradeCard>()!;
    public PackManager Pack => Screen.packPanel!;

    public static Transform Part(Transform slot, params int[] path)
    {
        var t = slot;
        foreach (var i in path) t = t.GetChild(i);
        return t;
    }

    public static string ProgressText(Transform slot) => Part(slot, MissionCards.SlotProgress, 1).GetComponent<Text>()!.text;
    public static Image Fill(Transform slot) => Part(slot, MissionCards.SlotProgress, 0).GetComponent<Image>()!;
    public static bool Framed(Transform slot) => Part(slot, MissionCards.SlotFrame).gameObject.activeSelf;
    public static bool Ready(Transform slot) => Part(slot, MissionCards.SlotProgress, 0, 0).gameObject.activeSelf;

    /// <summary>A card asset as the content file would give it.</summary>
    public static AnimalCard Card(int id, string name, bool unlocked, params int[] environments)
    {
        var c = new AnimalCard
        {
            animalID = id, animalName = name, name = name, unlocked = unlocked, baseXP = 20, baseRequiredXP = 100,
            baseSilverRequired = 150, baseSilverEarned = 40, defaultWeight = 50f, defaultPointsEarned = 10f,
            cardsRequiredForUpgrade = 2, environments = [.. environments],
        };
        c.ResetToStart();
        return c;
    }

    public void Dispose() => W.Dispose();
}
