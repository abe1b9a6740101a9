using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Keeps its object turned towards the main camera, world up as its up; without a main camera it stays as it is.</summary>
public class LookCamera : Component
{
    protected override void Update()
    {
        if (Camera.Main is { } camera)
        {
            Transform.LookAt(camera.Transform.Position);
        }
    }
}
