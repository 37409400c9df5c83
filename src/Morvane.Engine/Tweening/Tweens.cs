/*
 * Creates tweens and hands them to the current world's TweenSystem, which steps them from then on.
 * Most factories go through Make, which wraps a getter, a setter and a blend function in a Tweener
 * and registers it; the relative turns about an axis use their own tween type. The extension
 * methods pass the animated component as target, which is what Kill and Complete search for and
 * what stops the tween once that object is destroyed. Start values are read when the delay ends,
 * not at creation, unless From supplied one.
 */
using System.Numerics;

namespace Morvane.Engine;

public enum RotateMode
{
    /// <summary>The shortest way to the end orientation.</summary>
    Fast,
    /// <summary>Blends the Euler angles, so 360 turns a full circle.</summary>
    FastBeyond360,
    /// <summary>Adds the Euler angles to the start orientation about the object's own axes.</summary>
    LocalAxisAdd,
    /// <summary>Adds the Euler angles about the world axes.</summary>
    WorldAxisAdd,
}

/// <summary>Creating and controlling tweens of the current world.</summary>
public static class Tweens
{
    static TweenSystem System => World.Current.GetOrAddSystem<TweenSystem>();

    /// <summary>
    /// The blends do not clamp t, so a curve that leaves 0..1 overshoots: from 0 to 10 with an
    /// eased value of 1.1 gives 11. The final value is still exact, because Tweener sets the end
    /// value itself at progress 1.
    /// </summary>
    internal static readonly Func<float, float, float, float> LerpF = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, float, Vector2> LerpV2 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, float, Vector3> LerpV3 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    /// <summary>
    /// Slerp takes the shorter arc, so a turn of 270 degrees shows as 90 degrees the other way.
    /// </summary>
    internal static readonly Func<Quaternion, Quaternion, float, Quaternion> SlerpQ = static (a, b, t) => Quaternion.Slerp(a, b, t);

    /// <summary>
    /// Registration stamps the frame of creation and queues the tween, so nothing is read or
    /// written here. Setters chained by the caller in the same frame's updates still take effect
    /// before the first step.
    /// </summary>
    internal static Tweener<T> Make<T>(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp, object? target)
    {
        var t = new Tweener<T>(get, set, end, duration, lerp) { target = target };
        t.Register();
        return t;
    }

    /// <summary>
    /// The To overloads have no target: Kill and Complete find such a tween only after SetId or
    /// SetTarget, and no destroyed object stops it.
    /// </summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => Make(getter, setter, endValue, duration, LerpF, null);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Make(getter, setter, endValue, duration, LerpV2, null);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Make(getter, setter, endValue, duration, LerpV3, null);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Make(getter, setter, endValue, duration, LerpColor, null);
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) => Make(getter, setter, endValue, duration, lerp, null);

    /// <summary>Counts from one number to another, calling <paramref name="onUpdate"/> with each value (counters that count up).</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onUpdate)
    {
        // The local v backs the getter, but From fixes the start, so the getter is not consulted.
        // From also calls onUpdate(from) before this method returns. Later calls run as the
        // tween's setter, so an exception there is logged and ends the tween, whereas one from an
        // ordinary callback is only logged.
        float v = from;
        var t = Make(() => v, x => { v = x; onUpdate(x); }, to, duration, LerpF, null);
        t.From(from);
        return t;
    }

    public static Tweener<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate)
    {
        var v = from;
        var t = Make(() => v, x => { v = x; onUpdate(x); }, to, duration, LerpV3, null);
        t.From(from);
        return t;
    }

    public static Tweener<Color> Value(Color from, Color to, float duration, Action<Color> onUpdate)
    {
        var v = from;
        var t = Make(() => v, x => { v = x; onUpdate(x); }, to, duration, LerpColor, null);
        t.From(from);
        return t;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>; by default real seconds, so it also fires while the game is paused.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(action);
        // The action sits in the tween's onComplete slot and runs on the first step that reaches
        // the delay; calling OnComplete on the result would replace it.
        var t = new DelayedCallTween(seconds, action);
        t.SetUpdate(ignoreTimeScale);
        // For an instance method the target is that instance, so destroying a scene object cancels
        // its pending call, and Kill(instance) finds it. A lambda that captures locals has its
        // closure as target, so neither applies.
        t.target = action.Target;
        t.Register();
        return t;
    }

    public static Sequence Sequence()
    {
        // Registered like any tween, while the children added to it leave the system's lists, so
        // only the sequence itself is stepped.
        var s = new Sequence();
        s.Register();
        return s;
    }

    /// <summary>Kills every tween of that target or id (a game object also matches tweens of its components).</summary>
    public static int Kill(object targetOrId, bool complete = false) => System.Kill(targetOrId, complete);
    public static int KillAll(bool complete = false) => System.KillAll(complete);
    public static int Complete(object targetOrId) => System.Complete(targetOrId);
    public static bool IsTweening(object targetOrId) => System.IsTweening(targetOrId);
    /// <summary>
    /// Includes paused tweens and those still waiting for their delay; a sequence counts as one,
    /// whatever it holds.
    /// </summary>
    public static int TotalPlaying => System.Count;
}

/// <summary>Tween shortcuts on transforms, rects, graphics and canvas groups.</summary>
public static class TweenExtensions
{
    public static Tweener<Vector3> DoMove(this Transform t, Vector3 end, float duration)
        => Tweens.Make(() => t.position, v => t.position = v, end, duration, Tweens.LerpV3, t);
    /// <summary>
    /// The setter rereads the position and replaces one component, so DoMoveX and DoMoveY can run
    /// together on one transform. DoMove writes the whole vector and would override them on each
    /// step it takes after theirs.
    /// </summary>
    public static Tweener<float> DoMoveX(this Transform t, float end, float duration)
        => Tweens.Make(() => t.position.X, v => t.position = t.position with { X = v }, end, duration, Tweens.LerpF, t);
    public static Tweener<float> DoMoveY(this Transform t, float end, float duration)
        => Tweens.Make(() => t.position.Y, v => t.position = t.position with { Y = v }, end, duration, Tweens.LerpF, t);
    public static Tweener<Vector3> DoLocalMove(this Transform t, Vector3 end, float duration)
        => Tweens.Make(() => t.localPosition, v => t.localPosition = v, end, duration, Tweens.LerpV3, t);
    public static Tweener<float> DoLocalMoveX(this Transform t, float end, float duration)
        => Tweens.Make(() => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, end, duration, Tweens.LerpF, t);
    public static Tweener<float> DoLocalMoveY(this Transform t, float end, float duration)
        => Tweens.Make(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, end, duration, Tweens.LerpF, t);

    public static Tweener<Vector3> DoScale(this Transform t, Vector3 end, float duration)
        => Tweens.Make(() => t.localScale, v => t.localScale = v, end, duration, Tweens.LerpV3, t);
    public static Tweener<Vector3> DoScale(this Transform t, float end, float duration) => t.DoScale(new Vector3(end), duration);

    /// <summary>Turns to world Euler angles (degrees).</summary>
    public static Tween DoRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(t, endEuler, duration, mode, world: true);

    /// <summary>Turns to local Euler angles (degrees).</summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(t, endEuler, duration, mode, world: false);

    public static Tweener<Quaternion> DoRotateQuaternion(this Transform t, Quaternion end, float duration)
        => Tweens.Make(() => t.rotation, v => t.rotation = v, end, duration, Tweens.SlerpQ, t);
    public static Tweener<Quaternion> DoLocalRotateQuaternion(this Transform t, Quaternion end, float duration)
        => Tweens.Make(() => t.localRotation, v => t.localRotation = v, end, duration, Tweens.SlerpQ, t);

    /// <summary>
    /// Backs both DoRotate and DoLocalRotate; world selects which pair of rotation properties is
    /// read and written. The three paths differ in what they blend: quaternions, absolute Euler
    /// angles, or an Euler offset applied to the start orientation.
    /// </summary>
    static Tween Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool world)
    {
        Func<Quaternion> get = world ? () => t.rotation : () => t.localRotation;
        Action<Quaternion> set = world ? q => t.rotation = q : q => t.localRotation = q;
        switch (mode)
        {
            case RotateMode.FastBeyond360:
                {
                    // Blending the angles as plain numbers keeps full turns: from 0 to 360 about
                    // Y, an eased value of 0.5 shows 180. As quaternions both ends would be the
                    // same orientation and nothing would turn.
                    Func<Vector3> getE = world ? () => t.eulerAngles : () => t.localEulerAngles;
                    Action<Vector3> setE = world ? e => t.eulerAngles = e : e => t.localEulerAngles = e;
                    return Tweens.Make(getE, setE, euler, duration, Tweens.LerpV3, t);
                }
            case RotateMode.LocalAxisAdd or RotateMode.WorldAxisAdd:
                {
                    var start = Quaternion.Identity;
                    bool local = mode == RotateMode.LocalAxisAdd;
                    // The tween runs an offset from zero to euler, and each step applies it to the
                    // stored start rather than to the current pose, so rounding does not build up
                    // and a backward Yoyo loop returns to the start. Multiplying the offset on the
                    // right turns about the object's own axes, on the left about the fixed axes,
                    // which for DoLocalRotate are the parent's.
                    var tw = Tweens.Make(() => Vector3.Zero, e => set(local ? start * MathX.FromEuler(e) : MathX.FromEuler(e) * start), euler, duration, Tweens.LerpV3, t);
                    // OnStart fires after the delay and before the first value is set, so the
                    // offset builds on the orientation the object has by then.
                    tw.OnStart(() => start = get());
                    return tw;
                }
            default:
                return Tweens.Make(get, set, MathX.FromEuler(euler), duration, Tweens.SlerpQ, t);
        }
    }

    /// <summary>Turns by <paramref name="degrees"/> about a world axis through a world point (position and orientation both change).</summary>
    public static Tween DoRotateAround(this Transform t, Vector3 point, Vector3 axis, float degrees, float duration)
    {
        // This type adds only the change since its last step to the current pose, so other
        // movement of the object during the tween is kept instead of overwritten.
        var tw = new RotateAroundTween(t, point, true, axis, degrees, duration);
        tw.Register();
        return tw;
    }

    /// <summary>Spins by <paramref name="degrees"/> about a world axis through the object itself.</summary>
    public static Tween DoSpin(this Transform t, Vector3 axis, float degrees, float duration)
    {
        // With aroundPoint false the point is not read, so default is only a filler and the
        // position stays as it is.
        var tw = new RotateAroundTween(t, default, false, axis, degrees, duration);
        tw.Register();
        return tw;
    }

    /// <summary>Scales up by <paramref name="punch"/> and springs back to the start scale (reward pops).</summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 6)
    {
        var baseScale = Vector3.One;
        // The tween's own value k is just progress from 0 to 1; the setter turns it into a scale.
        // With vibrato 6 the sine makes three half waves: at k = 1/6 the scale is up by about 0.83
        // of punch, at k = 0.5 it is down by 0.5 of it, and at k = 1 the damping factor is zero.
        var tw = Tweens.Make(() => 0f, k =>
        {
            // Damped oscillation that ends exactly at the start scale.
            float s = MathF.Sin(k * MathF.PI * Math.Max(1, vibrato) * 0.5f) * (1f - k);
            t.localScale = baseScale + punch * s;
        }, 1f, duration, Tweens.LerpF, t);
        // Replaces the default OutQuad, which would squeeze the early swings together and stretch
        // the late ones.
        tw.SetEase(Ease.Linear);
        // Taken at the start, so a scale changed during the delay is the one it springs back to.
        tw.OnStart(() => baseScale = t.localScale);
        return tw;
    }

    /// <summary>Shakes the local position by up to <paramref name="strength"/> and returns to it.</summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 10f, int vibrato = 10)
    {
        var basePos = Vector3.Zero;
        var tw = Tweens.Make(() => 0f, k =>
        {
            // The reach shrinks linearly while Y makes vibrato full swings and X runs 1.3 times as
            // fast, which keeps the path from retracing one loop. With strength 10 and vibrato 10,
            // k = 0 gives an offset of (0, 10) and k = 0.5 gives about (0, 5). Z keeps its start
            // value.
            float s = (1f - k) * strength;
            float a = k * Math.Max(1, vibrato) * MathF.PI * 2f;
            t.localPosition = basePos + new Vector3(MathF.Sin(a * 1.3f) * s, MathF.Cos(a) * s, 0);
            if (k >= 1f) t.localPosition = basePos;
        }, 1f, duration, Tweens.LerpF, t);
        tw.SetEase(Ease.Linear);
        // Each step writes an absolute position from this base, so other changes to the local
        // position during the shake are overwritten.
        tw.OnStart(() => basePos = t.localPosition);
        return tw;
    }

    public static Tweener<Vector2> DoAnchorPos(this RectTransform t, Vector2 end, float duration)
        => Tweens.Make(() => t.anchoredPosition, v => t.anchoredPosition = v, end, duration, Tweens.LerpV2, t);
    public static Tweener<float> DoAnchorPosX(this RectTransform t, float end, float duration)
        => Tweens.Make(() => t.anchoredPosition.X, v => t.anchoredPosition = t.anchoredPosition with { X = v }, end, duration, Tweens.LerpF, t);
    public static Tweener<float> DoAnchorPosY(this RectTransform t, float end, float duration)
        => Tweens.Make(() => t.anchoredPosition.Y, v => t.anchoredPosition = t.anchoredPosition with { Y = v }, end, duration, Tweens.LerpF, t);
    public static Tweener<Vector2> DoSizeDelta(this RectTransform t, Vector2 end, float duration)
        => Tweens.Make(() => t.sizeDelta, v => t.sizeDelta = v, end, duration, Tweens.LerpV2, t);

    /// <summary>
    /// The target is the graphic, not its transform: DoKill on the transform leaves this running,
    /// while Kill with the game object ends both.
    /// </summary>
    public static Tweener<float> DoFade(this Graphic g, float endAlpha, float duration)
        => Tweens.Make(() => g.color.a, a => g.color = g.color.WithAlpha(a), endAlpha, duration, Tweens.LerpF, g);
    /// <summary>
    /// Blends alpha as well, so alongside DoFade on the same graphic the tween stepped later in the
    /// frame decides the alpha.
    /// </summary>
    public static Tweener<Color> DoColor(this Graphic g, Color end, float duration)
        => Tweens.Make(() => g.color, c => g.color = c, end, duration, Tweens.LerpColor, g);
    public static Tweener<float> DoFade(this CanvasGroup g, float endAlpha, float duration)
        => Tweens.Make(() => g.alpha, a => g.alpha = a, endAlpha, duration, Tweens.LerpF, g);
    public static Tweener<float> DoFillAmount(this Image i, float end, float duration)
        => Tweens.Make(() => i.fillAmount, v => i.fillAmount = v, end, duration, Tweens.LerpF, i);
    public static Tweener<float> DoValue(this Slider s, float end, float duration)
        => Tweens.Make(() => s.value, v => s.value = v, end, duration, Tweens.LerpF, s);

    /// <summary>Kills the tweens of this object (transform, graphic, group...).</summary>
    public static int DoKill(this Component c, bool complete = false) => Tweens.Kill(c, complete);
}
