/*
 * Checks which trigger events reach which components, how often and in which step. A test sets up
 * a PhysicsFixture, adds TriggerLog components that record events as text such as "enter body",
 * and steps the host a known number of times. A pair gives an enter in the step it is first found,
 * stays in the later steps and an exit when it ends; both sides are told, and so is the object of
 * the body a collider belongs to. The expected counts follow from that, and TriggerPairCount shows
 * whether a pair is left over.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_walking_through_a_trigger_gets_one_enter_stays_and_one_exit_on_both_sides()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Its underside is at 0.05, just clear of the floor's top at 0, so the walking body is the
        // one thing that meets it.
        var zone = PhysicsFixture.Box("zone", new Vector3(4, 1.05f, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var body = PhysicsFixture.Character("body", Vector3.Zero);
        var bodyLog = body.GameObject.AddComponent<TriggerLog>();
        body.GameObject.AddComponent<Walker>().Direction = new Vector2(1, 0);

        f.Host.Step(100);

        Assert.Equal(["enter body", "exit body"], zoneLog.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
        // 2 + 0.8 units of overlap at 10 units per second: about 14 steps.
        Assert.InRange(zoneLog.Stays, 12, 16);
        // Both logs must agree event by event once the names are swapped, so neither side may get
        // a stay or an exit that the other lacks.
        Assert.Equal(zoneLog.Events.Select(e => e.Replace("body", "zone", StringComparison.Ordinal)), bodyLog.Events);
        Assert.Equal(0, f.World.TriggerPairCount);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_reports_to_the_child_and_to_the_body_object()
    {
        var f = new PhysicsFixture();
        var body = PhysicsFixture.Character("body", Vector3.Zero);
        var bodyLog = body.GameObject.AddComponent<TriggerLog>();
        var reach = new GameObject("reach");
        reach.Transform.SetParent(body.Transform, worldPositionStays: false);
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.Radius = 2;
        sphere.IsTrigger = true;
        var reachLog = reach.AddComponent<TriggerLog>();
        // Spans x from 1.25 to 1.75, within the reach of 2 but away from the body's own capsule,
        // so the body's event can come from the child's trigger alone.
        var target = PhysicsFixture.Box("target", new Vector3(1.5f, 0.8f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var targetLog = target.AddComponent<TriggerLog>();

        f.Host.Step();

        Assert.Same(body, sphere.AttachedRigidbody);
        Assert.Equal(["enter target"], reachLog.Events);
        Assert.Equal(["enter target"], bodyLog.Events);
        // The other side is given the collider's own object, reach, and not the body it is
        // attached to.
        Assert.Equal(["enter reach"], targetLog.Events);
    }

    [Fact]
    public void A_listener_added_to_an_object_that_had_none_hears_its_pairs_from_then_on()
    {
        var f = new PhysicsFixture();
        var stone = PhysicsFixture.Box("stone", Vector3.Zero, new Vector3(2, 2, 2));
        var shot = PhysicsFixture.Projectile("shot", new Vector3(-1.5f, 0, 0), 0.2f);
        shot.AddComponent<Mover>().PerStep = new Vector3(0.2f, 0, 0);
        // Five steps of 0.2 carry the shot from -1.5 into the stone, whose near face is at -1, so
        // the pair exists before its listener does.
        f.Host.Step(5);

        var late = stone.AddComponent<TriggerLog>();
        f.Host.Step(30);

        // In the stone since the third step: it hears the stays while the shot crosses, then the exit.
        Assert.Equal(0, late.Enters);
        Assert.InRange(late.Stays, 5, 20);
        Assert.Equal(["exit shot"], late.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_component_that_only_listens_for_stays_hears_every_stay_and_one_that_only_listens_for_enters_hears_none()
    {
        var f = new PhysicsFixture();
        var zone = PhysicsFixture.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var stays = zone.AddComponent<StayCounter>();
        var enters = zone.AddComponent<EnterCounter>();
        PhysicsFixture.Character("body", new Vector3(0, -0.8f, 0));

        f.Host.Step(10);

        // The first of the ten steps sends the enter and no stay, which leaves nine.
        Assert.Equal(9, stays.Count);
        Assert.Equal(1, enters.Count);
    }

    [Fact]
    public void Two_body_triggers_that_find_each_other_get_one_enter_and_one_exit()
    {
        var f = new PhysicsFixture();
        var logs = new List<TriggerLog>();
        for (int i = 0; i < 2; i++)
        {
            // They pass each other just clear of a touch of their capsules.
            var body = PhysicsFixture.Character("body" + i, new Vector3(i * 6, 0, i * 1.2f));
            var reach = body.GameObject.AddComponent<SphereCollider>();
            // The paths run 1.2 apart: more than two capsule radii of 0.4, but less than the 1.9
            // of a reach and a capsule or the 3 of two reaches. So the triggers meet while the
            // solids pass.
            reach.Radius = 1.5f;
            reach.IsTrigger = true;
            logs.Add(body.GameObject.AddComponent<TriggerLog>());
            body.GameObject.AddComponent<Walker>().Direction = new Vector2(i == 0 ? 1 : -1, 0);
        }

        // At 10 units a second each they close by 24 in these 60 steps, so from 6 apart they pass
        // and end well out of reach.
        f.Host.Step(60);

        // Each reach meets the other body's capsule and reach, and the two reaches find their pair from both sides.
        foreach (var log in logs)
        {
            Assert.Equal(log.Enters, log.Exits);
            // Three pairs reach one body's log: its reach with the other capsule, its reach with
            // the other reach, and its capsule with the other reach. A fourth enter would mean
            // that the pair of reaches was reported from both sides.
            Assert.Equal(3, log.Enters);
            Assert.True(log.Stays > 10);
        }
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = PhysicsFixture.Box("zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();

        f.Host.Step(250);

        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Exits);
        // One enter and 249 stays fill the 250 steps, so no step goes without its event while the
        // ball sleeps.
        Assert.Equal(249, log.Stays);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_projectile_that_destroys_or_hides_itself_on_entering_a_wall_leaves_the_counts_balanced(bool destroy, bool hitsTwoWalls)
    {
        var f = new PhysicsFixture();
        var wall = PhysicsFixture.Box("wall", new Vector3(3, 0, 0), new Vector3(1, 2, 2));
        var wallLog = wall.AddComponent<TriggerLog>();
        // At x = 3 it adjoins the wall at z = 1, and the bullet at z = 0.95 with radius 0.1 spans
        // 0.85 to 1.05 and touches both in one step. At x = 30 it is out of range, as 60 steps of
        // 0.1 cover 6.
        var second = PhysicsFixture.Box("second", new Vector3(hitsTwoWalls ? 3 : 30, 0, 1.5f), new Vector3(1, 2, 1));
        var secondLog = second.AddComponent<TriggerLog>();
        var bullet = PhysicsFixture.Projectile("bullet", new Vector3(0, 0, 0.95f), 0.1f);
        bullet.AddComponent<Mover>().PerStep = new Vector3(0.1f, 0, 0);
        var bulletLog = bullet.AddComponent<TriggerLog>();
        // Runs while events are being sent, so the bullet goes away when other pairs of that step
        // may still be waiting for theirs.
        bulletLog.OnFirstEnter = (log, _) =>
        {
            if (destroy)
            {
                Component.Destroy(log.GameObject);
            }
            else
            {
                log.GameObject.SetActive(false);
            }
        };

        f.Host.Step(60);

        Assert.Equal(1, wallLog.Enters);
        Assert.Equal(1, wallLog.Exits);
        // Both walls are met in the same step; the first wall's enter comes first (it was made first). A hidden
        // projectile has left the world before the second enter; a destroyed one stays until the frame ends.
        Assert.Equal(hitsTwoWalls && destroy ? 1 : 0, secondLog.Enters);
        Assert.Equal(secondLog.Enters, secondLog.Exits);
        // The projectile hears nothing after its first contact but the end of that contact, when it lives on.
        Assert.Equal(1, bulletLog.Enters);
        Assert.Equal(destroy ? 0 : 1, bulletLog.Exits);
        Assert.Equal(0, bulletLog.Stays);
        Assert.Equal(0, f.World.TriggerPairCount);
    }

    [Fact]
    public void Hiding_one_side_between_frames_ends_the_pair_for_both_and_showing_it_again_starts_it_anew()
    {
        var f = new PhysicsFixture();
        var zone = PhysicsFixture.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var body = PhysicsFixture.Character("body", Vector3.Zero);
        var bodyLog = body.GameObject.AddComponent<TriggerLog>();
        f.Host.Step(3);

        zone.SetActive(false);
        f.Host.Step(3);
        zone.SetActive(true);
        f.Host.Step(3);
        body.GameObject.SetActive(false);
        f.Host.Step(3);

        // Four blocks of three steps: an enter and two stays, one exit and then silence, the same
        // again with a new enter, and one exit when the body is hidden instead of the zone.
        string[] expected = ["enter", "stay", "stay", "exit", "enter", "stay", "stay", "exit"];
        Assert.Equal(expected, zoneLog.Events.Select(e => e.Split(' ')[0]));
        Assert.Equal(expected, bodyLog.Events.Select(e => e.Split(' ')[0]));
    }

    [Fact]
    public void Hiding_a_body_ends_the_pairs_of_its_child_colliders_for_the_body_object_too()
    {
        var f = new PhysicsFixture();
        // Without gravity the enemy, which has no floor under it, stays in the zone.
        f.World.Gravity = Vector3.Zero;
        var enemy = new GameObject("enemy");
        enemy.AddComponent<Rigidbody>();
        var enemyLog = enemy.AddComponent<TriggerLog>();
        var model = PhysicsFixture.Box("model", Vector3.Zero, Vector3.One);
        // The collider sits on the child alone, so the enemy's log hears the zone through the
        // Rigidbody above it.
        model.Transform.SetParent(enemy.Transform);
        var modelLog = model.AddComponent<TriggerLog>();
        PhysicsFixture.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        f.Host.Step(2);

        enemy.SetActive(false);
        f.Host.Step(2);

        string[] expected = ["enter zone", "stay zone", "exit zone"];
        Assert.Equal(expected, enemyLog.Events);
        Assert.Equal(expected, modelLog.Events);
        Assert.Equal(0, f.World.TriggerPairCount);
    }

    [Fact]
    public void Disabling_a_trigger_collider_ends_its_pairs_and_enabling_it_starts_them_again()
    {
        var f = new PhysicsFixture();
        var zone = PhysicsFixture.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        // Neither object has a Rigidbody: a resting trigger and a resting box form a pair as well.
        PhysicsFixture.Box("rock", Vector3.Zero, Vector3.One);
        f.Host.Step();

        zone.GetComponent<BoxCollider>()!.Enabled = false;
        f.Host.Step(2);
        zone.GetComponent<BoxCollider>()!.Enabled = true;
        f.Host.Step();

        Assert.Equal(["enter rock", "exit rock", "enter rock"], zoneLog.Events);
    }

    [Fact]
    public void A_callback_that_hides_the_other_side_ends_that_pair_in_the_same_step()
    {
        var f = new PhysicsFixture();
        var zone = PhysicsFixture.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        // The rock leaves the world while its pair's enter is being sent. It must still hear an
        // enter and the matching exit, both within this one step.
        zoneLog.OnFirstEnter = (_, other) => other.GameObject.SetActive(false);
        var rock = PhysicsFixture.Box("rock", Vector3.Zero, Vector3.One);
        var rockLog = rock.AddComponent<TriggerLog>();

        f.Host.Step();

        Assert.Equal(["enter rock", "exit rock"], zoneLog.Events);
        Assert.Equal(["enter zone", "exit zone"], rockLog.Events);
        Assert.Equal(1, f.World.StepCount);
    }

    [Fact]
    public void A_thousand_projectiles_flying_through_a_target_each_enter_and_exit_once()
    {
        var f = new PhysicsFixture();
        var target = PhysicsFixture.Box("target", new Vector3(5, 0, 0), new Vector3(1, 40, 40));
        var log = target.AddComponent<TriggerLog>();
        for (int i = 0; i < 1000; i++)
        {
            // Integer division by 40 makes 25 rows of 40, with y from -19.5 to 19.5 and z from
            // -12.5 to 11.5, inside the 40 by 40 face of the target.
            var p = PhysicsFixture.Projectile("p" + i, new Vector3(0, (i % 40) - 19.5f, (i / 40) - 12.5f));
            // With the same start and speed they all enter in the same step, so creation order
            // alone decides the order of the events. Forty steps of 0.25 take them to x = 10, past
            // the target's far face at 5.5.
            p.AddComponent<Mover>().PerStep = new Vector3(0.25f, 0, 0);
        }

        f.Host.Step(40);

        Assert.Equal(1000, log.Enters);
        Assert.Equal(1000, log.Exits);
        // Entered in creation order within each step.
        var firstEnters = log.Events.Take(1000).Select(e => e.Split(' ')[1]).ToList();
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => "p" + i), firstEnters);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_moved_away_while_its_step_events_go_out_still_hears_the_pairs_found_and_leaves_them_next_step(bool castsARay)
    {
        var f = new PhysicsFixture();
        var near = PhysicsFixture.Box("near", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        var far = PhysicsFixture.Box("far", new Vector3(0.8f, 0, 0), new Vector3(1, 1, 1));
        var nearLog = near.AddComponent<TriggerLog>();
        var farLog = far.AddComponent<TriggerLog>();
        // Spans 0.2 to 0.6 and so meets near, which ends at 0.5, and far, which begins at 0.3. The
        // two boxes overlap as well, but neither is a trigger, so their logs hold the shot alone.
        var shot = PhysicsFixture.Projectile("shot", new Vector3(0.4f, 0, 0), radius: 0.2f);
        var shotLog = shot.AddComponent<TriggerLog>();
        // The first pair's enter moves the shot out of both walls before the second pair's enter is sent;
        // a ray cast in the callback brings the physics world up to date mid-dispatch.
        shotLog.OnFirstEnter = (_, _) =>
        {
            shot.Transform.Position = new Vector3(50, 0, 0);
            if (castsARay)
            {
                _ = PhysicsWorld.Current.RaycastAll(new Vector3(50, 5, 0), -Vector3.UnitY);
            }
        };

        f.Host.Step();

        Assert.Equal(["enter near", "enter far"], shotLog.Events);
        Assert.Equal(["enter shot"], farLog.Events);
        // The pairs were found before the callback moved the shot, so both still stand; the next
        // step finds neither and sends the exits.
        Assert.Equal(2, f.World.TriggerPairCount);

        f.Host.Step();

        Assert.Equal(["enter near", "enter far", "exit near", "exit far"], shotLog.Events);
        Assert.Equal(["enter shot", "exit shot"], nearLog.Events);
        Assert.Equal(["enter shot", "exit shot"], farLog.Events);
        Assert.Equal(0, f.World.TriggerPairCount);
    }

    [Fact]
    public void A_disposed_world_steps_and_casts_nothing_and_takes_no_new_colliders()
    {
        var f = new PhysicsFixture();
        var wall = PhysicsFixture.Box("wall", Vector3.Zero, new Vector3(1, 1, 1));
        var log = wall.AddComponent<TriggerLog>();
        f.Host.Step();

        f.World.Dispose();
        // Made after Dispose, so it must not join the world: ColliderCount below still shows the
        // wall alone.
        PhysicsFixture.Projectile("late", Vector3.Zero);
        f.Host.Step(3);

        Assert.Empty(log.Events);
        Assert.Equal(1, f.World.StepCount);
        Assert.Empty(f.World.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY));
        Assert.Equal(1, f.World.ColliderCount);
    }

    [Theory]
    [InlineData(0.1f, false)] // the shape kept from its last flight
    [InlineData(1.5f, true)] // resized while in the pool: a new shape
    public void A_pooled_trigger_switched_on_again_meets_what_its_current_radius_reaches(float radiusWhileAway, bool meets)
    {
        var f = new PhysicsFixture();
        var target = PhysicsFixture.Box("target", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        var shot = PhysicsFixture.Projectile("shot", new Vector3(0, 0, 5), radius: 0.1f);
        var log = shot.AddComponent<TriggerLog>();
        f.Host.Step(2);
        shot.SetActive(false);
        f.Host.Step(2);

        // Changed while the shot is switched off, so it has to come back with its current radius
        // and place. From z = 1.9 a radius of 0.1 reaches down to 1.8 and misses the target's face
        // at 0.5, while 1.5 reaches 0.4 and meets it.
        shot.GetComponent<SphereCollider>()!.Radius = radiusWhileAway;
        shot.Transform.Position = new Vector3(0, 0, 1.9f);
        shot.SetActive(true);
        f.Host.Step(2);

        Assert.Equal(meets, log.Events.Contains("enter target"));
        _ = target;
    }
}

/// <summary>Counts stays only, the one hook it overrides.</summary>
internal sealed class StayCounter : Component
{
    public int Count { get; private set; }

    /// <summary>
    /// Not called in the step that begins a pair, so Count is one less than the steps the pair
    /// lasted.
    /// </summary>
    protected internal override void OnTriggerStay(Collider other) => Count++;
}

/// <summary>Counts enters only.</summary>
internal sealed class EnterCounter : Component
{
    public int Count { get; private set; }

    /// <summary>
    /// Called once for a pair and not once a step, so ten steps together leave Count at 1.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Count++;
}
