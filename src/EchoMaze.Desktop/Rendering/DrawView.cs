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

    /// <summary>
    /// The disc a ball covers on screen, in pixels from the picture's centre (x right, y up) and its
    /// radius (z), rounded up; one that reaches the camera's plane covers everything.
    /// </summary>
    public Vector3 ScreenDisc(Vector3 centre, float radius)
    {
        var local = Vector3.Transform(centre - Position, Quaternion.Conjugate(Quaternion.Normalize(Rotation)));
        float depth = local.Z - radius;
        if (depth <= 1e-3f)
        {
            return new Vector3(0, 0, float.PositiveInfinity);
        }

        // Off the axis a ball's picture stretches away from the centre: the slant length bounds it.
        float scale = FocalPixels / local.Z;
        return new Vector3(local.X * scale, local.Y * scale, radius * scale * local.Length() / depth);
    }

    public bool Sees(Vector3 centre, float radius) => Frustum is not { } f || f.Intersects(centre, radius);
}
