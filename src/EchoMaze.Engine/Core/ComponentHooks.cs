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
    Triggers2D = 16,

    /// <summary>Overrides OnTriggerStay itself: stays, a pair's every step, skip the components that do not.</summary>
    TriggerStay = 32,

    TriggerStay2D = 64,
}

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks Of(Type type) => Cache.GetOrAdd(type, static t => DeclaredHooks.Find(t) ?? Find(t));

    /// <summary>The hooks found by a search of the type's methods through reflection (the fallback).</summary>
    internal static ComponentHooks FindByReflection(Type type) => Find(type);

    /// <summary>
    /// The hooks of <typeparamref name="T"/>, looked up once per type: a stage build adds some ten thousand
    /// components, and a search of the shared table by type cost more than most of their own set-up.
    /// </summary>
    public static class HooksOf<T>
        where T : Component
    {
        public static readonly ComponentHooks Value = Of(typeof(T));
    }

    private static ComponentHooks Find(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.Update), Type.EmptyTypes))
        {
            hooks |= ComponentHooks.Update;
        }

        if (Overrides(type, nameof(Component.FixedUpdate), Type.EmptyTypes))
        {
            hooks |= ComponentHooks.FixedUpdate;
        }

        if (Overrides(type, nameof(Component.LateUpdate), Type.EmptyTypes))
        {
            hooks |= ComponentHooks.LateUpdate;
        }

        Type[] collider = [typeof(Collider)];
        if (Overrides(type, "OnTriggerEnter", collider) || Overrides(type, "OnTriggerStay", collider)
            || Overrides(type, "OnTriggerExit", collider))
        {
            hooks |= ComponentHooks.Triggers;
        }

        if (Overrides(type, "OnTriggerStay", collider))
        {
            hooks |= ComponentHooks.TriggerStay;
        }

        Type[] collider2D = [typeof(Collider2D)];
        if (Overrides(type, "OnTriggerEnter2D", collider2D) || Overrides(type, "OnTriggerStay2D", collider2D)
            || Overrides(type, "OnTriggerExit2D", collider2D))
        {
            hooks |= ComponentHooks.Triggers2D;
        }

        if (Overrides(type, "OnTriggerStay2D", collider2D))
        {
            hooks |= ComponentHooks.TriggerStay2D;
        }

        return hooks;
    }

    // The parameter list picks the hook itself: a component may have a method of the same name with other
    // parameters, which must neither count nor make the lookup ambiguous.
    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(
            name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
