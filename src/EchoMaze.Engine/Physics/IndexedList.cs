namespace EchoMaze.Engine;

/// <summary>Where an item sits in one <see cref="IndexedList{T}"/>, kept on the item itself; -1 while it is in none.</summary>
internal delegate ref int SlotOf<T>(T item);

/// <summary>
/// A list whose items know their own place (a slot per membership), so removing one is
/// a swap with the last item instead of a search and a shift: colliders and projectiles come and go every
/// frame. The order of the items is therefore not kept across removals.
/// </summary>
internal sealed class IndexedList<T>(SlotOf<T> slotOf)
    where T : class
{
    private readonly List<T> items = [];

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>Adds <paramref name="item"/> at the end; an item already in the list stays where it is.</summary>
    public void Add(T item)
    {
        ref int slot = ref slotOf(item);
        if (slot >= 0)
        {
            return;
        }

        slot = items.Count;
        items.Add(item);
    }

    /// <summary>Takes <paramref name="item"/> out, moving the last item into its place; false if it was not in.</summary>
    public bool Remove(T item)
    {
        ref int slot = ref slotOf(item);
        if (slot < 0)
        {
            return false;
        }

        int index = slot;
        int last = items.Count - 1;
        var moved = items[last];
        items[index] = moved;
        slotOf(moved) = index;
        items.RemoveAt(last);
        slot = -1;
        return true;
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
}
