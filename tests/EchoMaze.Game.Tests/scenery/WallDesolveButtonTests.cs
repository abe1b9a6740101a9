/*
 * Checks a switch that dissolves a wall while it is touched and lets it grow back once it is free.
 * The constructor builds a wall, a trigger area with the button, a hidden explanation and a
 * visitor body. Tests move the visitor onto the switch and off again by setting its position, then
 * count frames through the wall's scale and active flag. The first step comes before any touch in
 * most tests, so that the button starts from an untouched wall.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class WallDesolveButtonTests : GameTest
{
    private readonly GameObject wall;
    private readonly WallDesolveButton button;
    private readonly MeshRenderer explanation;
    private readonly Rigidbody2D visitor;

    public WallDesolveButtonTests()
    {
        // One physics step per frame, so a touch of one step is a touch of one frame.
        Host.FrameTime = 0.02;
        wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(6, 0, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 4);
        var switchObject = new GameObject("switch");
        var area = switchObject.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        // The area reaches 0.5 from the origin and the visitor has a radius of 0.3, so the two
        // touch at the origin and are well apart at x = -5. The wall at x = 6 stays out of the
        // visitor's way.
        area.Size = new Vector2(1, 1);
        explanation = new GameObject("sign").AddComponent<MeshRenderer>();
        button = switchObject.AddComponent<WallDesolveButton>();
        button.Wall = wall;
        button.ExplanationText = explanation;
        var body = new GameObject("visitor");
        body.Transform.Position = new Vector3(-5, 0, 0);
        visitor = body.AddComponent<Rigidbody2D>();
        visitor.GravityScale = 0;
        body.AddComponent<CircleCollider2D>().Radius = 0.3f;
    }

    [Fact]
    public void The_first_frame_leaves_the_wall_at_full_size_and_the_explanation_hidden()
    {
        Host.Step();

        Assert.True(wall.ActiveSelf);
        Assert.Equal(Vector3.One, wall.Transform.LocalScale);
        Assert.False(explanation.Enabled);
        Assert.False(button.FadeInAnimating);
    }

    [Fact]
    public void A_held_touch_dissolves_the_wall_in_22_frames_and_it_grows_back_in_10_after_more_than_4_free_frames()
    {
        Host.Step();
        visitor.Transform.Position = Vector3.Zero;
        var scales = new List<float>();
        var active = new List<bool>();
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            scales.Add(wall.Transform.LocalScale.X);
            active.Add(wall.ActiveSelf);
        }

        // 0.9, 0.81, …: 22 shrinking frames, then gone in the 23rd.
        Assert.Equal(MathF.Pow(0.9f, 22), scales[21], 4);
        Assert.True(active[21]);
        // 0.9^21 is about 0.109 and 0.9^22 about 0.098. The first width below a tenth ends the
        // shrinking, and the next frame sets the scale to zero and switches the wall off.
        Assert.Equal(0, scales[22]);
        Assert.False(active[22]);
        Assert.True(explanation.Enabled);
        // The collider counts as inactive because its object is, so a body can pass where the wall
        // stood.
        Assert.False(wall.GetComponent<BoxCollider2D>()!.IsActiveAndEnabled);

        visitor.Transform.Position = new Vector3(-5, 0, 0);
        scales.Clear();
        for (int i = 0; i < 20; i++)
        {
            Host.Step();
            scales.Add(wall.Transform.LocalScale.X);
        }

        // Free for more than four frames: the fifth starts the return, ten growing frames, full in the 16th.
        Assert.All(scales.Take(4), s => Assert.Equal(0, s));
        Assert.True(wall.ActiveSelf);
        Assert.Equal(0.1f, scales[4], 4);
        // Each growing frame adds a tenth: 0.1 at index 4 plus eight more makes 0.9 at index 12.
        Assert.Equal(0.9f, scales[12], 4);
        Assert.Equal(1, scales[15], 4);
        Assert.False(explanation.Enabled);
    }

    [Fact]
    public void A_touch_of_a_single_physics_step_still_dissolves_the_wall_completely_before_it_returns()
    {
        Host.Step();
        visitor.Transform.Position = Vector3.Zero;
        // The single step of contact. The visitor leaves before the next one, so the dissolving
        // has to go on by itself.
        Host.Step();
        visitor.Transform.Position = new Vector3(-5, 0, 0);
        int frames = Host.RunUntil(() => !wall.ActiveSelf, 40);

        // 23 frames from the touch until the wall is gone, less the one already stepped above.
        Assert.Equal(22, frames);
        Assert.True(explanation.Enabled);

        // The switch has been free all along: the return starts at once and takes its ten frames.
        Host.RunUntil(() => wall.ActiveSelf, 2);
        Host.RunUntil(() => wall.Transform.LocalScale == Vector3.One && !button.FadeInAnimating, 12);
        Assert.False(explanation.Enabled);
    }

    [Fact]
    public void A_wall_narrower_than_a_tenth_vanishes_at_the_first_step_and_works_without_an_explanation()
    {
        // 0.08 is already under a tenth, so no shrinking frames come first. The width decides,
        // although the height is 2, and the whole scale becomes zero.
        wall.Transform.LocalScale = new Vector3(0.08f, 2, 1);
        button.ExplanationText = null;
        Host.Step();
        visitor.Transform.Position = Vector3.Zero;

        Host.Step();

        Assert.False(wall.ActiveSelf);
        Assert.Equal(Vector3.Zero, wall.Transform.LocalScale);
    }

    [Fact]
    public void A_wall_of_zero_width_never_passes_the_grow_test_and_is_set_to_its_full_size_after_100_steps()
    {
        wall.Transform.LocalScale = new Vector3(0, 1, 1);
        // The frame count condition keeps the run from ending before the growth has begun. 100
        // growing steps and one more frame make the 101.
        int frames = Host.RunUntil(() => Engine.Clock.FrameCount > 1 && !button.FadeInAnimating, 150);

        Assert.Equal(101, frames);
        // The full size is the scale the wall had at the start, so its width stays 0.
        Assert.Equal(new Vector3(0, 1, 1), wall.Transform.LocalScale);
    }
}
