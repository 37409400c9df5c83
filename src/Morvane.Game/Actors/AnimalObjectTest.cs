using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Raises an animal card's level and values when the card is upgraded and stores them under the card's keys.
/// One calculator for the whole run; a later copy removes itself.
/// </summary>
public sealed class AnimalObjectTest : PersistentSingleton<AnimalObjectTest>
{
    public List<AnimalCard> _cards = [];

    public float xpMultiplier;
    public float silverMultiplier;
    public float silverEarnedMultiplier;
    public float weightMultiplier;
    public float basePointsMultiplier;
    public float basePointsAdd;
    public float xpRequiredMultiplier;

    /// <summary>The live calculator, or null before it exists.</summary>
    public static AnimalObjectTest? instance => Live;

    /// <summary>
    /// The shipped factors: experience and the price of the next upgrade grow by half a level's worth each time,
    /// a kill pays a fifth of that price, and weight and points follow the experience.
    /// </summary>
    public void UseShippedFactors()
    {
        xpMultiplier = 1.5f;
        silverMultiplier = 0.1f;
        silverEarnedMultiplier = 0.2f;
        weightMultiplier = 0.4f;
        basePointsMultiplier = 0.2f;
        basePointsAdd = 5f;
        xpRequiredMultiplier = 1.5f;
    }

    protected override void Awake()
    {
        if (!Claim()) return;
        if (_cards.Count == 0 && XmlInventory.Instance is { } catalogue) _cards.AddRange(catalogue.animalCards);
    }

    static string Key(string stem, int id) => stem + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>One level up for the card: the level and the six values are recomputed and stored.</summary>
    public void UpgradeAnimal(AnimalCard? card)
    {
        if (card == null) return;
        if (card.animalLevel >= XmlInventory.MaxCardLevel)
        {
            // A fifth level would be stored and then clamped back on the next start, losing the silver paid.
            Log.Warning($"AnimalObjectTest: card {card.animalID} is already at level {card.animalLevel}; not upgraded.");
            return;
        }
        if (!FactorsUsable()) return;
        card.animalLevel += 1;
        Prefs.SetInt(Key("animalLevel_", card.animalID), card.animalLevel);
        RunSteps(card);
        card.currentCardUpgrade = 0;
        Log.Debug("Temp");
    }

    /// <summary>Previews the next level of every card below level 4 (levels are not stored).</summary>
    public void UpdateValues()
    {
        if (!FactorsUsable()) return;
        foreach (var card in _cards)
        {
            if (card == null || card.animalLevel > 3) continue;
            card.animalLevel += 1;
            RunSteps(card);
            Log.Debug("Temp");
        }
    }

    /// <summary>Puts every card back to its start values and refreshes the run-time cards' progress.</summary>
    public void ResetValues()
    {
        foreach (var card in _cards)
        {
            if (card == null) continue;
            card.animalLevel = card.baseAnimalLevel;
            card.currentXP = card.baseXP;
            card.requiredXP = card.baseRequiredXP;
            card.silverRequired = card.baseSilverRequired;
            card.silverEarned = card.baseSilverEarned;
            card.baseWeight = card.defaultWeight;
            card.basePointsEarned = card.defaultPointsEarned;
            card.currentCardUpgrade = 0;
            XmlInventory.Instance?.SetUpgradeProgressValues(card.animalID);
        }
    }

    void RunSteps(AnimalCard card)
    {
        Experience(card);
        SilverRequired(card);
        SilverEarned(card);
        Weight(card);
        Points(card);
        ExperienceRequired(card);
    }

    // Factors are designer values in binary floats; the arithmetic runs on their written decimal value, so 1.1 × 20
    // is 22 and not the 23 that the float's rounding error would make the ceiling give.
    static decimal D(float f) => decimal.Parse(f.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);

    static int ToInt(decimal v) => v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;

    public void Experience(AnimalCard card)
    {
        card.currentXP = ToInt(decimal.Ceiling(D(xpMultiplier) * card.currentXP));
        Prefs.SetInt(Key("animalXP_", card.animalID), card.currentXP);
    }

    public void SilverRequired(AnimalCard card)
    {
        card.silverRequired = ToInt(decimal.Truncate(card.currentXP / D(silverMultiplier)));
        Prefs.SetInt(Key("animalSilverReq_", card.animalID), card.silverRequired);
    }

    public void SilverEarned(AnimalCard card)
    {
        card.silverEarned = ToInt(decimal.Ceiling(D(silverEarnedMultiplier) * card.silverRequired));
        Prefs.SetInt(Key("animalSilverEarned_", card.animalID), card.silverEarned);
    }

    public void Weight(AnimalCard card)
    {
        var w = D(weightMultiplier);
        card.baseWeight = (float)Round2(w + card.currentXP / w);
        Prefs.SetFloat(Key("animalWeight_", card.animalID), card.baseWeight);
    }

    public void Points(AnimalCard card)
    {
        card.basePointsEarned = (float)Round2(D(card.baseWeight) * D(basePointsMultiplier) + D(basePointsAdd));
        Prefs.SetFloat(Key("animalPointsEarned_", card.animalID), card.basePointsEarned);
    }

    public void ExperienceRequired(AnimalCard card)
    {
        var product = D(xpRequiredMultiplier) * card.requiredXP;
        card.requiredXP = ToInt(decimal.Ceiling(product));
        Log.Debug("RequiredXp" + product.ToString("0.############################", CultureInfo.InvariantCulture));
        Prefs.SetInt(Key("animalXPReq_", card.animalID), card.requiredXP);
    }

    /// <summary>Two decimals, a half going to the even neighbour: 2.345 gives 2.34, 2.355 gives 2.36.</summary>
    public static decimal Round2(decimal x) => Math.Round(x * 100m, MidpointRounding.ToEven) / 100m;

    // The divisors must not be 0 and nothing may be NaN or infinite: a broken factor would store garbage for good.
    bool FactorsUsable()
    {
        float[] all = [xpMultiplier, silverMultiplier, silverEarnedMultiplier, weightMultiplier, basePointsMultiplier, basePointsAdd, xpRequiredMultiplier];
        foreach (var f in all)
            if (!float.IsFinite(f) || MathF.Abs(f) > 1e9f)
            {
                Log.Error($"AnimalObjectTest: the upgrade factor {f} is not a usable number; cards are left as they are.");
                return false;
            }
        if (silverMultiplier == 0f || weightMultiplier == 0f)
        {
            Log.Error("AnimalObjectTest: silverMultiplier and weightMultiplier divide and must not be 0; cards are left as they are.");
            return false;
        }
        return true;
    }
}
