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
    // The parameter's type is kept with the method: asking the method for it makes a new array each time.
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> Cache = new();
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

            if (Cache.GetOrAdd((c.GetType(), e.Name), static key => Receiver.Of(Find(key.Item1, key.Item2))) is not { } receiver)
            {
                continue;
            }

            received = true;
            object?[]? args = receiver.Parameter is { } parameter ? [Argument(parameter, e)] : null;
            receiver.Method.Invoke(c, BindingFlags.DoNotWrapExceptions, binder: null, args, culture: null);
        }

        return received;
    }

    private static object Argument(Type type, AnimationEvent e) =>
        type == typeof(int) ? e.IntParameter
        : type == typeof(float) ? e.FloatParameter
        : type == typeof(string) ? e.StringParameter
        : e;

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

    private sealed record Receiver(MethodInfo Method, Type? Parameter)
    {
        public static Receiver? Of(MethodInfo? method) =>
            method is null ? null : new(method, method.GetParameters() is [var p] ? p.ParameterType : null);
    }
}
