using System.Numerics;
using BenchmarkDotNet.Attributes;
using EchoMaze.Engine;

namespace EchoMaze.Benchmarks;

/// <summary>
/// One frame of 0.02 s (one physics step) in a maze-sized world: a 21 × 21 field of floor tiles and walls
/// (static boxes), walking character bodies with a reach trigger each, and projectiles: trigger spheres
/// moved by code in every step, with no body (the cheap way) or on kinematic bodies.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int Size = 21;
    private HeadlessHost host = null!;
    private PhysicsWorld world = null!;

    [Params(0, 1000)]
    public int Projectiles { get; set; }

    [Params(false, true)]
    public bool KinematicProjectiles { get; set; }

    [Params(10)]
    public int Walkers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost { FrameTime = 0.02 };
        world = PhysicsWorld.Of(host.Engine);
        var random = new Random(7);
        for (int x = 0; x < Size; x++)
        {
            for (int z = 0; z < Size; z++)
            {
                bool wall = x == 0 || z == 0 || x == Size - 1 || z == Size - 1 || (x % 2 == 0 && z % 2 == 0) || random.NextDouble() < 0.15;
                var tile = new GameObject(wall ? "wall" : "floor") { Tag = wall ? "Wall" : "" };
                tile.Transform.Position = new Vector3(2 * (x - 1), wall ? 1 : -1.5f, 2 * (z - 1));
                tile.AddComponent<BoxCollider>().Size = wall ? new Vector3(2, 6, 2) : new Vector3(2, 1, 2);
            }
        }

        for (int i = 0; i < Walkers; i++)
        {
            var body = new GameObject("walker") { Tag = "Player" };
            body.Transform.Position = new Vector3(2 * (i % 9), -0.2f, 2 * (1 + (i / 9)));
            var rb = body.AddComponent<Rigidbody>();
            rb.FreezeRotation = true;
            rb.UseGravity = false;
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.6f;
            var reach = body.AddComponent<SphereCollider>();
            reach.Radius = 1.5f;
            reach.IsTrigger = true;
            body.AddComponent<BenchWalker>().Seed = i;
        }

        for (int i = 0; i < Projectiles; i++)
        {
            var shot = new GameObject("shot");
            shot.Transform.Position = new Vector3(random.Next(0, 36), random.NextSingle() * 2 - 1, random.Next(0, 36));
            var sphere = shot.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = true;
            if (KinematicProjectiles)
            {
                shot.AddComponent<Rigidbody>().IsKinematic = true;
            }

            var flight = shot.AddComponent<BenchProjectile>();
            float angle = random.NextSingle() * MathF.Tau;
            flight.PerStep = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 0.1f;
        }

        host.Step(50);
    }

    [Benchmark]
    public void Step() => host.Step();

    [Benchmark]
    public int RaycastAcrossTheMaze() => world.RaycastAll(new Vector3(-2, 0.5f, -2), new Vector3(1, 0, 0.9f)).Length;

    /// <summary>Walks a body at 10 units per second, turning now and then, as the player's steering does.</summary>
    internal sealed class BenchWalker : Component
    {
        private int steps;

        public int Seed { get; set; }

        protected override void FixedUpdate()
        {
            float angle = (steps++ / 40) + (Seed * 1.7f);
            GetComponent<Rigidbody>()!.Velocity = new Vector3(10 * MathF.Cos(angle), -3, 10 * MathF.Sin(angle));
        }
    }

    /// <summary>Flies a fixed displacement per physics step and comes back into the maze at the far side.</summary>
    internal sealed class BenchProjectile : Component
    {
        public Vector3 PerStep { get; set; }

        protected override void FixedUpdate()
        {
            var p = Transform.Position + PerStep;
            p.X = ((p.X + 2) % 40 + 40) % 40 - 2;
            p.Z = ((p.Z + 2) % 40 + 40) % 40 - 2;
            Transform.Position = p;
        }
    }
}
