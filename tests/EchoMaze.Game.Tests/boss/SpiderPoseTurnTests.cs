using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>The spider's hand-worked yaw turn must agree with the engine's yaw rotation, or feet would rest on the wrong side.</summary>
public class SpiderPoseTurnTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 90f)]
    [InlineData(3.3f, -0.8f, 1.7f, 37.5f)]
    [InlineData(-2.1f, 4f, 0.4f, -140f)]
    [InlineData(0.4f, 0f, -2.9f, 725f)]
    public void Turned_matches_the_yaw_rotation(float x, float y, float z, float yaw)
    {
        var v = new Vector3(x, y, z);
        var expected = Vector3.Transform(v, Quat.Yaw(yaw));

        var turned = SpiderPose.Turned(v, yaw);

        Assert.True(Vector3.Distance(expected, turned) < 1e-4f, $"{turned} differs from {expected}");
    }
}
