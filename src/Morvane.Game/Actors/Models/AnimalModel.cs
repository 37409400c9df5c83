using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The parts of a built animal, on its root: what the rig moves, the hit zones, the dust effect and the
/// indicator marker. Other components (the animal's behaviour, the hit rules) find the parts here.
/// </summary>
public sealed class AnimalModel : Behaviour
{
    public int animalId;
    public string speciesName = "";
    /// <summary>The rig's pivot under the root: the death roll and body bob move this, never the root the agent walks.</summary>
    public Transform? pose;
    public Transform? body;
    public Transform? neck;
    /// <summary>The head's centre, a child of the neck; carries the head zone.</summary>
    public Transform? head;
    public Transform? tail;
    /// <summary>Upper leg pivots: front left, front right, hind left, hind right.</summary>
    public Transform[] legs = [];
    /// <summary>Lower leg pivots (knee or hock), in the same order.</summary>
    public Transform[] lowerLegs = [];
    public float upperLength, lowerLength;
    /// <summary>Shoulder height of the body pivot over the ground at rest.</summary>
    public float bodyHeight;
    /// <summary>Half width of the torso: the height the body rests at when lying on its side.</summary>
    public float lyingHeight;
    public float torsoLength;
    public float neckRestPitch;
    public List<DamageManager> zones = [];
    public GameObject? dustParticles;
    public GameObject? indicator;
    public List<MeshRenderer> renderers = [];
    /// <summary>The neck and head as the male and as the female wears it (the same mesh where both sexes look alike).</summary>
    public Mesh? maleHead, femaleHead;
    public MeshFilter? headFilter;
    /// <summary>The neck and head's levels of detail as the male and as the female wears them.</summary>
    public LodGroup? maleHeadLevels, femaleHeadLevels;
    /// <summary>Which build the animal wears; <see cref="SetSex"/> changes it.</summary>
    public AnimalSex sex = AnimalSex.Male;
    /// <summary>Set once <see cref="SetSex"/> ran: the animal's behaviour then leaves the choice alone.</summary>
    public bool sexChosen;

    /// <summary>Size of the build against the species' male: every length of the rig is in these units.</summary>
    public float BuildScale => sex == AnimalSex.Female ? Species.FemaleScale : 1f;

    /// <summary>
    /// Dresses the animal as a male or a female of its species: a doe loses the antlers and is built lighter, so
    /// the two are told apart through a scope. Scales the pose pivot, so the hit zones shrink with the body.
    /// </summary>
    public void SetSex(AnimalSex value)
    {
        sex = value;
        sexChosen = true;
        if (headFilter != null)
        {
            var mesh = value == AnimalSex.Female ? femaleHead : maleHead;
            if (mesh != null) headFilter.sharedMesh = mesh;
            var levels = value == AnimalSex.Female ? femaleHeadLevels : maleHeadLevels;
            if (levels != null && headFilter.GetComponent<MeshRenderer>() is { } r) r.lodGroup = levels;
        }
        if (pose != null) pose.localScale = new System.Numerics.Vector3(BuildScale);
    }

    // Read by the rig every frame: looked up once. Copies look it up again for their own id.
    AnimalSpecies? species;
    int speciesFor = int.MinValue;
    public AnimalSpecies Species
    {
        get
        {
            if (species == null || speciesFor != animalId) { species = AnimalCatalog.Get(animalId); speciesFor = animalId; }
            return species;
        }
    }
}
