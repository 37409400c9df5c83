using Morvane.Engine;

namespace Morvane;

/// <summary>Body plans that share an animation controller and gait timing.</summary>
public enum AnimalBody { Cervid, Suid, Canid, Bovid, Ursid, Felid }

public enum HeadGear { None, Antlers, ElkAntlers, Palmate, GoatHorns, BisonHorns, Tusks }
public enum TailKind { Short, Flag, Bushy, Long, Tuft, Stub }
public enum EarKind { Pointed, Round, Long, Small }

/// <summary>Coat marks painted into the vertex colours, so the species reads through the scope.</summary>
[Flags]
public enum CoatMarks
{
    None = 0,
    /// <summary>A pale patch round the tail (deer, elk).</summary>
    RumpPatch = 1,
    /// <summary>A pale throat bib (whitetail).</summary>
    ThroatPatch = 2,
    /// <summary>Pale rings round the eyes and a pale band behind the nose.</summary>
    FaceMarks = 4,
    /// <summary>Dark rings on a pale ground (snow leopard).</summary>
    Rosettes = 8,
    /// <summary>Dark lower legs (fox, wolf).</summary>
    Stockings = 16,
    /// <summary>A pale muzzle and cheeks (wolf, fox, bear).</summary>
    Mask = 32,
    /// <summary>A darker back from the neck to the tail (wolf, boar).</summary>
    Saddle = 64,
    /// <summary>A woolly paler cape over the shoulders and hump (bison).</summary>
    Cape = 128,
}

/// <summary>Which of a species' two builds an animal wears: the male carries the antlers and the heavier frame.</summary>
public enum AnimalSex { Male, Female }

/// <summary>
/// The proportions, colours and gait of one hunted animal, in metres at its natural size. The model is built
/// from these, so a hunter reads the species from its silhouette at scope distance: antlers and long legs, a
/// boar's heavy front, a wolf's bushy tail, a bison's hump.
/// </summary>
public sealed record AnimalSpecies
{
    /// <summary>The card's animalID (counted from 1).</summary>
    public required int AnimalId { get; init; }
    public required string Name { get; init; }
    public AnimalBody Body { get; init; }
    /// <summary>Ground to the underside of the torso at rest.</summary>
    public float LegLength { get; init; } = 0.8f;
    public float UpperLegRadius { get; init; } = 0.07f;
    public float LowerLegRadius { get; init; } = 0.035f;
    /// <summary>Torso: full length and the half width and half height of the chest and of the hips.</summary>
    public float TorsoLength { get; init; } = 1.4f;
    public float ChestWidth { get; init; } = 0.22f;
    public float ChestHeight { get; init; } = 0.3f;
    public float HipWidth { get; init; } = 0.2f;
    public float HipHeight { get; init; } = 0.27f;
    /// <summary>Shoulder hump height over the chest (bear, bison, moose); 0 for none.</summary>
    public float Hump { get; init; }
    public float NeckLength { get; init; } = 0.55f;
    public float NeckRadius { get; init; } = 0.11f;
    /// <summary>Resting neck angle above horizontal, degrees.</summary>
    public float NeckAngle { get; init; } = 45f;
    /// <summary>Head angle below horizontal at rest, degrees (a bison's head hangs low).</summary>
    public float HeadPitch { get; init; } = 25f;
    public float HeadLength { get; init; } = 0.38f;
    public float HeadRadius { get; init; } = 0.11f;
    /// <summary>How far the muzzle narrows (1 keeps it as wide as the skull).</summary>
    public float Muzzle { get; init; } = 0.55f;
    public EarKind Ears { get; init; } = EarKind.Pointed;
    public float EarSize { get; init; } = 0.14f;
    public HeadGear Gear { get; init; }
    public float GearSize { get; init; } = 1f;
    public TailKind Tail { get; init; } = TailKind.Short;
    public float TailLength { get; init; } = 0.2f;
    public bool Beard { get; init; }
    public bool Bell { get; init; }
    /// <summary>A shaggy cape over the shoulders and forelegs (bison).</summary>
    public bool Mane { get; init; }
    public bool Spots { get; init; }
    public CoatMarks Marks { get; init; }
    /// <summary>The female's size against the male's (does and cows are lighter built).</summary>
    public float FemaleScale { get; init; } = 0.9f;
    /// <summary>Antlers are the male's alone; horns and tusks both sexes carry.</summary>
    public bool Antlered => Gear is HeadGear.Antlers or HeadGear.ElkAntlers or HeadGear.Palmate;
    public required Color Coat { get; init; }
    public Color Belly { get; init; }
    /// <summary>Legs, back stripe and ear tips.</summary>
    public Color Dark { get; init; }
    public Color Nose { get; init; } = Color.Hex("#1f1a17");
    public Color Hoof { get; init; } = Color.Hex("#2a231d");
    /// <summary>Tail tip, rump patch, mane or spots.</summary>
    public Color Accent { get; init; }
    public Color GearColor { get; init; } = Color.Hex("#d9cbb0");
    /// <summary>Paws instead of hooves (bigger, rounder feet).</summary>
    public bool Paws { get; init; }
    /// <summary>Front legs slightly apart from hind ones (as a fraction of the torso length).</summary>
    public float LegSpread { get; init; } = 0.38f;
    /// <summary>Natural steps per second of the walk, trot and run.</summary>
    public float WalkRate { get; init; } = 1.0f;
    public float TrotRate { get; init; } = 1.6f;
    public float RunRate { get; init; } = 2.3f;
    /// <summary>Bounding size used by the hit zones and the trophy display.</summary>
    public float Height => LegLength + ChestHeight * 2 + Hump;
}

/// <summary>The ten card animals. Colours are chosen to stand out against the biomes they live in.</summary>
public static class AnimalCatalog
{
    public static readonly IReadOnlyList<AnimalSpecies> All =
    [
        new AnimalSpecies
        {
            AnimalId = 1, Marks = CoatMarks.RumpPatch | CoatMarks.ThroatPatch | CoatMarks.FaceMarks, FemaleScale = 0.84f, Name = "Whitetail Deer", Body = AnimalBody.Cervid,
            LegLength = 0.62f, UpperLegRadius = 0.065f, LowerLegRadius = 0.03f, TorsoLength = 1.35f, ChestWidth = 0.19f, ChestHeight = 0.25f, HipWidth = 0.18f, HipHeight = 0.24f,
            NeckLength = 0.55f, NeckRadius = 0.085f, NeckAngle = 52f, HeadPitch = 34f, HeadLength = 0.34f, HeadRadius = 0.09f, Muzzle = 0.5f, Ears = EarKind.Long, EarSize = 0.16f,
            Gear = HeadGear.Antlers, GearSize = 1f, Tail = TailKind.Flag, TailLength = 0.22f,
            Coat = Color.Hex("#9a6a44"), Belly = Color.Hex("#ecdcc0"), Dark = Color.Hex("#5e4330"), Accent = Color.Hex("#f4efe6"), GearColor = Color.Hex("#d8c8a4"),
            WalkRate = 1.05f, TrotRate = 1.7f, RunRate = 2.5f,
        },
        new AnimalSpecies
        {
            AnimalId = 2, Marks = CoatMarks.Saddle, Name = "Wild Boar", Body = AnimalBody.Suid,
            LegLength = 0.36f, UpperLegRadius = 0.075f, LowerLegRadius = 0.045f, TorsoLength = 1.3f, ChestWidth = 0.27f, ChestHeight = 0.33f, HipWidth = 0.21f, HipHeight = 0.26f, Hump = 0.06f,
            NeckLength = 0.26f, NeckRadius = 0.2f, NeckAngle = 8f, HeadPitch = 22f, HeadLength = 0.5f, HeadRadius = 0.16f, Muzzle = 0.45f, Ears = EarKind.Small, EarSize = 0.11f,
            Gear = HeadGear.Tusks, Tail = TailKind.Tuft, TailLength = 0.22f, LegSpread = 0.34f,
            Coat = Color.Hex("#4a3d33"), Belly = Color.Hex("#3b312a"), Dark = Color.Hex("#2b231e"), Nose = Color.Hex("#6b5248"), Accent = Color.Hex("#6d5d4d"), GearColor = Color.Hex("#efe6d2"),
            WalkRate = 1.5f, TrotRate = 2.4f, RunRate = 3.2f,
        },
        new AnimalSpecies
        {
            AnimalId = 3, Marks = CoatMarks.Stockings | CoatMarks.Mask, Name = "Red Fox", Body = AnimalBody.Canid,
            LegLength = 0.24f, UpperLegRadius = 0.032f, LowerLegRadius = 0.018f, TorsoLength = 0.62f, ChestWidth = 0.09f, ChestHeight = 0.11f, HipWidth = 0.085f, HipHeight = 0.1f,
            NeckLength = 0.18f, NeckRadius = 0.055f, NeckAngle = 35f, HeadPitch = 12f, HeadLength = 0.2f, HeadRadius = 0.065f, Muzzle = 0.35f, Ears = EarKind.Pointed, EarSize = 0.08f,
            Tail = TailKind.Bushy, TailLength = 0.42f, Paws = true, LegSpread = 0.36f,
            Coat = Color.Hex("#d0621f"), Belly = Color.Hex("#f3ece2"), Dark = Color.Hex("#2c2320"), Accent = Color.Hex("#f6f3ee"),
            WalkRate = 1.8f, TrotRate = 2.6f, RunRate = 3.4f,
        },
        new AnimalSpecies
        {
            AnimalId = 4, Marks = CoatMarks.Saddle | CoatMarks.Mask | CoatMarks.Stockings, Name = "Grey Wolf", Body = AnimalBody.Canid,
            LegLength = 0.48f, UpperLegRadius = 0.055f, LowerLegRadius = 0.03f, TorsoLength = 1.05f, ChestWidth = 0.15f, ChestHeight = 0.2f, HipWidth = 0.13f, HipHeight = 0.16f,
            NeckLength = 0.2f, NeckRadius = 0.11f, NeckAngle = 18f, HeadPitch = 10f, HeadLength = 0.3f, HeadRadius = 0.1f, Muzzle = 0.42f, Ears = EarKind.Pointed, EarSize = 0.1f,
            Tail = TailKind.Bushy, TailLength = 0.45f, Paws = true,
            Coat = Color.Hex("#7c7770"), Belly = Color.Hex("#cfc8bc"), Dark = Color.Hex("#3f3b37"), Accent = Color.Hex("#2a2725"),
            WalkRate = 1.4f, TrotRate = 2.0f, RunRate = 2.7f,
        },
        new AnimalSpecies
        {
            AnimalId = 5, Marks = CoatMarks.None, Name = "Mountain Goat", Body = AnimalBody.Bovid,
            LegLength = 0.5f, UpperLegRadius = 0.075f, LowerLegRadius = 0.04f, TorsoLength = 1.15f, ChestWidth = 0.21f, ChestHeight = 0.3f, HipWidth = 0.18f, HipHeight = 0.25f, Hump = 0.05f,
            NeckLength = 0.34f, NeckRadius = 0.12f, NeckAngle = 35f, HeadPitch = 38f, HeadLength = 0.3f, HeadRadius = 0.09f, Muzzle = 0.65f, Ears = EarKind.Small, EarSize = 0.1f,
            Gear = HeadGear.GoatHorns, Tail = TailKind.Stub, TailLength = 0.1f, Beard = true,
            Coat = Color.Hex("#e9e3d3"), Belly = Color.Hex("#d8d0bd"), Dark = Color.Hex("#b9ae97"), Hoof = Color.Hex("#1c1a18"), Accent = Color.Hex("#f5f1e8"), GearColor = Color.Hex("#1e1c1a"),
            WalkRate = 1.2f, TrotRate = 1.9f, RunRate = 2.6f,
        },
        new AnimalSpecies
        {
            AnimalId = 6, Marks = CoatMarks.RumpPatch, FemaleScale = 0.85f, Name = "Elk", Body = AnimalBody.Cervid,
            LegLength = 0.85f, UpperLegRadius = 0.1f, LowerLegRadius = 0.045f, TorsoLength = 1.95f, ChestWidth = 0.3f, ChestHeight = 0.4f, HipWidth = 0.27f, HipHeight = 0.35f,
            NeckLength = 0.75f, NeckRadius = 0.17f, NeckAngle = 45f, HeadPitch = 32f, HeadLength = 0.55f, HeadRadius = 0.14f, Muzzle = 0.55f, Ears = EarKind.Long, EarSize = 0.2f,
            Gear = HeadGear.ElkAntlers, GearSize = 1.5f, Tail = TailKind.Stub, TailLength = 0.12f, Mane = true,
            Coat = Color.Hex("#9a6f45"), Belly = Color.Hex("#5a3d28"), Dark = Color.Hex("#4a3020"), Accent = Color.Hex("#e3cfa7"), GearColor = Color.Hex("#e0d2b4"),
            WalkRate = 0.85f, TrotRate = 1.4f, RunRate = 2.0f,
        },
        new AnimalSpecies
        {
            AnimalId = 7, Marks = CoatMarks.None, FemaleScale = 0.86f, Name = "Moose", Body = AnimalBody.Cervid,
            LegLength = 1.15f, UpperLegRadius = 0.11f, LowerLegRadius = 0.05f, TorsoLength = 2.1f, ChestWidth = 0.36f, ChestHeight = 0.48f, HipWidth = 0.3f, HipHeight = 0.4f, Hump = 0.14f,
            NeckLength = 0.55f, NeckRadius = 0.22f, NeckAngle = 22f, HeadPitch = 42f, HeadLength = 0.72f, HeadRadius = 0.16f, Muzzle = 0.85f, Ears = EarKind.Long, EarSize = 0.2f,
            Gear = HeadGear.Palmate, GearSize = 1.05f, Tail = TailKind.Stub, TailLength = 0.1f, Bell = true,
            Coat = Color.Hex("#3a2a20"), Belly = Color.Hex("#2a1f18"), Dark = Color.Hex("#8a7a66"), Nose = Color.Hex("#2b211b"), Accent = Color.Hex("#4d3a2c"), GearColor = Color.Hex("#a8936c"),
            WalkRate = 0.75f, TrotRate = 1.25f, RunRate = 1.8f,
        },
        new AnimalSpecies
        {
            AnimalId = 8, Marks = CoatMarks.Cape, Name = "American Bison", Body = AnimalBody.Bovid,
            LegLength = 0.62f, UpperLegRadius = 0.13f, LowerLegRadius = 0.07f, TorsoLength = 2.3f, ChestWidth = 0.48f, ChestHeight = 0.62f, HipWidth = 0.34f, HipHeight = 0.42f, Hump = 0.32f,
            NeckLength = 0.34f, NeckRadius = 0.3f, NeckAngle = -5f, HeadPitch = 62f, HeadLength = 0.55f, HeadRadius = 0.24f, Muzzle = 0.75f, Ears = EarKind.Small, EarSize = 0.1f,
            Gear = HeadGear.BisonHorns, Tail = TailKind.Tuft, TailLength = 0.45f, Beard = true, Mane = true, LegSpread = 0.33f,
            Coat = Color.Hex("#4b3322"), Belly = Color.Hex("#3a281b"), Dark = Color.Hex("#2a1d14"), Accent = Color.Hex("#6e4c2f"), GearColor = Color.Hex("#1d1814"),
            WalkRate = 0.9f, TrotRate = 1.4f, RunRate = 2.0f,
        },
        new AnimalSpecies
        {
            AnimalId = 9, Marks = CoatMarks.Mask, Name = "Brown Bear", Body = AnimalBody.Ursid,
            LegLength = 0.45f, UpperLegRadius = 0.13f, LowerLegRadius = 0.095f, TorsoLength = 1.6f, ChestWidth = 0.36f, ChestHeight = 0.42f, HipWidth = 0.33f, HipHeight = 0.38f, Hump = 0.16f,
            NeckLength = 0.3f, NeckRadius = 0.2f, NeckAngle = 5f, HeadPitch = 14f, HeadLength = 0.42f, HeadRadius = 0.18f, Muzzle = 0.55f, Ears = EarKind.Round, EarSize = 0.09f,
            Tail = TailKind.Stub, TailLength = 0.08f, Paws = true, LegSpread = 0.36f,
            Coat = Color.Hex("#6b4a2e"), Belly = Color.Hex("#5a3e27"), Dark = Color.Hex("#3f2b1b"), Nose = Color.Hex("#2a1f18"), Accent = Color.Hex("#8a6640"),
            WalkRate = 0.9f, TrotRate = 1.5f, RunRate = 2.1f,
        },
        new AnimalSpecies
        {
            AnimalId = 10, Marks = CoatMarks.Rosettes, Name = "Snow Leopard", Body = AnimalBody.Felid,
            LegLength = 0.32f, UpperLegRadius = 0.06f, LowerLegRadius = 0.04f, TorsoLength = 1.05f, ChestWidth = 0.14f, ChestHeight = 0.17f, HipWidth = 0.14f, HipHeight = 0.16f,
            NeckLength = 0.2f, NeckRadius = 0.09f, NeckAngle = 20f, HeadPitch = 8f, HeadLength = 0.22f, HeadRadius = 0.1f, Muzzle = 0.7f, Ears = EarKind.Round, EarSize = 0.06f,
            Tail = TailKind.Long, TailLength = 0.95f, Paws = true, Spots = true,
            Coat = Color.Hex("#bba780"), Belly = Color.Hex("#e8e0cf"), Dark = Color.Hex("#8a7758"), Accent = Color.Hex("#2e2a26"),
            WalkRate = 1.2f, TrotRate = 1.9f, RunRate = 2.6f,
        },
    ];

    /// <summary>The species of a card animal; an unknown id falls back to the deer (logged), so a hunt always has a target.</summary>
    public static AnimalSpecies Get(int animalId)
    {
        // Indexed: the rig asks every frame, and enumerating the interface would allocate.
        var all = All;
        for (int i = 0; i < all.Count; i++) if (all[i].AnimalId == animalId) return all[i];
        Log.Warning($"No animal model for animalID {animalId}; the deer stands in.");
        return All[0];
    }
}
