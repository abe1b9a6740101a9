using System.Numerics;

namespace EchoMaze.Game.Tests;

/// <summary>Vector checks with a tolerance and a readable failure message.</summary>
internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} but got {actual}.");
        }
    }
}
