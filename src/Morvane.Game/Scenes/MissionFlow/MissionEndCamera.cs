using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The camera behind the end panel: a slow orbit round the hunted animal where it fell (or round the point the
/// player was aiming at when there is none), low and close, so the trophy stays in view behind the result.
/// </summary>
public sealed class MissionEndCamera : Behaviour
{
    /// <summary>Degrees per second of the orbit.</summary>
    public float orbitSpeed = 7f;
    public float distance = 6.5f;
    public float height = 1.8f;

    Vector3 focus;
    float angle;
    float size = 1f;

    protected override void OnEnable()
    {
        var target = Subject();
        var hub = GameController.Instance;
        var player = hub.Player();
        if (target != null)
        {
            Bounds? all = null;
            foreach (var c in target.GetComponentsInChildren<Collider>())
                all = all is { } b ? b.Encapsulate(c.bounds) : c.bounds;
            focus = all?.center ?? target.transform.position;
            size = all is { } box ? Math.Clamp(box.extents.Length(), 0.6f, 3f) : 1f;
        }
        else focus = player != null ? player.CrosshairPoint : transform.position + transform.forward * 10f;
        // Start on the player's side of the animal, so the first picture matches the shot.
        var from = player != null ? player.transform.position : focus - Vector3.UnitZ * 10f;
        var flat = MathX.Flat(from - focus);
        angle = flat.LengthSquared() > 1e-4f ? MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg + 35f : 0f;
        Place();
    }

    protected override void LateUpdate()
    {
        angle += orbitSpeed * Time.unscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float r = distance * size, a = angle * MathX.Deg2Rad;
        var pos = focus + new Vector3(MathF.Sin(a) * r, height * size, MathF.Cos(a) * r);
        // Aimed above the animal, so the land and the sky fill the frame round the panel.
        var look = focus + new Vector3(0f, 1.4f * size, 0f);
        transform.SetPositionAndRotation(pos, MathX.LookRotation(look - pos, Vector3.UnitY));
    }

    static GameObject? Subject()
    {
        var setUp = LevelManager.Instance;
        if (setUp != null)
            foreach (var a in setUp.AnimalSpwaned)
                if (a != null && a.GetComponent<Enemy>() is { IsAlive: false, TargetEnemy: true }) return a;
        var travel = BulletTravel.Shown;
        if (travel != null && travel.Target != null) return travel.Target.gameObject;
        var last = KitUtil.Live(AnimalAI.instance);
        return last != null ? last.gameObject : null;
    }
}
