using System.Runtime.InteropServices;

namespace EchoMaze.Engine;

/// <summary>
/// The engine's components of a few types that are looked for in every frame (cameras, opponents), each
/// list in creation order. Walking every component for them read the header of some ten thousand objects
/// a frame, all of them cold after a drawn frame; a list of a type starts the first time it is asked for.
/// </summary>
internal sealed class ComponentsByType
{
    private readonly Dictionary<Type, Kind> byType = [];
    private readonly List<Kind> kinds = [];

    /// <summary>The components of type <typeparamref name="T"/> among <paramref name="components"/>, kept from now on.</summary>
    public ReadOnlySpan<T> Of<T>(List<Component> components)
        where T : Component
    {
        if (!byType.TryGetValue(typeof(T), out var kind))
        {
            var typed = new Kind<T>();
            foreach (var c in components)
            {
                typed.Offer(c);
            }

            byType.Add(typeof(T), typed);
            kinds.Add(typed);
            kind = typed;
        }

        return ((Kind<T>)kind).Items;
    }

    /// <summary>A component that has just joined the engine.</summary>
    public void Add(Component component)
    {
        for (int i = 0; i < kinds.Count; i++)
        {
            kinds[i].Offer(component);
        }
    }

    /// <summary>Drops the destroyed components, as the engine drops them from its own list.</summary>
    public void RemoveDead()
    {
        for (int i = 0; i < kinds.Count; i++)
        {
            kinds[i].RemoveDead();
        }
    }

    private abstract class Kind
    {
        public abstract void Offer(Component component);

        public abstract void RemoveDead();
    }

    private sealed class Kind<T> : Kind
        where T : Component
    {
        private readonly List<T> items = [];

        public ReadOnlySpan<T> Items => CollectionsMarshal.AsSpan(items);

        public override void Offer(Component component)
        {
            if (component is T match)
            {
                items.Add(match);
            }
        }

        public override void RemoveDead() => items.RemoveAll(static c => !c.IsAlive);
    }
}
