/*
 * Pins down the pose arithmetic of Transform: Euler conventions, world values worked out through
 * the parent chain, reparenting, LookAt, change stamps and lookup by name. Tests set local or
 * world values on a small hierarchy and compare what the other values come out as, mostly within a
 * tolerance, but exactly where the result has to match a matrix calculation. Angles are in
 * degrees, and an unturned transform has +z as forward, +x as right and +y as up.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests;

public sealed class TransformTests
{
    /// <summary>
    /// Creating an engine is all the set-up there is. xUnit makes a new instance of this class for
    /// each case, so each case starts with an engine of its own.
    /// </summary>
    public TransformTests() => _ = new GameEngine();

    /// <summary>
    /// A row holds the angles, a vector and the vector after turning. Roll about z comes first,
    /// then pitch about x, then yaw about y: with pitch and yaw both 90, pitch leaves +x alone and
    /// yaw takes it to −z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 1f, 0f, 0f, 0f, 0f, 1f)] // yaw −90° turns +x into +z
    [InlineData(0f, 180f, 0f, 1f, 0f, 0f, -1f, 0f, 0f)] // 180° turns +x into −x
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // a positive yaw turns +z towards +x
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // a positive pitch tips the forward axis down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // a positive roll lifts +x to +y
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // pitch before yaw: yaw cannot move a vertical axis
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // roll before yaw
    [InlineData(90f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)] // pitch, then yaw (the other order gives +y)
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)] // roll, then pitch (the other order gives +y)
    public void Euler_rotation_turns_axes_the_game_way(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var go = new GameObject();
        go.Transform.EulerAngles = new Vector3(x, y, z);

        Near.Equal(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), go.Transform.Rotation));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(43f, 0f, 0f, -3f, 25f, 20f)] // the stage overview camera's tilt, turning a maze corner
    [InlineData(33f, -71f, 12f, 2.5f, -1f, 0.3f)]
    [InlineData(-120f, 200f, 75f, -40f, 7f, -0.01f)]
    [InlineData(90f, 90f, 90f, 0f, 0f, 0f)]
    public void Rotate_turns_a_vector_as_the_library_does(float x, float y, float z, float vx, float vy, float vz)
    {
        var q = Quat.Euler(x, y, z);
        var v = new Vector3(vx, vy, vz);

        // The tolerance grows with the vector's length because float error is relative: (−3, 25,
        // 20) is about 32 long and is allowed about 3.2e-4, while vectors shorter than 1 keep
        // 1e-5.
        Near.Equal(Vector3.Transform(v, q), Quat.Rotate(q, v), 1e-5f * MathF.Max(1, v.Length()));
        Near.Equal(Vector3.Transform(v, Quaternion.Inverse(q)), Quat.Rotate(Quaternion.Inverse(q), v), 1e-5f * MathF.Max(1, v.Length()));
    }

    [Fact]
    public void Forward_right_and_up_follow_the_rotation()
    {
        var t = new GameObject().Transform;
        t.Rotation = Quat.Yaw(90);

        // A yaw of 90 takes +z to +x and +x to −z, and leaves the y axis where it was.
        Near.Equal(Vector3.UnitX, t.Forward);
        Near.Equal(-Vector3.UnitZ, t.Right);
        Near.Equal(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Child_world_values_come_from_the_parent_position_rotation_and_scale()
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quat.Yaw(90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotation = Quat.Yaw(90);
        child.LocalScale = new Vector3(1, 3, 1);

        // The local x of 1 is scaled to 2, turned to −z by the parent's yaw and added to the
        // parent's position, giving (10, 0, −2). The two yaws add up to 180, and the scales
        // multiply axis by axis.
        Near.Equal(new Vector3(10, 0, -2), child.Position);
        Near.Equal(Quat.Yaw(180), child.Rotation);
        Near.Equal(-Vector3.UnitZ, child.Forward);
        Near.Equal(new Vector3(2, 6, 2), child.LossyScale);

        // The way back undoes those steps in reverse: the offset from the parent is (0, 4, 4), a
        // yaw of −90 turns it to (−4, 4, 0), and halving gives (−2, 2, 0).
        child.Position = new Vector3(10, 4, 4);
        Near.Equal(new Vector3(-2, 2, 0), child.LocalPosition);
        // To stand unturned in the world, the child needs a local rotation that cancels the
        // parent's yaw of 90.
        child.Rotation = Quaternion.Identity;
        Near.Equal(Quat.Yaw(-90), child.LocalRotation);
    }

    [Fact]
    public void SetParent_keeping_the_world_placement_changes_the_local_values()
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(5, 1, 0);
        parent.Rotation = Quat.Yaw(-90);
        parent.LocalScale = new Vector3(2, 4, 2);
        var child = new GameObject("C").Transform;
        child.Position = new Vector3(5, 5, 2);
        child.Rotation = Quat.Euler(0, 30, 0);
        child.LocalScale = new Vector3(4, 4, 4);

        // By default the world placement is kept and the local values are worked out from it. The
        // scale is divided axis by axis, 4/2, 4/4 and 4/2, which gives (2, 1, 2) even though the
        // child is turned against its parent.
        child.SetParent(parent);

        Near.Equal(new Vector3(5, 5, 2), child.Position);
        Near.Equal(Quat.Euler(0, 30, 0), child.Rotation);
        Near.Equal(new Vector3(4, 4, 4), child.LossyScale);
        Near.Equal(new Vector3(2, 1, 2), child.LocalScale);
        Assert.Same(parent, child.Parent);
        Assert.Same(child, parent.GetChild(0));

        // A null parent detaches the child. Local and world values are then the same again, so the
        // local scale goes back from (2, 1, 2) to 4 on each axis.
        child.SetParent(null);
        Near.Equal(new Vector3(5, 5, 2), child.Position);
        Near.Equal(new Vector3(4, 4, 4), child.LocalScale);
        Assert.Equal(0, parent.ChildCount);
    }

    /// <summary>
    /// A row holds the grandparent's position, the parent's local position and the child's world
    /// position.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-2f, 0f, -2f, 36f, -1f, 14f, 36f, 0f, 14f)] // a stone's model: the stone under the builder
    [InlineData(0.1f, 0.2f, 0.3f, 1e-3f, 7.77f, -3.3f, 1234.567f, -0.001f, 98.6f)]
    [InlineData(-40.25f, 17.5f, 3f, 0f, 0f, 0f, -40.25f, 17.5f, 3f)]
    [InlineData(1e6f, -1e6f, 3.3f, 0.7f, 0.9f, -1.1f, 2.5f, 1e-7f, -3f)]
    public void Keeping_the_world_place_under_a_parent_that_is_only_moved_gives_what_its_inverse_matrix_gives(
        float gx, float gy, float gz, float px, float py, float pz, float wx, float wy, float wz)
    {
        var grandparent = new GameObject("G").Transform;
        grandparent.Position = new Vector3(gx, gy, gz);
        var parent = new GameObject("P").Transform;
        parent.SetParent(grandparent, worldPositionStays: false);
        parent.LocalPosition = new Vector3(px, py, pz);
        var child = new GameObject("C").Transform;
        var world = new Vector3(wx, wy, wz);
        child.Position = world;
        // With nothing turned or scaled, the inverse just takes away the summed offsets. In the
        // second row the parent stands at (34, −1, 12), so the world point (36, 0, 14) becomes the
        // local point (2, 1, 2).
        Assert.True(Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inverse));
        var expected = Vector3.Transform(world, inverse);

        child.SetParent(parent);

        // There is no tolerance here: the floats have to be equal, although −0 and 0 still count
        // as the same.
        Assert.Equal(expected, child.LocalPosition);
        Assert.Same(parent, child.Parent);
    }

    /// <summary>
    /// A row holds the local positions of grandparent, parent and child, in that order.
    /// </summary>
    [Theory]
    [InlineData(-0f, -0f, -0f, -0f, -0f, -0f, -0f, -0f, -0f)] // negative zeros come out as the matrix's positive ones
    [InlineData(-0f, 3f, -0f, 0f, -3f, -0f, -0f, -0f, 2f)]
    [InlineData(0f, 0f, 0f, 36f, -1f, 14f, 0f, 0f, 0f)] // a stone's model: at the stone under the builder
    [InlineData(0.1f, 0.2f, 0.3f, 1e-3f, 7.77f, -3.3f, 1234.567f, -0.001f, 98.6f)]
    [InlineData(-40.25f, 17.5f, 3f, 40.25f, -17.5f, -3f, 1e-7f, 0f, -1e-7f)]
    [InlineData(1e6f, -1e6f, 3.3f, 0.7f, 0.9f, -1.1f, 2.5f, 1e-7f, -3f)]
    public void A_child_of_parents_that_are_only_moved_is_where_the_parents_matrix_puts_it_bit_for_bit(
        float gx, float gy, float gz, float px, float py, float pz, float cx, float cy, float cz)
    {
        var grandparent = new GameObject("G").Transform;
        grandparent.LocalPosition = new Vector3(gx, gy, gz);
        var parent = new GameObject("P").Transform;
        parent.SetParent(grandparent, worldPositionStays: false);
        parent.LocalPosition = new Vector3(px, py, pz);
        var child = new GameObject("C").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(cx, cy, cz);

        // Float addition depends on its order, so with offsets such as 1e6 and 0.7 the last bits
        // show whether the position was summed in the same order as through the matrix.
        AssertSameBits(Vector3.Transform(child.LocalPosition, parent.LocalToWorldMatrix), child.Position);
        AssertSameBits(Vector3.Transform(parent.LocalPosition, grandparent.LocalToWorldMatrix), parent.Position);

        // A turn anywhere up the chain takes the matrix's way.
        grandparent.LocalRotation = Quat.Yaw(90);
        // The child's position was already read above, so this also shows that a later change two
        // levels up reaches it. Once something is turned, adding up the offsets no longer gives
        // the right place in general.
        AssertSameBits(Vector3.Transform(child.LocalPosition, parent.LocalToWorldMatrix), child.Position);
    }

    /// <summary>
    /// Compares the raw bits of each component, so −0 and 0 differ here, which comparing the
    /// vectors themselves would let pass.
    /// </summary>
    private static void AssertSameBits(Vector3 expected, Vector3 actual) => Assert.Equal(
        (BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(expected.Z)),
        (BitConverter.SingleToInt32Bits(actual.X), BitConverter.SingleToInt32Bits(actual.Y), BitConverter.SingleToInt32Bits(actual.Z)));

    [Fact]
    public void SetParent_without_keeping_the_world_placement_keeps_the_local_values()
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(0, 0, 3);
        parent.Rotation = Quat.Yaw(180);
        var child = new GameObject("C").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        child.SetParent(parent, worldPositionStays: false);

        // The unchanged local x of 1 is now read in the parent's frame: the yaw of 180 turns it to
        // −1, and the parent's z of 3 is added.
        Near.Equal(new Vector3(1, 0, 0), child.LocalPosition);
        Near.Equal(new Vector3(-1, 0, 3), child.Position);
    }

    [Fact]
    public void A_child_is_listed_under_its_own_parent_only_and_leaves_it_when_moved_away()
    {
        // Leaf never gets a child. Its list has to stay empty while the others change, which would
        // fail if childless transforms shared one list that is added to.
        var leaf = new GameObject("Leaf").Transform;
        var parent = new GameObject("P").Transform;
        var other = new GameObject("O").Transform;
        var child = new GameObject("C").Transform;

        child.SetParent(parent);
        Assert.Empty(leaf.Children);
        Assert.Equal([child], parent.Children);

        // Nothing detaches the child first, so SetParent itself has to take it out of the old
        // parent's list.
        child.SetParent(other);
        Assert.Empty(parent.Children);
        Assert.Equal([child], other.Children);
        Assert.Empty(leaf.Children);
        Assert.Equal(0, child.ChildCount);
    }

    [Fact]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other()
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(3, -2, 7);
        parent.Rotation = Quat.Euler(20, 130, -40);
        parent.LocalScale = new Vector3(1, 2, 0.5f);
        var point = new Vector3(0.3f, -4, 9);

        // Going out applies scale, rotation and position, and coming back undoes them in reverse.
        // That works only while no scale factor is zero.
        Near.Equal(point, parent.InverseTransformPoint(parent.TransformPoint(point)), 1e-3f);
        // A child placed at the same local point has to land where TransformPoint puts it, so both
        // routes agree on what the parent's space is.
        var child = new GameObject("C").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = point;
        Near.Equal(parent.TransformPoint(point), child.Position, 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, -5f, 0f, 180f, 0f)]
    [InlineData(-2f, 0f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, -3f, 3f, 45f, 0f, 0f)] // looking down is a positive pitch
    public void LookAt_points_the_forward_axis_at_the_target(float tx, float ty, float tz, float pitch, float yaw, float roll)
    {
        var t = new GameObject().Transform;
        t.Position = new Vector3(0, 0, 0);
        var target = new Vector3(tx, ty, tz);

        t.LookAt(target);

        // The transform stands at the origin, so the target is also the direction. For (0, −3, 3)
        // that is 45 degrees below level, hence pitch 45 and yaw 0; a target on −x reads as yaw
        // 270 and not −90.
        Near.Equal(Vector3.Normalize(target), t.Forward);
        Near.Equal(new Vector3(pitch, yaw, roll), t.EulerAngles, 1e-2f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    public void LookAt_straight_up_or_down_still_points_there(float x, float y, float z)
    {
        var t = new GameObject().Transform;
        t.Position = new Vector3(2, 2, 2);

        // The direction is parallel to the up axis, so the cross product of the two is zero, and
        // normalising that would give NaN in the rotation.
        t.LookAt(t.Position + new Vector3(x, y, z));

        Near.Equal(new Vector3(x, y, z), t.Forward);
        Assert.False(float.IsNaN(t.Rotation.W));
    }

    [Fact]
    public void LookAt_under_a_turned_parent_points_in_world_space()
    {
        var parent = new GameObject("P").Transform;
        parent.Rotation = Quat.Euler(0, 77, 15);
        parent.Position = new Vector3(1, 1, 1);
        var child = new GameObject("C").Transform;
        child.SetParent(parent, worldPositionStays: false);

        // The child has no local offset and so stands at (1, 1, 1), ten units from the target
        // along world +z. Its local rotation has to cancel the parent's turn for Forward to come
        // out as +z.
        child.LookAt(new Vector3(1, 1, 11));

        Near.Equal(Vector3.UnitZ, child.Forward);
    }

    /// <summary>
    /// The rows keep the pitch less than 90 degrees from level, where one set of angles in 0 to 360
    /// belongs to each rotation. Beyond that another set may come back: (100, 0, 0) is the same
    /// turn as (80, 180, 180).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(315f, 90f, 0f)]
    [InlineData(80f, 200f, 350f)]
    [InlineData(0f, 359f, 1f)]
    [InlineData(30f, 0f, 270f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new GameObject().Transform;

        t.LocalEulerAngles = new Vector3(x, y, z);

        Near.Equal(new Vector3(x, y, z), t.LocalEulerAngles, 1e-2f);
    }

    [Theory]
    [InlineData(90f, 40f, 0f)]
    [InlineData(270f, 120f, 0f)]
    [InlineData(90f, 10f, 50f)]
    public void Euler_angles_at_a_vertical_forward_axis_give_the_same_rotation_back(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);

        // With the forward axis vertical, yaw and roll turn about the same line and only their
        // combination is fixed: (90, 10, 50) is the same turn as (90, 320, 0). The rotations are
        // therefore compared, not the angles.
        var angles = Quat.ToEuler(q);

        Near.Equal(q, Quat.Euler(angles));
        // The upper bound lies just below 360, so an angle that comes out as 360 instead of 0
        // fails.
        Assert.All(new[] { angles.X, angles.Y, angles.Z }, a => Assert.InRange(a, 0f, 360f - 1e-4f));
    }

    [Theory]
    [InlineData(89.8f, 30f, 20f)]
    [InlineData(89.5f, 200f, 100f)]
    [InlineData(-89.7f, 45f, 60f)]
    [InlineData(88f, 10f, 170f)]
    public void Euler_angles_near_a_vertical_forward_axis_keep_the_rotation(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);

        // Within two degrees of vertical, yaw and roll are poorly determined and may drift, but
        // the rotation they rebuild has to agree. Taking a pitch of 89.5 for exactly 90 would put
        // it half a degree off.
        Near.Equal(q, Quat.Euler(Quat.ToEuler(q)));
    }

    [Fact]
    public void Negative_angles_come_back_in_zero_to_360()
    {
        var t = new GameObject().Transform;

        t.EulerAngles = new Vector3(-30, -90, -10);

        // Each angle comes back with 360 added, so −30 reads as 330; code that compares angles has
        // to allow for this wrap.
        Near.Equal(new Vector3(330, 270, 350), t.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Parenting_under_oneself_or_a_descendant_is_refused_and_changes_nothing()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var c = new GameObject("C").Transform;
        b.SetParent(a);
        c.SetParent(b);

        // Either call would close a loop in the parent chain, and a walk up it would never end.
        // The refusal has to come before any link is altered, as the checks below show.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));

        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Equal(1, a.ChildCount);
        // The transform itself comes first and then each level below it, so a link lost in the
        // refused calls would show up here.
        Assert.Equal([a, b, c], a.SelfAndDescendants());
    }

    [Theory]
    [InlineData("LocalPosition")]
    [InlineData("Position")]
    [InlineData("LocalRotation")]
    [InlineData("Rotation")]
    [InlineData("EulerAngles")]
    [InlineData("LocalScale")]
    [InlineData("SetParent")]
    [InlineData("LookAt")]
    public void Every_pose_change_renews_the_change_stamp_of_the_transform_and_its_children(string change)
    {
        var other = new GameObject("Other").Transform;
        var t = new GameObject("T").Transform;
        var child = new GameObject("Child").Transform;
        child.SetParent(t);
        // The SetParent above may renew stamps too, so the starting values are read only after it.
        long own = t.ChangeStamp;
        long below = child.HierarchyChangeStamp;

        // Other has the same untouched pose as T, so the SetParent case leaves the local values as
        // they were and still has to renew the stamp.
        switch (change)
        {
            case "LocalPosition": t.LocalPosition = Vector3.One; break;
            case "Position": t.Position = Vector3.One; break;
            case "LocalRotation": t.LocalRotation = Quat.Yaw(10); break;
            case "Rotation": t.Rotation = Quat.Yaw(10); break;
            case "EulerAngles": t.EulerAngles = new Vector3(0, 10, 0); break;
            case "LocalScale": t.LocalScale = Vector3.One * 2; break;
            case "SetParent": t.SetParent(other); break;
            default: t.LookAt(Vector3.UnitX); break;
        }

        Assert.True(t.ChangeStamp > own);
        Assert.True(child.HierarchyChangeStamp > below);
        // The child itself was not changed, so its hierarchy stamp can pass its own stamp only
        // through the parent. This relies on stamps of different transforms being comparable.
        Assert.True(child.HierarchyChangeStamp > child.ChangeStamp);
    }

    [Theory]
    [InlineData("grandparent position")]
    [InlineData("grandparent rotation")]
    [InlineData("grandparent scale")]
    [InlineData("parent moved under another")]
    [InlineData("grandparent moved under another")]
    [InlineData("own local position")]
    [InlineData("own rotation")]
    public void World_values_read_before_a_change_up_the_chain_are_worked_out_again_after_it(string change)
    {
        var other = new GameObject("Other").Transform;
        other.Position = new Vector3(-4, 1, 2);
        other.Rotation = Quat.Yaw(-35);
        var grandparent = new GameObject("Grandparent").Transform;
        var parent = new GameObject("Parent").Transform;
        var child = new GameObject("Child").Transform;
        parent.SetParent(grandparent, worldPositionStays: false);
        child.SetParent(parent, worldPositionStays: false);
        grandparent.Position = new Vector3(1, 2, 3);
        parent.LocalPosition = new Vector3(0, 1, 2);
        parent.LocalRotation = Quat.Yaw(30);
        child.LocalPosition = new Vector3(0.5f, 0, 1);
        // Fill whatever is kept of the world values.
        _ = (child.Position, child.Rotation, child.LocalToWorldMatrix, child.InverseTransformPoint(Vector3.One), parent.Position);

        // All but the last two cases leave the child's own local values alone, so its world values
        // come out right only if the change is noticed from further up the chain.
        switch (change)
        {
            case "grandparent position": grandparent.Position += new Vector3(3, 0, -1); break;
            case "grandparent rotation": grandparent.Rotation = Quat.Euler(new Vector3(10, 50, 0)); break;
            case "grandparent scale": grandparent.LocalScale = new Vector3(2, 1, 0.5f); break;
            case "parent moved under another": parent.SetParent(other, worldPositionStays: false); break;
            case "grandparent moved under another": grandparent.SetParent(other, worldPositionStays: false); break;
            case "own local position": child.LocalPosition = new Vector3(-1, 2, 0); break;
            default: child.Rotation = Quat.Yaw(90); break;
        }

        // Works the matrix out afresh from local values up to the root, without reading a world
        // value that may have been kept. Vectors are rows here, so the step applied first stands
        // on the left: scale, rotation, translation, then the parent's matrix.
        static Matrix4x4 WorldOf(Transform t)
        {
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent is null ? local : local * WorldOf(t.Parent);
        }

        Assert.Equal(WorldOf(child), child.LocalToWorldMatrix);
        Assert.Equal(Vector3.Transform(child.LocalPosition, child.Parent!.LocalToWorldMatrix), child.Position);
        var rotation = child.LocalRotation;
        // Goes from the child upwards and puts each parent's rotation on the left, because the
        // right-hand factor of a quaternion product is applied first.
        for (var t = child.Parent; t is not null; t = t.Parent)
        {
            rotation = Quaternion.Normalize(t.LocalRotation * rotation);
        }

        // For unit quaternions a dot product near 1 means the same turn; 0.99999 allows about half
        // a degree. The negated quaternion is the same turn too but gives −1, so the sign has to
        // match as well.
        Assert.True(Quaternion.Dot(rotation, child.Rotation) > 0.99999f);
        Assert.Equal(child.LocalPosition.X, child.Parent.InverseTransformPoint(child.Position).X, 4);
        // Setting the world position goes through the parent's current inverse.
        child.Position = new Vector3(7, 8, 9);
        Assert.Equal(7, child.Position.X, 3);
        Assert.Equal(9, child.Position.Z, 3);
    }

    [Fact]
    public void Reading_the_pose_leaves_the_change_stamp_alone()
    {
        var t = new GameObject("T").Transform;
        t.Position = new Vector3(1, 2, 3);
        long stamp = t.ChangeStamp;

        // Reading may work values out, but it must not count as a change, or whoever compares
        // stamps would see a new pose after each read.
        _ = (t.Position, t.Rotation, t.EulerAngles, t.LossyScale, t.Forward, t.LocalToWorldMatrix);

        Assert.Equal(stamp, t.ChangeStamp);
    }

    [Fact]
    public void Find_looks_up_a_direct_child_by_name()
    {
        var a = new GameObject("A").Transform;
        new GameObject("B").Transform.SetParent(a);
        var deep = new GameObject("Deep").Transform;
        // Deep hangs under B, two levels below A, so a search through the whole subtree would find
        // it and fail the last check.
        deep.SetParent(a.GetChild(0));

        Assert.Equal("B", a.Find("B")?.GameObject.Name);
        Assert.Null(a.Find("Deep"));
    }
}
