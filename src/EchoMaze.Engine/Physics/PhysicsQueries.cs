using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// The physics world's ray casts: the tree's shapes and the plain trigger shapes, nearest first. They read
/// the mirror as it stands; the world brings it up to date first.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly JitterMirror mirror;
    private readonly List<RaycastHit> noHits = [];
    private readonly Comparison<RaycastHit> nearestFirst = NearestFirst;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private JVector rayOrigin;
    private JVector rayDirection;
    private bool rayHitsTriggers;

    // The caller's list while a ray is being cast.
    private List<RaycastHit> rayHits;

    public PhysicsQueries(JitterMirror mirror)
    {
        this.mirror = mirror;
        rayHits = noHits;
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

    /// <summary>
    /// Every hit of a valid ray (see <see cref="IsValidRay"/>), nearest first, ties by creation order, into
    /// <paramref name="results"/> (cleared first). Casting allocates nothing once the list has grown to the
    /// most hits a ray meets.
    /// </summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, List<RaycastHit> results)
    {
        results.Clear();
        rayHits = results;
        rayOrigin = origin;
        rayDirection = direction / direction.Length();
        rayHitsTriggers = hitTriggers;
        try
        {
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
        }
        finally
        {
            rayHits = noHits;
        }

        results.Sort(nearestFirst);
    }

    private static int NearestFirst(RaycastHit a, RaycastHit b)
    {
        int byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Collider.Binding.Id.CompareTo(b.Collider.Binding.Id);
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
        var plain = mirror.Plain;
        for (int i = 0; i < plain.Count; i++)
        {
            ref readonly var e = ref plain[i];
            if (!RayMeetsBox(e.Box, maxDistance))
            {
                continue;
            }

            var c = e.Collider;
            var shape = e.Shape;
            var orientation = e.Orientation;
            var position = e.Position;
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
