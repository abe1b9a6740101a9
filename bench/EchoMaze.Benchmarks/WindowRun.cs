using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using EchoMaze.Desktop;
using EchoMaze.Engine;
using EchoMaze.Game;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Benchmarks;

/// <summary>What a window run draws: the stage before its start, or the attempt with full pools.</summary>
public enum WindowLoad
{
    /// <summary>The stage built, the overview camera on the maze, the mission dialog up.</summary>
    Idle,

    /// <summary>The attempt running with every projectile of both pools live, the player camera on.</summary>
    FullPools,

    /// <summary>Full pools before the start, so the overview camera has every projectile in view.</summary>
    FullPoolsOverview,

    /// <summary>The pause panel opened in the middle of a fight with full pools (the game stands still behind it).</summary>
    Pause,

    /// <summary>The settings panel over that pause panel.</summary>
    Settings,

    /// <summary>The hub with its level-up dialog open (the hub goes on moving behind it).</summary>
    LevelUp,
}

/// <summary>
/// The game in a real window, framed the way the desktop host frames it (its frame loop with no input,
/// one game frame of 1/60 s per picture, the scene and the user interface drawn, the buffers swapped), measured per drawn
/// frame: wall time, CPU time of the whole process (the software GL driver's threads included),
/// simulation time, draw calls and bytes allocated by the whole process.
/// </summary>
public sealed class WindowRun : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    private const uint GlRendererName = 0x1F01;

    private readonly GameWindow window;
    private readonly SceneRenderer renderer;
    private readonly UiFont font;
    private readonly InputAdapter input = new();
    private readonly ProjectileLoad? load;
    private readonly HostLoop loop;
    private readonly DirectoryInfo dataFolder;
    private int frames;

    public WindowRun(int stage, WindowLoad what, int width, int height, AntiAliasing antiAliasing = AntiAliasing.Off, bool keptPictures = true)
    {
        // An empty data folder that exists, as the host makes it for a new player: a missing one would send
        // the first load down an error path that the game never takes.
        dataFolder = Directory.CreateTempSubdirectory("echomaze-window-");
        Engine = new GameEngine(dataFolder: dataFolder.FullName) { CatchHookExceptions = true };
        window = GameWindow.TryOpen("EchoMaze (window benchmark)", WindowMode.Windowed, vsync: false, antiAliasing, out string? error)
            ?? throw new InvalidOperationException(error);
        if (width != GameWindow.Width || height != GameWindow.Height)
        {
            Rl.SetWindowSize(width, height);
            // The window manager-less X server answers the resize within a frame or two.
            for (int i = 0; i < 3; i++)
            {
                Rl.BeginDrawing();
                Rl.EndDrawing();
            }
        }

        renderer = new SceneRenderer { KeepStillBackdrop = keptPictures };
        font = UiFont.Load(UiFont.BundledPath, TextCodepoints.ForGame(), Engine.Log);
        renderer.Overlays.Add(new UiShapesPass(font) { PressedButton = () => input.Pressed });
        ScreenState.Of(Engine).Size = new(GameWindow.Width, GameWindow.Height);
        // As the host starts it: one game frame back, so the first picture shows a frame that has run.
        loop = new HostLoop(Engine, input, startSeconds: -FrameTime);

        GameScenes.RegisterAll(Engine);
        // The clock's call is compiled on first use: not inside the frames it measures.
        _ = ThreadCpu.Milliseconds();
        var jit0 = FirstLoad.JitSoFar();
        int gc0 = FirstLoad.CollectionsSoFar();
        long t0 = Stopwatch.GetTimestamp();
        if (what == WindowLoad.LevelUp)
        {
            // A player past the tutorial, whom the hub shows its menu.
            Engine.Prefs.SetInt(SceneHandler.FinishTutorialKey, 1);
            GameScenes.StartHub(Engine);
        }
        else
        {
            GameScenes.StartStage(Engine, stage);
        }

        long t1 = Stopwatch.GetTimestamp();
        var jit1 = FirstLoad.JitSoFar();
        Frame();
        var jit2 = FirstLoad.JitSoFar();
        int gc2 = FirstLoad.CollectionsSoFar();
        double buildFrame = LastSimMs, buildFrameCpu = LastSimCpuMs, firstDraw = LastDrawMs, firstPresent = LastPresentMs;
        long t2 = Stopwatch.GetTimestamp();
        Frame();
        FirstLoad = new FirstLoad
        {
            SceneLoadMs = FirstLoad.Ms(t0, t1),
            BuildFrameMs = buildFrame,
            BuildFrameCpuMs = buildFrameCpu,
            FirstDrawMs = firstDraw,
            FirstPresentMs = firstPresent,
            SecondFrameMs = FirstLoad.Ms(t2, Stopwatch.GetTimestamp()),
            JitMethodsInSceneLoad = jit1.Methods - jit0.Methods,
            JitMethodsInStageBuild = jit2.Methods - jit1.Methods,
            JitMsInStageBuild = (jit2.Time - jit1.Time).TotalMilliseconds,
            CollectionsInLoad = gc2 - gc0,
        };

        if (what == WindowLoad.LevelUp)
        {
            var levelUp = Engine.FindFirst<LevelUpDialogController>(includeInactive: true)
                ?? throw new InvalidOperationException("the hub has no level-up dialog");
            levelUp.OpenLevelUpMenu();
            return;
        }

        if (what is WindowLoad.FullPools or WindowLoad.Pause or WindowLoad.Settings)
        {
            StageController.Instance.GameStart();
            for (int i = 0; i < 400 && !StageController.Instance.IsGameStart; i++)
            {
                Frame();
            }
        }

        if (what != WindowLoad.Idle)
        {
            load = new ProjectileLoad(stage);
        }

        if (what is WindowLoad.Pause or WindowLoad.Settings)
        {
            // Paused in the thick of it: the pools fill first, then the game freezes behind the panel.
            for (int i = 0; i < 60; i++)
            {
                Frame();
            }

            var menu = PauseMenu.Find(Engine) ?? throw new InvalidOperationException("the stage has no pause panel");
            menu.Open();
            if (what == WindowLoad.Settings)
            {
                menu.OpenSettings();
            }
        }
    }

    public GameEngine Engine { get; }

    /// <summary>The OpenGL driver drawing the window ("llvmpipe ..." for Mesa's software renderer).</summary>
    public static string GlRenderer => Marshal.PtrToStringAnsi(GlGetString(GlRendererName)) ?? "unknown";

    /// <summary>The first scene load and stage build of this process (see <see cref="Benchmarks.FirstLoad"/>).</summary>
    public FirstLoad FirstLoad { get; }

    /// <summary>Milliseconds of the last frame's game frames, its drawing, and its buffer swap.</summary>
    public double LastSimMs { get; private set; }

    /// <summary>Milliseconds of this thread's CPU that the last frame's game frames took.</summary>
    public double LastSimCpuMs { get; private set; }

    public double LastDrawMs { get; private set; }

    /// <summary>Milliseconds of this thread's CPU that the last frame's drawing took (the driver's vertex work on it included).</summary>
    public double LastDrawCpuMs { get; private set; }

    public double LastPresentMs { get; private set; }

    public int Width => GameWindow.Width;

    public int Height => GameWindow.Height;

    /// <summary>Projectiles live when the last frame stepped.</summary>
    public int LiveProjectiles { get; private set; }

    /// <summary>
    /// One drawn frame as the host runs it on a 60 Hz display, so one game frame per picture; returns
    /// the seconds the game frame took.
    /// </summary>
    public double Frame(string? screenshot = null)
    {
        long harness0 = GC.GetAllocatedBytesForCurrentThread();
        if (load is not null)
        {
            load.TopUp();
            LiveProjectiles = load.Live;
        }

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        HarnessBytes += bytes0 - harness0;
        double cpu0 = ThreadCpu.Milliseconds();
        long t0 = Stopwatch.GetTimestamp();
        loop.Advance(frames++ * FrameTime, new Vector2(GameWindow.Width, GameWindow.Height));
        long t1 = Stopwatch.GetTimestamp();
        double cpu1 = ThreadCpu.Milliseconds();
        LastSimCpuMs = cpu1 - cpu0;
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        Rl.BeginDrawing();
        renderer.Render(Engine, GameWindow.Width, GameWindow.Height);
        long t2 = Stopwatch.GetTimestamp();
        LastDrawCpuMs = ThreadCpu.Milliseconds() - cpu1;
        long bytes2 = GC.GetAllocatedBytesForCurrentThread();
        SimulationBytes += bytes1 - bytes0;
        RenderBytes += bytes2 - bytes1;
        if (screenshot is not null && ScreenCapture.SavePng(screenshot) is { } problem)
        {
            throw new IOException(problem);
        }

        long t3 = Stopwatch.GetTimestamp();
        Rl.EndDrawing();
        LastSimMs = FirstLoad.Ms(t0, t1);
        LastDrawMs = FirstLoad.Ms(t1, t2);
        LastPresentMs = FirstLoad.Ms(t3, Stopwatch.GetTimestamp());
        return LastSimMs / 1000;
    }

    /// <summary>Bytes the game frames allocated so far, on this thread.</summary>
    public long SimulationBytes { get; private set; }

    /// <summary>Bytes drawing allocated so far, on this thread.</summary>
    public long RenderBytes { get; private set; }

    /// <summary>
    /// Bytes the relaunch of ended projectiles allocated so far, on this thread: the game's own launch
    /// (<c>Shoot</c>) run outside the game frame, plus the harness around it.
    /// </summary>
    public long HarnessBytes { get; private set; }

    /// <summary>Draw calls of the last frame's 3D scene.</summary>
    public int DrawCalls => renderer.LastDrawCount;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    public void Dispose()
    {
        renderer.Dispose();
        font.Dispose();
        window.Dispose();
        try
        {
            dataFolder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
