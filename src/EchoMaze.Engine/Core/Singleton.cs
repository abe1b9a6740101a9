namespace EchoMaze.Engine;

/// <summary>
/// The static slot of a scene-wide component, the one its static <c>Instance</c> reads. The slot belongs
/// to an engine, so a component left over from another engine (an earlier run, another test) is never
/// seen, and a slot that holds a destroyed component counts as empty.
/// </summary>
/// <typeparam name="T">The component kind that owns the slot.</typeparam>
public static class Singleton<T>
    where T : Component
{
    /// <summary>The live component in the current engine's slot, or null (also when no engine exists).</summary>
    public static T? Instance
    {
        get
        {
            if (GameEngine.CurrentOrNull is not { } engine)
            {
                return null;
            }

            var held = Slot(engine).Held;
            return Component.Exists(held) ? held : null;
        }
    }

    /// <summary>
    /// The creation-step rule: the first live component of its kind takes the slot; a second one destroys
    /// its own scene object. Returns whether <paramref name="candidate"/> now holds the slot.
    /// </summary>
    public static bool Claim(T candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var slot = Slot(candidate.GameObject.Engine);
        if (Component.Exists(slot.Held) && slot.Held != candidate)
        {
            candidate.GameObject.Engine.Destroy(candidate.GameObject);
            return false;
        }

        slot.Held = candidate;
        return true;
    }

    /// <summary>Puts <paramref name="component"/> (or nothing) into the current engine's slot.</summary>
    public static void Set(T? component) => Slot(GameEngine.Current).Held = component;

    private static Holder Slot(GameEngine engine) => engine.GetService(static _ => new Holder());

    private sealed class Holder
    {
        public T? Held { get; set; }
    }
}
