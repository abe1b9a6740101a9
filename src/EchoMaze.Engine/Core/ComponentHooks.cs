using System.Collections.Concurrent;
using System.Reflection;

namespace EchoMaze.Engine;

/// <summary>
/// Which per-frame hooks a component type overrides, found once per type, so that frames skip the
/// many components (stones, models) that only hold data.
/// </summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Triggers = 8,
}

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks Of(Type type) => Cache.GetOrAdd(type, Find);

    private static ComponentHooks Find(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.Update)))
        {
            hooks |= ComponentHooks.Update;
        }

        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            hooks |= ComponentHooks.FixedUpdate;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            hooks |= ComponentHooks.LateUpdate;
        }

        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"))
        {
            hooks |= ComponentHooks.Triggers;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
