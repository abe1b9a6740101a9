namespace EchoMaze.Engine;

/// <summary>Where an item sits in one <see cref="IndexedList{T}"/>; -1 while it is in none.</summary>
internal sealed class ListSlot
{
    public int Index { get; set; } = -1;

    public bool InList => Index >= 0;
}

/// <summary>
/// A list whose items know their own place (a <see cref="ListSlot"/> per membership), so removing one is
/// a swap with the last item instead of a search and a shift: colliders and projectiles come and go every
/// frame. The order of the items is therefore not kept across removals.
/// </summary>
internal sealed class IndexedList<T>(Func<T, ListSlot> slotOf)
    where T : class
{
    private readonly List<T> items = [];

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>Adds <paramref name="item"/> at the end; an item already in the list stays where it is.</summary>
    public void Add(T item)
    {
        var slot = slotOf(item);
        if (slot.InList)
        {
            return;
        }

        slot.Index = items.Count;
        items.Add(item);
    }

    /// <summary>Takes <paramref name="item"/> out, moving the last item into its place; false if it was not in.</summary>
    public bool Remove(T item)
    {
        var slot = slotOf(item);
        if (!slot.InList)
        {
            return false;
        }

        int last = items.Count - 1;
        var moved = items[last];
        items[slot.Index] = moved;
        slotOf(moved).Index = slot.Index;
        items.RemoveAt(last);
        slot.Index = -1;
        return true;
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
}
