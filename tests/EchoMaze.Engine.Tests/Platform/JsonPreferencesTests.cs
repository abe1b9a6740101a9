/*
 * Checks how JsonPreferences loads, saves and recovers its file of integer values. A test
 * typically puts some content at FilePath, opens a store on it, then looks at the values, the log
 * and the folder. Opening again stands for the next run of the game, since a new store knows only
 * what is on disk. Damaged input has to end up under a stamped name beside the original, with the
 * store empty but still usable. The clock is fixed, so that name can be written out in the tests.
 */
using System.Text;
using System.Text.Json;

namespace EchoMaze.Engine.Tests;

public sealed class JsonPreferencesTests : IDisposable
{
    /// <summary>
    /// The stamp in a set-aside name comes from this clock: 23 December 2026, 10:30:00 gives
    /// ".damaged-20261223-103000". Changing it means changing the literals below.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 10, 30, 0, DateTimeKind.Utc);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "echomaze-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the stores a test opens, so entries add up across several calls of Open.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> log = [];

    public JsonPreferencesTests() => Directory.CreateDirectory(folder);

    private string FilePath => Path.Combine(folder, "preferences.json");

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Leftovers in the temporary folder harm no later test.
        }
    }

    [Fact]
    public void A_fresh_install_starts_empty_without_a_file_or_a_log_line()
    {
        var prefs = Open();

        Assert.Empty(prefs.Values);
        Assert.Equal(0, prefs.GetInt("exp"));
        // The caller's fallback is returned for a missing key but not stored: HasKey stays false
        // just after.
        Assert.Equal(-1, prefs.GetInt("exp", -1));
        Assert.False(prefs.HasKey("exp"));
        Assert.False(File.Exists(FilePath));
        Assert.Empty(log);
    }

    [Fact]
    public void Every_change_is_in_the_file_at_once_and_a_new_run_reads_it()
    {
        var prefs = Open();

        prefs.SetInt("exp", 300);
        // The two ends of the int range and a key outside ASCII have to survive the trip through
        // JSON text.
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        prefs.SetInt("ステージ", 3);

        // The first store is neither closed nor flushed before this, so the values can only come
        // from writes made inside SetInt.
        var nextRun = Open();
        Assert.Equal(
            new Dictionary<string, int> { ["exp"] = 300, ["min"] = int.MinValue, ["max"] = int.MaxValue, ["ステージ"] = 3 },
            nextRun.Values);
    }

    [Fact]
    public void The_file_is_a_plain_json_object_and_no_temporary_file_remains()
    {
        var prefs = Open();

        prefs.SetInt("fire_level", 2);
        prefs.SetInt("exp", 100);

        using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        Assert.Equal(2, document.RootElement.GetProperty("fire_level").GetInt32());
        // The listing has to hold the preferences file alone after two writes, so a temporary file
        // left by either one fails the test.
        Assert.Equal([FilePath], Directory.GetFiles(folder));
    }

    [Fact]
    public void A_deleted_key_is_gone_from_the_file()
    {
        var prefs = Open();
        prefs.SetInt("FinishTutorialKey", 1);

        prefs.DeleteKey("FinishTutorialKey");

        Assert.False(Open().HasKey("FinishTutorialKey"));
    }

    [Theory]
    [InlineData("empty", "")]
    [InlineData("white space", "  \n")]
    [InlineData("cut short", "{\"exp\": 30")]
    [InlineData("not an object", "[1, 2]")]
    [InlineData("null", "null")]
    [InlineData("a text value", "{\"exp\": \"300\"}")]
    [InlineData("a fraction", "{\"exp\": 1.5}")]
    [InlineData("beyond 32 bits", "{\"exp\": 3000000000}")]
    [InlineData("a flag as boolean", "{\"FinishTutorialKey\": true}")]
    [InlineData("a nested object", "{\"exp\": {\"value\": 1}}")]
    [InlineData("garbage", "\u0001\u0002PK\u0003\u0004")]
    public void A_damaged_file_is_kept_aside_logged_and_replaced_by_defaults(string name, string content)
    {
        // WriteAllText adds no byte order mark by default, so the file holds just the given
        // content and can be compared with the set-aside copy.
        File.WriteAllText(FilePath, content);

        var prefs = Open();

        // One bad value condemns the whole file. 3000000000, for example, is valid JSON but
        // exceeds int.MaxValue (2147483647), and it is neither clamped nor skipped.
        Assert.Empty(prefs.Values);
        string aside = FilePath + ".damaged-20261223-103000";
        Assert.True(File.Exists(aside), name);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("damaged", StringComparison.Ordinal));

        // The damaged file has been moved away, so this write creates a new one at the usual path,
        // which the next store reads without trouble.
        prefs.SetInt("exp", 5);
        Assert.Equal(5, Open().GetInt("exp"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        // The preamble is the three bytes EF BB BF. They are not part of the JSON grammar, so the
        // store has to step over them instead of calling the file damaged.
        File.WriteAllBytes(FilePath, [.. Encoding.UTF8.GetPreamble(), .. "{\"exp\": 7}"u8]);

        Assert.Equal(7, Open().GetInt("exp"));
    }

    [Fact]
    public void An_oversized_file_is_kept_aside_unread()
    {
        using (var file = File.Create(FilePath))
        {
            // SetLength gives the file its size, one byte over the limit, without the test having
            // to build the content.
            file.SetLength(JsonPreferences.MaxFileBytes + 1);
        }

        var prefs = Open();

        Assert.Empty(prefs.Values);
        Assert.True(File.Exists(FilePath + ".damaged-20261223-103000"));
    }

    [Fact]
    public void A_failed_write_is_logged_the_value_holds_and_the_next_write_stores_everything()
    {
        var prefs = Open();
        // This write succeeds, so there is an earlier state on disk to compare with after the
        // failed one.
        prefs.SetInt("exp", 100);
        // A folder in the file's place makes the rename fail, as a full disk fails a write; the file waits aside.
        File.Move(FilePath, FilePath + ".kept");
        Directory.CreateDirectory(FilePath);

        prefs.SetInt("fire_level", 1);

        Assert.Equal(1, prefs.GetInt("fire_level"));
        Assert.False(prefs.LastWriteSucceeded);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("cannot write", StringComparison.Ordinal));
        // GetFiles does not list directories, so the folder standing at FilePath is left out,
        // while a temporary file left by the failed write would appear.
        Assert.Equal([FilePath + ".kept"], Directory.GetFiles(folder));
        Directory.Delete(FilePath);
        File.Move(FilePath + ".kept", FilePath);
        // With the old file back in place, a new store sees exp but not fire_level: the failed
        // change lives only in the memory of prefs.
        Assert.Equal(100, Open().GetInt("exp"));
        Assert.False(Open().HasKey("fire_level"));

        // Setting a third key also brings the missed fire_level to disk, because a write stores
        // the full set of values and not just the changed key.
        prefs.SetInt("hp_level", 2);

        Assert.True(prefs.LastWriteSucceeded);
        Assert.Equal(new Dictionary<string, int> { ["exp"] = 100, ["fire_level"] = 1, ["hp_level"] = 2 }, Open().Values);
    }

    /// <summary>
    /// The first two cases are malformed bytes: 0xFF never occurs in UTF-8, and E3 81 starts a
    /// three-byte character whose last byte is missing. The other two are plain ASCII in the file
    /// and become invalid only when the escape is decoded, so a check of the raw bytes alone would
    /// miss them.
    /// </summary>
    public static TheoryData<string, byte[]> KeysThatAreNotText => new()
    {
        { "invalid UTF-8", [.. "{\""u8, 0xFF, .. "\":1}"u8] },
        { "a cut UTF-8 sequence", [.. "{\"a"u8, 0xE3, 0x81, .. "\":1}"u8] },
        { "an escaped lone high surrogate", "{\"\\ud800\":1}"u8.ToArray() },
        { "an escaped lone low surrogate", "{\"x\\udc00\":1, \"exp\": 5}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(KeysThatAreNotText))]
    public void A_key_that_is_not_valid_text_is_damage_too(string name, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var prefs = Open();

        // In the last case the valid "exp": 5 is dropped as well, since nothing is salvaged from a
        // file with a bad key.
        Assert.Empty(prefs.Values);
        Assert.True(File.Exists(FilePath + ".damaged-20261223-103000"), name);
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".damaged-20261223-103000"));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("not valid text", StringComparison.Ordinal));
        prefs.SetInt("exp", 5);
        Assert.Equal(5, Open().GetInt("exp"));
    }

    [Fact]
    public async Task A_fifo_in_the_files_place_is_set_aside_without_being_opened()
    {
        // Windows has no mkfifo command, so the test returns early there and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        MakeFifo(FilePath);

        // Opening a FIFO for reading waits for a writer that never comes: guard the test against that hang.
        var prefs = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Empty(prefs.Values);
        Assert.False(Path.Exists(FilePath));
        Assert.True(Path.Exists(FilePath + ".damaged-20261223-103000"));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_to_an_endless_device_is_set_aside_unread()
    {
        // Without this device, as on Windows, there is nothing to link to and the test passes
        // without checking anything.
        if (!File.Exists("/dev/zero"))
        {
            return;
        }

        File.CreateSymbolicLink(FilePath, "/dev/zero");

        var prefs = Open();

        Assert.Empty(prefs.Values);
        // The set-aside entry is still a link, so the link itself was renamed. Reading through it
        // would never reach an end.
        Assert.Equal("/dev/zero", new FileInfo(FilePath + ".damaged-20261223-103000").LinkTarget);
        prefs.SetInt("exp", 5);
        // The new file has to be a regular one; a write through a surviving link would vanish into
        // the device.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(5, Open().GetInt("exp"));
    }

    [Fact]
    public void Two_damaged_files_in_one_second_are_both_kept()
    {
        File.WriteAllText(FilePath, "first");
        // Opening alone sets the file aside, so the store is not needed afterwards.
        _ = Open();
        File.WriteAllText(FilePath, "second");

        _ = Open();

        Assert.Equal("first", File.ReadAllText(FilePath + ".damaged-20261223-103000"));
        // The fixed clock gives both files the same stamp, and the second gets "-2" so that it
        // does not overwrite the first.
        Assert.Equal("second", File.ReadAllText(FilePath + ".damaged-20261223-103000-2"));
    }

    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_never_written_through()
    {
        string victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A writer that opened this predictable name would follow the link and overwrite the
        // victim.
        File.CreateSymbolicLink(FilePath + ".tmp", victim);
        var prefs = Open();

        prefs.SetInt("exp", 100);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(100, Open().GetInt("exp"));
    }

    [Fact]
    public void A_store_in_a_missing_folder_creates_it_at_the_first_change()
    {
        // Neither "config" nor "EchoMaze" exists yet, so the first write has to create both
        // levels.
        string nested = Path.Combine(folder, "config", "EchoMaze", "preferences.json");
        var prefs = new JsonPreferences(nested, (level, message) => log.Add((level, message)), () => Now);

        prefs.SetInt("exp", 1);

        Assert.True(File.Exists(nested));
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        // A failed mkfifo stops the test here; otherwise the store would find no file and the
        // later checks would mislead.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Reads the file anew on each call, which is how the tests play a later run of the game.
    /// </summary>
    private JsonPreferences Open() => new(FilePath, (level, message) => log.Add((level, message)), () => Now);
}
