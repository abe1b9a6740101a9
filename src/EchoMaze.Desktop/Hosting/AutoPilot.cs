using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>
/// Plays a stage by itself for demonstrations and screenshots: while an attempt runs it holds the arrow
/// keys that lead, cell by cell along the maze's corridors, to the nearest child not yet reached; on a boss
/// stage, to where the nearest spider can be shot and its breath does not pass (<see cref="BossApproach"/>). It only
/// presses keys, so the body walks, fights and is recorded exactly as under a player's hands; the body's
/// reach does the shooting. It says in the log how the attempt went: each child reached, a stretch without
/// progress and what stood in the way, and the end (cleared, or why not) with the time it took.
/// </summary>
public sealed class AutoPilot
{
    /// <summary>How close to a cell's centre counts as there.</summary>
    private const float Arrived = 0.25f;

    /// <summary>Game seconds in one cell after which the body counts as held up.</summary>
    private const double HeldUpSeconds = 5;

    /// <summary>An oni this near the body (centre to centre) is what holds it up.</summary>
    private const float BlockingDistance = 3f;

    private StageController? attempt;
    private int stage;
    private Stopwatch? wallClock;
    private double startedAt;
    private int reached;
    private (int X, int Z) cell;
    private double inCellSince;
    private bool heldUpSaid;
    private bool endSaid;

    /// <summary>The keys to hold in this game frame.</summary>
    public HeldKeys Steer()
    {
        if (!GameEngine.HasCurrent || GameEngine.Current.Scenes.ActiveSceneName != GameScenes.Maze)
        {
            return HeldKeys.None;
        }

        var engine = GameEngine.Current;
        var controller = StageController.Instance;
        if (!Component.Exists(controller) || !controller.IsGameStart || controller.Player is not { } player)
        {
            return HeldKeys.None;
        }

        var stones = controller.MazeGenerater?.StoneGrid;
        bool bossFight = controller.BossObjects.Count > 0;
        if (stones is null || stones.Length == 0 || (controller.HelpObjects.Count == 0 && !bossFight))
        {
            return HeldKeys.None;
        }

        double now = engine.Clock.Time;
        if (controller != attempt)
        {
            Begin(engine, controller, player, now);
        }

        if (controller.IsEnding)
        {
            SayEnd(engine, controller, player, now);
            return HeldKeys.None;
        }

        if (bossFight)
        {
            return BossApproach.NextCellNow() is { } fight ? Towards(stones[fight.X, fight.Z], player) : HeldKeys.None;
        }

        var goals = controller.HelpObjects.Where(h => !h.Reached).Select(h => MazePaths.CellOf(h.Transform.Position)).ToHashSet();
        int reachedNow = controller.HelpObjects.Count - goals.Count;
        if (reachedNow > reached)
        {
            reached = reachedNow;
            Say(engine, $"child {reached} of {controller.HelpObjects.Count} reached after {Seconds(now)}");
        }

        if (goals.Count == 0)
        {
            return HeldKeys.None;
        }

        var position = player.Transform.Position;
        var here = MazePaths.CellOf(position);
        var next = MazePaths.NextCell(stones, here, goals);
        WatchProgress(engine, here, next, position, now);
        return Towards(stones[next.X, next.Z], player);
    }

    /// <summary>The arrow keys that walk the body towards a stone's centre.</summary>
    private static HeldKeys Towards(Stone stone, PlayerBase player)
    {
        var to = stone.Transform.Position - player.Transform.Position;
        return (to.X > Arrived ? HeldKeys.Right : 0) | (to.X < -Arrived ? HeldKeys.Left : 0)
            | (to.Z > Arrived ? HeldKeys.Up : 0) | (to.Z < -Arrived ? HeldKeys.Down : 0);
    }

    private static void Say(GameEngine engine, string message) => engine.Log.Write(LogLevel.Info, "autoplay: " + message);

    private static string Cell((int X, int Z) c) => $"({c.X}, {c.Z})";

    private void Begin(GameEngine engine, StageController controller, PlayerBase player, double now)
    {
        attempt = controller;
        // Read now: a clear moves the current stage on to the next one.
        stage = StageController.CurrentStageNumber;
        wallClock = Stopwatch.StartNew();
        startedAt = now;
        reached = 0;
        cell = MazePaths.CellOf(player.Transform.Position);
        inCellSince = now;
        heldUpSaid = false;
        endSaid = false;
        int fire = PlayerLevelManager.Instance?.FireLevel ?? 0;
        Say(engine, controller.BossObjects.Count > 0
            ? $"stage {stage} at fire level {fire}: fighting {controller.BossObjects.Count} spiders"
            : $"stage {stage} at fire level {fire}: walking to {controller.HelpObjects.Count} children");
    }

    private string Seconds(double now) => string.Create(
        CultureInfo.InvariantCulture,
        $"{now - startedAt:F1} s of play ({wallClock?.Elapsed.TotalSeconds ?? 0:F1} s on the clock)");

    private void WatchProgress(GameEngine engine, (int X, int Z) here, (int X, int Z) next, Vector3 position, double now)
    {
        if (here != cell)
        {
            cell = here;
            inCellSince = now;
            heldUpSaid = false;
            return;
        }

        if (heldUpSaid || now - inCellSince < HeldUpSeconds)
        {
            return;
        }

        heldUpSaid = true;
        var oni = engine.FindAll<MazeEnemy>().Where(e => !e.Killed)
            .MinBy(e => Vector3.Distance(e.Transform.Position, position));
        string why = oni is not null && Vector3.Distance(oni.Transform.Position, position) < BlockingDistance
            ? $"an oni at {Cell(MazePaths.CellOf(oni.Transform.Position))} blocks the way and is being shot at"
            : "nothing in sight blocks it";
        Say(engine, $"held up in cell {Cell(here)} for {HeldUpSeconds:F0} s on the way to {Cell(next)}: {why}");
    }

    private void SayEnd(GameEngine engine, StageController controller, PlayerBase player, double now)
    {
        if (endSaid)
        {
            return;
        }

        endSaid = true;
        var bosses = controller.BossObjects;
        if (bosses.Count > 0 ? bosses.All(static b => b.Killed) : controller.HelpObjects.All(h => h.Reached))
        {
            Say(engine, $"stage {stage} cleared in {Seconds(now)}");
            return;
        }

        if (bosses.Count > 0)
        {
            float left = bosses.Sum(static b => b.Killed ? 0 : MathF.Max(0, b.Hp));
            Say(engine, string.Create(CultureInfo.InvariantCulture, $"stage {stage} not cleared after {Seconds(now)}: the HP ran out with the spiders at {left:F0} HP"));
            return;
        }

        string why = controller.GameOverDialog?.ReasonTypeValue == GameOverDialog.ReasonType.EnemyReachHelpObject
            ? "an oni reached a child first"
            : $"the HP ran out in cell {Cell(MazePaths.CellOf(player.Transform.Position))}";
        Say(engine, $"stage {stage} not cleared after {Seconds(now)}: {why} ({reached} of {controller.HelpObjects.Count} children reached)");
    }
}
