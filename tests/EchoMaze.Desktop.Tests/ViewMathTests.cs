/*
 * Checks the camera mathematics in ViewMath without a window: where world points land on the
 * screen, the depth range, the field of view, the winding of faces and the conversion to raylib's
 * matrix layout. The tests build a view-projection matrix with the helper at the end and project
 * points through ToDeviceCoordinates. Device coordinates run from -1 to 1 with y upwards, and the
 * result is null for a point behind the camera. The camera looks along its own +Z, with +X to its
 * right.
 */
using System.Numerics;
using EchoMaze.Engine;
using Raylib_cs;

namespace EchoMaze.Desktop.Tests;

public class ViewMathTests
{
    /// <summary>
    /// Position, then pitch, yaw and roll in degrees. The last case rolls the camera, so its up and
    /// right differ from the world's axes and a view that ignored roll would fail.
    /// </summary>
    public static TheoryData<Vector3, float, float, float> Cameras => new()
    {
        { Vector3.Zero, 0, 0, 0 },
        { new Vector3(3, 4, -5), 0, 90, 0 },
        { new Vector3(-2, 10, 7), 52, 0, 0 },
        { new Vector3(1, 2, 3), 30, -135, 0 },
        { new Vector3(0, 5, 0), -20, 200, 15 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_cameras_right_and_up_show_on_the_right_and_top_of_the_picture(Vector3 position, float pitch, float yaw, float roll)
    {
        var rotation = Quat.Euler(pitch, yaw, roll);
        var vp = ViewProjection(position, rotation);
        // The camera's own axes are turned into world directions, so the same expectations hold
        // for every pose in the data.
        var ahead = position + (Vector3.Transform(Vector3.UnitZ, rotation) * 10);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        var centre = ViewMath.ToDeviceCoordinates(ahead, vp)!.Value;
        // Two units aside at distance 10 give x = 0.2 / (tan 30° × 16/9), about 0.19, and y = 0.2
        // / tan 30°, about 0.35. Both clear the 0.1 asked for below, while the other coordinate
        // must stay at 0.
        var onRight = ViewMath.ToDeviceCoordinates(ahead + (right * 2), vp)!.Value;
        var above = ViewMath.ToDeviceCoordinates(ahead + (up * 2), vp)!.Value;

        Assert.Equal(0, centre.X, 4);
        Assert.Equal(0, centre.Y, 4);
        Assert.True(onRight.X > 0.1f, $"x {onRight.X}");
        Assert.Equal(0, onRight.Y, 4);
        Assert.True(above.Y > 0.1f, $"y {above.Y}");
        Assert.Equal(0, above.X, 4);
    }

    [Fact]
    public void Looking_along_plus_z_shows_world_plus_x_on_the_right()
    {
        // With no rotation there is no angle convention involved, so a mirrored picture shows up
        // here on its own.
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);

        Assert.True(ViewMath.ToDeviceCoordinates(new Vector3(1, 0, 5), vp)!.Value.X > 0);
        Assert.True(ViewMath.ToDeviceCoordinates(new Vector3(-1, 0, 5), vp)!.Value.X < 0);
    }

    [Fact]
    public void Depth_grows_from_the_near_to_the_far_plane_and_points_behind_are_dropped()
    {
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity, near: 0.5f, far: 100);

        // The near plane maps to -1 and the far plane to 1, the range OpenGL uses. Between them
        // depth is not linear, so the middle points are only compared with each other.
        Assert.Equal(-1, ViewMath.ToDeviceCoordinates(new Vector3(0, 0, 0.5f), vp)!.Value.Z, 4);
        Assert.Equal(1, ViewMath.ToDeviceCoordinates(new Vector3(0, 0, 100), vp)!.Value.Z, 3);
        Assert.True(ViewMath.ToDeviceCoordinates(new Vector3(0, 0, 10), vp)!.Value.Z
            < ViewMath.ToDeviceCoordinates(new Vector3(0, 0, 20), vp)!.Value.Z);
        Assert.Null(ViewMath.ToDeviceCoordinates(new Vector3(0, 0, -3), vp));
    }

    [Fact]
    public void The_vertical_field_of_view_reaches_the_top_edge()
    {
        // Half of 90 degrees has a tangent of 1, so at distance 10 the top edge is 10 up. The
        // aspect of 2 doubles that sideways, which puts the right edge at 20.
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity, fov: 90, aspect: 2);

        var top = ViewMath.ToDeviceCoordinates(new Vector3(0, 10, 10), vp)!.Value;
        var side = ViewMath.ToDeviceCoordinates(new Vector3(20, 0, 10), vp)!.Value;

        Assert.Equal(1, top.Y, 4);
        Assert.Equal(1, side.X, 4);
    }

    /// <summary>
    /// Taken from the enum, so a newly added shape is tested without a change here.
    /// </summary>
    public static TheoryData<MeshShape> Shapes => [.. Enum.GetValues<MeshShape>()];

    /// <summary>
    /// Goes through a mesh triangle by triangle and compares two answers: whether the face looks at
    /// the camera in the world, and which way round its corners run on the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_turned_to_the_camera_reach_the_screen_wound_as_the_renderer_keeps_them(MeshShape shape)
    {
        var mesh = ShapeMeshBuilder.Build(shape);
        var camera = new Vector3(1.5f, 2.5f, -4);
        // The camera looks at the origin, around which the shape sits, so that its points lie in
        // front and ToDeviceCoordinates does not return null.
        var rotation = Quat.LookRotation(-camera, Vector3.UnitY);
        var vp = ViewProjection(camera, rotation);
        // Row vectors apply the left matrix first: scale, then a 30 degree turn. All three factors
        // are positive, so nothing is mirrored and the winding survives.
        var world = Matrix4x4.CreateScale(1.2f, 0.8f, 1.5f) * Matrix4x4.CreateFromQuaternion(Quat.Yaw(30));
        int checkedFaces = 0;

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = Vector3.Transform(mesh.Positions[mesh.Indices[3 * t]], world);
            var b = Vector3.Transform(mesh.Positions[mesh.Indices[(3 * t) + 1]], world);
            var c = Vector3.Transform(mesh.Positions[mesh.Indices[(3 * t) + 2]], world);
            var normal = Vector3.Cross(b - a, c - a);
            // Positive when the camera is on the side the normal points to. The normal comes from
            // the transformed corners, so the uneven scale needs no separate correction.
            float facing = Vector3.Dot(normal, camera - a);
            // Collapsed triangles have no direction, and for a face seen edge-on the sign of its
            // area would be rounding noise.
            if (normal.LengthSquared() < 1e-10f || MathF.Abs(facing) < 1e-4f)
            {
                continue;
            }

            var sa = ViewMath.ToDeviceCoordinates(a, vp)!.Value;
            var sb = ViewMath.ToDeviceCoordinates(b, vp)!.Value;
            var sc = ViewMath.ToDeviceCoordinates(c, vp)!.Value;
            // Twice the triangle's area, with a sign. With y upwards the corners (0,0), (0,1),
            // (1,0) run clockwise and give 0 × 0 - 1 × 1 = -1.
            float signedArea = ((sb.X - sa.X) * (sc.Y - sa.Y)) - ((sb.Y - sa.Y) * (sc.X - sa.X));
            bool clockwise = signedArea < 0;
            // Covers both sides: a face turned to the camera must have the winding ViewMath names,
            // and one turned away must have the opposite.
            Assert.Equal(facing > 0, clockwise == ViewMath.OutwardFacesAreClockwise);
            checkedFaces++;
        }

        // Keeps the test from passing on a mesh whose triangles were all skipped.
        Assert.True(checkedFaces > 0);
    }

    [Fact]
    public void Column_major_matrices_match_what_raylib_builds_and_compose_in_its_order()
    {
        // A turn and a shift do not commute, so composing them in the wrong order gives a
        // different matrix and fails below.
        var translate = Matrix4x4.CreateTranslation(1, 2, 3);
        var turn = Matrix4x4.CreateRotationY(0.7f);

        Assert.Equal(Raymath.MatrixTranslate(1, 2, 3), ViewMath.ToColumnMajor(translate));
        // raylib draws a mesh with model × view: the model's transform first, as v × M × V here.
        var composed = Raymath.MatrixMultiply(ViewMath.ToColumnMajor(turn), ViewMath.ToColumnMajor(translate));
        Assert.Equal(ViewMath.ToColumnMajor(turn * translate), composed);
    }

    /// <summary>
    /// View comes before projection because System.Numerics multiplies row vectors from the left.
    /// The defaults are an ordinary 16:9 camera; tests name only the values they depend on.
    /// </summary>
    private static Matrix4x4 ViewProjection(
        Vector3 position, Quaternion rotation, float fov = 60, float aspect = 16f / 9, float near = 0.1f, float far = 400) =>
        ViewMath.View(position, rotation) * ViewMath.Perspective(fov, aspect, near, far);
}
