namespace EchoMaze.Engine;

/// <summary>
/// Scenes registered by name. A load asked for during a frame is carried out at the end of that frame:
/// every object not kept across loads is destroyed, then the scene's builder creates the new objects.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);

    internal SceneManager(GameEngine engine) => this.engine = engine;

    /// <summary>Name of the scene now shown; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The load that the end of this frame will carry out, if any.</summary>
    public string? PendingLoad { get; private set; }

    /// <summary>How many loads have been carried out, for tests that wait for one.</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Registers the builder of a scene. The builder creates objects with <c>new GameObject</c> and templates.</summary>
    public void Register(string name, Action build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to be loaded after the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        }

        PendingLoad = name;
    }

    /// <summary>
    /// Carries out a load at once; for hosts and tests between frames. Asked for during a frame it
    /// waits for the frame end like <see cref="LoadScene"/>: tearing the scene down under the running
    /// frame would break it.
    /// </summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        if (engine.IsInFrame)
        {
            engine.Log.Write(LogLevel.Warning, $"Scene '{name}' was asked to load at once during a frame; it loads at the frame end.");
            return;
        }

        CarryOutPendingLoad();
    }

    internal void CarryOutPendingLoad()
    {
        if (PendingLoad is null)
        {
            return;
        }

        string name = PendingLoad;
        PendingLoad = null;
        // A new scene starts running whatever the old one was doing.
        engine.IsPaused = false;
        engine.DestroySceneObjects();
        ActiveSceneName = name;
        LoadCount++;
        engine.Build(builders[name]);
    }
}

/// <summary>Static access to the current engine's scenes.</summary>
public static class Scenes
{
    public static void LoadScene(string name) => GameEngine.Current.Scenes.LoadScene(name);

    public static string ActiveSceneName => GameEngine.Current.Scenes.ActiveSceneName;
}
