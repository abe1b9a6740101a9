using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>
/// The camera a draw list is gathered for: where it stands and looks, what it can see, and how many
/// pixels a metre covers at one metre's distance (to cut curved shapes as finely as their size on
/// screen calls for).
/// </summary>
public readonly record struct DrawView(Vector3 Position, Quaternion Rotation, Frustum? Frustum, float FocalPixels)
{
    /// <summary>A view that sees everything, at a 720-pixel-high 50° camera's scale.</summary>
    public static DrawView Unbounded(Vector3 position) => new(position, Quaternion.Identity, null, 772f);

    public static DrawView Of(Vector3 position, Quaternion rotation, Matrix4x4 viewProjection, float fieldOfViewDegrees, int heightPixels)
    {
        float tan = MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 360f);
        return new DrawView(position, rotation, new Frustum(viewProjection), heightPixels / (2 * tan));
    }

    public bool Sees(Vector3 centre, float radius) => Frustum is not { } f || f.Intersects(centre, radius);
}
