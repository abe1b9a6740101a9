using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace EchoMaze.Engine;

/// <summary>
/// The engine's components of a few types that are looked for in every frame (cameras, opponents), each
/// list in creation order. Walking every component for them read the header of some ten thousand objects
/// a frame, all of them cold after a drawn frame; a list of a type starts the first time it is asked for.
/// </summary>
internal sealed class ComponentsByType
{
    private readonly List<Kind> kinds = [];

    // The list of each type asked for, at the type's slot.
    private Kind?[] bySlot = [];

    // The lists a component of a type joins, at the component type's slot; found on the first component
    // of the type, and again once a list of a new type has started. A stage build adds some ten thousand
    // components, each of which was tested against every list.
    private Kind[]?[] joins = [];

    /// <summary>The components of type <typeparamref name="T"/> among <paramref name="components"/>, kept from now on.</summary>
    public ReadOnlySpan<T> Of<T>(List<Component> components)
        where T : Component
    {
        int slot = TypeSlot.Of<T>();
        if (slot >= bySlot.Length || bySlot[slot] is not { } kind)
        {
            var typed = new Kind<T>();
            typed.OfferAll(CollectionsMarshal.AsSpan(components));

            bySlot = TypeSlot.Room(bySlot, slot);
            bySlot[slot] = typed;
            kinds.Add(typed);
            Array.Clear(joins);
            kind = typed;
        }

        // The slot of T only ever holds the list of T.
        return Unsafe.As<Kind<T>>(kind).Items;
    }

    /// <summary>A component that has just joined the engine.</summary>
    public void Add(Component component)
    {
        if (kinds.Count == 0)
        {
            return;
        }

        int typeSlot = component.TypeSlot;
        var lists = typeSlot < joins.Length ? joins[typeSlot] : null;
        foreach (var kind in lists ?? ListsTaking(component))
        {
            kind.Offer(component);
        }
    }

    // Apart from Add, whose every call would otherwise make the search's closure.
    private Kind[] ListsTaking(Component component)
    {
        var lists = kinds.FindAll(k => k.Takes(component)).ToArray();
        joins = TypeSlot.Room(joins, component.TypeSlot);
        joins[component.TypeSlot] = lists;
        return lists;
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
        public abstract bool Takes(Component component);

        public abstract void Offer(Component component);

        public abstract void RemoveDead();
    }

    private sealed class Kind<T> : Kind
        where T : Component
    {
        private readonly List<T> items = [];

        public ReadOnlySpan<T> Items => CollectionsMarshal.AsSpan(items);

        public override bool Takes(Component component) => component is T;

        /// <summary>Takes the components of type T among <paramref name="components"/>, testing each type once.</summary>
        public void OfferAll(ReadOnlySpan<Component> components)
        {
            // 0 untested, 1 taken, 2 not: a scene holds thousands of components of a few dozen types.
            var verdicts = new byte[64];
            foreach (var c in components)
            {
                int slot = c.TypeSlot;
                if (slot >= verdicts.Length)
                {
                    verdicts = TypeSlot.Room(verdicts, slot);
                }

                if (verdicts[slot] == 0)
                {
                    verdicts[slot] = c is T ? (byte)1 : (byte)2;
                }

                if (verdicts[slot] == 1)
                {
                    items.Add(Unsafe.As<T>(c));
                }
            }
        }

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
