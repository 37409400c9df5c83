using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The player's helicopter ride into a level, in place of the briefing's fly-over: the ride camera sits in the
/// open cabin while the helicopter flies its points toward the player's spot; near the end the ride slows
/// (<see cref="HelicopterMission.SlowSpeed"/>), and on touching down play begins
/// (<see cref="HelicopterMission.SetGamePlay"/>). A skip button shows after 3 s and lands the ride at once.
/// </summary>
public sealed class StoryRide : Behaviour
{
    /// <summary>Metres before the landing point where the ride slows.</summary>
    public float slowAt = 60f;
    public HelicopterMission? mission;
    public SplineMove? move;
    public CutSceneControl? cutScene;
    /// <summary>Where the ride camera rides: the cabin, looking ahead and a little down.</summary>
    public Transform? seat;

    public bool Slowed { get; private set; }
    public bool Landed { get; private set; }

    LocalizedText? overlay;
    string overlayTerm = "";

    protected override void Start()
    {
        move ??= GetComponent<SplineMove>();
        mission ??= GetComponent<HelicopterMission>();
        if (cutScene != null) cutScene.skipped = Land;
        move?.StartMove();
        // The briefing's recording line says the player is flying in, not scouting, while the ride lasts.
        overlay = ObjectiveController.Instance?.ImageEffect?.GetComponentInChildren<LocalizedText>(includeInactive: true);
        if (overlay != null)
        {
            overlayTerm = overlay.term;
            overlay.term = RideKey;
        }
    }

    /// <summary>Metres left along the points.</summary>
    public float Remaining
    {
        get
        {
            if (move == null || move.points.Count < 2) return 0f;
            float left = 0f;
            var at = transform.position;
            for (int i = Math.Max(0, move.currentPoint); i < move.LastIndex; i++)
            {
                left += Vector3.Distance(i == move.currentPoint ? at : move.points[i], move.points[i + 1]);
            }
            return left;
        }
    }

    protected override void Update()
    {
        if (Landed || move == null) return;
        if (!Slowed && Remaining <= slowAt)
        {
            Slowed = true;
            mission?.SlowSpeed();
        }
        if (!move.moving && move.currentPoint >= move.LastIndex) Land();
    }

    protected override void LateUpdate()
    {
        // A helicopter flies level whichever way its points climb or fall, nose a touch down while it flies.
        if (!Landed && move != null && move.moving)
        {
            var f = MathX.Flat(transform.forward);
            if (f.LengthSquared() > 1e-6f) transform.rotation = MathX.LookRotation(Vector3.Normalize(f), Vector3.UnitY) * MathX.FromEuler(Slowed ? 2f : 6f, 0, 0);
        }
        // The camera lives in the cut scene (hidden by a skip), so it follows the cabin instead of being its child.
        if (Landed || seat == null || mission?.myCamera is not { } cam) return;
        cam.transform.SetPositionAndRotation(seat.position, seat.rotation);
    }

    /// <summary>Touches down (or skips to touching down): the helicopter sits at its last point and play begins.</summary>
    public void Land()
    {
        if (Landed) return;
        Landed = true;
        if (move != null && move.points.Count > 0)
        {
            move.Stop();
            move.currentPoint = move.LastIndex;
            transform.position = move.points[^1];
        }
        cutScene?.skipBtn?.SetActive(false);
        if (cutScene != null && cutScene.gameObject.activeSelf) cutScene.SetActiveFalse();
        mission?.SetGamePlay();
        if (overlay != null && overlayTerm.Length > 0) overlay.term = overlayTerm;
        Log.Info("Helicopter ride: landed, play begins");
    }

    /// <summary>
    /// Builds the ride into <paramref name="level"/>: a helicopter flying <paramref name="route"/>, its ride camera
    /// in a cut scene, and the skip button on <paramref name="canvas"/> (the briefing's canvas) when there is one.
    /// </summary>
    public static StoryRide Build(LevelContol level, List<Vector3> route, Transform? canvas)
    {
        ArgumentNullException.ThrowIfNull(level);
        var heli = StoryProps.Helicopter(level.transform, route[0], 0f, Color.Hex("#3d4a36"));
        heli.Root.name = "Ride Helicopter";
        heli.Root.transform.rotation = MathX.LookRotation(Vector3.Normalize(route[1] - route[0]), Vector3.UnitY);
        var seat = new GameObject("Ride Eye", heli.Root.transform).transform;
        seat.localPosition = new Vector3(0f, 1.95f, 0.45f);
        seat.localRotation = MathX.FromEuler(9f, 0f, 0);

        var scene = new GameObject("Ride Cut Scene", level.transform);
        var camGo = new GameObject("Ride Camera", scene.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 62f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 1500f;
        cam.depth = 5;
        cam.cullingMask = ~((1 << KitLayers.Markers) | (1 << KitLayers.ViewModel));
        camGo.transform.SetPositionAndRotation(seat.position, seat.rotation);
        var cut = scene.AddComponent<CutSceneControl>();
        if (canvas != null)
        {
            var skip = HudArt.WideButton(canvas, "SkipButton", Localization.Get(SkipKey), "Next", new Vector2(190f, 60f), primary: false);
            HudArt.Place(skip.rectTransform, new Vector2(1f, 0f), new Vector2(190f, 60f), new Vector2(-40f, 96f), new Vector2(1f, 0f));
            skip.onClick.AddListener(cut.SkipButton, nameof(CutSceneControl.SkipButton));
            skip.gameObject.SetActive(false);
            cut.skipBtn = skip.gameObject;
        }

        var move = heli.Root.AddComponent<SplineMove>();
        move.points = route;
        move.speed = 20f;
        var mission = heli.Root.AddComponent<HelicopterMission>();
        mission.move = move;
        mission.myCamera = camGo;
        var ride = heli.Root.AddComponent<StoryRide>();
        ride.move = move;
        ride.mission = mission;
        ride.cutScene = cut;
        ride.seat = seat;
        level.IsExtraCamera = true;
        return ride;
    }

    public const string SkipKey = "story.skip", RideKey = "story.ride.title";
}
