/*
 * Checks 2D triggers, forces and collisions by running small scenes on a headless engine. NewHost
 * fixes the frame at 0.02 s, so one host step is one physics step and the counts in the asserts
 * are step counts. A test makes its host first and then its objects, because Box (scenery without
 * a rigidbody) and Body (a circle with one) are given no engine. TriggerLog2D turns trigger hooks
 * into an ordered list of strings, such as "enter body", for the tests to compare, and Walker2D
 * supplies steady motion.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests.Physics2D;

public class Physics2DTests
{
    [Fact]
    public void A_body_walking_through_a_trigger_gets_one_enter_a_stay_per_step_inside_and_one_exit()
    {
        var host = NewHost(out var world);
        var zone = Box("zone", new Vector2(3, 0), new Vector2(1, 2), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog2D>();
        var body = Body("body", Vector2.Zero);
        var bodyLog = body.GameObject.AddComponent<TriggerLog2D>();
        // The zone spans x from 2.5 to 3.5 and the body has radius 0.5, so they overlap while its
        // centre runs from 2 to 4. The 100 steps carry it 10 units, well past the far edge.
        body.Velocity = new Vector2(5, 0);

        host.Step(100);

        // 1 + 1 units of overlap at 5 units per second: about 20 steps inside.
        Assert.Equal(1, zoneLog.Enters);
        // The first step of contact counts as the enter and not as a stay. Both edges fall on step
        // boundaries, where rounding can move the result by one, hence the range.
        Assert.InRange(zoneLog.Stays, 19, 21);
        Assert.Equal(1, zoneLog.Exits);
        // Both sides must hear the same events in the same order. Swapping the name turns the
        // zone's "enter body" into the "enter zone" that the body's log should hold.
        Assert.Equal(zoneLog.Events.Select(e => e.Replace("body", "zone", StringComparison.Ordinal)), bodyLog.Events);
        Assert.Equal(0, world.TriggerPairCount);
    }

    [Fact]
    public void A_touch_of_a_single_step_gives_an_enter_and_then_an_exit_with_no_stay()
    {
        var host = NewHost(out _);
        var zone = Box("zone", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var log = zone.AddComponent<TriggerLog2D>();
        var body = Body("body", new Vector2(-5, 0));
        // A step outside the zone comes first, so the contact begins between two steps and not at
        // creation.
        host.Step();

        // The body is moved through its transform and has no velocity, so the physics world has to
        // pick up positions written from outside.
        body.Transform.Position = Vector3.Zero;
        host.Step();
        body.Transform.Position = new Vector3(5, 0, 0);
        // The pair ends in the first of these steps; the other two would show an exit that is sent
        // twice.
        host.Step(3);

        Assert.Equal(["enter body", "exit body"], log.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_side_that_is_destroyed_or_deactivated_while_touching_ends_the_pair_once(bool destroy)
    {
        var host = NewHost(out var world);
        var zone = Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var log = zone.AddComponent<TriggerLog2D>();
        var body = Body("body", Vector2.Zero);
        var bodyLog = body.GameObject.AddComponent<TriggerLog2D>();
        // The body starts inside the zone, so these steps give one enter and two stays before the
        // side goes away.
        host.Step(3);

        if (destroy)
        {
            Component.Destroy(body.GameObject);
        }
        else
        {
            body.GameObject.SetActive(false);
        }

        // More steps than the pair needs to end, so a repeated exit or a late stay would show in
        // the log.
        host.Step(5);

        // Destruction waits for the end of the next frame, deactivation is at once.
        string[] touching = destroy ? ["enter body", "stay body", "stay body", "stay body"] : ["enter body", "stay body", "stay body"];
        Assert.Equal([.. touching, "exit body"], log.Events);
        // The destroyed side hears nothing more; a deactivated one still hears its pair end.
        Assert.Equal(destroy ? "stay zone" : "exit zone", bodyLog.Events[^1]);
        Assert.Equal(1, log.Exits);
        Assert.Equal(0, world.TriggerPairCount);
    }

    [Fact]
    public void A_trigger_hook_that_destroys_its_own_object_balances_the_counts_of_the_other_side()
    {
        var host = NewHost(out _);
        var zone = Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var log = zone.AddComponent<TriggerLog2D>();
        var body = Body("body", Vector2.Zero);
        // Destroy is called here from inside a frame, while events are being sent, so it takes
        // effect at the end of that same frame. The zone therefore gets its exit without a stay in
        // between, but must still get exactly one.
        body.GameObject.AddComponent<TriggerLog2D>().OnFirstEnter = l => Component.Destroy(l.GameObject);

        host.Step(4);

        Assert.Equal(["enter body", "exit body"], log.Events);
    }

    [Theory]
    [InlineData(-2f)]
    [InlineData(10f)]
    public void A_trigger_carried_by_a_falling_body_meets_the_ground_it_lands_on_wherever_it_started(float x)
    {
        var host = NewHost(out _);
        // The ground's top lies at y = 0 and it reaches from x = -20 to 20, so both starting
        // positions land on it.
        Box("ground", new Vector2(0, -0.5f), new Vector2(40, 1));
        var rb = Body("faller", new Vector2(x, 3), gravity: 1);
        var feet = new GameObject("feet");
        feet.Transform.SetParent(rb.Transform, worldPositionStays: false);
        // This puts the sole at the lowest point of the circle. Being 0.1 high, it reaches 0.05
        // below the body and so dips into the ground once the body rests.
        feet.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var sole = feet.AddComponent<BoxCollider2D>();
        sole.IsTrigger = true;
        sole.Size = new Vector2(0.4f, 0.1f);
        var log = feet.AddComponent<TriggerLog2D>();

        host.Step(100);

        // The sole also overlaps the circle of its own body, so a count of one requires that a
        // trigger does not meet its own body's colliders.
        Assert.Equal(1, log.Enters);
        Assert.True(log.Stays > 10);
        // An exit here would mean that the resting body lifts off or that the contact flickers.
        Assert.Equal(0, log.Exits);
    }

    [Fact]
    public void A_trigger_that_does_not_meet_scenery_still_meets_bodies_and_their_triggers()
    {
        var host = NewHost(out _);
        var zone = Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog2D>();
        var seeker = Body("seeker", Vector2.Zero);
        var sight = seeker.GameObject.GetComponent<CircleCollider2D>()!;
        sight.IsTrigger = true;
        sight.Radius = 4;
        // Scenery here is the zone, a collider without a rigidbody. The sight circle of radius 4
        // covers both the zone and the other body, so only this flag keeps the zone out.
        sight.MeetsScenery = false;
        var seekerLog = seeker.GameObject.AddComponent<TriggerLog2D>();
        Body("other", new Vector2(3, 0));

        host.Step(2);

        // The other body spans x from 2.5 to 3.5 and the zone ends at 1, so an event here could
        // come only from the seeker. The pair has to be skipped for both sides.
        Assert.Empty(zoneLog.Events);
        Assert.Equal(["enter other", "stay other"], seekerLog.Events);
    }

    [Fact]
    public void Events_of_one_step_go_out_in_the_order_of_creation_whatever_the_positions()
    {
        var host = NewHost(out _);
        var zone = Box("zone", Vector2.Zero, new Vector2(20, 2), trigger: true);
        var log = zone.AddComponent<TriggerLog2D>();
        // The three are created in an order that is neither that of their names nor that of their
        // x positions, so sorting by either would fail the test.
        Body("c", new Vector2(8, 0));
        Body("a", new Vector2(-8, 0));
        Body("b", new Vector2(0, 0));

        host.Step();

        Assert.Equal(["enter c", "enter a", "enter b"], log.Events);
    }

    [Fact]
    public void Drag_takes_its_share_of_the_velocity_each_step_and_a_force_acts_for_one_step()
    {
        var host = NewHost(out _);
        var rb = Body("balloon", Vector2.Zero);
        rb.Drag = 0.1f;
        rb.Velocity = new Vector2(1, 0);
        host.Step(50);

        // Each step multiplies the velocity by 1 - 0.1 * 0.02 = 0.998, which leaves about 0.9047
        // after 50 steps.
        Assert.Equal(MathF.Pow(1 - (0.1f * 0.02f), 50), rb.Velocity.X, 4);

        // Without drag the velocity stays as the force leaves it, so it can be compared after
        // several steps.
        rb.Drag = 0;
        rb.Velocity = Vector2.Zero;
        rb.AddForce(new Vector2(10, -5));
        // A force that went on acting would reach (2, -1) after these ten steps.
        host.Step(10);

        // 10 N on 1 kg for 0.02 s, once.
        Assert.Equal(new Vector2(0.2f, -0.1f), rb.Velocity, new Vector2Comparer(1e-4f));
    }

    [Fact]
    public void Gravity_pulls_by_the_body_scale_and_a_static_box_holds_a_falling_body()
    {
        var host = NewHost(out _);
        Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var faller = Body("faller", new Vector2(0, 3), gravity: 1);
        var floater = Body("floater", new Vector2(4, 3), gravity: 0);

        host.Step(150);

        // The floor's top is at y = 0, so a circle of radius 0.5 rests with its centre near 0.5.
        Assert.InRange(faller.Position.Y, 0.45f, 0.55f);
        Assert.Equal(3, floater.Position.Y, 4);
        // Body places its objects at z = 3, and the simulation must write back x and y without
        // touching the depth.
        Assert.Equal(3, faller.Transform.Position.Z);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_bit_identical()
    {
        // Each call builds its own host and scene, so the runs share nothing through this method.
        static Vector2[] Run()
        {
            var host = NewHost(out _);
            Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
            // Neighbours start about 1.14 apart, more than their diameter of 1, so no pair
            // overlaps at the start.
            var bodies = Enumerable.Range(0, 6).Select(i => Body("b" + i, new Vector2(i * 0.7f, 1 + (i * 0.9f)), gravity: 1)).ToArray();
            for (int i = 0; i < bodies.Length; i++)
            {
                bodies[i].Velocity = new Vector2(i - 3, 0);
            }

            host.Step(120);
            return bodies.Select(b => b.Position).ToArray();
        }

        // The positions are compared without a tolerance, so a difference in the last bit fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_wall_that_shrinks_and_is_switched_off_stops_blocking()
    {
        var host = NewHost(out _);
        var wall = Box("wall", new Vector2(2, 0), new Vector2(1, 4));
        var rb = Body("walker", Vector2.Zero);
        var walker = rb.GameObject.AddComponent<Walker2D>();
        walker.Speed = 3;
        // The wall's near side is at x = 1.5, so the circle stops with its centre near 1.
        // Unblocked it would have walked 3.6 units.
        host.Step(60);
        Assert.InRange(rb.Position.X, 0.95f, 1.05f);

        // The wall shrinks around its centre at x = 2, so its near side moves to 1.95, out of
        // reach during the next two steps.
        wall.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1);
        host.Step(2);
        wall.SetActive(false);
        host.Step(60);

        // The small wall, if still active, would hold the centre at about 1.45.
        Assert.True(rb.Position.X > 4);
    }

    private static HeadlessHost NewHost(out PhysicsWorld2D world)
    {
        var host = new HeadlessHost { FrameTime = 0.02 };
        world = PhysicsWorld2D.Of(host.Engine);
        return host;
    }

    private static GameObject Box(string name, Vector2 center, Vector2 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(center, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Gravity is off unless asked for, so a body moves only as its test tells it to. Rotation is
    /// frozen, which keeps child objects such as the feet at their place below the body.
    /// </summary>
    private static Rigidbody2D Body(string name, Vector2 position, float gravity = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 3);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = gravity;
        rb.FreezeRotation = true;
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        return rb;
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}

/// <summary>Keeps its body walking along +x at a fixed speed, as a player holding a key does.</summary>
internal sealed class Walker2D : Component
{
    public float Speed { get; set; }

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody2D>()!;
        // The speed is set again in each fixed step because a collision can take it away. The y
        // part is kept so that gravity and landings still work.
        rb.Velocity = new Vector2(Speed, rb.Velocity.Y);
    }
}

/// <summary>Writes down every 2D trigger hook it gets, and can act on the first enter.</summary>
internal sealed class TriggerLog2D : Component
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Runs after the enter is recorded, so the log is complete even if the action destroys this
    /// object.
    /// </summary>
    public Action<TriggerLog2D>? OnFirstEnter { get; set; }

    public int Enters => Events.Count(e => e.StartsWith("enter", StringComparison.Ordinal));

    public int Stays => Events.Count(e => e.StartsWith("stay", StringComparison.Ordinal));

    public int Exits => Events.Count(e => e.StartsWith("exit", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Events.Add("enter " + other.Name);
        // The new event is already in the list, so the count is 1 only for the first enter,
        // whichever collider it came from.
        if (Enters == 1)
        {
            OnFirstEnter?.Invoke(this);
        }
    }

    protected internal override void OnTriggerStay2D(Collider2D other) => Events.Add("stay " + other.Name);

    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
}
