using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>
/// Camera matrices for OpenGL from the game's axes. The game's world is left-handed (+x to the right of
/// a viewer looking along +z), OpenGL's eye space is right-handed and looks along −z; flipping z in eye
/// space turns one into the other, so world +x stays on the right of the picture. That flip is a
/// mirror: a triangle wound counter-clockwise seen from outside shows up clockwise on screen, so the
/// renderer keeps clockwise triangles and culls the others.
/// All matrices are System.Numerics row-vector matrices (v' = v × M); <see cref="ToColumnMajor"/> gives
/// what rlgl expects.
/// </summary>
public static class ViewMath
{
    /// <summary>True: outward faces reach the rasteriser wound clockwise (cull GL's "front" faces).</summary>
    public const bool OutwardFacesAreClockwise = true;

    /// <summary>World to right-handed eye space (camera looking along −z, +x right, +y up).</summary>
    public static Matrix4x4 View(Vector3 cameraPosition, Quaternion cameraRotation) =>
        Matrix4x4.CreateTranslation(-cameraPosition)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(cameraRotation)))
        * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An OpenGL perspective projection (depth −1 to 1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Normalised device coordinates of a world point (x right, y up, z depth), or null behind the camera.</summary>
    public static Vector3? ToDeviceCoordinates(Vector3 world, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        return clip.W <= 1e-6f ? null : new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>The same transform in the column-vector, column-major layout of rlgl.</summary>
    public static Matrix4x4 ToColumnMajor(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
