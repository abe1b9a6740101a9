using System.Numerics;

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

    public static Camera? Main
    {
        get
        {
            // Asked every frame by several components: the engine's own list of cameras, not every component.
            foreach (var camera in GameEngine.Current.ComponentsOf<Camera>())
            {
                if (camera is { IsAlive: true, IsMain: true, Enabled: true } && camera.GameObject.ActiveInHierarchy)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// The ray from the camera through a screen point in pixels (origin bottom-left, y up), as touches
    /// report them. Its direction is normalised.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var size = Screen.Size;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = ((2 * screenPoint.X / size.X) - 1) * tan * (size.X / size.Y);
        float y = ((2 * screenPoint.Y / size.Y) - 1) * tan;
        var direction = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1), Transform.Rotation));
        return (Transform.Position, direction);
    }

    /// <summary>The screen point in pixels (origin bottom-left) where a world point appears; z is its depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = Screen.Size;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z <= 1e-5f)
        {
            return new Vector3(float.NaN, float.NaN, local.Z);
        }

        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = local.X / (local.Z * tan * (size.X / size.Y));
        float y = local.Y / (local.Z * tan);
        return new Vector3((x + 1) * size.X / 2, (y + 1) * size.Y / 2, local.Z);
    }
}
