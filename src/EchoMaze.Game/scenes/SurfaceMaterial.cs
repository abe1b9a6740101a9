using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The look of a shape that a template hands to game code: a colour and how much it glows.</summary>
public readonly record struct SurfaceMaterial(Color Color, float Emission = 0f)
{
    public void ApplyTo(MeshRenderer renderer)
    {
        renderer.Color = Color;
        renderer.Emission = Emission;
    }
}
