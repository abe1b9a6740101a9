namespace EchoMaze.Engine;

/// <summary>
/// The end of the program in order (the window closed, a quit, a stop signal), told once by the host.
/// What must outlive the run is kept by whoever listens: the host knows only that the app is ending.
/// </summary>
public sealed class AppLifetime
{
    /// <summary>Raised by the first <see cref="End"/>, on the thread that runs the game.</summary>
    public event Action? Ending;

    public bool HasEnded { get; private set; }

    public static AppLifetime Of(GameEngine engine) => engine.GetService(static _ => new AppLifetime());

    /// <summary>Tells the listeners the app is ending; later calls do nothing, so every way out can call it.</summary>
    public void End()
    {
        if (HasEnded)
        {
            return;
        }

        HasEnded = true;
        Ending?.Invoke();
    }
}
