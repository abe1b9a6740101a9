/*
 * Runs the same crowded scene twice and compares positions and trigger events exactly, with no
 * tolerance. Run builds the scene anew on its own engine, then steps it 300 times, steering the
 * walkers by step number and recording as it goes. The inputs use neither real time nor chance, so
 * a difference must come from the simulation itself.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void Two_identical_runs_give_identical_positions_and_trigger_events()
    {
        var first = Run();
        var second = Run();

        // Each step adds four walker positions and two values for the tumbler, 1800 in all, so two
        // nearly empty runs cannot pass as equal.
        Assert.True(first.Positions.Count > 1000);
        Assert.Equal(first.Positions, second.Positions);
        Assert.NotEmpty(first.Events);
        Assert.Equal(first.Events, second.Events);
    }

    private static (List<Vector3> Positions, List<string> Events) Run()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        for (int i = 0; i < 12; i++)
        {
            PhysicsFixture.Box("pillar" + i, new Vector3((i % 4 * 3) - 4.5f, 1, (i / 4 * 3) - 3), new Vector3(1, 2, 1));
        }

        var walkers = new List<(Rigidbody Body, Walker Walker)>();
        for (int i = 0; i < 4; i++)
        {
            var body = PhysicsFixture.Character("walker" + i, new Vector3(i - 2, 0, -8));
            body.GameObject.AddComponent<TriggerLog>();
            walkers.Add((body, body.GameObject.AddComponent<Walker>()));
        }

        // A tumbling box that rolls and bounces off the pillars.
        var tumbler = PhysicsFixture.Box("tumbler", new Vector3(0, 3, 0), new Vector3(0.6f, 0.3f, 0.9f));
        var tumblerBody = tumbler.AddComponent<Rigidbody>();
        tumblerBody.Velocity = new Vector3(3, 0, 2);
        tumblerBody.AngularVelocity = new Vector3(1, 2, 3);

        var zone = PhysicsFixture.Box("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        for (int i = 0; i < 20; i++)
        {
            var shot = PhysicsFixture.Projectile("shot" + i, new Vector3(-12, 0.5f + (i * 0.05f), i - 10f));
            shot.AddComponent<Mover>().PerStep = new Vector3(0.3f, 0, 0);
        }

        var positions = new List<Vector3>();
        for (int step = 0; step < 300; step++)
        {
            for (int i = 0; i < walkers.Count; i++)
            {
                // Integer division holds the angle for 25 steps and then turns it by 1.3 radians;
                // adding i sends the walkers in different directions.
                float angle = (step / 25 * 1.3f) + i;
                walkers[i].Walker.Direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }

            f.Host.Step();
            positions.AddRange(walkers.Select(w => w.Body.Transform.Position));
            positions.Add(tumbler.Transform.Position);
            positions.Add(tumbler.Transform.Rotation.AsVector4().AsVector3());
        }

        // The zone's events come first, then those of the walkers in creation order, so equal runs
        // give equal lists.
        var events = zoneLog.Events.Concat(walkers.SelectMany(w => w.Body.GetComponent<TriggerLog>()!.Events)).ToList();
        return (positions, events);
    }
}
