using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>The points championship's standings, as the end of a hunt updates them.</summary>
public interface IChampionshipStandings
{
    /// <summary>Marks the animals of the current pack as championship animals (only while championships are unlocked).</summary>
    void StartThis();
    /// <summary>The player's slot gets these points.</summary>
    void PlayerValueSet(float points);
    /// <summary>Every rival gains random points.</summary>
    void AddRandomPoints();
    void SortRankings();
}

/// <summary>
/// The end panel of a mission. On a success it shows the result after <see cref="startDelay"/>: the objective,
/// the hunted animal's weight, silver and points, pays cash, silver and experience, stores the level progress,
/// adds championship points when the animal counts for the championship, sends the success events, and offers
/// the points once more for a watched video. On a failure it shows the missed-hunt panel after 2 s and pays
/// nothing. A story mission without a hunted animal shows only the level's own rewards.
/// </summary>
public sealed class MissionEnd : Behaviour
{
    public const string SuccessTitle = "MISSION SUCCESS";
    public const string ContinueLabel = "CONTINUE";
    public const string HintTitle = "EXCELLENT SHOT!";
    public const string HintDetail = "WELL DONE!";
    public const string ChampionshipsKey = PlayerProfileManager.ChampionshipsKey;
    public const string ChampionAnimalKey = "championAnimal";
    public const string ChampionPointsKey = PlayerProfile.PointsKey;

    public Text? title, objctive, objctiveReward, headshotBonus, totalReward, butttonText, hintTitle, hintDetail;
    /// <summary>Seconds before the result is shown.</summary>
    public float startDelay = 1.2f;
    /// <summary>The panel's two screens.</summary>
    public GameObject? levelUp, detail;
    /// <summary>The HUD, hidden while the details show.</summary>
    public GameObject? UIHud;
    /// <summary>Double-reward offer; its child with an animation controller draws attention to it.</summary>
    public Button? doubleReward;
    public GameObject? MissHunt;
    public GameObject? Loading;

    // The presentation beside the result texts.
    /// <summary>Cash paid, counted up.</summary>
    public Text? cashReward;
    public Text? xpReward;
    public Text? animalName;
    public Image? animalCard;
    /// <summary>What only a hunt shows: the card, the weight, the silver.</summary>
    public List<GameObject> animalLines = [];
    /// <summary>Label above <see cref="totalReward"/>: points in a hunt, cash in a story mission.</summary>
    public Text? totalRewardCaption;
    /// <summary>Pops a reward as it is paid.</summary>
    public List<Transform> rewardPops = [];

    bool isCompleted;
    int score;
    float timer;
    float doubledAmount;
    bool rewardPaid;

    static readonly WaitForSeconds TwoSeconds = new(2f);

    static GameController Hub => GameController.Instance;

    public bool IsCompleted => isCompleted;
    /// <summary>The result has been paid and stored.</summary>
    public bool RewardPaid => rewardPaid;
    /// <summary>The amount a watched video pays once more.</summary>
    public float DoubleAmount => doubledAmount;
    /// <summary>The hunted animal's card the result was paid for; null for a mission without one.</summary>
    public NewAnimal? HuntedAnimal { get; private set; }
    /// <summary>Cash the result paid (level cash, the animal's silver and the kill rewards).</summary>
    public int CashPaid { get; private set; }

    protected override void OnEnable()
    {
        SetScreen("");
        var hud = KitUtil.Live(Hub.GS_Controller);
        isCompleted = hud != null && hud.isLevelComplete;
        if (MissHunt != null) MissHunt.SetActive(false);
        if (Loading != null) Loading.SetActive(false);
        if (isCompleted)
        {
            StartCoroutine(ResultSequence());
            SoundController.Instance?.PlayMusic(SoundType.End);
            KitUtil.Live(Hub.levelControl)?.DisableMyMySound();
        }
        else
        {
            Log.Debug("Mission Failed");
            ReportFailure();
            ShotLog.End(false, LevelManager.selectedMission, LevelManager.SelectedLevel, HuntStart.Current?.Ground ?? -1, FindHuntedAnimal(), 0, 0);
            StartCoroutine(Failed());
        }
    }

    /// <summary>A lost mission is counted as a won one is: its event, a failed progression and the "Game_Over" placement.</summary>
    static void ReportFailure()
    {
        string progression = Whole(LevelManager.selectedMission) + Whole(LevelManager.SelectedLevel);
        var ads = AdsManager.Instance;
        ads?.SetEvent("LV_" + progression + "_Fail");
        Analytics.Progression.AddProgressionEvent(ProgressionStatus.Fail, progression);
        ads?.OnGameFail();
    }

    IEnumerator Failed()
    {
        yield return TwoSeconds;
        if (UIHud != null) UIHud.SetActive(false);
        if (MissHunt != null) MissHunt.SetActive(true);
    }

    /// <summary>Shows the screen whose object is named <paramref name="screenName"/> (none for an empty name); the details hide the HUD.</summary>
    public void SetScreen(string screenName)
    {
        if (levelUp != null) levelUp.SetActive(levelUp.name == screenName);
        if (detail != null)
        {
            detail.SetActive(detail.name == screenName);
            if (detail.activeSelf && UIHud != null) UIHud.SetActive(false);
        }
    }

    /// <summary>The level-up screen's claim: back to the details.</summary>
    public void BackFromLevelUp()
    {
        if (detail != null) SetScreen(detail.name);
    }

    /// <summary>
    /// The objective the panel repeats: the hunted animal's own (whatever level its hunt was played on, a card
    /// hunt may send the player after any animal); a mission without one, or an animal the tables lack, shows
    /// the level's message.
    /// </summary>
    public static string ObjectiveFor(NewAnimal? animal, Level? level)
    {
        var own = animal != null ? KillShotStrings.Objective(animal.animalID) : null;
        if (own != null || level == null) return own ?? "";
        var mission = StatsManager.Instance?.CurrentMission;
        return mission != null && mission.Levels.Contains(level) ? ContentText.LevelMessage(mission, level) : level.Message;
    }

    /// <summary>
    /// Experience a won mission pays: the level's experience, the hunted card's own experience (it grows as the
    /// card is upgraded, so a bear pays more than a fox) and what the hit zones paid.
    /// </summary>
    public static int ExperienceFor(Level? level, NewAnimal? animal, int rewardXps)
        => PriceRules.AddSaturated(PriceRules.AddSaturated(level?.Xps ?? 0, Math.Max(0, animal?.currentXP ?? 0)), rewardXps);

    /// <summary>Experience the result paid.</summary>
    public int XpPaid { get; private set; }

    /// <summary>The hunted animal: a killed target of this hunt, else any killed animal of it, else the animal whose first frame ran last.</summary>
    static NewAnimal? FindHuntedAnimal()
    {
        var cards = XmlInventory.Instance?.Cards;
        if (cards == null || cards.Count == 0) return null;
        AnimalAI? hunted = null;
        var setUp = LevelManager.Instance;
        if (setUp != null)
            foreach (var list in new[] { setUp.AnimalSpwaned, setUp.ExtraAnimalSpwaned })
            {
                foreach (var a in list)
                {
                    var ai = a != null ? a.GetComponent<AnimalAI>() : null;
                    if (ai != null && ai.TargetEnemy && !ai.IsAlive) { hunted = ai; break; }
                }
                if (hunted != null) break;
            }
        hunted ??= KitUtil.Live(AnimalAI.instance);
        if (hunted == null) return null;
        int id = hunted.animalProfile != null ? hunted.animalProfile.animalID - 1 : hunted.id;
        return DataGuard.InRange(id, cards.Count, "Hunted animal card") ? cards[id] : null;
    }

    IEnumerator ResultSequence()
    {
        var level = XmlInventory.Instance?.getCurrentLevel;
        var animal = FindHuntedAnimal();
        HuntedAnimal = animal;
        yield return new WaitForSeconds(startDelay);

        if (detail != null) SetScreen(detail.name);
        var continueButton = ContinueButton;
        if (continueButton != null) continueButton.SetActive(false);
        ShowAnimal(animal);

        if (title != null) title.text = KillShotStrings.Get("killshot.end.success");
        if (objctive != null) objctive.text = ObjectiveFor(animal, level);
        if (objctiveReward != null) objctiveReward.text = animal != null ? Weight(animal.weight) : "";

        var hub = Hub;
        var stats = StatsManager.Instance;
        var profile = PlayerProfileManager.instance;
        int silver = animal?.silverEarned ?? 0;
        if (animal != null) profile?.UpdateSilver(silver);
        if (headshotBonus != null) headshotBonus.text = Whole(silver);

        int cash = PriceRules.AddSaturated(PriceRules.AddSaturated(level?.Cash ?? 0, silver), hub.Rewards.Cash);
        CashPaid = cash;
        if (stats != null) stats.Cash = PriceRules.AddSaturated(stats.Cash, cash);
        Log.Debug("Level_Reward_" + Whole(cash));

        if (butttonText != null) butttonText.text = KillShotStrings.Get("killshot.end.continue");
        if (hintTitle != null) hintTitle.text = KillShotStrings.Get("killshot.end.hint.title");
        if (hintDetail != null) hintDetail.text = KillShotStrings.Get("killshot.end.hint.detail");
        var endCam = KitUtil.Live(hub.GS_Controller)?.missionEndCam;
        if (endCam != null)
        {
            endCam.gameObject.SetActive(true);
            endCam.enabled = true;
        }

        string progression = Whole(LevelManager.selectedMission) + Whole(LevelManager.SelectedLevel);
        var ads = AdsManager.Instance;
        ads?.SetEvent("LV_" + progression + "_Win");
        if (stats != null)
        {
            stats.MatchWin += 1;
            stats.CurrentLevelNo += 1;
        }
        Achievements.AchievementsManager.ReportHuntWon();
        Analytics.Progression.AddProgressionEvent(ProgressionStatus.Complete, progression);
        ads?.HideBanner();
        ads?.OnGameComplete();
        if (stats != null) stats.TutorialID += 1;

        // A hunt offers its points once more; a story mission has no animal, so it offers its cash.
        doubledAmount = animal != null ? animal.pointsEarned : cash;
        if (totalReward != null) totalReward.text = Number(doubledAmount);
        if (totalRewardCaption != null) totalRewardCaption.text = KillShotStrings.Get(animal != null ? "killshot.end.points" : "killshot.end.cash");

        if (animal != null && Prefs.GetInt(ChampionshipsKey) == 1) UpdateChampionship(animal);

        int xps = ExperienceFor(level, animal, hub.Rewards.Xps);
        XpPaid = xps;
        int rankBefore = stats?.Level ?? 0;
        if (stats != null) stats.Xps = PriceRules.AddSaturated(stats.Xps, xps);
        if (xpReward != null) xpReward.text = KillShotStrings.Format("killshot.end.xp", Whole(xps));
        rewardPaid = true;
        ShotLog.End(true, LevelManager.selectedMission, LevelManager.SelectedLevel, HuntStart.Current?.Ground ?? -1, animal, cash, xps);

        if (continueButton != null) continueButton.SetActive(true);
        PopRewards();
        // The cash counts up over the two seconds the panel holds.
        if (cashReward != null)
        {
            timer = 0f;
            while (!IsCounter(cashReward, cash)) yield return null;
        }
        else yield return TwoSeconds;
        // A new rank: its screen pays the rank's reward, and its claim comes back to these details.
        if (stats != null && stats.Level > rankBefore && levelUp != null) SetScreen(levelUp.name);
    }

    void UpdateChampionship(NewAnimal animal)
    {
        var standings = FindObjectOfType<IChampionshipStandings>(includeInactive: true);
        standings?.StartThis();
        string key = ChampionAnimalKey + Whole(animal.animalID);
        if (Prefs.GetInt(key) != 1) return;
        float points = Prefs.GetFloat(ChampionPointsKey) + animal.pointsEarned;
        Prefs.SetFloat(ChampionPointsKey, points);
        Log.Debug(key);
        Log.Debug("Points: " + points.ToString(CultureInfo.InvariantCulture));
        var profile = PlayerProfileManager.instance;
        if (profile != null && profile.playerProfile != null) profile.playerProfile.Totalpoints = points;
        if (standings == null) return;
        standings.PlayerValueSet(points);
        standings.AddRandomPoints();
        standings.SortRankings();
    }

    void ShowAnimal(NewAnimal? animal)
    {
        foreach (var line in animalLines) if (line != null) line.SetActive(animal != null);
        if (animal == null) return;
        if (animalName != null) animalName.text = ContentText.AnimalName(animal).ToUpperInvariant();
        if (animalCard != null) animalCard.sprite = EndPanelArt.Card(animal);
        CardPictures.ShowPlateName(animalCard, animal);
    }

    void PopRewards()
    {
        float delay = 0f;
        foreach (var t in rewardPops)
        {
            if (t == null || !t.gameObject.activeInHierarchy) continue;
            t.localScale = new System.Numerics.Vector3(0.6f);
            t.DoScale(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(delay);
            delay += 0.18f;
        }
    }

    GameObject? ContinueButton => butttonText != null && butttonText.transform.parent != null ? butttonText.transform.parent.gameObject : null;

    /// <summary>
    /// A two-second count-up on a label: the whole part of 0→<paramref name="max"/> at the counter's progress, as
    /// at least two digits. Returns true once the count has reached its end; the next call starts over.
    /// </summary>
    public bool IsCounter(Text count, int max)
    {
        if (timer >= 1f) timer = 0f;
        timer += 0.5f * Time.deltaTime;
        score = (int)MathX.Lerp(0f, max, timer);
        count.text = score.ToString("00", CultureInfo.InvariantCulture);
        return timer >= 1f;
    }

    /// <summary>The continue button: back to the missions and straight into the same hunt again.</summary>
    public void OnContinue()
    {
        Log.Debug("On Continue btn");
        SoundController.Instance?.PlaySound(SoundType.Click);
        MainMenuController.Instance?.OnMissionClick();
        if (Loading != null) Loading.SetActive(true);
        // The same card and ground again; the level has moved on if the hunt was won.
        HuntStart.Begin(HuntStart.FromStored(), HuntOrigin.Continue);
        gameObject.SetActive(false);
    }

    /// <summary>The double-reward button: a watched video pays the shown amount once more and shows it doubled.</summary>
    public void OnDoubleReward()
    {
        var ads = AdsManager.Instance;
        if (ads == null || !rewardPaid || doubleReward == null || !doubleReward.interactable)
        {
            if (ads == null) Log.Warning("No ad service: the double reward is not offered.");
            return;
        }
        float amount = doubledAmount;
        ads.ShowRewardedVideo(watched =>
        {
            if (!watched || doubleReward == null || !doubleReward.interactable) return;
            var stats = StatsManager.Instance;
            // The amount shown may have a fraction (points); cash is whole, so it pays the nearest whole number.
            int pay = (int)MathF.Round(amount, MidpointRounding.AwayFromZero);
            if (stats != null) stats.Cash = PriceRules.AddSaturated(stats.Cash, pay);
            if (totalReward != null) totalReward.text = Number(amount * 2f);
            doubleReward.interactable = false;
            var attention = doubleReward.GetComponentInChildren<Animator>(includeInactive: true);
            if (attention != null) attention.gameObject.SetActive(false);
            SoundController.Instance?.PlaySound(SoundType.Coins);
        });
    }

    static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
    static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    static string Weight(float kg) => kg.ToString("0.#", CultureInfo.InvariantCulture) + " KG";
}
