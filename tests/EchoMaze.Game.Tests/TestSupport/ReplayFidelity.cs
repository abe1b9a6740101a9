using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>
/// Records a scripted attempt through the touch controls (a finger that steers, cell by cell, towards the
/// nearest child), then plays the stage again with that attempt as a companion and measures, in every
/// running frame, how far the companion is from the recorded path: after the frame (what is drawn) and
/// before it was put back onto the line (how far the physics alone carried it off). Oni are taken out, so
/// nothing pushes.
/// </summary>
internal sealed class ReplayFidelity(GameEngine engine, HeadlessHost host)
{
    private static readonly Vector2 FingerDown = new(640, 200);

    public readonly record struct Figures(int Frames, double Median, double P99, double Max)
    {
        public override string ToString() => $"{Frames} frames: median {Median:0.0000}, p99 {P99:0.0000}, max {Max:0.0000}";
    }

    public (Figures Drawn, Figures Drift) Measure(int stage, int frames)
    {
        var recorded = Record(stage, frames);
        StageController.TryCount = 1;
        Start(stage);
        var companion = engine.FindAll<OtherPlayer>().Single();
        var drawn = new List<double>();
        var drift = new List<double>();
        for (int frame = 1; frame <= recorded.Count; frame++)
        {
            host.Step();
            drawn.Add(Vector3.Distance(companion.Transform.Position, recorded[frame - 1]));
            drift.Add(companion.ReplayDrift);
        }

        return (Summarise(drawn), Summarise(drift));
    }

    /// <summary>The recorded positions, line by line, as the file holds them.</summary>
    private List<Vector3> Record(int stage, int frames)
    {
        StageController.TryCount = 0;
        Start(stage);
        var controller = StageController.Instance;
        var player = controller.Player!;
        var feed = InputState.Of(engine).Feed;
        feed.PointerDown(1, FingerDown);
        var stones = controller.MazeGenerater!.StoneGrid;
        for (int frame = 0; frame < frames; frame++)
        {
            var goals = controller.HelpObjects.Where(h => !h.Reached).Select(h => MazePaths.CellOf(h.Transform.Position)).ToHashSet();
            if (goals.Count == 0)
            {
                break;
            }

            var position = player.Transform.Position;
            var next = MazePaths.NextCell(stones, MazePaths.CellOf(position), goals);
            var to = stones[next.X, next.Z].Transform.Position - position;
            var steer = new Vector2(to.X, to.Z);
            // A finger held still at the cell's centre: the body keeps the last input, as a real one does.
            if (steer.Length() > 0.05f)
            {
                feed.PointerMove(1, FingerDown + (Vector2.Normalize(steer) * 120));
            }

            host.Step();
        }

        feed.PointerUp(1, FingerDown);
        host.Step();
        player.SaveLog();
        var lines = AttemptFile.TryRead(player.SaveDataPath, out string text) ? AttemptLog.SplitText(text) : [];
        return [.. lines.Select(l => ReplayLine.Parse(l)).Where(l => l.IsMovement).Select(l => l.Position)];
    }

    private void Start(int stage)
    {
        GameScenes.StartStage(engine, stage);
        host.Step();
        foreach (var enemy in engine.FindAll<EnemyBase>().ToList())
        {
            enemy.GameObject.SetActive(false);
        }

        StageController.Instance.GameStart();
        host.RunUntil(() => StageController.Instance.IsGameStart, 400);
    }

    private static Figures Summarise(List<double> values)
    {
        values.Sort();
        double At(double q) => values.Count == 0 ? 0 : values[(int)Math.Min(values.Count - 1, Math.Floor(q * values.Count))];
        return new Figures(values.Count, At(0.5), At(0.99), values.Count == 0 ? 0 : values[^1]);
    }
}
