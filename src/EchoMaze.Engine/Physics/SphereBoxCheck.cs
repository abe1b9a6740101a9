using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// A quick answer to "does this sphere meet this box?" for the cases that are clear, so that only the
/// close calls go to Jitter2's exact test (GJK, a few hundred nanoseconds a call, microseconds near
/// corners). That test reports shapes as meeting while they are still up to about 3e-4 of their size
/// apart; this one answers only outside a band of 1% of the sizes, and leaves the calls within it to the
/// exact test, so that every answer is the exact test's own.
/// </summary>
internal static class SphereBoxCheck
{
    /// <summary>The band's width for a box of half size <paramref name="half"/> and a sphere of <paramref name="radius"/>.</summary>
    public static float Band(in JVector half, float radius) =>
        2e-3f * (MathF.Max(half.X, MathF.Max(half.Y, half.Z)) + radius + 1);

    /// <summary>+1 when the sphere is clearly apart from the box, -1 when it clearly meets it, 0 when the call is too close.</summary>
    public static int Classify(in JVector center, float radius, in JVector boxPosition, in JQuaternion boxOrientation, in JVector half, float band)
    {
        var local = JVector.ConjugatedTransform(center - boxPosition, boxOrientation);
        float ax = MathF.Abs(local.X) - half.X;
        float ay = MathF.Abs(local.Y) - half.Y;
        float az = MathF.Abs(local.Z) - half.Z;
        float distance;
        if (ax > 0 || ay > 0 || az > 0)
        {
            float ox = MathF.Max(ax, 0);
            float oy = MathF.Max(ay, 0);
            float oz = MathF.Max(az, 0);
            distance = MathF.Sqrt((ox * ox) + (oy * oy) + (oz * oz));
        }
        else
        {
            // The centre is inside: as far in as the nearest face.
            distance = MathF.Max(ax, MathF.Max(ay, az));
        }

        float gap = distance - radius;
        return gap > band ? 1 : gap < -band ? -1 : 0;
    }
}
