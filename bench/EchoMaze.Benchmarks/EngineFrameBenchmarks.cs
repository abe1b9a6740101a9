using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using EchoMaze.Engine;

namespace EchoMaze.Benchmarks;

/// <summary>
/// The cost of one frame of the component runtime in a scene shaped like a maze stage: about 2000
/// components, most of them data only (stones, models), of which 100 update and turn their object.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBenchmarks
{
    private const int Updating = 100;
    private const int DataOnly = 1900;

    private HeadlessHost host = null!;

    /// <summary>With sequences on, every updating object also runs a sequence that waits one frame at a time.</summary>
    [Params(false, true)]
    public bool WithSequences { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Engine.Build(() =>
        {
            for (int i = 0; i < DataOnly / 4; i++)
            {
                var stone = new GameObject("Stone");
                stone.Transform.Position = new Vector3(2 * (i % 20), 0, 2 * (i / 20));
                stone.AddComponent<StoneData>().Step = i;
                var model = new GameObject("Model");
                model.Transform.SetParent(stone.Transform, worldPositionStays: false);
                model.AddComponent<StoneData>();
                model.AddComponent<StoneData>();
                model.AddComponent<StoneData>();
            }

            for (int i = 0; i < Updating; i++)
            {
                var mover = new GameObject("Mover").AddComponent<Spinner>();
                mover.WithSequence = WithSequences;
            }
        });

        // The first frame runs the start steps; the measured frames are steady ones.
        host.Step();
    }

    [Benchmark]
    public long Frame()
    {
        host.Step();
        return host.Engine.Clock.FrameCount;
    }

    private sealed class StoneData : Component
    {
        public int Step { get; set; }
    }

    private sealed class Spinner : Component
    {
        public bool WithSequence { get; set; }

        protected override void Start()
        {
            if (WithSequence)
            {
                StartSequence(Tick());
            }
        }

        protected override void Update() =>
            Transform.LocalRotation *= Quat.Yaw(90f * Time.DeltaTime);

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
            }
        }
    }
}
