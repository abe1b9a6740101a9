using System.Globalization;
using System.Text.Json;

namespace EchoMaze.Engine;

/// <summary>
/// Integer preferences kept as one JSON object in a file, e.g. <c>{"exp": 300, "fire_level": 2}</c>.
/// Every change rewrites the whole file through <see cref="AtomicFile"/>, so a crash or power cut leaves
/// either the old file or the new one, never a mix.
/// A damaged file (not JSON, not an object, a value that is not a 32-bit integer, a key that is not
/// valid text, empty, oversized, or not a regular file at all such as a FIFO or a device) is logged,
/// kept aside as <c>&lt;file&gt;.damaged-&lt;UTC time&gt;</c> for a human to look at, and the store starts
/// from defaults: losing settings is bad, but a game that will not start is worse. A failed write
/// (full disk, read-only folder) is logged and the value still holds in memory for this run; the next
/// change tries again with every value.
/// </summary>
public sealed class JsonPreferences : IPreferences
{
    /// <summary>A preferences file larger than this is not ours; it is kept aside unread.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Action<LogLevel, string> log;
    private readonly Func<DateTime> utcNow;

    /// <summary>
    /// Opens the store at <paramref name="filePath"/> and reads it at once. Log lines go to
    /// <paramref name="log"/>, or else to the current engine's log (standard error when there is none),
    /// so a host that creates the engine first and then assigns this store sees them in the engine log.
    /// </summary>
    public JsonPreferences(string filePath, Action<LogLevel, string>? log = null, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.GetFullPath(filePath);
        this.log = log ?? EngineLog.Write;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Every stored value, for tools and tests.</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>False after a write failed, until a later write succeeds.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        values[key] = value;
        Save();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }


    private void Load()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists)
            {
                return;
            }

            // Never open what is not a plain file of ours: a FIFO would block the start for good and a
            // device (a link to /dev/zero) would never end. Those, and an empty file, report no length.
            if (info.Length == 0)
            {
                SetAside(info.LinkTarget is null ? "the file is empty, or not a regular file" : $"a link to {info.LinkTarget} that holds nothing to read");
                return;
            }

            if (info.Length > MaxFileBytes)
            {
                SetAside($"{info.Length} bytes is far more than preferences take");
                return;
            }

            if (!TryReadAtMost(FilePath, MaxFileBytes, out bytes))
            {
                SetAside("it grew past the size preferences take while it was read");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: leave the file alone, it may be readable next run.
            log(LogLevel.Error, $"preferences: cannot read {FilePath}: {e.Message}; using defaults for this run");
            return;
        }

        if (!TryParse(bytes, out var parsed, out string? reason))
        {
            SetAside(reason!);
            return;
        }

        foreach (var (key, value) in parsed)
        {
            values[key] = value;
        }
    }

    /// <summary>Reads the whole file unless it holds more than <paramref name="limit"/> bytes, whatever its stated length.</summary>
    private static bool TryReadAtMost(string path, long limit, out byte[] bytes)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        using var memory = new MemoryStream();
        byte[] buffer = new byte[16 * 1024];
        int read;
        while ((read = file.Read(buffer, 0, buffer.Length)) > 0)
        {
            memory.Write(buffer, 0, read);
            if (memory.Length > limit)
            {
                bytes = [];
                return false;
            }
        }

        bytes = memory.ToArray();
        return true;
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, int> parsed, out string? reason)
    {
        parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        reason = null;
        try
        {
            // A file saved by a text editor may start with a byte order mark, which the parser refuses.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith("\uFEFF"u8))
            {
                json = json[3..];
            }

            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"the top level is {document.RootElement.ValueKind}, not an object";
                return false;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                {
                    reason = $"the value of \"{property.Name}\" is not a 32-bit integer";
                    return false;
                }

                parsed[property.Name] = value;
            }

            return true;
        }
        catch (JsonException e)
        {
            reason = bytes.Length == 0 ? "the file is empty" : "not JSON: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A key that is not valid text: invalid UTF-8, or an escaped lone surrogate ("\ud800").
            reason = "a key is not valid text: " + e.Message;
            return false;
        }
    }

    private void SetAside(string reason)
    {
        string stamp = utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".damaged-" + stamp;
        for (int n = 2; Path.Exists(aside) && n < 100; n++)
        {
            // Two damaged files in one second: keep both.
            aside = FilePath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, aside, overwrite: false);
            log(LogLevel.Error, $"preferences: {FilePath} is damaged ({reason}); kept as {aside}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"preferences: {FilePath} is damaged ({reason}) and could not be kept aside ({e.Message}); starting from defaults");
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.Write(FilePath, WriteJson);
            if (!LastWriteSucceeded)
            {
                log(LogLevel.Info, $"preferences: {FilePath} written again");
            }

            LastWriteSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteSucceeded = false;
            log(LogLevel.Error, $"preferences: cannot write {FilePath}: {e.Message}; the value holds for this run only");
        }
    }

    private void WriteJson(Stream file)
    {
        using (var writer = new Utf8JsonWriter(file, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WriteNumber(key, values[key]);
            }

            writer.WriteEndObject();
        }

        file.Write("\n"u8);
    }
}
