using System.Linq.Expressions;
using System.Reflection;

namespace Morvane.Engine;

/// <summary>
/// Calls animation events and IK callbacks by method name on an object's behaviours. The receiver of a
/// (type, name) pair is looked up once and compiled into a delegate, so firing costs no reflection and no
/// allocation. A receiver takes no argument, or one int, float, string or <see cref="AnimationEvent"/>.
/// </summary>
internal static class AnimationEventDispatcher
{
    static readonly Dictionary<(Type, string), Action<Behaviour, AnimationEvent>?> cache = [];
    static readonly Dictionary<Type, Action<Behaviour, int>?> ikCache = [];
    static readonly Lock gate = new();
    const BindingFlags All = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Sends the event to every active behaviour of the object; false when none had the method.</summary>
    public static bool Send(GameObject go, AnimationEvent e, World world)
    {
        bool received = false;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            var call = Receiver(b.GetType(), e.functionName);
            if (call == null) continue;
            received = true;
            try { call(b, e); }
            catch (Exception ex) { world.Log.Exception(ex, b); }
            if (go.destroyed) break;
        }
        return received;
    }

    public static void SendIK(GameObject go, int layer, World world)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            var call = IKReceiver(b.GetType());
            if (call == null) continue;
            try { call(b, layer); }
            catch (Exception ex) { world.Log.Exception(ex, b); }
            if (go.destroyed) break;
        }
    }

    static Action<Behaviour, AnimationEvent>? Receiver(Type t, string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue((t, name), out var d)) return d;
            d = Build(t, name);
            cache[(t, name)] = d;
            return d;
        }
    }

    static Action<Behaviour, int>? IKReceiver(Type t)
    {
        lock (gate)
        {
            if (ikCache.TryGetValue(t, out var d)) return d;
            d = null;
            var m = FindMethod(t, "OnAnimatorIK", static ps => ps.Length == 1 && ps[0].ParameterType == typeof(int));
            if (m != null)
            {
                var b = Expression.Parameter(typeof(Behaviour), "b");
                var layer = Expression.Parameter(typeof(int), "layer");
                d = Expression.Lambda<Action<Behaviour, int>>(Expression.Call(Expression.Convert(b, t), m, layer), b, layer).Compile();
            }
            ikCache[t] = d;
            return d;
        }
    }

    static MethodInfo? FindMethod(Type t, string name, Func<ParameterInfo[], bool> accept)
    {
        for (var x = t; x != null && x != typeof(Behaviour); x = x.BaseType)
            foreach (var m in x.GetMethods(All | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition && accept(m.GetParameters())) return m;
        return null;
    }

    static readonly Type[] argTypes = [typeof(AnimationEvent), typeof(int), typeof(float), typeof(string)];

    static Action<Behaviour, AnimationEvent>? Build(Type t, string name)
    {
        MethodInfo? m = FindMethod(t, name, static ps => ps.Length == 0);
        foreach (var at in argTypes)
        {
            if (m != null) break;
            m = FindMethod(t, name, ps => ps.Length == 1 && ps[0].ParameterType == at);
        }
        if (m == null) return null;
        var b = Expression.Parameter(typeof(Behaviour), "b");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        var ps = m.GetParameters();
        Expression[] args = ps.Length == 0 ? [] : [ps[0].ParameterType switch
        {
            var p when p == typeof(int) => Expression.Field(e, nameof(AnimationEvent.intParameter)),
            var p when p == typeof(float) => Expression.Field(e, nameof(AnimationEvent.floatParameter)),
            var p when p == typeof(string) => Expression.Field(e, nameof(AnimationEvent.stringParameter)),
            _ => e,
        }];
        Expression call = Expression.Call(Expression.Convert(b, t), m, args);
        return Expression.Lambda<Action<Behaviour, AnimationEvent>>(call, b, e).Compile();
    }

    /// <summary>
    /// How many times a point <paramref name="at"/> of a cycle is passed when normalised time goes from
    /// <paramref name="from"/> (excluded, unless <paramref name="fromIncluded"/>) to <paramref name="to"/> (included).
    /// Non-looping: the point is passed at most once.
    /// </summary>
    public static int Crossings(float from, float to, float at, bool loop, bool fromIncluded)
    {
        if (to < from) return 0;
        if (!loop) return (fromIncluded ? from <= at : from < at) && at <= to ? 1 : 0;
        double a = Math.Floor((double)to - at);
        double b = fromIncluded ? Math.Ceiling((double)from - at) - 1 : Math.Floor((double)from - at);
        double n = a - Math.Max(b, -1);
        return n <= 0 ? 0 : (int)Math.Min(n, 8);
    }
}
