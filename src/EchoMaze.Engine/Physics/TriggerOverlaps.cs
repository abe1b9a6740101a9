using Jitter2.Collision;
using Jitter2.Collision.Shapes;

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

        foreach (var trigger in mirror.Triggers)
        {
            var b = trigger.Binding;
            if (b.Kind == ColliderKind.Plain)
            {
                FindForPlain(trigger, grid);
            }
            else if (b.Shape is { } own)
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

    private void FindForPlain(Collider trigger, StaticGrid grid)
    {
        var b = trigger.Binding;
        var box = b.PlainBox;
        var shape = b.PlainShape!;
        var position = b.PlainPosition;
        var orientation = b.PlainOrientation;
        float radius = shape is SphereShape sphere ? sphere.Radius : -1;
        int n = grid.Query(box, ref hits);
        for (int k = 0; k < n; k++)
        {
            int entry = hits[k];
            var other = grid.Shape(entry);
            if (!IsPairable(trigger, other.Collider))
            {
                continue;
            }

            int verdict = radius >= 0 ? grid.ClassifySphere(entry, position, radius) : 0;
            if (verdict < 0
                || (verdict == 0 && NarrowPhase.Overlap(shape, other, orientation, grid.Orientation(entry), position, grid.Position(entry))))
            {
                found.Add(FoundPair.Of(trigger, other.Collider));
            }
        }

        foreach (var c in mirror.BodyShapes)
        {
            var other = c.Binding.Shape!;
            if (!StaticGrid.Meets(other.WorldBoundingBox, box) || !IsPairable(trigger, c))
            {
                continue;
            }

            var otherBody = other.RigidBody;
            var otherOrientation = otherBody.Orientation;
            var otherPosition = otherBody.Position;
            if (NarrowPhase.Overlap(shape, other, orientation, otherOrientation, position, otherPosition))
            {
                found.Add(FoundPair.Of(trigger, c));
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
}
