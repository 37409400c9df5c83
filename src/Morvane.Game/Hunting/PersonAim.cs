using System.Collections;
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Play-script command <c>aim-as-person target|SELECTOR [head|body|legs] [zoom]</c>: aims as a person with a
/// mouse does, through the same pointer drags on the aim area a mouse gives (the view is never set directly).
/// It looks at the drawn picture for the zone, waits a reaction time, then makes quick moves of bounded speed
/// toward it that overshoot a little, each followed by a pause and a smaller correction, with hand tremor
/// throughout and following a walking animal once on it. With <c>zoom</c> it turns the wheel in, as a person
/// would, before the final corrections. Every random choice comes from the world's seeded random source.
/// The command ends once the zone has stayed under the crosshair for a moment, or after
/// <see cref="GiveUpSeconds"/>; it leaves the mouse button up.
/// </summary>
public static class PersonAim
{
    /// <summary>Fastest hand movement, window pixels per second.</summary>
    public const float MaxSpeed = 1400f;
    public const float GiveUpSeconds = 10f;
    /// <summary>How long the zone must stay under the crosshair before the person is content.</summary>
    public const float SteadySeconds = 0.15f;

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ext = ScriptExtensions.For(world);
        ext.Register("aim-as-person", Run);
        ext.Register("measure-start", MeasureStart);
        ext.Register("measure-hunt", MeasureHunt);
    }

    static readonly StaticSlot<float> measureFrom = new();

    /// <summary><c>measure-start</c>: the moment a measured hunt starts from (real seconds).</summary>
    static IEnumerator MeasureStart(ScriptCommand c, IScriptHost host)
    {
        _ = host;
        if (c.Args.Count != 0) throw new ScriptException(c.Line, "measure-start takes no arguments");
        measureFrom.Value = Time.unscaledTime;
        yield break;
    }

    /// <summary>
    /// <c>measure-hunt SECONDS</c>: waits until the hunt is decided (or SECONDS pass) and logs one line,
    /// "measure: won=… kill_s=… bulletcam=… armed=…": whether it was won, real seconds from
    /// <c>measure-start</c> to the target's death, whether the bullet camera flew, and whether the crosshair
    /// was on the armed target when the person was done aiming. It never fails the script.
    /// </summary>
    static IEnumerator MeasureHunt(ScriptCommand c, IScriptHost host)
    {
        _ = host;
        if (c.Args.Count != 1) throw new ScriptException(c.Line, "measure-hunt takes: measure-hunt SECONDS");
        float end = Time.unscaledTime + c.Float(0);
        var target = HuntScripting.CurrentTarget();
        float killAt = -1f;
        bool flew = false;
        while (Time.unscaledTime < end)
        {
            var hub = GameController.Instance;
            flew |= hub.IsAction;
            if (killAt < 0f && target != null && target.GetComponent<Enemy>() is { IsAlive: false }) killAt = Time.unscaledTime;
            var hud = hub.GS_Controller;
            if (hud != null && (hud.isLevelComplete || hud.isLevelFailed) && !hub.IsAction) break;
            yield return null;
        }
        var h = GameController.Instance.GS_Controller;
        bool won = h != null && h.isLevelComplete;
        // A warning so it shows in the host's console, which leaves out information lines.
        Log.Warning(FormattableString.Invariant(
            $"measure: won={(won ? 1 : 0)} kill_s={(killAt < 0 ? -1f : killAt - measureFrom.Value):F2} bulletcam={(flew ? 1 : 0)} armed={(LastArmed ? 1 : 0)} aim_s={LastSeconds:F2}"));
    }

    /// <summary>Seconds from the command's start until the person was content (or gave up), for measurements.</summary>
    public static float LastSeconds { get; private set; }
    /// <summary>Whether the last aim ended content (the zone under the crosshair) rather than giving up.</summary>
    public static bool LastOnZone { get; private set; }
    /// <summary>Whether the bullet camera was armed (the crosshair on the tagged target) when the aim ended.</summary>
    public static bool LastArmed { get; private set; }

    static IEnumerator Run(ScriptCommand c, IScriptHost host)
    {
        if (c.Args.Count is < 1 or > 3) throw new ScriptException(c.Line, "aim-as-person takes: aim-as-person target|SELECTOR [head|body|legs] [zoom]");
        var part = BodyPart.Body;
        bool zoom = false;
        for (int i = 1; i < c.Args.Count; i++)
        {
            switch (c.Arg(i))
            {
                case "head": part = BodyPart.Head; break;
                case "body": part = BodyPart.Body; break;
                case "legs": part = BodyPart.Leg; break;
                case "zoom": zoom = true; break;
                default: throw new ScriptException(c.Line, $"aim-as-person: unknown word '{c.Arg(i)}' (use head, body, legs or zoom)");
            }
        }
        var what = c.Arg(0);
        var target = what == "target" ? HuntScripting.CurrentTarget() : host.FindObject(ScriptSelector.Parse(what));
        if (target == null)
            throw new ScriptException(c.Line, what == "target" ? "aim-as-person: the hunt has no living target" : $"aim-as-person: nothing visible matches {ScriptSelector.Parse(what)}");
        var cam = GameController.Instance.Player()?.viewCamera
            ?? throw new ScriptException(c.Line, "aim-as-person: the player has no view camera");
        var hand = new Hand(host, c.Line);
        return Flatten(hand.Aim(target, part, zoom, cam));
    }

    /// <summary>Runs nested steps in place: the script runner steps one sequence, one frame per step.</summary>
    static IEnumerator Flatten(IEnumerator root)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator inner) { stack.Push(inner); continue; }
            yield return null;
        }
    }

    /// <summary>What the picture shows under the crosshair: the player's last crosshair test found an animal's zone.</summary>
    static bool CrosshairOnAnimal() => GameController.Instance.Player() is { IsOnZone: true };

    static float Gauss() => MathF.Sqrt(-2f * MathF.Log(MathF.Max(1e-6f, Rand.value))) * MathF.Cos(2f * MathF.PI * Rand.value);

    /// <summary>One person's hand on the mouse: where the pointer is, whether the button is down.</summary>
    sealed class Hand(IScriptHost host, int line)
    {
        Vector2 pointer;
        bool down;
        Vector2 tremor;
        // Smooth pursuit: once the eye has the animal, the hand keeps pace with its walk.
        Camera? eyeCam;
        GameObject? eyeOn;
        BodyPart eyePart;
        Vector3 eyeLast;
        bool pursuing;
        float pursuitGain;

        public IEnumerator Aim(GameObject target, BodyPart part, bool zoom, Camera cam)
        {
            float start = Time.unscaledTime;
            LastOnZone = false;
            eyeCam = cam;
            eyeOn = target;
            eyePart = part;
            eyeLast = Zone(target, part);
            pursuitGain = Rand.Range(0.8f, 1.0f);
            // Reaction: finding the animal in the picture before the hand moves.
            yield return Pause(Rand.Range(0.25f, 0.45f));
            bool zoomed = !zoom;
            int moves = 0;
            float steady = 0f;
            float handGain = 1f;
            while (Time.unscaledTime - start < GiveUpSeconds)
            {
                if (target == null || !target.activeInHierarchy) break;
                var (centre, radius) = ZoneOf(target, part);
                var error = ErrorOnScreen(cam, centre, radius, out float tolerance, out bool visible);
                if (error.Length() <= tolerance * Patience(start) && visible && CrosshairOnAnimal())
                {
                    steady += Time.unscaledDeltaTime;
                    if (steady >= SteadySeconds) { LastOnZone = true; break; }
                    // Holding on a walking animal: follow it.
                    Step();
                    yield return null;
                    continue;
                }
                steady = 0f;
                if (!zoomed && moves >= 1 && error.Length() < 60f)
                {
                    zoomed = true;
                    yield return WheelIn();
                    continue;
                }
                // A quick move: the first one long and overshooting, the later ones short corrections.
                float overshoot = moves == 0 ? 1.08f + 0.05f * Gauss() : 1.03f + 0.04f * Gauss();
                var aimFor = error * overshoot * handGain + new Vector2(Gauss(), Gauss()) * MathF.Min(6f, error.Length() * 0.04f);
                yield return Move(aimFor, cam, target, part);
                moves++;
                pursuing = true;
                // The eye watches the result, content once the animal sits under the crosshair for a moment;
                // a few frames in, it sees how far the picture went for that much hand, and the next move
                // allows for it (a turn slowed over the animal, a stronger zoom), as a hand adapts.
                float watch = Rand.Range(0.12f, 0.22f), watched = 0f;
                int frame = 0;
                while (watched < watch)
                {
                    Step();
                    yield return null;
                    watched += Time.unscaledDeltaTime;
                    if (target == null || !target.activeInHierarchy) break;
                    var (c2, r2) = ZoneOf(target, part);
                    var now = ErrorOnScreen(cam, c2, r2, out float tol2, out bool vis2);
                    if (++frame == 3)
                    {
                        float planned = aimFor.LengthSquared();
                        if (planned > 9f)
                        {
                            float ratio = Vector2.Dot(error - now, aimFor) / planned;
                            if (ratio > 0.05f) handGain = Math.Clamp(handGain * MathF.Pow(1f / ratio, 0.5f), 0.5f, 2.5f);
                        }
                    }
                    if (now.Length() <= tol2 * Patience(start) && vis2 && CrosshairOnAnimal()) steady += Time.unscaledDeltaTime;
                    else steady = 0f;
                    if (steady >= SteadySeconds) break;
                }
                if (steady >= SteadySeconds) { LastOnZone = true; break; }
            }
            if (down) Release();
            LastArmed = GameController.Instance.Player() is { IsActionCamera: true };
            LastSeconds = Time.unscaledTime - start;
            Log.Info(FormattableString.Invariant($"aim-as-person: {(LastOnZone ? "on the zone" : "gave up")} after {LastSeconds:F2} s, {moves} moves"));
        }

        /// <summary>After a few seconds of corrections a person settles for the crosshair anywhere well on the animal.</summary>
        static float Patience(float start) => 1f + Math.Clamp((Time.unscaledTime - start - 3f) / 3f, 0f, 1.5f);

        IEnumerator Pause(float seconds)
        {
            float end = Time.unscaledTime + seconds;
            while (Time.unscaledTime < end)
            {
                Step();
                yield return null;
            }
        }

        /// <summary>A hand movement of <paramref name="total"/> pixels with a bell-shaped speed, never above <see cref="MaxSpeed"/>.</summary>
        IEnumerator Move(Vector2 total, Camera cam, GameObject target, BodyPart part)
        {
            float length = total.Length();
            if (length < 0.5f) yield break;
            // Minimum-jerk timing: peak speed is 1.875 × the mean.
            float duration = Math.Clamp(1.875f * length / MaxSpeed, 0.08f, 0.6f) * Rand.Range(0.9f, 1.2f);
            float t = 0f;
            float done = 0f;
            while (t < duration)
            {
                t = MathF.Min(duration, t + MathF.Max(1e-3f, Time.unscaledDeltaTime));
                float u = t / duration;
                float s = u * u * u * (10f - 15f * u + 6f * u * u);
                DragBy(total * (s - done));
                done = s;
                Step();
                yield return null;
            }
        }

        /// <summary>Turns the wheel in a notch at a time, the way a finger rolls it.</summary>
        IEnumerator WheelIn()
        {
            int notches = Rand.Range(6, 11);
            for (int i = 0; i < notches; i++)
            {
                host.Wheel(1f);
                yield return Pause(Rand.Range(0.04f, 0.09f));
            }
            // The picture has changed scale: look again before correcting.
            yield return Pause(Rand.Range(0.2f, 0.35f));
        }

        /// <summary>One frame of the hand at rest or in motion: tremor, and pursuit of the walking animal.</summary>
        void Step()
        {
            Jitter();
            if (eyeCam == null || eyeOn == null || !eyeOn.activeInHierarchy) return;
            var now = Zone(eyeOn, eyePart);
            var a = eyeCam.WorldToScreenPoint(eyeLast);
            var b = eyeCam.WorldToScreenPoint(now);
            eyeLast = now;
            var drift = new Vector2(b.X - a.X, b.Y - a.Y);
            if (pursuing && a.Z > 0f && b.Z > 0f && drift.LengthSquared() < 900f) DragBy(drift * pursuitGain);
        }

        void Jitter()
        {
            // Tremor: a small wandering offset of the hand, about a pixel.
            var step = new Vector2(Gauss(), Gauss()) * 0.35f - tremor * 0.3f;
            tremor += step;
            if (down) DragBy(step);
        }

        /// <summary>Moves the pointer with the button held, lifting and pressing again where the aim area ends.</summary>
        void DragBy(Vector2 d)
        {
            if (!float.IsFinite(d.X) || !float.IsFinite(d.Y) || d == Vector2.Zero) return;
            if (!down) Press();
            var next = pointer + d;
            var screen = UiSystem.ScreenSize;
            if (next.X < screen.X * 0.08f || next.X > screen.X * 0.72f || next.Y < screen.Y * 0.15f || next.Y > screen.Y * 0.85f || !OnAimArea(next))
            {
                Release();
                Press();
                next = pointer + d;
            }
            pointer = next;
            host.PointerMove(pointer);
        }

        void Press()
        {
            pointer = FreeSpot() ?? throw new ScriptException(line, "aim-as-person: no free spot on the aim area to drag from");
            host.PointerDown(pointer);
            down = true;
            // Past the drag threshold at once, the way a real press is followed by the hand's motion.
            var nudge = new Vector2(UiSystem.Current.dragThreshold + 1f, 0f);
            pointer += nudge;
            host.PointerMove(pointer);
            pointer -= nudge;
            host.PointerMove(pointer);
        }

        void Release()
        {
            host.PointerUp(pointer);
            down = false;
        }

        static bool OnAimArea(Vector2 p)
        {
            var aim = KitUtil.Live(GameController.Instance.uiaim);
            var hit = UiSystem.Current.RaycastTop(p);
            return aim != null && hit != null && (hit == aim.gameObject || hit.transform.IsChildOf(aim.transform));
        }

        static Vector2? FreeSpot()
        {
            var s = UiSystem.ScreenSize;
            Span<Vector2> spots = [new(0.40f, 0.55f), new(0.30f, 0.45f), new(0.45f, 0.70f), new(0.25f, 0.65f), new(0.55f, 0.35f)];
            foreach (var k in spots)
            {
                var p = new Vector2(s.X * k.X, s.Y * k.Y);
                if (OnAimArea(p)) return p;
            }
            return null;
        }
    }

    /// <summary>The centre of the largest zone of that part (a person aims at the chest, not the neck).</summary>
    static Vector3 Zone(GameObject target, BodyPart part) => ZoneOf(target, part).centre;

    static (Vector3 centre, float radius) ZoneOf(GameObject target, BodyPart part)
    {
        Collider? best = null;
        float bestSize = -1f;
        foreach (var zone in target.GetComponentsInChildren<DamageManager>())
        {
            if (zone.currentPart != part) continue;
            var col = zone.GetComponent<Collider>();
            if (col == null) continue;
            var e = col.bounds.extents;
            float size = e.X * e.Y * e.Z;
            if (size > bestSize) { best = col; bestSize = size; }
        }
        if (best == null) return (HuntScripting.ZonePoint(target, part), 0.15f);
        var ex = best.bounds.extents;
        return (best.bounds.center, MathF.Min(ex.X, MathF.Min(ex.Y, ex.Z)));
    }

    /// <summary>
    /// How far the zone is drawn from the crosshair, in window pixels with Y down (the way a drag must go to
    /// bring it there), and the radius within which the crosshair counts as on it. Off screen or behind, the
    /// error points the way to turn, capped to a long hand movement.
    /// </summary>
    static Vector2 ErrorOnScreen(Camera cam, Vector3 point, float radius, out float tolerance, out bool visible)
    {
        var s = new Vector2(Screen.width, Screen.height);
        var centre = s * 0.5f;
        var sp = cam.WorldToScreenPoint(point);
        var onScreen = new Vector2(sp.X, sp.Y);
        float distance = MathF.Max(0.1f, sp.Z);
        float focal = s.Y * 0.5f / MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        // Well inside the zone's edge: a person holds until the crosshair sits on the animal, not on its outline.
        tolerance = MathF.Max(1f, 0.8f * radius * focal / distance);
        visible = sp.Z > 0f && onScreen.X >= 0 && onScreen.Y >= 0 && onScreen.X <= s.X && onScreen.Y <= s.Y;
        var error = onScreen - centre;
        if (sp.Z <= 0f) error = -error;
        if (!visible && error.LengthSquared() > 0f) error = Vector2.Normalize(error) * MathF.Min(error.Length(), s.X * 0.4f);
        return error;
    }
}
