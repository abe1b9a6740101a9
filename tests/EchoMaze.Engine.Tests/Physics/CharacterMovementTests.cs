/*
 * Checks how bodies move against walls, floors, ramps and one another, and after code has moved
 * them. Most tests build a scene with PhysicsFixture, put a Walker on a Character body and step
 * the host; the Walker sets the velocity anew in each FixedUpdate, whatever a collision did to it
 * before. One frame is one physics step of 0.02 s, so a walking body covers 0.2 per frame. A
 * character's centre rests 0.8 above its floor, which is why heights near 0.8 mean a floor at 0
 * and heights near −0.2 a floor at −1.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests.Physics;

public class CharacterMovementTests
{
    /// <summary>
    /// Must equal the capsule radius set by PhysicsFixture.Character, since the expected wall
    /// distances are worked out from it.
    /// </summary>
    private const float Radius = 0.4f;

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0.2f)]
    [InlineData(1f, -1f)]
    public void A_body_walking_into_a_wall_slides_along_it_without_entering_it(float dx, float dz)
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Wall face at x = 1.5, made of separate tiles so the body also crosses their seams.
        for (int i = -8; i <= 8; i++)
        {
            // The tiles cover z from −17 to 17. The diagonal walks go about 8.5 along z in 60
            // frames, so the body does not run past the end of the wall.
            PhysicsFixture.Box("wall", new Vector3(2, 1, 2 * i), new Vector3(1, 2, 2));
        }

        var body = PhysicsFixture.Character("body", Vector3.Zero);
        body.GameObject.AddComponent<Walker>().Direction = new Vector2(dx, dz);

        float deepest = float.MinValue;
        float zAtContact = float.NaN;
        int framesAlongWall = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            f.Host.Step();
            var p = body.Transform.Position;
            // How far the capsule's side is past the wall face: zero at p.X = 1.1 and negative
            // before contact.
            deepest = MathF.Max(deepest, p.X + Radius - 1.5f);
            if (p.X > 1.5f - Radius - 0.02f)
            {
                // The post-increment makes this true on the sixth frame at the wall, once the
                // impact is over. The slide is measured from there, so 6 is subtracted from the
                // frame count below.
                if (framesAlongWall++ == 5)
                {
                    zAtContact = p.Z;
                }
            }
        }

        Assert.True(deepest < 0.01f, $"the body entered the wall by {deepest}");
        // This also ensures that zAtContact was set and that the divisor below is positive.
        Assert.True(framesAlongWall > 20, "the body never reached the wall");

        // Sliding keeps the whole speed along the wall: no friction, no sticking at tile seams.
        float slide = MathF.Abs(body.Transform.Position.Z - zAtContact) / ((framesAlongWall - 6) * 0.02f);
        // The Walker normalizes its direction, so only a share of the 10 units per second runs
        // along the wall: about 7.07 for (1, 1) and 1.96 for (1, 0.2).
        float expected = 10 * MathF.Abs(dz) / MathF.Sqrt((dx * dx) + (dz * dz));
        Assert.InRange(slide, expected * 0.9f, expected * 1.05f);
        Assert.InRange(body.Transform.Position.Y, 0.78f, 0.83f);
    }

    [Fact]
    public void A_trigger_on_the_body_neither_blocks_it_nor_is_blocked()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        PhysicsFixture.Box("wall", new Vector3(2, 1, 0), new Vector3(1, 2, 6));
        var body = PhysicsFixture.Character("body", Vector3.Zero);
        var reach = body.GameObject.AddComponent<SphereCollider>();
        // With radius 2 the trigger overlaps the floor from the start and meets the wall long
        // before the capsule does. Were it solid, the body would be lifted, or stopped well short
        // of x = 1.1.
        reach.Radius = 2;
        reach.IsTrigger = true;
        body.GameObject.AddComponent<Walker>().Direction = new Vector2(1, 0);

        f.Host.Step(40);

        Assert.InRange(body.Transform.Position.X, 1.5f - Radius - 0.02f, 1.5f - Radius + 0.01f);
        Assert.InRange(body.Transform.Position.Y, 0.78f, 0.83f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.3f, -1f)]
    public void A_body_walks_over_a_floor_of_separate_tiles_without_bumping_on_the_seams(float dx, float dz)
    {
        var f = new PhysicsFixture();
        // Floor stones as the maze builds them: 2 × 2 tiles side by side, tops at level −1.
        for (int x = -2; x <= 12; x++)
        {
            for (int z = -12; z <= 12; z++)
            {
                PhysicsFixture.Box("stone", new Vector3(2 * x, -1.5f, 2 * z), new Vector3(2, 1, 2));
            }
        }

        var body = PhysicsFixture.Character("body", new Vector3(0, -1, 0));
        body.GameObject.AddComponent<Walker>().Direction = new Vector2(dx, dz);
        // Lets the body settle before measuring. With the 80 frames below, the walk is about 17
        // units long, and the tiles extend beyond that in each tested direction.
        f.Host.Step(5);
        var start = body.Transform.Position;

        int bumps = 0;
        for (int frame = 0; frame < 80; frame++)
        {
            f.Host.Step();
            // The resting centre is at −1 + 0.8 = −0.2, so adding 0.2 gives the deviation from it.
            float off = MathF.Abs(body.Transform.Position.Y + 0.2f);
            Assert.True(off < 0.04f, $"the body's height is off by {off} at frame {frame}");
            bumps += off > 0.015f ? 1 : 0;
        }

        // Crossing the corner where four stones meet may cost one small dip, no more.
        Assert.True(bumps <= 2, $"{bumps} frames off the resting height");

        var travelled = body.Transform.Position - start;
        // 80 frames last 1.6 s, so this is the average ground speed; the seams may cost it no more
        // than 2 percent of 10.
        Assert.InRange(new Vector2(travelled.X, travelled.Z).Length() / 1.6f, 9.8f, 10.05f);
    }

    [Fact]
    public void A_body_walking_into_a_corner_stops_there()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        PhysicsFixture.Box("east", new Vector3(2, 1, 0), new Vector3(1, 2, 6));
        PhysicsFixture.Box("north", new Vector3(0, 1, 2), new Vector3(6, 2, 1));
        var body = PhysicsFixture.Character("body", Vector3.Zero);
        body.GameObject.AddComponent<Walker>().Direction = new Vector2(1, 1);

        f.Host.Step(100);

        var p = body.Transform.Position;
        // Both wall faces are at 1.5, so the centre must stop near 1.1 on each axis.
        Assert.InRange(p.X, 1.5f - Radius - 0.02f, 1.5f - Radius + 0.01f);
        Assert.InRange(p.Z, 1.5f - Radius - 0.02f, 1.5f - Radius + 0.01f);
    }

    [Fact]
    public void A_body_climbs_a_ramp_from_level_minus_one_to_zero_and_comes_down_again()
    {
        var f = new PhysicsFixture();
        // Lower floor (top at −1) up to x = 1, a ramp rising over 1 ≤ x ≤ 3, upper floor (top at 0) beyond.
        PhysicsFixture.Box("lower", new Vector3(-2, -1.5f, 0), new Vector3(6, 1, 2));
        var rampObject = new GameObject("ramp");
        rampObject.Transform.Position = new Vector3(2, -0.5f, 0);
        rampObject.AddComponent<RampCollider>().Size = new Vector3(2, 1, 2);
        PhysicsFixture.Box("upper", new Vector3(6, -0.5f, 0), new Vector3(6, 1, 2));

        var body = PhysicsFixture.Character("body", new Vector3(-2, -1, 0));
        var walker = body.GameObject.AddComponent<Walker>();

        walker.Direction = new Vector2(1, 0);
        f.Host.RunUntil(() => body.Transform.Position.X >= 6, 200);
        Assert.InRange(body.Transform.Position.Y, 0.78f, 0.83f);

        walker.Direction = new Vector2(-1, 0);
        f.Host.RunUntil(() => body.Transform.Position.X <= -2, 200);
        // With no direction the Walker still presses down at 3, which settles the body on the
        // lower floor before its height is checked.
        walker.Direction = Vector2.Zero;
        f.Host.Step(20);
        Assert.InRange(body.Transform.Position.Y, -0.22f, -0.17f);
    }

    [Fact]
    public void On_the_ramp_the_body_stays_on_the_slope()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("lower", new Vector3(-2, -1.5f, 0), new Vector3(6, 1, 2));
        var rampObject = new GameObject("ramp");
        rampObject.Transform.Position = new Vector3(2, -0.5f, 0);
        rampObject.AddComponent<RampCollider>().Size = new Vector3(2, 1, 2);
        PhysicsFixture.Box("upper", new Vector3(6, -0.5f, 0), new Vector3(6, 1, 2));
        var body = PhysicsFixture.Character("body", new Vector3(-2, -1, 0));
        body.GameObject.AddComponent<Walker>().Direction = new Vector2(1, 0);

        while (body.Transform.Position.X < 6)
        {
            f.Host.Step();
            // Bounds the loop, so a body stuck on the ramp fails the test instead of stepping
            // forever.
            Assert.True(f.World.StepCount < 200, "the body did not get up the ramp");
            var p = body.Transform.Position;
            // Lowest point of the capsule against the slope height under it (the slope rises 1 in 2).
            float ground = Math.Clamp((p.X - 1) / 2, 0, 1) - 1;
            // At x = 2, for example, the slope is at −0.5, and a centre at 0.3 puts the feet
            // exactly on it. The check below tolerates feet up to 0.45 under the slope height, the
            // radius plus 0.05.
            float feet = p.Y - 0.8f;
            Assert.True(feet > ground - 0.05f - Radius, $"the body sank into the ramp at x = {p.X}");
        }

        Assert.True(body.Transform.Position.X > 6);
    }

    [Fact]
    public void Moving_the_transform_by_code_teleports_the_body()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var body = PhysicsFixture.Character("body", Vector3.Zero);
        body.GameObject.AddComponent<Walker>().Direction = new Vector2(0, 1);
        f.Host.Step(10);

        body.Transform.Position = new Vector3(5, 0.8f, -5);
        // The Walker keeps going after the teleport, so one step adds 0.2 along z to the new
        // place: −5 becomes −4.8.
        f.Host.Step();

        var p = body.Transform.Position;
        Assert.InRange(p.X, 4.99f, 5.01f);
        Assert.InRange(p.Z, -5f + 0.19f, -5f + 0.21f);
        Assert.Equal(p, body.Position);
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_dynamic_one_pushes_it_away()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var pusherObject = PhysicsFixture.Box("pusher", new Vector3(-2, 0, 0), Vector3.One);
        var pusher = pusherObject.AddComponent<Rigidbody>();
        pusher.IsKinematic = true;
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();

        for (int i = 1; i <= 50; i++)
        {
            // The targets advance by 0.05 per step, from −1.95 to 0.5, so the pusher's front face
            // ends at x = 1, past the ball's starting place at 0.
            pusher.MovePosition(new Vector3(-2 + (0.05f * i), 0, 0));
            f.Host.Step();
        }

        Assert.InRange(pusherObject.Transform.Position.X, 0.49f, 0.51f);
        Assert.True(ball.Transform.Position.X > 0.95f, $"the ball stayed at {ball.Transform.Position.X}");
    }

    [Fact]
    public void Gravity_pulls_a_free_body_down_onto_the_floor_where_it_rests()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();

        f.Host.Step(10);
        // Ten steps are 0.2 s, so this asks for a downward acceleration above 7.5 on average.
        Assert.True(rb.Velocity.Y < -1.5f);

        f.Host.Step(150);
        // On a floor at 0, a ball of radius 0.5 rests with its centre near 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
    }
}
