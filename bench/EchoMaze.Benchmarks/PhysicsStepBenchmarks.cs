using System.Numerics;
using BenchmarkDotNet.Attributes;
using EchoMaze.Engine;

namespace EchoMaze.Benchmarks;

/// <summary>
/// One frame of 0.02 s (one physics step) in a maze-sized world: a 21 × 21 field of floor tiles and walls
/// (static boxes), walking character bodies with a reach trigger each, and projectiles: trigger spheres
/// moved by code in every step, with no body (the cheap way) or on kinematic bodies. Projectiles fly at body
/// height and start again from a free cell when they meet a wall, as bullets vanish at walls.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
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

        var free = new List<Vector3>();
        foreach (var o in host.Engine.Objects)
        {
            if (o.Name == "floor")
            {
                free.Add(o.Transform.Position with { Y = 0 });
            }
        }

        for (int i = 0; i < Projectiles; i++)
        {
            var shot = new GameObject("shot");
            var sphere = shot.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = true;
            if (KinematicProjectiles)
            {
                shot.AddComponent<Rigidbody>().IsKinematic = true;
            }

            var flight = shot.AddComponent<BenchProjectile>();
            flight.FreeCells = free;
            flight.Restart(i);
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

    /// <summary>Flies a fixed displacement per physics step; at a wall it starts again from a free cell.</summary>
    internal sealed class BenchProjectile : Component
    {
        private Vector3 perStep;
        private int restarts;
        private int seed;

        public List<Vector3> FreeCells { get; set; } = [];

        public void Restart(int seed)
        {
            this.seed = seed;
            restarts++;
            int n = (seed * 7919) + (restarts * 104729);
            Transform.Position = FreeCells[n % FreeCells.Count];
            float angle = n % 628 / 100f;
            perStep = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 0.1f;
        }

        protected override void FixedUpdate() => Transform.Position += perStep;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Tag == "Wall")
            {
                Restart(seed);
            }
        }
    }
}
