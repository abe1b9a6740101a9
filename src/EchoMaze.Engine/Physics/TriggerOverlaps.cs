using Jitter2.Collision;
using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// Finds the trigger overlaps of a step: for each trigger, the colliders whose boxes meet its box, then an
/// exact test. Triggers on bodies ask Jitter2's tree. Triggers without a body (projectiles, by the
/// thousand) look up the static shapes in a <see cref="StaticGrid"/> and test the few shapes on bodies one
/// by one; both ways meet exactly the shapes the tree holds, with the same exact test.
/// </summary>
internal sealed class TriggerOverlaps
{
    private readonly JitterMirror mirror;
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<FoundPair> found = [];
    private int[] hits = new int[16];
    private BodyShape[] bodies = new BodyShape[16];
    private int bodyCount;

    public TriggerOverlaps(JitterMirror mirror) => this.mirror = mirror;

    /// <summary>Every overlap of a trigger with another collider (a pair may be listed twice).</summary>
    public List<FoundPair> FindOverlaps()
    {
        found.Clear();
        var grid = mirror.StaticGrid;
        if (grid.Dirty)
        {
            grid.Rebuild(mirror.Statics);
        }

        // The shapes on bodies stay put during the pass: their boxes are read once, not once per trigger.
        bodyCount = 0;
        foreach (var c in mirror.BodyShapes)
        {
            if (bodyCount == bodies.Length)
            {
                Array.Resize(ref bodies, bodyCount * 2);
            }

            var shape = c.Binding.Shape!;
            bodies[bodyCount++] = new BodyShape(c, shape, shape.WorldBoundingBox, c.GameObject, c.Binding.Owner);
        }

        var plain = mirror.Plain;
        int plainCount = plain.Count;
        for (int i = 0; i < plainCount; i++)
        {
            FindForPlain(in plain[i], grid);
        }

        foreach (var trigger in mirror.BodyTriggers)
        {
            if (trigger.Binding.Shape is { } own)
            {
                FindForBodyShape(trigger, own);
            }
        }

        return found;
    }

    private static bool IsPairable(Collider a, Collider b)
    {
        if (a == b || a.GameObject == b.GameObject)
        {
            return false;
        }

        var owner = a.Binding.Owner;
        return owner is null || owner != b.Binding.Owner;
    }

    private void FindForPlain(in PlainTable.Entry e, StaticGrid grid)
    {
        var trigger = e.Collider;
        var box = e.Box;
        var shape = e.Shape;
        var position = e.Position;
        var orientation = e.Orientation;
        var triggerObject = e.Object;
        var triggerOwner = e.Owner;
        float radius = e.Radius;
        int n = grid.Query(box, ref hits);
        for (int k = 0; k < n; k++)
        {
            int entry = hits[k];
            if (!grid.IsPairable(entry, trigger, triggerObject, triggerOwner))
            {
                continue;
            }

            int verdict = radius >= 0 ? grid.ClassifySphere(entry, position, radius) : 0;
            if (verdict < 0
                || (verdict == 0 && NarrowPhase.Overlap(shape, grid.Shape(entry), orientation, grid.Orientation(entry), position, grid.Position(entry))))
            {
                found.Add(FoundPair.Of(trigger, e.Id, grid.Collider(entry), grid.Id(entry)));
            }
        }

        for (int k = 0; k < bodyCount; k++)
        {
            ref readonly var other = ref bodies[k];
            if (!StaticGrid.Meets(other.Box, box) || other.Collider == trigger || other.Object == triggerObject
                || (triggerOwner is not null && triggerOwner == other.Owner))
            {
                continue;
            }

            var otherBody = other.Shape.RigidBody;
            var otherOrientation = otherBody.Orientation;
            var otherPosition = otherBody.Position;
            if (NarrowPhase.Overlap(shape, other.Shape, orientation, otherOrientation, position, otherPosition))
            {
                found.Add(FoundPair.Of(trigger, other.Collider));
            }
        }
    }

    private void FindForBodyShape(Collider trigger, ColliderShape own)
    {
        candidates.Clear();
        var box = own.WorldBoundingBox;
        mirror.World.DynamicTree.Query(candidates, box);
        var ownBody = own.RigidBody;
        var orientation = ownBody.Orientation;
        var position = ownBody.Position;
        foreach (var proxy in candidates)
        {
            if (proxy is ColliderShape other && other != own && IsPairable(trigger, other.Collider))
            {
                var otherBody = other.RigidBody;
                var otherOrientation = otherBody.Orientation;
                var otherPosition = otherBody.Position;
                if (NarrowPhase.Overlap(own, other, orientation, otherOrientation, position, otherPosition))
                {
                    found.Add(FoundPair.Of(trigger, other.Collider));
                }
            }
        }
    }

    /// <summary>A shape on a body as the pass meets it: its collider, box, object and body.</summary>
    private readonly record struct BodyShape(Collider Collider, ColliderShape Shape, JBoundingBox Box, GameObject Object, Rigidbody? Owner);
}
