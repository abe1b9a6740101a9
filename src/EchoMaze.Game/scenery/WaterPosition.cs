using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Keeps a set of water planes under the player: its own object (the planes' parent) stands 30 units up
/// and moves under the player, turned with the player's yaw, every 600 frames; it stays put between.
/// </summary>
public class WaterPosition : Component
{
    public Transform? PlayerTransform;
    public GameObject? SurfacePlane;
    public GameObject? DeepPlane;
    public GameObject? DeepDeepPlane;

    protected override void Start() => Transform.Position = new Vector3(0, 30, 0);

    protected override void Update()
    {
        if (Time.FrameCount % 600 != 0 || PlayerTransform is null)
        {
            return;
        }

        var p = PlayerTransform.Position;
        Transform.Position = new Vector3(p.X, 30, p.Z);
        Transform.Rotation = Quat.Euler(0, PlayerTransform.EulerAngles.Y, 0);
    }
}
