/*
 * Tests which pixel rows SkyBands leaves to the ground so that the sky need not be drawn there.
 * Rows count from the bottom, and those from LowerEnd up to but not including UpperStart are the
 * ground's. The main test judges the result against ray casts through each pixel's centre:
 * GroundDrawnAt gives the strict answer that no left row may contradict, and FlatSideDrawnAt a
 * cautious one that sets how many rows must at least be left. Both undo the same view-projection
 * matrix that was handed to SkyBands.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public class SkyBandsTests
{
    private const int Width = 192;
    private const int Height = 108;
    private const float Near = 0.1f;

    // The game's ground: a 600 m slab whose top is at height 0.
    private static readonly Vector3 GroundMin = new(-300, -1, -300);
    /// <summary>
    /// These corners feed the ray casts while SkyBands gets the matrix below, so both must describe
    /// the same slab.
    /// </summary>
    private static readonly Vector3 GroundMax = new(300, 0, 300);
    private static readonly Matrix4x4 Ground = TheGround.World;

    /// <summary>
    /// The views include straight down, level, rolled, a short far clip, near and beyond the slab's
    /// edge, from below it, and looking up from above it.
    /// </summary>
    public static TheoryData<Vector3, float, float, float, float> Cameras => new()
    {
        // position, pitch, yaw, roll, far clip
        { new Vector3(0, 30, 0), 90, 0, 0, 400 },
        { new Vector3(0, 14, -24), 43, 0, 0, 400 },
        { new Vector3(3, 12, -8), 58, 20, 0, 400 },
        { new Vector3(0, 1.5f, 0), 0, 0, 0, 400 },
        { new Vector3(0, 1.5f, 0), 5, 0, 0, 60 },
        { new Vector3(0, 4, 0), 8, 30, 20, 400 },
        { new Vector3(280, 6, 0), 10, 90, 0, 400 },
        { new Vector3(299, 2, 0), 40, 90, 0, 400 },
        { new Vector3(330, 20, 0), 30, -90, 0, 400 },
        { new Vector3(0, -6, 0), -60, 0, 0, 400 },
        { new Vector3(0, 30, 0), -30, 0, 0, 400 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Rows_left_to_the_ground_are_wholly_on_it_and_every_row_its_broad_side_surely_covers_is_left(
        Vector3 position, float pitch, float yaw, float roll, float far)
    {
        var vp = ViewProjection(position, Quat.Euler(pitch, yaw, roll), far);

        var bands = SkyBands.Of(vp, position, Width, Height, [Ground]);

        // Equal ends are allowed and mean that no row is left to the ground.
        Assert.True(bands.LowerEnd <= bands.UpperStart);
        int surely = 0;
        for (int row = 0; row < Height; row++)
        {
            bool left = row >= bands.LowerEnd && row < bands.UpperStart;
            bool allOnGround = true, allSurely = true;
            for (int column = 0; column < Width; column++)
            {
                // One pixel that misses the ground spoils the row for both flags, since a row is
                // either left to the ground as a whole or not at all.
                allOnGround &= GroundDrawnAt(vp, position, column, row, far, inset: 0, farShare: 1);
                allSurely &= FlatSideDrawnAt(vp, position, column, row, far);
            }

            Assert.False(left && !allOnGround, $"row {row} is left to the ground but shows something else");
            surely += allSurely ? 1 : 0;
        }

        // Only the number of rows is compared here; the assertion in the loop has already shown
        // that the rows left are right ones.
        Assert.True(bands.UpperStart - bands.LowerEnd >= surely, $"{bands} leaves fewer rows than the {surely} the ground surely covers");
    }

    [Fact]
    public void Looking_straight_down_onto_the_ground_shows_no_sky_and_without_covers_all_of_it()
    {
        var position = new Vector3(0, 30, 0);
        var vp = ViewProjection(position, Quat.Euler(90, 0, 0), 400);

        Assert.True(SkyBands.Of(vp, position, Width, Height, [Ground]).ShowsNone);
        Assert.True(SkyBands.Of(vp, position, Width, Height, []).ShowsAll);
    }

    [Fact]
    public void Looking_at_the_horizon_leaves_the_sky_above_it()
    {
        var position = new Vector3(0, 1.5f, 0);
        var vp = ViewProjection(position, Quat.Euler(0, 0, 0), 400);

        var bands = SkyBands.Of(vp, position, Width, Height, [Ground]);

        Assert.Equal(0, bands.LowerEnd);
        // A level camera has its horizon at the middle row, 54. The slab ends 300 m ahead,
        // slightly below the true horizon, so the band may stop up to three rows short but must
        // not pass the middle.
        Assert.InRange(bands.UpperStart, (Height / 2) - 3, Height / 2);
    }

    private static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation, float far) =>
        ViewMath.View(position, rotation) * ViewMath.Perspective(50, (float)Width / Height, Near, far);

    /// <summary>
    /// Whether the ground's near surface is drawn at a pixel's centre (rows counted from the bottom): the
    /// ray enters the slab, shrunk by <paramref name="inset"/>, within the given share of the depth range.
    /// </summary>
    private static bool GroundDrawnAt(Matrix4x4 vp, Vector3 camera, int column, int row, float far, float inset, float farShare)
    {
        Matrix4x4.Invert(vp, out var inverse);
        // Maps the pixel's centre to the range -1 to 1: column 0 of 192 gives 1 / 192 - 1, about
        // -0.995.
        float x = (2 * (column + 0.5f) / Width) - 1, y = (2 * (row + 0.5f) / Height) - 1;
        var nearPoint = Unproject(inverse, x, y, -1);
        // Left unnormalised on purpose: a position along the ray is then 0 on the near plane and 1
        // on the far plane, which is what farShare is measured against.
        var direction = Unproject(inverse, x, y, 1) - nearPoint;
        var min = GroundMin + new Vector3(inset);
        var max = GroundMax - new Vector3(inset);
        // Narrows the stretch of the ray that lies inside the slab, one axis at a time. From 30 m
        // up, looking straight down with a far clip of 400, the near point is at Y 29.9 and the
        // ray drops 399.9, so it enters the top at about 0.0748 and leaves the bottom at about
        // 0.0773.
        float enter = 0, exit = 1;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = nearPoint[axis], d = direction[axis];
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, and otherwise this axis sets no limit. Skipping it also avoids
            // dividing by almost 0.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            float t0 = (min[axis] - o) / d, t1 = (max[axis] - o) / d;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            exit = MathF.Min(exit, MathF.Max(t0, t1));
        }

        bool outside = camera.X < min.X || camera.X > max.X || camera.Y < min.Y || camera.Y > max.Y || camera.Z < min.Z || camera.Z > max.Z;
        // An enter still at 0 means the ray began within the slab, so no near surface is drawn;
        // enter beyond exit means the ray passes by.
        return outside && enter > 0 && enter <= exit && enter <= farShare;
    }

    /// <summary>
    /// Whether the ground's top (or, seen from below, its bottom) is hit at a pixel's centre well inside
    /// its edges and well before the far plane.
    /// </summary>
    private static bool FlatSideDrawnAt(Matrix4x4 vp, Vector3 camera, int column, int row, float far)
    {
        Matrix4x4.Invert(vp, out var inverse);
        float x = (2 * (column + 0.5f) / Width) - 1, y = (2 * (row + 0.5f) / Height) - 1;
        var nearPoint = Unproject(inverse, x, y, -1);
        var direction = Unproject(inverse, x, y, 1) - nearPoint;
        // Takes the side facing the camera: the top at 0 from above, otherwise the bottom at -1.
        float plane = camera.Y > GroundMax.Y ? GroundMax.Y : GroundMin.Y;
        // A level ray divides by 0 and gives an infinity or NaN, and a ray pointing away gives a
        // negative value; the range test on t below turns these down.
        float t = (plane - nearPoint.Y) / direction.Y;
        var hit = nearPoint + (direction * t);
        // The pattern covers both height limits before the && applies, so a camera between -1 and
        // 0 yields false. The hit must also be half a metre inside the 300 m edges and short of
        // 95% of the depth range, which keeps borderline pixels out of the count.
        return camera.Y is > 0 or < -1 && t > 0.01f && t < 0.95f && MathF.Abs(hit.X) < 299.5f && MathF.Abs(hit.Z) < 299.5f;
    }

    private static Vector3 Unproject(in Matrix4x4 inverse, float x, float y, float z)
    {
        var p = Vector4.Transform(new Vector4(x, y, z, 1), inverse);
        // Dividing by W undoes the perspective; without it the point would not be in world units.
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
