using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using EchoMaze.Desktop;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Tools;

/// <summary>
/// Plays the game without a window for a stretch of simulated time: every stage in turn, walked by the
/// host's autoplay through the host's own input adapter, with real preferences and attempt files in a
/// fresh home. In the hub it buys a level when the points allow, so retries, companions and their
/// attempt files come into play. It counts what a long session must not show: exceptions (in hooks or
/// escaping a frame), error lines, and memory that keeps growing.
/// </summary>
internal sealed class SoakRun
{
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>An attempt that runs this long has got stuck; the soak moves on to the next stage.</summary>
    private const double AttemptLimitSeconds = 8 * 60;

    /// <summary>Time spent in the hub before the next stage, so its scene runs too.</summary>
    private const double HubSeconds = 2;

    private const long BaselineFrame = 60 * 60;

    private static readonly Vector2 WindowSize = new(1280, 720);

    /// <summary>Enter pressed once: it clicks the scene's primary control.</summary>
    private static readonly HostInput[] ConfirmPress = [new(0, HostInputKind.Confirm)];

    private readonly double simulatedSeconds;
    private readonly double reportEverySeconds;
    private readonly TextWriter output;
    private readonly string home;
    private readonly List<string> firstProblems = [];

    private GameEngine engine = null!;
    private int nextStage;
    private long frames;
    private long attemptStartFrame;
    private long hubStartFrame = -1;
    private string lastScene = "";
    private int playingStage;
    private StageController? attemptController;
    private bool clearCounted;
    private (int Gen0, int Gen1, int Gen2) gcAtStart;

    public SoakRun(double simulatedSeconds, double reportEverySeconds, TextWriter output, string home, int firstStage = 0)
    {
        nextStage = firstStage;
        this.simulatedSeconds = simulatedSeconds;
        this.reportEverySeconds = reportEverySeconds;
        this.output = output;
        this.home = home;
    }

    public SoakResult Result { get; } = new();

    public SoakResult Run()
    {
        var watch = Stopwatch.StartNew();
        var folders = AppFolders.Resolve(name => name == AppFolders.HomeVariable ? home : null, AppPlatform.Linux, home);
        folders.EnsureCreated();
        engine = new GameEngine(dataFolder: folders.DataFolder) { CatchHookExceptions = true };
        engine.Log.LineWritten += OnLogLine;
        engine.Prefs = new JsonPreferences(folders.PreferencesFile, (level, message) => engine.Log.Write(level, message));
        var analytics = new CountingAnalytics(new JsonLinesAnalytics(folders.DataFolder));
        Analytics.Service = analytics;
        GameScenes.RegisterAll(engine);

        var input = new InputAdapter();
        var autoPilot = new AutoPilot();
        var random = new Random(16);
        StartNextStage();

        long totalFrames = (long)Math.Ceiling(simulatedSeconds / FrameTime);
        long reportEvery = Math.Max(1, (long)(reportEverySeconds / FrameTime));
        for (frames = 0; frames < totalFrames; frames++)
        {
            if (frames == BaselineFrame)
            {
                // A minute in, the scenes have been built, the pools filled and the JIT done: the baseline.
                Result.MemoryAtStart = SettledHeap();
                gcAtStart = GcCounts();
            }

            Drive(input, autoPilot, random);
            try
            {
                engine.Step(FrameTime);
            }
            catch (Exception e)
            {
                Result.EscapedExceptions++;
                Note($"frame {frames}: {e}");
                StartNextStage();
            }

            if ((frames + 1) % 600 == 0)
            {
                Result.PeakHeap = Math.Max(Result.PeakHeap, GC.GetTotalMemory(forceFullCollection: false));
            }

            if ((frames + 1) % reportEvery == 0)
            {
                output.WriteLine(Progress(watch.Elapsed));
            }
        }

        var gcAtEnd = GcCounts();
        Result.RealSeconds = watch.Elapsed.TotalSeconds;
        if (frames <= BaselineFrame)
        {
            Result.MemoryAtStart = SettledHeap();
            gcAtStart = GcCounts();
            gcAtEnd = gcAtStart;
        }

        Result.MemoryAtEnd = SettledHeap();
        Result.SimulatedSeconds = frames * FrameTime;
        Result.Gen0 = gcAtEnd.Gen0 - gcAtStart.Gen0;
        Result.Gen1 = gcAtEnd.Gen1 - gcAtStart.Gen1;
        Result.Gen2 = gcAtEnd.Gen2 - gcAtStart.Gen2;
        Result.AttemptsStarted = analytics.GameStarts;
        Result.GameOvers = analytics.GameOvers;
        using var process = Process.GetCurrentProcess();
        Result.WorkingSetAtEnd = process.WorkingSet64;
        Result.PeakWorkingSet = process.PeakWorkingSet64;
        Result.AttemptFilesLeft = Directory.GetFiles(folders.DataFolder, AttemptFile.FilePrefix + "*").Length;
        Result.FirstProblems.AddRange(firstProblems);
        return Result;
    }

    /// <summary>One frame's input: the start control pressed until the attempt runs, the autoplay's keys while it does.</summary>
    private void Drive(InputAdapter input, AutoPilot autoPilot, Random random)
    {
        string scene = engine.Scenes.ActiveSceneName ?? "";
        if (scene != lastScene)
        {
            lastScene = scene;
            hubStartFrame = scene == GameScenes.Scenario ? frames : -1;
            if (scene == GameScenes.Maze)
            {
                attemptStartFrame = frames;
            }
        }

        if (scene == GameScenes.Scenario)
        {
            if (frames - hubStartFrame == 30)
            {
                BuyALevel(random);
            }

            if (frames - hubStartFrame >= HubSeconds / FrameTime)
            {
                StartNextStage();
            }

            input.ApplyFrame(engine, [], WindowSize);
            return;
        }

        if (!clearCounted && StageController.CurrentStageNumber == playingStage + 1)
        {
            // A clear moves the stage number on at once; a game over leaves it.
            clearCounted = true;
            Result.Clears++;
        }

        var controller = StageController.Instance;
        if (!ReferenceEquals(controller, attemptController))
        {
            // A retry loads the maze scene again under the same name: a new controller is a new attempt.
            attemptController = controller;
            attemptStartFrame = frames;
        }

        bool running = Component.Exists(controller) && controller.IsGameStart;
        if ((frames - attemptStartFrame) * FrameTime > AttemptLimitSeconds)
        {
            Result.StuckAttempts++;
            Note($"stage {StageController.CurrentStageNumber} (started as stage {playingStage}): an attempt still running after {AttemptLimitSeconds / 60} minutes");
            StartNextStage();
            running = false;
        }

        // The start control is the maze scene's primary button; press it now and then until the countdown runs.
        bool press = !running && Component.Exists(controller) && frames % 20 == 0;
        input.ApplyFrame(engine, press ? ConfirmPress : [], WindowSize, autoPilot.Steer());
    }

    private void BuyALevel(Random random)
    {
        var levels = PlayerLevelManager.Instance;
        if (levels is null)
        {
            return;
        }

        var type = (LevelType)random.Next(3);
        if (levels.TryLevelUp(type))
        {
            Result.LevelsBought++;
        }
    }

    private void StartNextStage()
    {
        int stage = nextStage;
        nextStage = (nextStage + 1) % StageController.StageCount;
        StageController.TryCount = 0;
        playingStage = stage;
        clearCounted = false;
        Result.StagesStarted++;
        GameScenes.StartStage(engine, stage);
        lastScene = GameScenes.Maze;
        attemptStartFrame = frames;
    }

    private void OnLogLine(LogEntry entry)
    {
        string message = entry.Message;
        if (entry.Level == LogLevel.Error)
        {
            // Hook faults are logged with the exception's text; other error lines are the game's own reports.
            if (message.Contains("Exception", StringComparison.Ordinal))
            {
                Result.HookExceptions++;
            }
            else
            {
                Result.ErrorLines++;
            }

            Note(message);
        }
    }

    private void Note(string problem)
    {
        if (firstProblems.Count < 10)
        {
            firstProblems.Add(problem.Length > 2000 ? problem[..2000] : problem);
        }
    }

    private string Progress(TimeSpan real)
    {
        using var process = Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"soak: {frames * FrameTime / 3600:F2} h simulated in {real.TotalMinutes:F1} min; stages started {Result.StagesStarted}, "
            + $"clears {Result.Clears}, levels bought {Result.LevelsBought}, stuck {Result.StuckAttempts}; "
            + $"exceptions {Result.Exceptions}, error lines {Result.ErrorLines}; heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB, "
            + $"working set {process.WorkingSet64 / 1048576.0:F1} MiB; GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
    }

    private static (int Gen0, int Gen1, int Gen2) GcCounts() =>
        (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    private static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
