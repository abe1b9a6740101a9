namespace EchoMaze.Engine;

/// <summary>A camera that the host can draw the scene from; the main one is drawn to the window.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 400f;

    public Color Background { get; set; } = Color.FromHex(0x9CC9E8);

    /// <summary>The host draws from the first live, active main camera.</summary>
    public bool IsMain { get; set; } = true;

    public static Camera? Main => GameEngine.Current.FindAll<Camera>().FirstOrDefault(c => c.IsMain && c.Enabled);
}
