using System.Globalization;
using System.Text;
using System.Text.Json;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The desktop's analytics: each event is appended as one JSON line to <c>analytics.jsonl</c> in the
/// data folder, e.g. <c>{"time":"2026-01-02T03:04:05.678Z","event":"level_up","parameter":{"level_type":"level_Fire"}}</c>
/// (an event without a parameter has an empty "parameter" object), and written to the engine log.
/// A failed append is logged once per run of failures and dropped: analytics must never stop the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    // Plain UTF-8: a byte order mark at the start of the file would spoil its first line for JSON readers.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Func<DateTimeOffset> clock;
    private readonly Lock gate = new();
    private bool failing;

    public JsonLinesAnalytics(string dataFolder, Func<DateTimeOffset>? clock = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public void CheckDependencies(Action<AnalyticsDependencyStatus> completed) => completed(AnalyticsDependencyStatus.Available);

    public void LogEvent(string name) => Append(name, null, null);

    public void LogEvent(string name, string parameterName, string parameterValue) => Append(name, parameterName, parameterValue);

    /// <summary>The JSON line of one event, without the line feed.</summary>
    public static string FormatLine(DateTimeOffset time, string name, string? parameterName, string? parameterValue)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteStartObject("parameter");
            if (parameterName is not null)
            {
                json.WriteString(parameterName, parameterValue ?? "");
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Append(string name, string? parameterName, string? parameterValue)
    {
        Log(LogLevel.Info, parameterName is null ? $"analytics: {name}" : $"analytics: {name} {parameterName}={parameterValue}");
        string line = FormatLine(clock(), name, parameterName, parameterValue) + "\n";
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                File.AppendAllText(FilePath, line, Utf8);
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!failing)
                {
                    Log(LogLevel.Error, $"analytics: cannot append to {FilePath}: {e.Message}; events are dropped until it works again");
                }

                failing = true;
            }
        }
    }

    private static void Log(LogLevel level, string message)
    {
        if (GameEngine.HasCurrent)
        {
            GameEngine.Current.Log.Write(level, message);
        }
    }
}
