using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// The triggers without a simulated body (projectiles, by the thousand) with their pose and box side by
/// side in one array: the overlap pass and the pose refresh walk it in order, where reading each one
/// through its collider and binding met three or four cold cache lines after every drawn frame.
/// Removing is a swap with the last entry, as in <see cref="IndexedList{T}"/>.
/// </summary>
internal sealed class PlainTable
{
    private Entry[] entries = new Entry[64];

    public int Count { get; private set; }

    public ref Entry this[int index] => ref entries[index];

    /// <summary>The entry of a collider in the table (it must be in it).</summary>
    public ref Entry Of(Collider collider) => ref entries[collider.Binding.InPlain];

    public void Add(Collider collider, RigidBodyShape shape, float radius)
    {
        var b = collider.Binding;
        if (b.InPlain >= 0)
        {
            return;
        }

        if (Count == entries.Length)
        {
            Array.Resize(ref entries, Count * 2);
        }

        b.InPlain = Count;
        entries[Count++] = new Entry
        {
            Collider = collider,
            Binding = b,
            Transform = collider.Transform,
            Object = collider.GameObject,
            Owner = b.Owner,
            Shape = shape,
            Center = collider.Center,
            Orientation = JQuaternion.Identity,
            Radius = radius,
            Id = b.Id,
        };
    }

    public bool Remove(Collider collider)
    {
        var b = collider.Binding;
        int index = b.InPlain;
        if (index < 0)
        {
            return false;
        }

        int last = --Count;
        if (index != last)
        {
            entries[index] = entries[last];
            entries[index].Binding.InPlain = index;
        }

        entries[last] = default;
        b.InPlain = -1;
        return true;
    }

    /// <summary>One plain trigger as the step reads it.</summary>
    internal struct Entry
    {
        public Collider Collider;
        public ColliderBinding Binding;
        public Transform Transform;
        public GameObject Object;

        /// <summary>The kinematic body of triggers only it moves with, if any.</summary>
        public Rigidbody? Owner;

        public RigidBodyShape Shape;

        /// <summary>The collider's centre when it was placed: a new centre places it anew.</summary>
        public Vector3 Center;

        public JBoundingBox Box;
        public JVector Position;
        public JQuaternion Orientation;

        /// <summary>
        /// The radius of a sphere (a projectile), or below zero for other shapes: its box and the quick
        /// overlap answer need no visit to the Jitter2 shape.
        /// </summary>
        public float Radius;

        /// <summary>The collider's id in the world (it stays while the collider is placed).</summary>
        public int Id;
    }
}
