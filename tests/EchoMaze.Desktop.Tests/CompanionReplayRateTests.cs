/*
 * Each case runs Record and then Replay on one engine with a temporary data folder of its own.
 * Record lets the autoplay play, saves the attempt and reads the movement positions back from the
 * file; Replay starts the same stage as a retry and compares the companion with those positions,
 * frame number by frame number. The order matters, because the replay depends on the log saved
 * before it. Percentiles of the distances decide the result, while the drift is only reported.
 */
using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Game;
using Xunit.Abstractions;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// An attempt recorded through the host's loop at one display rate and replayed as a companion at another:
/// game frames are 1/60 s whatever the display, so the companion walks its path frame for frame. The autoplay
/// records by holding keys, as a player would; the oni are taken out, so nothing pushes the companion.
/// </summary>
public class CompanionReplayRateTests(ITestOutputHelper output)
{
    /// <summary>
    /// Upper limit of 1200 game frames, 20 seconds of play; an attempt that ends sooner gives a
    /// shorter recording.
    /// </summary>
    private const int PlayFrames = 60 * 20;

    [Theory]
    [InlineData(1, 60.0)]
    [InlineData(1, 144.0)]
    [InlineData(5, 144.0)]
    [InlineData(18, 144.0)]
    public void An_attempt_recorded_at_any_display_rate_is_replayed_on_its_path_at_60_Hz(int stage, double recordHz)
    {
        string folder = Path.Combine(Path.GetTempPath(), "echomaze-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var engine = new GameEngine(dataFolder: folder);
            GameScenes.RegisterAll(engine);
            var recorded = Record(engine, stage, recordHz);
            var (drawn, drift) = Replay(engine, stage, recorded);
            output.WriteLine($"stage {stage}, recorded at {recordHz} Hz, replayed at 60 Hz over {drawn.Count} frames: "
                + $"distance {Figures(drawn)}; drift before the snap {Figures(drift)}");

            // Needed before the percentile check: Percentile gives 0 for an empty list, so a
            // replay without a companion would pass it.
            Assert.True(drawn.Count > 200, $"only {drawn.Count} frames replayed");
            // The 99th percentile lets a few outliers through: of 1000 frames, index 990 is tested
            // and the 9 larger distances are not.
            Assert.True(Percentile(drawn, 0.5) <= 0.01 && Percentile(drawn, 0.99) <= 0.05, Figures(drawn));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<Vector3> Record(GameEngine engine, int stage, double hz)
    {
        StageController.TryCount = 0;
        GameScenes.StartStage(engine, stage);
        var window = new FakeWindow(engine, hz);
        var pilot = new AutoPilot();
        window.Loop.Sources.Add(new ScriptedInput([new HostInput(0.25, HostInputKind.Confirm)]));
        window.Loop.Steer = () =>
        {
            RemoveOni(engine);
            return pilot.Steer();
        };
        var controller = StageController.Instance;
        // Until the attempt starts, the frame limit is not looked at, so the countdown takes
        // nothing from the recorded time.
        while (!controller.IsEnding && (!controller.IsGameStart || controller.Player!.FrameCount < PlayFrames))
        {
            window.Draw();
        }

        var player = controller.Player!;
        // Saved by hand, since the frame limit can stop the loop while the attempt is still
        // running.
        player.SaveLog();
        Assert.True(AttemptFile.TryRead(player.SaveDataPath, out string text));
        // Only movement lines are kept, so that entry n - 1 is the position of movement frame n;
        // other lines would shift the comparison.
        return [.. AttemptLog.SplitText(text).Select(l => ReplayLine.Parse(l)).Where(l => l.IsMovement).Select(l => l.Position)];
    }

    private static (List<double> Drawn, List<double> Drift) Replay(GameEngine engine, int stage, List<Vector3> recorded)
    {
        // Must be set before the stage starts: a count other than 0 makes it a retry with
        // companions.
        StageController.TryCount = 1;
        GameScenes.StartStage(engine, stage);
        var window = new FakeWindow(engine, 60);
        window.Loop.Sources.Add(new ScriptedInput([new HostInput(0.25, HostInputKind.Confirm)]));
        var drawn = new List<double>();
        var drift = new List<double>();
        OtherPlayer? companion = null;
        int measured = 0;
        // Asked before every game frame: the state the frame before left, which is what was drawn.
        window.Loop.Steer = () =>
        {
            RemoveOni(engine);
            companion ??= engine.FindAll<OtherPlayer>().FirstOrDefault();
            // A frame count that has not grown, as before the companion sets off, is not measured
            // twice. The upper bound keeps the index below inside the recording.
            if (companion is not null && companion.FrameCount > measured && companion.FrameCount <= recorded.Count)
            {
                measured = companion.FrameCount;
                // FrameCount is 1 after the first replayed frame, which belongs to recorded[0].
                drawn.Add(Vector3.Distance(companion.Transform.Position, recorded[measured - 1]));
                drift.Add(companion.ReplayDrift);
            }

            return HeldKeys.None;
        };
        // The 600 extra frames leave 10 seconds for the start and the countdown, and end the loop
        // if no companion ever appears.
        while (measured < recorded.Count && window.Loop.Clock.Frames < recorded.Count + 600)
        {
            window.Draw();
        }

        return (drawn, drift);
    }

    private static void RemoveOni(GameEngine engine)
    {
        foreach (var enemy in engine.FindAll<EnemyBase>().Where(e => e.GameObject.ActiveSelf).ToList())
        {
            enemy.GameObject.SetActive(false);
        }
    }

    private static double Percentile(List<double> values, double q)
    {
        var sorted = values.Order().ToList();
        // Picks a sorted value without interpolating: 4 values at q = 0.5 give index 2. The Min
        // keeps q = 1 on the last entry.
        return sorted.Count == 0 ? 0 : sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(q * sorted.Count))];
    }

    private static string Figures(List<double> values) =>
        $"median {Percentile(values, 0.5):0.0000}, p99 {Percentile(values, 0.99):0.0000}, max {(values.Count == 0 ? 0 : values.Max()):0.0000}";
}
