using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The turn arrows of a hunt: once a second, a left or a right arrow shows when the hunted animal lies outside the
/// band straight ahead of the player's view (its sideways offset in the view's own space, in metres, below
/// <see cref="negativeLimit"/> or above <see cref="positiveLimit"/>). An animal behind the player always gets the
/// arrow of its side. Both arrows go once a championship round or the mission has ended, or the animal is down.
/// With <see cref="fitToView"/> and a camera as the view, the band is the part of the view the player sees at the
/// animal's distance (at the current zoom), so an arrow never points at an animal already on screen.
/// </summary>
public sealed class TargetDirection : Behaviour
{
    public const float StartDelay = 2f, Interval = 1f;
    public const string LogLine = "Direction Value :";

    /// <summary>The tracked animal.</summary>
    public Transform? enemy;
    /// <summary>The player's view; the level's view camera when left empty.</summary>
    public Transform? player;
    public float negativeLimit = -15f;
    public float positiveLimit = 15f;
    public GameObject? leftIcon, rightIcon;
    /// <summary>The limits follow the view camera's field of view at the animal's distance.</summary>
    public bool fitToView = true;
    /// <summary>Share of the half view width the band covers: the arrow comes as the animal nears the edge.</summary>
    public float bandShare = 0.9f;
    /// <summary>The same through the scope, whose lens shows only the middle of the view.</summary>
    public float scopeBandShare = 0.45f;
    /// <summary>-1 left, 0 ahead, 1 right.</summary>
    public float value;
    /// <summary>The animal in the player's local space, as last measured.</summary>
    public Vector3 localPos;

    static readonly WaitForSeconds Wait = new(StartDelay);
    static readonly WaitForSeconds Tick = new(Interval);

    IChampionshipRound? round;
    bool roundEnded;
    bool enemyWasDown;

    /// <summary>The championship round has ended (its rival is down); arrows stay hidden until it is back.</summary>
    public bool IsRoundEnd => roundEnded;

    static GameController Hub => GameController.Instance;

    protected override void OnEnable()
    {
        ShowArrows(0f);
        round = FindObjectOfType<IChampionshipRound>();
        if (round != null) round.RoundEnd += OnRoundEnd;
        StartCoroutine(Track());
    }

    protected override void OnDisable()
    {
        if (round != null) round.RoundEnd -= OnRoundEnd;
        round = null;
    }

    void OnRoundEnd() => roundEnded = true;

    /// <summary>The arrow for an animal at this point of the player's local space: -1, 0 or 1 (a limit itself counts as ahead).</summary>
    public static float Direction(Vector3 local, float negativeLimit, float positiveLimit)
    {
        if (local.X < negativeLimit) return -1f;
        if (local.X > positiveLimit) return 1f;
        // Inside the band but behind: the band is only "ahead" in front of the player.
        if (local.Z < 0f) return local.X < 0f ? -1f : 1f;
        return 0f;
    }

    float loggedValue = float.NaN;

    IEnumerator Track()
    {
        loggedValue = float.NaN;
        if (enemy == null) enemy = FirstTarget();
        yield return Wait;
        while (!Hub.isMissionEnd)
        {
            if (enemy == null) enemy = FirstTarget();
            Measure();
            yield return Tick;
        }
        ShowArrows(0f);
    }

    /// <summary>One check: measures the animal, logs it and shows the arrow it calls for.</summary>
    public void Measure()
    {
        var view = player != null ? player : ScreenProjection.ViewCamera()?.transform;
        var target = enemy != null ? enemy.GetComponent<Enemy>() : null;
        bool down = target != null && !target.IsAlive;
        // A championship rival back on its feet starts the next round.
        if (enemyWasDown && !down) roundEnded = false;
        enemyWasDown = down;
        if (enemy == null || view == null || down || Hub.isMissionEnd)
        {
            ShowArrows(0f);
            return;
        }
        localPos = view.InverseTransformPoint(enemy.position);
        if (fitToView && view.GetComponent<Camera>() is { } cam) FitBand(cam, MathF.Abs(localPos.Z));
        value = Direction(localPos, negativeLimit, positiveLimit);
        // Logged when the arrow changes, not every check: the line is built even when no sink keeps it.
        if (value != loggedValue)
        {
            loggedValue = value;
            Log.Debug(LogLine + " " + string.Create(CultureInfo.InvariantCulture, $"({localPos.X:0.00}, {localPos.Y:0.00}, {localPos.Z:0.00})"));
        }
        ShowArrows(roundEnded ? 0f : value);
    }

    /// <summary>The band as wide as the camera shows at <paramref name="depth"/> metres, times <see cref="bandShare"/>.</summary>
    public void FitBand(Camera cam, float depth)
    {
        var input = KitUtil.Live(Hub.inputContol);
        bool scoped = input != null && input.canvasScope != null && input.canvasScope.activeInHierarchy;
        float half = depth * MathF.Tan(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad) * cam.aspect * (scoped ? scopeBandShare : bandShare);
        negativeLimit = -half;
        positiveLimit = half;
    }

    void ShowArrows(float side)
    {
        if (leftIcon != null && leftIcon.activeSelf != (side < 0f)) leftIcon.SetActive(side < 0f);
        if (rightIcon != null && rightIcon.activeSelf != (side > 0f)) rightIcon.SetActive(side > 0f);
    }

    /// <summary>The first animal the mission set-up spawned; in a match without animals, the level's first enemy (the rival).</summary>
    static Transform? FirstTarget()
    {
        var setUp = KitUtil.Live(Hub.L_Manager) ?? LevelManager.Instance;
        if (setUp != null)
            foreach (var a in setUp.AnimalSpwaned)
                if (a != null) return a.transform;
        var level = KitUtil.Live(Hub.levelControl);
        if (level != null)
            foreach (var e in level.enemies)
                if (e != null) return e.transform;
        return null;
    }
}
