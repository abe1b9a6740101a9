namespace EchoMaze.Engine;

/// <summary>A directional light shining along the object's forward axis, with an ambient term.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
}
