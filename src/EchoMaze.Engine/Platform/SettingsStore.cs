using System.Text.Json;

namespace EchoMaze.Engine;

/// <summary>
/// Keeps <see cref="GameSettings"/> in a small JSON file (or only in memory, for tests and tools). Every
/// change rewrites the file through <see cref="AtomicFile"/>, so a crash leaves the old settings or the
/// new ones. A damaged file (not JSON, not an object, empty, oversized, or not a regular file) is logged,
/// kept aside as <c>&lt;file&gt;.damaged-&lt;UTC time&gt;</c>, and the defaults hold; a value of the wrong kind or out of range
/// falls back to its default or its range. The file is read field by field, never by a general serializer.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>A settings file larger than this is not ours; it is kept aside unread.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly GuardedJsonFile? file;

    private SettingsStore(GuardedJsonFile? file) => this.file = file;

    /// <summary>Raised after every change, with the new settings.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>The file, or null for a store that only lives in memory.</summary>
    public string? FilePath => file?.FilePath;

    public GameSettings Current { get; private set; } = GameSettings.Defaults;

    /// <summary>False after a write failed, until a later write succeeds.</summary>
    public bool LastWriteSucceeded => file?.LastWriteSucceeded ?? true;

    /// <summary>Opens the store at <paramref name="filePath"/> and reads it at once.</summary>
    public static SettingsStore Open(string filePath, Action<LogLevel, string>? log = null, Func<DateTime>? utcNow = null)
    {
        var store = new SettingsStore(new GuardedJsonFile(filePath, "settings", MaxFileBytes, log, utcNow));
        store.Load(store.file!);
        return store;
    }

    public static SettingsStore InMemory() => new(null);

    /// <summary>The engine's settings: the store the host gave it (<see cref="GameEngine.SetService{T}"/>), else one in memory.</summary>
    public static SettingsStore Of(GameEngine engine) => engine.GetService(static _ => InMemory());

    /// <summary>Changes the settings, stores them at once and tells the listeners.</summary>
    public void Update(Func<GameSettings, GameSettings> change)
    {
        var next = change(Current).Clamped();
        if (next == Current)
        {
            return;
        }

        Current = next;
        Save();
        Changed?.Invoke(next);
    }

    private void Load(GuardedJsonFile source)
    {
        if (!source.TryRead(out var json))
        {
            return;
        }

        if (!TryParse(json, out var parsed, out string? reason))
        {
            source.SetAside(reason!);
            return;
        }

        Current = parsed.Clamped();
    }

    private static bool TryParse(ReadOnlyMemory<byte> json, out GameSettings parsed, out string? reason)
    {
        parsed = GameSettings.Defaults;
        reason = null;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = $"the top level is {root.ValueKind}, not an object";
                return false;
            }

            var d = GameSettings.Defaults;
            parsed = new GameSettings
            {
                Language = ReadLanguage(root, d.Language),
                Fullscreen = ReadBool(root, "fullscreen", d.Fullscreen),
                SoundVolume = ReadFloat(root, "soundVolume", d.SoundVolume),
                MusicVolume = ReadFloat(root, "musicVolume", d.MusicVolume),
                AntiAliasing = ReadAntiAliasing(root, d.AntiAliasing),
            };
            return true;
        }
        catch (JsonException e)
        {
            reason = json.IsEmpty ? "the file is empty" : "not JSON: " + e.Message;
            return false;
        }
    }

    private static LanguageChoice ReadLanguage(JsonElement root, LanguageChoice fallback) =>
        root.TryGetProperty("language", out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString() switch
            {
                "system" => LanguageChoice.System,
                "ja" => LanguageChoice.Japanese,
                "en" => LanguageChoice.English,
                _ => fallback,
            }
            : fallback;

    private static AntiAliasing ReadAntiAliasing(JsonElement root, AntiAliasing fallback) =>
        root.TryGetProperty("antialiasing", out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString() switch
            {
                "off" => AntiAliasing.Off,
                "msaa4" => AntiAliasing.Msaa4x,
                _ => fallback,
            }
            : fallback;

    private static bool ReadBool(JsonElement root, string name, bool fallback) =>
        root.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    private static float ReadFloat(JsonElement root, string name, float fallback) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : fallback;

    private static string LanguageName(LanguageChoice language) => language switch
    {
        LanguageChoice.Japanese => "ja",
        LanguageChoice.English => "en",
        _ => "system",
    };

    private void Save() => file?.Write(WriteJson);

    private void WriteJson(Stream stream)
    {
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            var s = Current;
            writer.WriteStartObject();
            writer.WriteString("language", LanguageName(s.Language));
            writer.WriteBoolean("fullscreen", s.Fullscreen);
            writer.WriteNumber("soundVolume", MathF.Round(s.SoundVolume, 2));
            writer.WriteNumber("musicVolume", MathF.Round(s.MusicVolume, 2));
            writer.WriteString("antialiasing", s.AntiAliasing == AntiAliasing.Msaa4x ? "msaa4" : "off");
            writer.WriteEndObject();
        }

        stream.Write("\n"u8);
    }
}
