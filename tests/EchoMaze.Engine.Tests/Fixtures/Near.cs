using System.Numerics;

namespace EchoMaze.Engine.Tests;

/// <summary>Vector and rotation checks with a tolerance, with readable failure messages.</summary>
internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} but got {actual}.");
        }
    }

    /// <summary>Same rotation (q and −q turn every vector alike) to within <paramref name="degrees"/>.</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = AngleBetween(expected, actual);
        if (angle > degrees)
        {
            Assert.Fail($"Expected rotation {expected} but got {actual}, {angle}° apart.");
        }
    }

    /// <summary>Angle of the rotation that takes one to the other, in degrees; atan2 keeps small angles exact.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        return 2f * MathF.Atan2(new Vector3(d.X, d.Y, d.Z).Length(), MathF.Abs(d.W)) * 180f / MathF.PI;
    }
}
