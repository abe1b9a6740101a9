using System.Diagnostics;
using System.Globalization;
using EchoMaze.Engine;
using EchoMaze.Game;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// Runs the game in a window: per drawn frame (once per display refresh) the game frames that real time
/// calls for, each of exactly 1/60 s (<see cref="HostLoop"/>), then the picture. With a screenshot asked for,
/// every drawn frame counts as 1/60 s of real time, one game frame each, so the picture is repeatable.
/// </summary>
public sealed class DesktopHost
{
    public const double ScreenshotFrameTime = FixedFrameClock.FrameTime;

    private readonly HostOptions options;
    private readonly Stopwatch sinceStart;
    private readonly TextWriter stderr;

    public DesktopHost(HostOptions options, Stopwatch sinceStart, TextWriter stderr)
    {
        this.options = options;
        this.sinceStart = sinceStart;
        this.stderr = stderr;
    }

    /// <summary>Runs until the window closes (or the screenshot is saved); returns the exit code.</summary>
    public int Run()
    {
        bool screenshot = options.ScreenshotPath is not null;
        if (screenshot && ScreenCapture.TargetProblem(options.ScreenshotPath!) is { } problem)
        {
            stderr.WriteLine($"EchoMaze: {problem}");
            return HostProgram.ExitFailed;
        }

        var folders = AppFolders.FromEnvironment();
        if (!InstanceLock.TryAcquire(folders, out var instanceLock, out string? lockProblem))
        {
            stderr.WriteLine(lockProblem);
            return HostProgram.ExitAlreadyRunning;
        }

        using var heldLock = instanceLock;
        using var engine = CreateEngine(folders, lockProblem);
        var settings = SettingsStore.Of(engine);
        // The command line's language wins for this run; the settings' choice holds otherwise.
        LocalizeText.Setting = settings.Current.Language;
        var mode = options.StartMode(settings.Current.Fullscreen);
        var antiAliasing = options.AntiAliasing ?? (screenshot ? RenderSettings.DefaultAntiAliasing : RenderSettings.GetAntiAliasing(settings));
        using var window = GameWindow.TryOpen(Title(), mode, vsync: !screenshot, antiAliasing, out string? error);
        if (window is null)
        {
            stderr.WriteLine($"EchoMaze: {error}");
            return HostProgram.ExitFailed;
        }

        if (!screenshot && GameWindow.IsFullscreen != settings.Current.Fullscreen)
        {
            // Started fullscreen or windowed from the command line: the settings describe the window, as after F11.
            settings.Update(s => s with { Fullscreen = GameWindow.IsFullscreen });
        }

        long windowOpenMs = sinceStart.ElapsedMilliseconds;
        using var renderer = new SceneRenderer();
        using var font = UiFont.Load(UiFont.BundledPath, TextCodepoints.ForGame(), engine.Log);
        // Screenshot and CI runs stay silent; a player's run opens the sound device if there is one.
        using var audio = screenshot ? null : RaylibAudio.Open(engine.Log);
        if (audio is not null)
        {
            GameAudio.Of(engine).Output = audio;
            audio.Apply(settings.Current);
            settings.Changed += audio.Apply;
        }

        settings.Changed += s => GameWindow.SetFullscreen(s.Fullscreen);
        bool quit = false;
        PauseMenu.QuitGame = () => quit = true;
        var gamepads = new Gamepads(engine.Log);
        var input = new InputAdapter();
        renderer.Overlays.Add(new UiShapesPass(font) { PressedButton = () => input.Pressed });
        var script = new ScriptedInput(options);
        var autoPilot = options.AutoPlay ? new AutoPilot() : null;
        UpdateScreenSize(engine);
        long loadStart = Stopwatch.GetTimestamp();
        LoadFirstScene(engine);
        double sceneLoadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;

        var clock = Stopwatch.StartNew();
        // Started one game frame back, so that the first picture shows a frame that has run.
        var loop = new HostLoop(engine, input, startSeconds: -FixedFrameClock.FrameTime);
        // A screenshot run takes only scripted input, so its picture depends on the command line alone.
        using var taps = screenshot ? null : X11ButtonTaps.TryOpen(engine.Log);
        if (!screenshot)
        {
            loop.Sources.Add(new WindowInputReader(_ => WindowInput.Read(gamepads.Read(), taps)));
        }

        loop.Sources.Add(script);
        loop.Steer = () => script.HeldIn(loop.Clock.Frames) | (autoPilot?.Steer() ?? HeldKeys.None);

        int frame = 0;
        double heldSince = double.PositiveInfinity;
        var pace = new PaceReport(engine.Log);
        using var stopSignals = new StopSignals();
        while (!GameWindow.ShouldClose && !quit && !stopSignals.Received)
        {
            if (GameWindow.FullscreenKeyPressed())
            {
                settings.Update(s => s with { Fullscreen = !GameWindow.IsFullscreen });
            }

            GameWindow.HandleDebugLogKey();
            UpdateScreenSize(engine);
            double now = screenshot ? frame * ScreenshotFrameTime : clock.Elapsed.TotalSeconds;
            long advanceStart = Stopwatch.GetTimestamp();
            loop.Advance(now, new(GameWindow.Width, GameWindow.Height));
            if (!screenshot && loop.SceneAwaitsFirstFrame && now - heldSince < MaxPictureHold)
            {
                // The last picture stays up until the new scene has run a frame, at most a game frame away:
                // drawn now, it would show a sky, an edge-on ground and empty cards, and stay up while the new
                // scene's first frame builds a stage. A scene that loads another in every frame is drawn anyway.
                heldSince = Math.Min(heldSince, now);
                Thread.Sleep(1);
                continue;
            }

            heldSince = double.PositiveInfinity;

            long drawStart = Stopwatch.GetTimestamp();
            if (!screenshot)
            {
                pace.Picture(now, loop.Clock.Frames);
            }

            audio?.Update(engine.IsPaused);
            Rl.BeginDrawing();
            renderer.Render(engine, GameWindow.Width, GameWindow.Height);
            long drawEnd = Stopwatch.GetTimestamp();
            frame++;
            string? saveError = null;
            bool done = screenshot && frame >= options.Frames;
            if (done)
            {
                // The back buffer still holds this frame until EndDrawing swaps it away.
                saveError = ScreenCapture.SavePng(options.ScreenshotPath!);
            }

            long presentStart = Stopwatch.GetTimestamp();
            Rl.EndDrawing();
            if (frame == 1)
            {
                // The first game frame's start steps build the stage; drawing it bakes the static batch.
                // A screenshot saved in between is not part of the build.
                double buildMs = Stopwatch.GetElapsedTime(advanceStart, drawStart).TotalMilliseconds;
                double drawMs = Stopwatch.GetElapsedTime(drawStart, drawEnd).TotalMilliseconds;
                double presentMs = Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds;
                engine.Log.Write(LogLevel.Info, string.Create(CultureInfo.InvariantCulture,
                    $"first scene loaded in {sceneLoadMs:F1} ms; first stage build {buildMs + drawMs + presentMs:F1} ms "
                    + $"(its game frame {buildMs:F1} ms, drawing {drawMs:F1} ms, present {presentMs:F1} ms)"));
                engine.Log.Write(LogLevel.Info,
                    $"first frame after {sinceStart.ElapsedMilliseconds} ms in the host, {SinceProcessStart()} ms since the "
                    + $"process started (window open after {windowOpenMs} ms, {renderer.LastShapeCount} shapes in {renderer.LastDrawCount} draw calls)");
            }

            if (done)
            {
                if (saveError is not null)
                {
                    stderr.WriteLine($"EchoMaze: {saveError}");
                    return HostProgram.ExitFailed;
                }

                engine.Log.Write(LogLevel.Info, $"screenshot saved to {Path.GetFullPath(options.ScreenshotPath!)} after {frame} frames");
                loop.End();
                return 0;
            }
        }

        loop.End();
        return 0;
    }

    /// <summary>
    /// An engine whose preferences and files live in the user's folders (or under ECHOMAZE_HOME). Under
    /// the instance lock (<paramref name="lockProblem"/> null) no other copy of the game is saving, so
    /// temporary files left there are stale.
    /// </summary>
    internal static GameEngine CreateEngine(AppFolders folders, string? lockProblem = null)
    {
        var engine = new GameEngine(dataFolder: folders.DataFolder) { CatchHookExceptions = true };
        engine.Log.Echo = Console.Error;
        // The run starts with the game's state as at app start, the same reset the tests begin with.
        RunState.Reset();
        try
        {
            Directory.CreateDirectory(folders.ConfigFolder);
            Directory.CreateDirectory(folders.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write(LogLevel.Warning, $"cannot create the game's folders ({e.Message}); progress may not be kept");
        }

        if (lockProblem is not null)
        {
            engine.Log.Write(LogLevel.Warning, lockProblem);
        }
        else
        {
            void Log(LogLevel level, string message) => engine.Log.Write(level, message);
            AtomicFile.RemoveStaleTemporaries(folders.ConfigFolder, Log);
            AtomicFile.RemoveStaleTemporaries(folders.DataFolder, Log);
        }

        engine.Prefs = new JsonPreferences(folders.PreferencesFile);
        engine.SetService(SettingsStore.Open(folders.SettingsFile));
        DesktopServices.Install(engine);
        return engine;
    }

    private string Title() =>
        options.Demo ? "EchoMaze (renderer demo)" : "EchoMaze";

    /// <summary>Longest the last picture is kept up for a scene that has not run a frame, in seconds.</summary>
    private const double MaxPictureHold = 0.25;

    private static long SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (long)(DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    private static void UpdateScreenSize(GameEngine engine) =>
        ScreenState.Of(engine).Size = new(GameWindow.Width, GameWindow.Height);

    private void LoadFirstScene(GameEngine engine)
    {
        if (options.Demo)
        {
            DemoScene.Register(engine);
            engine.Scenes.LoadSceneNow(DemoScene.Name);
            return;
        }

        GameScenes.RegisterAll(engine);
        if (options.BonusRoom)
        {
            engine.Scenes.LoadSceneNow(GameScenes.BonusRoom);
            return;
        }

        GameScenes.Start(engine, options.Stage);
    }
}
