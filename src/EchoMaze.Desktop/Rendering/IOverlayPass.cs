using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// A 2D pass drawn over the 3D picture, in screen pixels with the origin at the top left (raylib's 2D
/// state). The user interface goes here.
/// </summary>
public interface IOverlayPass
{
    void Draw(GameEngine engine, int width, int height);
}
