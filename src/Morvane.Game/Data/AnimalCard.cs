using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A hunting animal's card: start values from the content file plus progress fields that the catalogue refills
/// from the preference store at every start. One shared instance per animal and world.
/// </summary>
public class AnimalCard : Asset
{
    public int baseAnimalLevel = 1;
    public int baseXP;
    public int baseRequiredXP;
    public int baseSilverRequired;
    public int baseSilverEarned;
    public float defaultWeight;
    public float defaultPointsEarned;
    /// <summary>Available without unlocking. Read from the asset at every start, never stored.</summary>
    public bool unlocked;
    /// <summary>The animal's number, counted from 1, used in every key.</summary>
    public int animalID;
    [XmlIgnore] public int currentCardUpgrade;
    public int cardsRequiredForUpgrade;
    public string animalName = "";
    public string description = "";
    /// <summary>Card level, 1 to 4.</summary>
    [XmlIgnore] public int animalLevel = 1;
    [XmlIgnore] public Sprite? icon;
    /// <summary>Experience shown on the card and granted to the player when it is upgraded.</summary>
    [XmlIgnore] public int currentXP;
    [XmlIgnore] public int requiredXP;
    public Rarity rarity;
    public int goldRequired;
    /// <summary>Silver price of the next upgrade.</summary>
    [XmlIgnore] public int silverRequired;
    /// <summary>Silver a hunt of this animal pays.</summary>
    [XmlIgnore] public int silverEarned;
    /// <summary>Trophy weight in kilograms.</summary>
    [XmlIgnore] public float baseWeight;
    /// <summary>Championship points a hunt of this animal adds.</summary>
    [XmlIgnore] public float basePointsEarned;
    /// <summary>Hunting environments the animal is found in.</summary>
    public List<int> environments = [];

    public string GetName() => animalName;

    /// <summary>Sets the progress fields to the start values, as a freshly made asset holds them.</summary>
    public void ResetToStart()
    {
        animalLevel = 1;
        currentXP = baseXP;
        requiredXP = baseRequiredXP;
        silverRequired = baseSilverRequired;
        silverEarned = baseSilverEarned;
        baseWeight = defaultWeight;
        basePointsEarned = defaultPointsEarned;
        currentCardUpgrade = 0;
    }

    public override string ToString() => $"AnimalCard({animalID}, {animalName})";
}

/// <summary>The run-time card the hunting screens show, one per <see cref="AnimalCard"/>. Never replaced, so screens may hold it.</summary>
public class NewAnimal
{
    public bool isUnlocked;
    public AnimalCard thisCard = null!;
    public int animalLevel;
    public string animalName = "";
    public string description = "";
    public int currentCards;
    public int cardsRequired;
    public int animalID;
    public Sprite? icon;
    public float weight;
    public int currentXP;
    public int silverEarned;
    public int silverRequired;
    public float pointsEarned;
    /// <summary>The same list object as the asset's environments.</summary>
    public List<int> Environments = [];

    public override string ToString() => $"NewAnimal({animalID}, {animalName}, level {animalLevel})";
}
