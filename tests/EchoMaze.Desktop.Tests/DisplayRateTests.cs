/*
 * Plays the maze through a fake window that draws at a chosen display rate, and checks that the
 * game's course depends on its own frames and not on how many pictures are drawn. MazeStage starts
 * a stage on a new data folder; the tests then call Draw repeatedly and read the outcome from the
 * log, the saved .dat file and the static StageController.Instance. Because that controller is
 * static, the tutorial runs are played one after another, each reduced to a Run for comparing.
 */
using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

/// <summary>The host's loop at the display rates players have, with a fake clock: the game must not notice.</summary>
public class DisplayRateTests
{
    /// <summary>Game frame from which the autoplay walks the rest of the way.</summary>
    private const int AutoplayFrom = 360;

    // Start, a tapped key, held keys crossing into a diagonal, and a mouse drag that steers, in seconds.
    private static readonly HostInput[] Script =
    [
        new(0.25, HostInputKind.Confirm),
        new(3.50, HostInputKind.KeyDown, Key: HeldKeys.Left),
        new(3.501, HostInputKind.KeyUp, Key: HeldKeys.Left),
        new(3.60, HostInputKind.KeyDown, Key: HeldKeys.Up),
        new(4.00, HostInputKind.KeyDown, Key: HeldKeys.Right),
        new(4.30, HostInputKind.KeyUp, Key: HeldKeys.Up),
        new(4.80, HostInputKind.KeyUp, Key: HeldKeys.Right),
        new(5.00, HostInputKind.MouseMove, new Vector2(400, 500)),
        new(5.00, HostInputKind.MouseDown, new Vector2(400, 500)),
        new(5.20, HostInputKind.MouseMove, new Vector2(440, 490)),
        new(5.30, HostInputKind.MouseMove, new Vector2(480, 475)),
        new(5.60, HostInputKind.MouseUp, new Vector2(480, 475)),
    ];

    [Fact]
    public void The_same_input_gives_the_same_attempt_file_and_ending_at_30_60_144_and_240_Hz()
    {
        // ToList plays each rate once and keeps the results; a lazy sequence would replay the
        // tutorials at every assertion below.
        var runs = new[] { 30.0, 60.0, 144.0, 240.0 }.Select(hz => PlayTutorial(hz)).ToList();

        // These two checks give the comparisons below their meaning: runs that all failed would
        // agree on an empty file and a null ending. Cleared can only be true once EndFrame is set.
        Assert.All(runs, r => Assert.True(r.Cleared, $"{r.Hz} Hz: the tutorial was not cleared"));
        Assert.All(runs, r => Assert.True(r.File.Length > 1000, $"{r.Hz} Hz: the attempt file holds {r.File.Length} bytes"));
        Assert.All(runs, r => Assert.Equal(runs[0].File, r.File));
        Assert.All(runs, r => Assert.Equal(runs[0].EndFrame, r.EndFrame));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_press_and_release_inside_one_drawn_frame_presses_the_start_control(double hz)
    {
        var engine = MazeStage(0, out _);
        var window = new FakeWindow(engine, hz);
        window.Draw();
        var start = UIButton.Primary(engine)!;
        var rect = start.ScreenRect(window.Size);
        // The control's rectangle and the mouse measure height from opposite edges, so Y is
        // flipped: in a window 720 high, a centre at 200 becomes 520.
        var topLeft = new Vector2(rect.Center.X, window.Size.Y - rect.Center.Y);

        window.Draw(window.Idle with { Mouse = topLeft, MousePressed = true, MouseReleased = true });
        // Four seconds of pictures at any rate, 120 draws at 30 Hz and 960 at 240 Hz, leave the
        // start time to happen.
        for (int i = 0; i < hz * 4; i++)
        {
            window.Draw();
        }

        Assert.True(StageController.Instance.IsGameStart, "the quick click did not start the attempt");
    }

    [Theory]
    [InlineData(24, "fps: 24")]
    [InlineData(60, "fps: 60")]
    [InlineData(144, "fps: 144")]
    [InlineData(240, "fps: 240")]
    public void The_debug_logs_frame_rate_counts_the_pictures_drawn_not_the_game_frames(double hz, string expected)
    {
        var engine = MazeStage(1, out string folder);
        try
        {
            var window = new FakeWindow(engine, hz);
            while (window.Now < 3)
            {
                window.Draw();
            }

            var lines = engine.Log.Messages.Where(m => m.StartsWith("fps: ", StringComparison.Ordinal)).ToList();
            // About one line a second of game time, as before; only the figure changed.
            Assert.InRange(lines.Count, 2, 3);
            Assert.Equal(expected, lines[^1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static GameEngine MazeStage(int stage, out string dataFolder)
    {
        // The new name keeps the folder free of earlier attempts, which matters because
        // PlayTutorial stops at the first .dat file it finds.
        dataFolder = Path.Combine(Path.GetTempPath(), "echomaze-rates-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var engine = new GameEngine(dataFolder: dataFolder);
        // The count is static and would carry over from the previous engine, so it is reset before
        // the stage starts.
        StageController.TryCount = 0;
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, stage);
        return engine;
    }

    private static Run PlayTutorial(double hz)
    {
        var engine = MazeStage(0, out string folder);
        try
        {
            var window = new FakeWindow(engine, hz);
            var pilot = new AutoPilot();
            window.Loop.Sources.Add(new ScriptedInput(Script));
            long? endFrame = null;
            bool cleared = false;
            // Asked before every game frame, so the ending is seen in the game frame it comes, at any rate.
            window.Loop.Steer = () =>
            {
                // The null check keeps the first ending frame, as this runs again before each
                // later game frame.
                if (endFrame is null && engine.Scenes.ActiveSceneName == GameScenes.Maze && StageController.Instance.IsEnding)
                {
                    endFrame = window.Loop.Clock.Frames;
                    cleared = StageController.Instance.HelpObjects.All(h => h.Reached);
                }

                // Until frame 360 the script alone steers.
                return window.Loop.Clock.Frames >= AutoplayFrom ? pilot.Steer() : HeldKeys.None;
            };
            // Ends when the attempt is saved, or after 5400 game frames so that a stuck run still
            // finishes.
            while (window.Loop.Clock.Frames < 60 * 90 && Directory.GetFiles(folder, "*.dat").Length == 0)
            {
                window.Draw();
            }

            var files = Directory.GetFiles(folder, "*.dat");
            // Anything but exactly one file gives an empty array, which the length check then
            // reports.
            return new Run(hz, files.Length == 1 ? File.ReadAllBytes(files[0]) : [], endFrame, cleared);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed record Run(double Hz, byte[] File, long? EndFrame, bool Cleared);
}
