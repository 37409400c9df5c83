using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The runtime of one level: lives on the level's root object, holds the level's designer data and offers
/// what enemies, animals and civilians call while the mission runs (kills, escapes, the first-shot alert,
/// the time limit). The one switched on registers in the hub as <see cref="GameController.levelControl"/>.
/// </summary>
public sealed class LevelContol : Behaviour
{
    /// <summary>Player spot and candidate spots for the rival of one championship arena.</summary>
    [Serializable]
    public sealed class Champion
    {
        public Transform? playerPosition;
        public List<Transform> enemyPositions = [];
    }

    public bool IsExtraCamera;
    /// <summary>The scope leaves the level's fog as it is (a level meant to be hunted in fog).</summary>
    public bool keepsFogInScope;
    /// <summary>The player walks from point to point during the mission.</summary>
    public bool playerMovement;
    /// <summary>Kills so far in this level (runtime).</summary>
    public int Killcount;
    /// <summary>Kills needed to complete the level.</summary>
    public int totalKill;
    public Transform? playerPostion;
    public GameObject? player;
    /// <summary>The level's enemies; in championship levels element 0 is the rival.</summary>
    public List<GameObject> enemies = [];
    /// <summary>Look limits: minimum and maximum horizontal angle, maximum and minimum vertical angle.</summary>
    public float negX, posX, posY, negY;
    public bool isAlertAll, isMainTargetedLevel, isMainTargetHitted;
    public bool isPlayerOnVehicle;
    /// <summary>Shows the HUD's left and right move buttons.</summary>
    public bool isLeftRightMoveLevel;
    public GameObject? playerVehicle;
    /// <summary>Points the player moves to, in order.</summary>
    public List<Transform> TargetPoints = [];
    public Transform[] animalStartingPoints = [];
    public Transform[] animalTargetPoints = [];
    public Transform[] animalEscapePoints = [];
    /// <summary>Per movement point, the running kill count at which the player moves on.</summary>
    public List<int> killsOnTargets = [];
    /// <summary>Next movement point to hand out (runtime).</summary>
    public int targetIndex;
    public Transform? ObjectiveStart;
    public List<Transform> ObjectiveTargets = [];
    public GameObject? ObjectiveDemo;
    public float DemoWaitTime;
    /// <summary>The level's real targets, hidden during the briefing.</summary>
    public GameObject? TargetObject;
    /// <summary>Time limit in seconds for timed matches.</summary>
    public int LevelTime;
    /// <summary>The countdown read-out; its parent is the timer panel.</summary>
    public Text? timerText;
    /// <summary>Seconds left (runtime).</summary>
    public int TempTime;
    /// <summary>The first-shot alert has been started (runtime).</summary>
    public bool isAlertEnemy;
    public List<Champion> champions = [];
    /// <summary>Index of the current arena (runtime).</summary>
    public int championshipId;

    static readonly WaitForSeconds OneSecond = new(1f);
    Coroutine? countdown;

    public const string FinishedTimeText = "00 : 00";

    static GameController Hub => GameController.Instance;

    protected override void Awake() => Hub.levelControl = this;

    protected override void Start()
    {
        var gs = Hub.GS_Controller;
        if (gs != null)
        {
            if (gs.leftBtn != null) gs.leftBtn.SetActive(isLeftRightMoveLevel);
            if (gs.rightBtn != null) gs.rightBtn.SetActive(isLeftRightMoveLevel);
        }
        SetPlayerRotation();
        SetLookLimits(negX, posX, negY, posY);
        RecentreLook();
        var setUp = Hub.L_Manager;
        if (setUp != null && player != null) setUp.playerPositionMain = player.transform;
        Killcount = 0;
        if (playerMovement && (killsOnTargets == null || killsOnTargets.Count == 0))
        {
            killsOnTargets = [];
            for (int i = 0; i < TargetPoints.Count - 1; i++) killsOnTargets.Add(1);
        }
        Hub.Rewards.StartLevel();
        SpwanAnimal();
    }

    // ---- placing the player ----

    /// <summary>Moves the player to <see cref="playerPostion"/> and turns the player root to its rotation.</summary>
    public void SetPlayerRotation()
    {
        if (!GameController.Exists || playerPostion == null) return;
        if (player != null) player.transform.position = playerPostion.position;
        var root = Hub.GS_Controller?.comandoMain;
        if (root != null) root.eulerAngles = playerPostion.localEulerAngles;
        RecentreLook();
    }

    // ---- animals ----

    void SpwanAnimal()
    {
        var setUp = Hub.L_Manager;
        if (setUp == null || setUp.animals == null || setUp.animals.Length == 0 || animalStartingPoints.Length == 0) return;
        int id = LevelManager.SelectedAnimal;
        if (!DataGuard.InRange(id, setUp.animals.Length, "Animal template for the chosen card")) return;
        var template = setUp.animals[id];
        if (template == null) return;
        for (int a = 0; a < animalStartingPoints.Length; a++)
        {
            var start = animalStartingPoints[a];
            if (start == null) continue;
            // Under the level, so the first-shot alert and the end-of-mission mute reach the hunted animals too.
            var animal = Instantiate(template, start.position, System.Numerics.Quaternion.Identity, transform);
            setUp.AnimalSpwaned.Add(animal);
            PrepareSpawnedAnimal(animal, a < animalTargetPoints.Length ? animalTargetPoints[a] : null);
            Log.Debug("Animals " + a.ToString(CultureInfo.InvariantCulture) + "Should Instantiate");
        }
    }

    // ---- kills and outcome ----

    /// <summary>Counts a kill: completes the level at <see cref="totalKill"/>, or moves the player on in a moving level.</summary>
    public void AddKill()
    {
        Killcount += 1;
        if (LevelManager.IsChampionship)
        {
            FindObjectOfType<IChampionshipMatch>()?.ShowPlayerKill(Killcount);
            return;
        }
        if (Killcount >= totalKill)
        {
            SetComplete();
            return;
        }
        if (!playerMovement) return;
        int at = targetIndex - 1;
        if (at < 0 || killsOnTargets == null || at >= killsOnTargets.Count) return;
        if (Killcount >= killsOnTargets[at])
        {
            Log.Debug("Next Point :");
            MovePlayerToNextPoint();
        }
    }

    /// <summary>An enemy or animal reached its escape point: the mission fails.</summary>
    public void EnemyEscaped()
    {
        Hub.FailHunt(HuntFailure.Escaped);
        SetFailed();
    }

    static void SetComplete()
    {
        var gs = Hub.GS_Controller;
        if (gs != null) gs.isLevelComplete = true;
    }

    static void SetFailed()
    {
        var gs = Hub.GS_Controller;
        if (gs != null) gs.isLevelFailed = true;
    }

    /// <summary>The first shot of the level: after <paramref name="sec"/> seconds every animal under the level takes fright. Once per level.</summary>
    public void FireAlertRun(float sec)
    {
        if (isAlertEnemy) return;
        isAlertEnemy = true;
        StartCoroutine(AlertAfter(sec));
    }

    IEnumerator AlertAfter(float sec)
    {
        yield return new WaitForSeconds(sec);
        AlertAnimals();
    }

    // ---- countdown ----

    /// <summary>Shows the timer panel and counts <see cref="LevelTime"/> seconds down; the end fails the mission or ends the match.</summary>
    public void LevelTimeCountDown()
    {
        var panel = timerText != null ? timerText.transform.parent : null;
        if (panel != null) panel.gameObject.SetActive(true);
        TempTime = LevelTime;
        // A second start restarts the read-out instead of running two clocks on the same seconds.
        if (countdown != null) StopCoroutine(countdown);
        countdown = StartCoroutine(CountDown());
    }

    IEnumerator CountDown()
    {
        while (true)
        {
            if (TempTime <= 0)
            {
                countdown = null;
                if (LevelManager.IsChampionship) FindObjectOfType<IChampionshipMatch>()?.OnGameEnd();
                else SetFailed();
                yield break;
            }
            TempTime -= 1;
            if (timerText != null) timerText.text = TimeText(TempTime);
            yield return OneSecond;
        }
    }

    /// <summary>"mm : ss" with two digits each; "00 : 00" once nothing is left.</summary>
    public static string TimeText(int seconds)
    {
        if (seconds <= 0) return FinishedTimeText;
        return (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + " : " + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public void SwitchLevelTime(int time) => TempTime = time;

    /// <summary>Pauses every sound source under the level (the mission-complete screen).</summary>
    public void DisableMyMySound()
    {
        foreach (var s in GetComponentsInChildren<AudioSource>(includeInactive: true)) s.Pause();
    }

    // ---- championship arenas ----

    /// <summary>Moves the player and the rival to the next arena, wrapping round the list.</summary>
    public void ResetChampionship()
    {
        if (champions == null || champions.Count == 0)
        {
            Log.Warning($"Level '{name}' has no championship arena to move to.");
            return;
        }
        championshipId = (championshipId + 1) % champions.Count;
        var arena = champions[championshipId];
        if (arena.playerPosition != null) playerPostion = arena.playerPosition;
        SetPlayerRotation();
        if (enemies.Count == 0 || enemies[0] == null || arena.enemyPositions.Count == 0) return;
        var spot = arena.enemyPositions[Rand.Range(0, arena.enemyPositions.Count)];
        ResetRival(enemies[0], spot);
    }

    // ---- movement points ----

    /// <summary>Hands out the next movement point (wrapping round) and switches it on; null when the level has none.</summary>
    public Transform? getTargetPoint
    {
        get
        {
            if (NoMovement) return null;
            targetIndex %= TargetPoints.Count;
            var point = TargetPoints[targetIndex];
            if (point != null) point.gameObject.SetActive(true);
            targetIndex += 1;
            return point;
        }
    }

    public bool NoMovement => TargetPoints == null || TargetPoints.Count == 0;

    // ---- the first-person kit and the animals, through their seams ----

    static IPlayerLook? SceneLook() => FindObjectOfType<IPlayerLook>(includeInactive: true);

    static void SetLookLimits(float minX, float maxX, float minY, float maxY) => SceneLook()?.SetLimits(minX, maxX, minY, maxY);

    static void RecentreLook() => SceneLook()?.CamInitialPosition();

    static void PrepareSpawnedAnimal(GameObject animal, Transform? waypoint) => animal.GetComponent<IHuntedAnimal>()?.Walk(waypoint);

    void AlertAnimals()
    {
        foreach (var animal in GetComponentsInChildren<IHuntedAnimal>()) animal.OnDeathAction();
    }

    static void ResetRival(GameObject rival, Transform spot) => rival.GetComponent<IRival>()?.OnReset(spot);

    static void MovePlayerToNextPoint() => KitUtil.Live(Hub.playerBody)?.MoveOn();
}
