namespace EchoMaze.Engine;

/// <summary>
/// The colliders taking part, each with what the step's sync reads first of it, side by side in one array.
/// The sync runs after a drawn frame has pushed everything out of the caches: walking a thousand stones
/// that never move through their collider, binding, object and transform cost four cold reads each.
/// Like <see cref="IndexedList{T}"/>, removing is a swap with the last entry.
/// </summary>
internal sealed class ColliderTable
{
    private Entry[] entries = new Entry[64];

    public int Count { get; private set; }

    /// <summary>Some entry may need placing or a new owner (see <see cref="Entry.Unsettled"/>).</summary>
    public bool AnyUnsettled { get; set; }

    public ref Entry this[int index] => ref entries[index];

    public void Add(Collider collider)
    {
        var b = collider.Binding;
        if (b.InColliders >= 0)
        {
            return;
        }

        if (Count == entries.Length)
        {
            Array.Resize(ref entries, Count * 2);
        }

        b.InColliders = Count;
        entries[Count++] = new Entry
        {
            Collider = collider,
            Binding = b,
            Transform = collider.Transform,
            Unsettled = true,
        };
        AnyUnsettled = true;
    }

    public bool Remove(Collider collider)
    {
        var b = collider.Binding;
        int index = b.InColliders;
        if (index < 0)
        {
            return false;
        }

        int last = --Count;
        if (index != last)
        {
            entries[index] = entries[last];
            entries[index].Binding.InColliders = index;
        }

        entries[last] = default;
        b.InColliders = -1;
        return true;
    }

    /// <summary>The collider's shape settings changed: the next sync places it again.</summary>
    public void MarkUnsettled(Collider collider)
    {
        int index = collider.Binding.InColliders;
        if (index >= 0)
        {
            entries[index].Unsettled = true;
            AnyUnsettled = true;
        }
    }

    /// <summary>One collider as the sync walks it.</summary>
    internal struct Entry
    {
        public Collider Collider;
        public ColliderBinding Binding;
        public Transform Transform;

        /// <summary>
        /// Registered or changed since the last sync, so it may be unplaced, dirty or without its owner;
        /// a settled entry is placed, clean, and has the owner it had at the last sync.
        /// </summary>
        public bool Unsettled;

        /// <summary>Placed as level geometry: the sync looks at it only when a transform above a stone moved.</summary>
        public bool Static;
    }
}
