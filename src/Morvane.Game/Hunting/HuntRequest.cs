using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>Which control asked for a hunt; only the card-screen bookkeeping depends on it.</summary>
public enum HuntOrigin
{
    /// <summary>The card screen's HUNT button.</summary>
    CardScreen,
    /// <summary>The end panel's CONTINUE: the same card and ground, the level moved on.</summary>
    Continue,
    /// <summary>The start screen's tutorial button (a first-time player).</summary>
    Tutorial,
    /// <summary>The main menu's loading button (and what calls it: championship, aids).</summary>
    Menu,
    /// <summary>The hunt's NEXT: the stored mission and level, as the last hunt left them.</summary>
    NextLevel,
}

/// <summary>
/// One hunt to start: the mission and level played, the ground (hunting environment id) it is played on, and
/// the card (catalogue position; -1 for none). <see cref="HuntStart.Decide"/> makes one with the ground decided.
/// </summary>
public sealed record HuntRequest(int Mission, int Level, int Ground, int Card)
{
    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"mission {Mission}, level {Level}, ground {Ground}, card {Card}");
}

/// <summary>Loads the "Gameplay" scene for a start request. A world service, so tests can watch the start without loading.</summary>
public interface IHuntLoader
{
    void Load(HuntRequest request, HuntOrigin origin);
}

/// <summary>
/// The one way into a hunt. Every control that starts one makes a <see cref="HuntRequest"/> and hands it to
/// <see cref="Begin"/>, which writes the stored choice once (catalogue card and ground, mission number, card
/// key), keeps the request for the scene builders (<see cref="Current"/>) and loads "Gameplay" through the
/// world's <see cref="IHuntLoader"/>: the ads' loading overlay, else the menu's loading page, else a plain load. The "Gameplay" builder adds the ground's environment scene.
/// </summary>
public static class HuntStart
{
    static readonly StaticSlot<HuntRequest?> current = new();

    /// <summary>The hunt being built or played; null before any start in this world.</summary>
    public static HuntRequest? Current => current.Value;

    /// <summary>
    /// The request as the stored fields give it: the statistics store's mission and level, the card under
    /// "Animal", and the ground last picked on the card screen ("Env") when it was ever used.
    /// </summary>
    public static HuntRequest FromStored()
    {
        var stats = StatsManager.Instance;
        int mission = stats?.CurrentMissionNo ?? Prefs.GetInt(StatsManager.CurrentMissionNoKey);
        int level = stats?.CurrentLevelNo ?? 0;
        int? chosen = Prefs.HasKey(MissionCards.EnvKey) ? Prefs.GetInt(MissionCards.EnvKey) : null;
        return Decide(mission, level, chosen, Prefs.GetInt(GameManager.SelectedAnimalKey));
    }

    /// <summary>
    /// Decides the ground: a campaign level (mission 0) plays on the ground the player chose when it has
    /// hunting spots, else on the ground its own spot lies in; a championship on the chosen (or last
    /// selected) ground when it has spots, else the first ground that has; any other mission where chosen.
    /// </summary>
    public static HuntRequest Decide(int mission, int level, int? chosenGround, int card)
    {
        int ground;
        int? selected = chosenGround ?? XmlInventory.Instance?.selectedEnvirID;
        if (mission == HuntLevels.HuntingMission)
        {
            ground = chosenGround is int c && HasSpots(c) ? c : HuntLevels.SpotForLevel(level)?.EnvironmentId ?? 0;
        }
        else if (mission == StatsManager.ChampionshipMission)
        {
            ground = selected is int s && HasSpots(s) ? s : HuntingGrounds.EnvironmentIds.FirstOrDefault(HasSpots);
        }
        else if (missionGrounds.Value.TryGetValue(mission, out var groundOf)) ground = groundOf(level);
        else ground = selected ?? 0;
        return new HuntRequest(mission, level, ground, card);
    }

    static readonly StaticSlot<Dictionary<int, Func<int, int>>> missionGrounds = new(static () => []);

    /// <summary>A story mission: its levels have grounds of their own (registered with <see cref="SetMissionGrounds"/>).</summary>
    public static bool IsStoryMission(int mission) => missionGrounds.Value.ContainsKey(mission);

    /// <summary>A mission whose levels each have their own ground (the story missions): <paramref name="groundOfLevel"/> names it.</summary>
    public static void SetMissionGrounds(int mission, Func<int, int> groundOfLevel)
    {
        ArgumentNullException.ThrowIfNull(groundOfLevel);
        missionGrounds.Value[mission] = groundOfLevel;
    }

    static bool HasSpots(int ground) => HuntingGrounds.EnvironmentIds.Contains(ground) && HuntingGrounds.Spots(ground).Count > 0;

    /// <summary>Starts the hunt: writes the choice, keeps the request and loads "Gameplay".</summary>
    public static void Begin(HuntRequest request, HuntOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (origin is HuntOrigin.CardScreen or HuntOrigin.Continue) MissionCards.RecordPlay();
        Store(request);
        ShotLog.Clear();
        Log.Info($"Hunt: {request} ({origin}).");
        Loader.Load(request, origin);
    }

    /// <summary>
    /// The request the "Gameplay" builder plays: the one a control started, or, for a scene loaded on its
    /// own (tools, tests, --scene), the stored fields' request, written as a started one would be.
    /// </summary>
    public static HuntRequest ForBuild()
    {
        var request = current.Value;
        // A stale request (the stored mission or level changed since) gives way to what is stored now.
        var stats = StatsManager.Instance;
        if (request != null && (stats == null || (request.Mission == stats.CurrentMissionNo && request.Level == stats.CurrentLevelNo)))
            return request;
        request = FromStored();
        Store(request);
        return request;
    }

    /// <summary>Writes the request's choice to the stored fields that carry it and keeps it as the current hunt.</summary>
    public static void Store(HuntRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        current.Value = request;
        var stats = StatsManager.Instance;
        if (stats != null && stats.CurrentMissionNo != request.Mission) stats.CurrentMissionNo = request.Mission;
        else if (stats == null) Prefs.SetInt(StatsManager.CurrentMissionNoKey, request.Mission);
        if (request.Card >= 0 && Prefs.GetInt(GameManager.SelectedAnimalKey) != request.Card) GameManager.SelectedAnimal = request.Card;
        var catalogue = XmlInventory.Instance;
        if (catalogue == null) return;
        if (request.Card >= 0 && catalogue.GetCard(request.Card) is { } card) catalogue.selectedCard = card;
        // A story-only ground is no hunting environment: the player's pick for the next hunt stays.
        if (!(BiomeCatalog.Has(request.Ground) && BiomeCatalog.Get(request.Ground).StoryOnly)) catalogue.selectedEnvirID = request.Ground;
    }

    /// <summary>This world's loader; the scene loader unless a test set its own.</summary>
    static IHuntLoader Loader
    {
        get
        {
            var services = World.Current.Services;
            var loader = services.Get<IHuntLoader>();
            if (loader != null) return loader;
            loader = new SceneHuntLoader();
            services.Set(loader);
            return loader;
        }
    }
}

/// <summary>
/// Loads "Gameplay" behind what covers it: the ads' loading overlay (on its own canvas, so it stays up until
/// the hunt is in), else the main menu's loading page, else a plain load at the end of the frame.
/// </summary>
public sealed class SceneHuntLoader : IHuntLoader
{
    public void Load(HuntRequest request, HuntOrigin origin)
    {
        // A paused hunt left through CONTINUE must not start the next one frozen.
        Time.timeScale = 1f;
        if (!World.Current.Scenes.IsRegistered(GameplayScene.SceneName))
        {
            Log.Warning($"Hunt: there is no \"{GameplayScene.SceneName}\" scene in this build; the hunt does not start.");
            return;
        }
        var page = SceneObject.FindObjectOfType<GameLoading>(includeInactive: true);
        if (AdsManager.Instance is { } ads)
        {
            // The ads' overlay lives on a canvas that outlives the menu or the hunt, so it covers the whole load
            // and reaches 100 %; the menu's page would go with the menu half way.
            if (page != null)
            {
                SoundController.Instance?.PlayMusic(SoundType.Loading);
                ads.ShowIntersitialAd("Level_Start");
            }
            // Added once the mission is in, as the menu's page does: added before, the load would unload it.
            if (ads.LoadScene(GameplayScene.SceneName).operation is { } op) op.completed += _ => EnvironmentScene.AddToHunt();
        }
        else if (page != null) page.LoadLevel(GameplayScene.SceneName);
        else SceneManager.LoadScene(GameplayScene.SceneName);
    }
}
