using System.Collections.Concurrent;
using System.Reflection;

namespace EchoMaze.Engine;

/// <summary>
/// Finds, once per component type and event name, the method an animation event calls: an instance
/// method of that name (public or not, inherited too) taking an <see cref="AnimationEvent"/>, an int, a
/// float, a string or nothing, preferred in that order. The runtime's own hooks on <see cref="Component"/>
/// are never receivers, so an event cannot call Update by its name.
/// </summary>
internal static class AnimationEventReceivers
{
    // Each receiver is called through a delegate made once: a reflection call makes an argument array and
    // boxes the value in every event, and builds its own invoker at a call that comes whenever the game
    // first sends that event.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> Cache = new();
    private static readonly MethodInfo BindMethod = typeof(AnimationEventReceivers).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly Type[] Preferred = [typeof(AnimationEvent), typeof(int), typeof(float), typeof(string)];

    /// <summary>Calls the event on every live component of the object that has a receiver; false if none had one.</summary>
    public static bool Dispatch(GameObject target, AnimationEvent e)
    {
        bool received = false;
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            // Animators pass events on; they do not take them (an event named "Play" is not a jump).
            if (c is Animator || !c.IsAlive)
            {
                continue;
            }

            if (Cache.GetOrAdd((c.GetType(), e.Name), static key => CallerOf(Find(key.Item1, key.Item2))) is not { } call)
            {
                continue;
            }

            received = true;
            call(c, e);
        }

        return received;
    }

    private static Action<Component, AnimationEvent>? CallerOf(MethodInfo? method) =>
        method is null ? null
        : method.ReturnType == typeof(void) && method.DeclaringType is { ContainsGenericParameters: false } declaring
            ? (Action<Component, AnimationEvent>)BindMethod.MakeGenericMethod(declaring).Invoke(null, [method])!
            : (c, e) => method.Invoke(c, BindingFlags.DoNotWrapExceptions, binder: null, ArgumentsFor(method, e), culture: null);

    private static Action<Component, AnimationEvent> Bind<T>(MethodInfo method)
        where T : Component
    {
        var parameter = method.GetParameters() is [var p] ? p.ParameterType : null;
        if (parameter is null)
        {
            var call = method.CreateDelegate<Action<T>>();
            return (c, _) => call((T)c);
        }

        if (parameter == typeof(int))
        {
            var call = method.CreateDelegate<Action<T, int>>();
            return (c, e) => call((T)c, e.IntParameter);
        }

        if (parameter == typeof(float))
        {
            var call = method.CreateDelegate<Action<T, float>>();
            return (c, e) => call((T)c, e.FloatParameter);
        }

        if (parameter == typeof(string))
        {
            var call = method.CreateDelegate<Action<T, string>>();
            return (c, e) => call((T)c, e.StringParameter);
        }

        var takesEvent = method.CreateDelegate<Action<T, AnimationEvent>>();
        return (c, e) => takesEvent((T)c, e);
    }

    // For receivers a delegate cannot stand for (one that returns a value): called by reflection.
    private static object?[]? ArgumentsFor(MethodInfo method, AnimationEvent e)
    {
        if (method.GetParameters() is not [var p])
        {
            return null;
        }

        var type = p.ParameterType;
        return [type == typeof(int) ? e.IntParameter : type == typeof(float) ? e.FloatParameter : type == typeof(string) ? e.StringParameter : e];
    }

    private static MethodInfo? Find(Type type, string name)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var p = m.GetParameters();
                int rank = p.Length switch
                {
                    0 => Preferred.Length,
                    1 => Array.IndexOf(Preferred, p[0].ParameterType),
                    _ => -1,
                };

                // An override seen lower in the hierarchy wins over the base method it overrides.
                if (rank >= 0 && rank < bestRank)
                {
                    best = m;
                    bestRank = rank;
                }
            }
        }

        return best;
    }
}
