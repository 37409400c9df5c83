/*
 * Sets up a hunt in the scene. StartGame refreshes the list of available cards, draws a player
 * spot and a kind for the extra animals, moves the player there shortly afterwards, and spawns
 * both groups through Spawn into the LevelManager's lists. The drawn spot is one index into both
 * playerPosition and animals, so the two arrays must run in the same order. MissionCards calls
 * AnimalTarget again with the stored spot when another card may have been picked.
 */
using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>Where the animals of one player spot appear and the waypoints they head for.</summary>
[Serializable]
public sealed class AnimalsSpwaned
{
    public string name = "";
    /// <summary>
    /// Paired by index with animalsTarget, as extraAnimalspos is with extraAnimaltarget: the animal
    /// at point j heads for target j.
    /// </summary>
    public Transform[] animalPos = [];
    public Transform[] animalsTarget = [];
    public Transform[] extraAnimalspos = [];
    public Transform[] extraAnimaltarget = [];
}

/// <summary>
/// The hunting scene's set-up: picks the player's spot, the extra animals' kind, and spawns the chosen card's
/// animals and the extra animals at that spot.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string SelectedAnimalKey = "Animal";
    public const string FirstTimeKey = "FirstTime";
    public const string UpdatePackKey = "update_pack";

    static readonly StaticSlot<GameManager?> slot = new();

    public static GameManager? instance
    {
        // A destroyed manager left in the slot is reported as null, so callers need only one
        // check.
        get { var i = slot.Value; return i is not null && !i.IsDestroyed ? i : null; }
        private set => slot.Value = value;
    }

    public GameObject? panel, tutorial, Canves;
    public Transform? player;
    public Transform[] playerPosition = [];
    /// <summary>One per player spot.</summary>
    public AnimalsSpwaned[] animals = [];
    public int killcount = 1;
    /// <summary>
    /// Kept after the draw because MissionCards.OnDisable respawns the target animals at this same
    /// spot.
    /// </summary>
    public int playerPos;
    /// <summary>Template index of the extra animals.</summary>
    public int extraAnimal;
    public List<AnimalAI> npcS = [];
    public GameObject? pack;
    /// <summary>animalIDs of the available cards, ascending.</summary>
    public List<int> animalunlock = [];
    /// <summary>The mission set-up with the templates and spawned lists; found in the scene when unset.</summary>
    public LevelManager? manager;

    /// <summary>Catalogue position of the chosen card.</summary>
    public static int SelectedAnimal { get => Prefs.GetInt(SelectedAnimalKey); set => Prefs.SetInt(SelectedAnimalKey, value); }
    public static int FirtTime { get => Prefs.GetInt(FirstTimeKey); set => Prefs.SetInt(FirstTimeKey, value); }

    LevelManager? Manager => manager != null ? manager : manager = LevelManager.Instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this object, so a newer manager that has
        // registered is not wiped out.
        if (slot.Value == this) instance = null;
    }

    protected override void Start()
    {
        StartGame();
        Tweens.DelayedCall(0.5f, () => MainMenuController.Instance?.OpenScreen(MainMenuController.ScreenName.Main), ignoreTimeScale: false);
        // The tutorial shows only while the stored value is 0, which is also what a missing entry
        // reads as.
        if (tutorial != null) tutorial.SetActive(FirtTime == 0);
    }

    public void ResetGame() => StartGame();

    public void StartGame()
    {
        // Has to come first: the draw of the extra animals below reads the list it fills.
        CheckforUnlockCards();
        // Math.Max keeps the upper bound at 0 when no spots are set, where it would otherwise be
        // -1.
        playerPos = Rand.Range(0, Math.Max(playerPosition.Length - 1, 0));
        // The list is sorted, so its last entry is the highest ID.
        int highest = animalunlock.Count > 0 ? animalunlock[^1] : 1;
        extraAnimal = Rand.Range(0, highest);
        StartCoroutine(PlacePlayer(playerPos));
        AnimalTarget(playerPos);
        AnimalsExtra(playerPos);
        // Collected after both spawns so that the new animals are included.
        npcS = FindObjectsOfType<AnimalAI>();
    }

    IEnumerator PlacePlayer(int spot)
    {
        yield return new WaitForSeconds(0.01f);
        // Checked after the wait; with no spots the index 0 is already out of range and the player
        // stays put.
        if (spot < 0 || spot >= playerPosition.Length || playerPosition[spot] == null) yield break;
        var at = playerPosition[spot];
        if (player != null) player.position = at.position;
        // The spot's rotation goes to this root, not to the player transform, which only receives
        // the position.
        var root = GameController.Instance.GS_Controller?.comandoMain;
        if (root != null) root.rotation = at.rotation;
    }

    public void CheckforUnlockCards()
    {
        animalunlock.Clear();
        // Copies stored wins into the cards first, otherwise the loop would miss cards won in a
        // pack in an earlier run.
        CardUnlocks.Apply();
        foreach (var c in XmlInventory.Instance?.Cards ?? [])
            if (c.isUnlocked) animalunlock.Add(c.animalID);
        animalunlock.Sort();
        if (animalunlock.Count == 0) Log.Error("GameManager: no card is available; the extra animals use the first template.");
    }

    public void AnimalTarget(int index)
    {
        var lm = Manager;
        if (lm == null) return;
        // The card's catalogue position doubles as the template index, so the LevelManager's
        // templates must be in catalogue order.
        Spawn(lm, SelectedAnimal, index, s => s.animalPos, s => s.animalsTarget, lm.AnimalSpwaned, "target");
    }

    public void AnimalsExtra(int index)
    {
        var lm = Manager;
        if (lm == null) return;
        Spawn(lm, extraAnimal, index, s => s.extraAnimalspos, s => s.extraAnimaltarget, lm.ExtraAnimalSpwaned, "extra");
    }

    /// <summary>
    /// Places one copy of the template at each point of the spot and records it in the given list.
    /// A missing spot ends it silently, a missing template with a warning.
    /// </summary>
    void Spawn(LevelManager lm, int template, int spot, Func<AnimalsSpwaned, Transform[]> points, Func<AnimalsSpwaned, Transform[]> targets, List<GameObject> into, string what)
    {
        if (spot < 0 || spot >= animals.Length || animals[spot] == null) return;
        if (template < 0 || template >= lm.animals.Length || lm.animals[template] == null)
        {
            Log.Warning($"GameManager: there is no animal template {template} for the {what} animals.");
            return;
        }
        var source = lm.animals[template];
        var at = points(animals[spot]);
        var to = targets(animals[spot]);
        for (int j = 0; j < at.Length; j++)
        {
            // An empty point is skipped without shifting the others, as j still selects the
            // target.
            if (at[j] == null) continue;
            var a = Instantiate(source, at[j].position, Quaternion.Identity);
            a.SetActive(true);
            into.Add(a);
            var ai = a.GetComponent<AnimalAI>() ?? a.GetComponentInChildren<AnimalAI>();
            // A copy without an AnimalAI remains in the scene and in the list, but gets no task or
            // waypoint.
            if (ai == null) continue;
            // The identity of the list, not its content, tells extra animals from targets.
            if (ReferenceEquals(into, lm.ExtraAnimalSpwaned)) HuntingLevel.MakeExtra(ai);
            ai.missionTask = AnimalAI.Task.Walk;
            // With three points and two targets the third animal gets no waypoint.
            ai.waypoint = j < to.Length ? to[j] : null;
        }
    }

    public void PackDisable()
    {
        if (pack != null) pack.SetActive(false);
        // Resets the flag that MissionCards reads, so its pack button stays hidden at the next
        // refresh.
        Prefs.SetInt(UpdatePackKey, 0);
    }
}
