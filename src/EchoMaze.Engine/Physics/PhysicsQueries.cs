using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// The physics world's questions about where things are: ray casts (the tree's shapes and the plain
/// trigger shapes, nearest first) and the trigger overlaps of a step (a tree query by box, then an exact
/// test). Both read the mirror as it stands; the world brings it up to date first.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly JitterMirror mirror;
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<FoundPair> found = [];
    private readonly List<RaycastHit> rayHits = [];
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private JVector rayOrigin;
    private JVector rayDirection;
    private bool rayHitsTriggers;

    public PhysicsQueries(JitterMirror mirror)
    {
        this.mirror = mirror;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>Whether a ray can be cast at all: a direction of some length, finite values, a distance of 0 or more.</summary>
    public static bool IsValidRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        float length = direction.Length();
        return length > 1e-6f && float.IsFinite(length) && float.IsFinite(origin.X) && float.IsFinite(origin.Y)
            && float.IsFinite(origin.Z) && maxDistance >= 0;
    }

    /// <summary>Every hit of a valid ray (see <see cref="IsValidRay"/>), nearest first, ties by creation order.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers)
    {
        rayHits.Clear();
        rayOrigin = origin;
        rayDirection = direction / direction.Length();
        rayHitsTriggers = hitTriggers;
        if (float.IsPositiveInfinity(maxDistance))
        {
            mirror.World.DynamicTree.RayCast(rayOrigin, rayDirection, rayPre, rayPost, out _, out _, out _);
        }
        else
        {
            // The bound is exclusive in Jitter2; a hit exactly at the end still counts here.
            mirror.World.DynamicTree.RayCast(rayOrigin, rayDirection, MathF.BitIncrement(maxDistance), rayPre, rayPost, out _, out _, out _);
        }

        if (hitTriggers)
        {
            RaycastPlain(maxDistance);
        }

        rayHits.Sort(static (a, b) =>
        {
            int byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : a.Collider.Binding.Id.CompareTo(b.Collider.Binding.Id);
        });
        return [.. rayHits];
    }

    /// <summary>Finds every overlap of a trigger with another collider: a tree query by box, then an exact test.</summary>
    public List<FoundPair> FindOverlaps()
    {
        found.Clear();
        var tree = mirror.World.DynamicTree;
        foreach (var trigger in mirror.Triggers)
        {
            var b = trigger.Binding;
            candidates.Clear();
            if (b.Kind == ColliderKind.Plain)
            {
                var box = b.PlainBox;
                tree.Query(candidates, box);
                var shape = b.PlainShape!;
                var position = b.PlainPosition;
                var orientation = b.PlainOrientation;
                foreach (var proxy in candidates)
                {
                    if (proxy is ColliderShape other && IsPairable(trigger, other.Collider))
                    {
                        var otherBody = other.RigidBody;
                        var otherOrientation = otherBody.Orientation;
                        var otherPosition = otherBody.Position;
                        if (NarrowPhase.Overlap(shape, other, orientation, otherOrientation, position, otherPosition))
                        {
                            found.Add(FoundPair.Of(trigger, other.Collider));
                        }
                    }
                }
            }
            else if (b.Shape is { } own)
            {
                var box = own.WorldBoundingBox;
                tree.Query(candidates, box);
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

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && (rayHitsTriggers || !shape.IsTrigger);

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        if (result.Entity is ColliderShape shape)
        {
            var point = rayOrigin + (result.Lambda * rayDirection);
            rayHits.Add(new RaycastHit(shape.Collider, point, result.Lambda, result.Normal));
        }

        // Refusing every hit makes the tree go on and offer all of them.
        return false;
    }

    private void RaycastPlain(float maxDistance)
    {
        foreach (var c in mirror.Plain)
        {
            var b = c.Binding;
            var box = b.PlainBox;
            if (!RayMeetsBox(box, maxDistance))
            {
                continue;
            }

            var shape = b.PlainShape!;
            var orientation = b.PlainOrientation;
            var position = b.PlainPosition;
            if (NarrowPhase.RayCast(shape, orientation, position, rayOrigin, rayDirection, out float lambda, out var normal) && lambda <= maxDistance)
            {
                var point = rayOrigin + (lambda * rayDirection);
                rayHits.Add(new RaycastHit(c, point, lambda, normal));
            }
        }
    }

    private bool RayMeetsBox(in JBoundingBox box, float maxDistance)
    {
        float near = 0;
        float far = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? rayOrigin.X : axis == 1 ? rayOrigin.Y : rayOrigin.Z;
            float d = axis == 0 ? rayDirection.X : axis == 1 ? rayDirection.Y : rayDirection.Z;
            float min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min || o > max)
                {
                    return false;
                }

                continue;
            }

            float t1 = (min - o) / d;
            float t2 = (max - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return false;
            }
        }

        return true;
    }

}
