namespace EchoMaze.Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The engine log: diagnostic lines only, never shown to players unless the on-screen log is open.
/// Every line is kept in a bounded ring so tests (and the on-screen log) can read what was written.
/// </summary>
public sealed class LogSink
{
    private readonly Queue<LogEntry> recent = new();
    private readonly List<Action<LogEntry>> listeners = [];

    /// <summary>How many lines <see cref="Recent"/> keeps before dropping the oldest.</summary>
    public int Capacity { get; init; } = 4096;

    /// <summary>Frame counter source, so lines carry the frame they were written in.</summary>
    internal Func<long> FrameSource { get; set; } = () => 0;

    /// <summary>Also write every line here (the desktop host gives standard error); null writes nowhere else.</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<LogEntry> Recent => recent;

    /// <summary>Messages of the recent lines, oldest first.</summary>
    public IEnumerable<string> Messages => recent.Select(e => e.Message);

    /// <summary>Called for every line as it is written.</summary>
    public event Action<LogEntry> LineWritten
    {
        add => listeners.Add(value);
        remove => listeners.Remove(value);
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, FrameSource());
        recent.Enqueue(entry);
        while (recent.Count > Capacity)
        {
            recent.Dequeue();
        }

        Echo?.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");

        for (int i = 0; i < listeners.Count; i++)
        {
            listeners[i](entry);
        }
    }

    public void Clear() => recent.Clear();
}

/// <summary>Static access to the current engine's log.</summary>
public static class EngineLog
{
    /// <summary>Where lines go while no engine exists (the host reads its folders before it makes one); null drops them.</summary>
    public static TextWriter? WithoutEngine { get; set; }

    public static void Log(string message) => GameEngine.Current.Log.Write(LogLevel.Info, message);

    public static void Log(object? message) => Log(message?.ToString() ?? "Null");

    public static void LogWarning(string message) => GameEngine.Current.Log.Write(LogLevel.Warning, message);

    public static void LogError(string message) => GameEngine.Current.Log.Write(LogLevel.Error, message);

    /// <summary>Writes to the current engine's log, or to <see cref="WithoutEngine"/> when there is no engine yet.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (GameEngine.HasCurrent)
        {
            GameEngine.Current.Log.Write(level, message);
        }
        else
        {
            WithoutEngine?.WriteLine($"[{level}] {message}");
        }
    }
}
