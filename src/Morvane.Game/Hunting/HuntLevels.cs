using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The hunting campaign's content of the "Gameplay" scene: the animal templates in card order, mission 0's
/// levels laid out on the environments' hunting spots, and the championship's levels (mission 3) with their
/// arenas and the rival marksman.
/// </summary>
public static class HuntLevels
{
    public const int HuntingMission = 0;
    /// <summary>Levels mission 0 has at least, whatever the game file lists.</summary>
    public const int MinimumHuntLevels = 8;
    /// <summary>Levels the championship has when the game file lists none.</summary>
    public const int MinimumChampionshipLevels = 2;
    /// <summary>Seconds the objective fly-over holds at its last stop.</summary>
    public const float FlyOverWait = 2f;
    /// <summary>Seconds of a championship match.</summary>
    public const int MatchSeconds = 150;
    public const string RivalName = "Rival";

    /// <summary>Adds the hunting content to this world's "Gameplay" scene builds.</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Enter();
        var content = GameplayContent.Of(world);
        content.AddOnce(content.Animals, AddAnimalTemplates);
        content.AddOnce(content.Levels, AddLevels);
    }

    // ---- animals ----

    /// <summary>The cards in catalogue order (the chosen card's position picks the template).</summary>
    static List<AnimalCard> CardsInOrder()
    {
        var catalogue = XmlInventory.Instance;
        if (catalogue != null && catalogue.animalCards.Count > 0) return catalogue.animalCards;
        return HuntingContent.Current.Cards;
    }

    /// <summary>One hunted-animal template per card: the species model with its behaviour and card.</summary>
    public static void AddAnimalTemplates(GameplayBuild build)
    {
        ArgumentNullException.ThrowIfNull(build);
        foreach (var card in CardsInOrder())
        {
            var template = CreateAnimalTemplate(card);
            // Made again for every hunt, so each set must leave with its hunt.
            build.Scene.AdoptTemplate(template);
            build.AnimalTemplates.Add(template);
        }
    }

    public static GameObject CreateAnimalTemplate(AnimalCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var template = AnimalModelFactory.CreateTemplate(card.animalID);
        template.name = card.animalName;
        var ai = template.GetComponent<AnimalAI>() ?? template.AddComponent<AnimalAI>();
        ai.animalProfile = card;
        ai.id = card.animalID - 1;
        ai.TargetEnemy = true;
        // The death animation lays the body down; no extra tipping over.
        ai.knockOverOnDeath = false;
        var model = template.GetComponent<AnimalModel>();
        if (model != null)
        {
            ai.DustParticles ??= model.dustParticles;
            ai._indicator ??= model.indicator;
        }
        return template;
    }

    // ---- mission 0 ----

    static void AddLevels(GameplayBuild build)
    {
        AddHuntLevels(build);
        AddChampionshipLevels(build);
    }

    /// <summary>Mission 0's levels, one per campaign level of the game file, each on its environment's spot.</summary>
    public static void AddHuntLevels(GameplayBuild build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var names = LevelNames(HuntingMission);
        int count = Math.Max(MinimumHuntLevels, names.Count);
        var hunt = HuntStart.Current;
        int playing = hunt != null && hunt.Mission == HuntingMission ? hunt.Level : -1;
        for (int i = 0; i < count; i++)
        {
            // The level being played goes to the hunt's ground: its own spot there, else that ground's spot of its number.
            var spot = i == playing ? SpotOnGround(i, hunt!.Ground) : SpotForLevel(i);
            if (spot == null) break;
            var level = build.AddLevel(HuntingMission, i < names.Count ? names[i] : spot.Name);
            LayOut(level, spot, build.AnimalTemplates.Count);
        }
    }

    static HuntingSpot? SpotOnGround(int level, int ground)
    {
        var own = SpotForLevel(level);
        if (own != null && own.EnvironmentId == ground) return own;
        return HuntingGrounds.Spots(ground).Count > 0 ? HuntingGrounds.Get(ground, level) : own;
    }

    static List<string> LevelNames(int mission)
    {
        var missions = XmlInventory.Instance?.game.Missions;
        if (missions == null || mission >= missions.Count) return [];
        return [.. missions[mission].Levels.Select(l => l.Name)];
    }

    /// <summary>The spot laid out for campaign level <paramref name="index"/>; levels without one borrow a spot in turn (logged).</summary>
    public static HuntingSpot? SpotForLevel(int index)
    {
        var spot = HuntingGrounds.ForMissionLevel(index);
        if (spot != null) return spot;
        var all = HuntingGrounds.EnvironmentIds.SelectMany(HuntingGrounds.Spots).ToList();
        if (all.Count == 0)
        {
            Log.Warning("Hunting levels: no environment has hunting spots; mission 0 has no levels.");
            return null;
        }
        var borrowed = all[index % all.Count];
        Log.Warning($"Hunting level {index} has no spot of its own; it plays on \"{borrowed.Name}\".");
        return borrowed;
    }

    /// <summary>Sets the level's designer data from the spot: player, look limits, animals, escapes, extras, fly-over.</summary>
    public static HuntingLevel LayOut(LevelContol level, HuntingSpot spot, int templateCount)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(spot);
        var points = HuntingGrounds.CreatePoints(spot, level.transform);
        level.playerPostion = points.playerPostion;
        level.negX = points.look.negX;
        level.posX = points.look.posX;
        level.posY = points.look.posY;
        level.negY = points.look.negY;
        level.totalKill = 1;
        level.animalStartingPoints = points.animalStartingPoints;
        level.animalTargetPoints = points.animalTargetPoints;
        level.animalEscapePoints = points.animalEscapePoints;
        level.ObjectiveStart = points.ObjectiveStart;
        level.ObjectiveTargets = points.ObjectiveTargets;
        level.DemoWaitTime = FlyOverWait;
        var hunt = level.gameObject.AddComponent<HuntingLevel>();
        hunt.environmentId = spot.EnvironmentId;
        hunt.spotIndex = spot.Index;
        hunt.extraAnimalsPos = points.extraAnimalsPos;
        hunt.extraAnimalsTarget = points.extraAnimalsTarget;
        hunt.templateCount = templateCount;
        return hunt;
    }

    // ---- championship ----

    /// <summary>
    /// Mission 3's levels: each a set of arenas on the hunting spots of the environment the match is played in,
    /// with the rival marksman as the level's first enemy.
    /// </summary>
    public static void AddChampionshipLevels(GameplayBuild build)
    {
        ArgumentNullException.ThrowIfNull(build);
        const int mission = StatsManager.ChampionshipMission;
        if (mission >= build.Missions.Length) return;
        int env = HuntStart.Current?.Ground ?? EnvironmentScene.SelectedEnvironment();
        var spots = HuntingGrounds.Spots(HuntingGrounds.EnvironmentIds.Contains(env) ? env : HuntingGrounds.EnvironmentIds.FirstOrDefault());
        if (spots.Count == 0) return;
        var names = LevelNames(mission);
        int count = Math.Max(MinimumChampionshipLevels, names.Count);
        for (int i = 0; i < count; i++)
        {
            var level = build.AddLevel(mission, i < names.Count ? names[i] : "Match " + (i + 1).ToString(CultureInfo.InvariantCulture));
            LayOutMatch(level, spots, i);
        }
    }

    /// <summary>Arenas from up to three spots, starting at spot <paramref name="first"/>; the rival starts in the first.</summary>
    public static ChampionAI LayOutMatch(LevelContol level, IReadOnlyList<HuntingSpot> spots, int first)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(spots);
        if (spots.Count == 0) throw new ArgumentException("A match needs at least one hunting spot.", nameof(spots));
        level.totalKill = 1;
        level.LevelTime = MatchSeconds;
        // One set of limits for every arena: they turn with the player, who faces each arena's meadow.
        var look = spots[first % spots.Count].Look;
        (level.negX, level.posX, level.posY, level.negY) = (look.negX, look.posX, look.posY, look.negY);
        level.champions = [];
        for (int a = 0; a < Math.Min(3, spots.Count); a++)
        {
            var spot = spots[(first + a) % spots.Count];
            var root = new GameObject($"Arena {a} {spot.Name}", level.transform).transform;
            var player = new GameObject("Player Position", root).transform;
            player.SetPositionAndRotation(spot.Player.position, spot.Player.rotation);
            var arena = new LevelContol.Champion { playerPosition = player };
            for (int r = 0; r < spot.Animals.Count; r++) arena.enemyPositions.Add(Route(root, r, spot.Animals[r], spot.Player.position));
            if (arena.enemyPositions.Count == 0) arena.enemyPositions.Add(Route(root, 0, new AnimalRoute(spot.FlyStart.position, spot.FlyStart.position, []), spot.Player.position));
            level.champions.Add(arena);
        }
        level.playerPostion = level.champions[0].playerPosition;
        var startPoint = level.champions[0].enemyPositions[0];
        var rival = CreateRival(level.transform, startPoint.position);
        rival.targetPoint = startPoint.GetComponent<TargetAI>();
        level.enemies = [rival.gameObject];
        return rival;
    }

    /// <summary>A route of the rival along an animal route: fire from its start, then from its target, then its waypoints.</summary>
    static Transform Route(Transform arena, int index, AnimalRoute route, Vector3 player)
    {
        var stops = new List<Vector3> { route.Start, route.Target };
        stops.AddRange(route.Waypoints);
        TargetAI? next = null;
        Transform? head = null;
        for (int s = stops.Count - 1; s >= 0; s--)
        {
            var t = new GameObject($"Rival Route {index} Stop {s}", arena).transform;
            t.position = stops[s];
            t.rotation = MathX.LookRotation(MathX.Flat(player - stops[s]) is var d && d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ, Vector3.UnitY);
            var p = t.gameObject.AddComponent<TargetAI>();
            p.WaitTime = 2f + s % 2;
            p.crouchTime = s % 2 == 0 ? 2f : 0f;
            p.searchTime = 2f;
            p.ShootTime = 1f;
            p.IsFire = true;
            p.nextPoint = next;
            next = p;
            head = t;
        }
        return head!;
    }

    /// <summary>The rival marksman: a hunter with a rifle that fires, hit zones, an agent and the rival's animation logic.</summary>
    public static ChampionAI CreateRival(Transform parent, Vector3 at)
    {
        var template = HumanModelFactory.CreateTemplate(RivalName, 0);
        var go = SceneObject.Instantiate(template, at, Quaternion.Identity, parent);
        // The model is copied once; its template would outlive the hunt.
        SceneObject.DestroyImmediate(template);
        go.name = RivalName;
        go.SetActive(false);
        var model = go.GetComponent<HumanModel>();
        var rival = go.AddComponent<ChampionAI>();
        rival.TargetEnemy = true;
        rival._indicator = model?.indicator;
        var agent = go.GetComponent<NavMeshAgent>() ?? go.AddComponent<NavMeshAgent>();
        agent.speed = ChampionAI.RunSpeed;
        agent.enabled = false;
        var anim = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        anim.runtimeAnimatorController = ChampionAI.CreateController();
        rival.anim = anim;
        rival.agent = agent;

        var rifle = model?.rifle ?? go.transform;
        var muzzle = new GameObject("Muzzle Flash", rifle);
        muzzle.transform.localPosition = new Vector3(0, 0.03f, 0.66f);
        muzzle.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(0.07f, 8, 6, Color.Hex("#ffd27a"));
        muzzle.AddComponent<MeshRenderer>().sharedMaterial = Material.Unlit(Color.white, "Muzzle Flash");
        var gun = rifle.gameObject.AddComponent<WeaponAI>();
        gun.muzzle = muzzle;
        gun.damage = 8f;
        gun.accuracy = 0.35f;
        gun.fireSound = GameSounds.Clip("GunshotFar");
        var sound = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.spatialBlend = 1f;
        gun.audioSource = sound;
        rival.currentWeapon = rifle;
        go.SetActive(true);
        return rival;
    }
}

/// <summary>
/// The hunting side of one level: which environment and spot it is laid out on, and the extra animals that
/// graze beside the hunted ones. The extras are spawned on the level's first frame under the level, so the
/// first-shot alert reaches them, and listed in the mission set-up's extra-animal list.
/// </summary>
public sealed class HuntingLevel : Behaviour
{
    public int environmentId;
    public int spotIndex;
    public Transform[] extraAnimalsPos = [];
    public Transform[] extraAnimalsTarget = [];
    /// <summary>Template of the extra animals; -1 picks one on the first frame.</summary>
    public int extraAnimal = -1;
    /// <summary>Templates the scene offers (the pick stays inside them).</summary>
    public int templateCount;

    bool fled;

    protected override void Start() => SpawnExtras();

    /// <summary>
    /// When the level's first-shot alert goes out (it reaches the animals 0.1 s later), the herd is given its
    /// escape routes: each animal runs for the escape point nearest to it, so a startled target needs a while to
    /// get away and the hunter has a second chance, instead of "escaping" at the next grazing stop.
    /// </summary>
    protected override void Update()
    {
        if (fled) return;
        var level = GetComponent<LevelContol>();
        if (level == null || !level.isAlertEnemy) return;
        fled = true;
        SendHerdToCover(level);
    }

    public static void SendHerdToCover(LevelContol level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var escapes = level.animalEscapePoints.Where(e => e != null).ToArray();
        if (escapes.Length == 0) return;
        foreach (var animal in level.GetComponentsInChildren<AnimalAI>())
        {
            var agent = animal.agent;
            if (!animal.IsAlive || agent == null || !agent.isActiveAndEnabled) continue;
            var from = animal.transform.position;
            var cover = escapes.MinBy(e => Vector3.DistanceSquared(e.position, from))!;
            agent.isStopped = false;
            agent.SetDestination(cover.position);
        }
    }

    /// <summary>
    /// A template between 0 and the highest available card's animalID − 1, as the card hunt picks it; 0 when
    /// no card is available.
    /// </summary>
    public static int PickExtraTemplate(int templateCount)
    {
        int highest = 0;
        var catalogue = XmlInventory.Instance;
        if (catalogue != null)
            foreach (var c in catalogue.Cards)
                if (c.isUnlocked) highest = Math.Max(highest, c.animalID);
        int pick = highest <= 1 ? 0 : Rand.Range(0, highest);
        return templateCount > 0 ? Math.Min(pick, templateCount - 1) : pick;
    }

    void SpawnExtras()
    {
        var setUp = LevelManager.Instance;
        if (setUp == null || setUp.animals.Length == 0 || extraAnimalsPos.Length == 0) return;
        if (extraAnimal < 0) extraAnimal = PickExtraTemplate(setUp.animals.Length);
        if (!DataGuard.InRange(extraAnimal, setUp.animals.Length, "Extra animal template")) return;
        var template = setUp.animals[extraAnimal];
        if (template == null) return;
        for (int i = 0; i < extraAnimalsPos.Length; i++)
        {
            var at = extraAnimalsPos[i];
            if (at == null) continue;
            var animal = Instantiate(template, at.position, Quaternion.Identity, transform);
            setUp.ExtraAnimalSpwaned.Add(animal);
            var ai = animal.GetComponent<AnimalAI>();
            if (ai == null) continue;
            MakeExtra(ai);
            ai.missionTask = AnimalAI.Task.Walk;
            ai.waypoint = i < extraAnimalsTarget.Length ? extraAnimalsTarget[i] : null;
        }
    }

    /// <summary>
    /// A miss where it does not end the hunt (too few targets or extras for that): on a hunting level the shot
    /// still startles the herd through the level's first-shot alert, so the animals run for their escape points
    /// and the hunter gets a second, harder chance. Story missions are left as they are. No impact to show.
    /// </summary>
    public static ImpactKind MissStartlesHerd()
    {
        var level = KitUtil.Live(GameController.Instance.levelControl);
        if (level != null && level.GetComponent<HuntingLevel>() != null) level.FireAlertRun(HitRules.FirstShotAlertDelay);
        return ImpactKind.None;
    }

    /// <summary>
    /// An extra grazes beside the hunted animals but is not what the player was sent for: it is no target (no
    /// marker, no tag, no kill that completes the hunt), and its zones take a shot as a miss.
    /// </summary>
    public static void MakeExtra(AnimalAI ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        ai.TargetEnemy = false;
        foreach (var zone in ai.GetComponentsInChildren<Morvane.AI.DamageManager>(includeInactive: true)) zone.UpdateTag();
    }
}
