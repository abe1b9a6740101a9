using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Moves its object back and forth along a fixed vector and rocks it about its own z axis: N frames
/// forward, N back. The counter runs 1 … 2N, 0, 1 …, so every cycle after the first has one forward
/// frame more and the object creeps forward by one step per cycle.
/// </summary>
public class AutoMove : Component
{
    /// <summary>Degrees of rotation per frame.</summary>
    public float AngleSpeed;

    /// <summary>World-space step per frame.</summary>
    public Vector3 SpeedVector;

    /// <summary>Frames per half swing.</summary>
    public int IntervalFrameCount = 600;

    private int frameCount;

    public int FrameCounter => frameCount;

    protected override void Update()
    {
        frameCount = frameCount + 1 > 2 * IntervalFrameCount ? 0 : frameCount + 1;
        float sign = frameCount > IntervalFrameCount ? -1 : 1;
        Transform.Position += sign * SpeedVector;
        // Applied after the current rotation, in the object's own space.
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * AngleSpeed * MathF.PI / 180f);
    }
}
