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

    /// <summary>Same rotation: q and −q turn every vector alike.</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        if (1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > tolerance)
        {
            Assert.Fail($"Expected rotation {expected} but got {actual}.");
        }
    }
}
