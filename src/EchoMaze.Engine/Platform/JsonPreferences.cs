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
    private readonly GuardedJsonFile file;

    /// <summary>
    /// Opens the store at <paramref name="filePath"/> and reads it at once. Log lines go to
    /// <paramref name="log"/>, or else to the current engine's log (standard error when there is none),
    /// so a host that creates the engine first and then assigns this store sees them in the engine log.
    /// </summary>
    public JsonPreferences(string filePath, Action<LogLevel, string>? log = null, Func<DateTime>? utcNow = null)
    {
        file = new GuardedJsonFile(filePath, "preferences", MaxFileBytes, log, utcNow);
        Load();
    }

    public string FilePath => file.FilePath;

    /// <summary>Every stored value, for tools and tests.</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    /// <summary>False after a write failed, until a later write succeeds.</summary>
    public bool LastWriteSucceeded => file.LastWriteSucceeded;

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
        if (!file.TryRead(out var json))
        {
            return;
        }

        if (!TryParse(json, out var parsed, out string? reason))
        {
            file.SetAside(reason!);
            return;
        }

        foreach (var (key, value) in parsed)
        {
            values[key] = value;
        }
    }

    private static bool TryParse(ReadOnlyMemory<byte> json, out Dictionary<string, int> parsed, out string? reason)
    {
        parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        reason = null;
        try
        {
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
            reason = json.IsEmpty ? "the file is empty" : "not JSON: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A key that is not valid text: invalid UTF-8, or an escaped lone surrogate ("\ud800").
            reason = "a key is not valid text: " + e.Message;
            return false;
        }
    }

    private void Save() => file.Write(WriteJson);

    private void WriteJson(Stream stream)
    {
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WriteNumber(key, values[key]);
            }

            writer.WriteEndObject();
        }

        stream.Write("\n"u8);
    }
}
