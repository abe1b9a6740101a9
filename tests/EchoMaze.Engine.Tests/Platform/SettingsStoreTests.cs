/*
 * Checks how SettingsStore loads, changes and saves the game's settings. It draws a line between
 * two kinds of bad input: a file that is no JSON object is set aside and logged, while a single
 * odd value inside a good object is quietly replaced. Tests prepare the file, open a store and
 * compare Current, the log and the folder. Opening again stands for a later run, and the fixed
 * clock makes the set-aside names predictable.
 */
using System.Text;

namespace EchoMaze.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Gives the stamp "20261224-093000" in the set-aside names below, so the two have to change
    /// together.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "echomaze-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Message)> log = [];

    public SettingsStoreTests() => Directory.CreateDirectory(folder);

    private string FilePath => Path.Combine(folder, "settings.json");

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
    public void A_change_is_in_the_file_at_once_without_a_temporary_left_and_a_new_run_reads_it()
    {
        var store = Open();
        // Starts as null so that a Changed event that is never raised fails the comparison with
        // Current.
        GameSettings? told = null;
        store.Changed += s => told = s;

        store.Update(s => s with { Language = LanguageChoice.English, Fullscreen = true, SoundVolume = 0.3f, MusicVolume = 0, AntiAliasing = AntiAliasing.Msaa4x });

        Assert.Equal(store.Current, told);
        Assert.Equal([FilePath], Directory.GetFiles(folder));
        var next = Open().Current;
        Assert.Equal(LanguageChoice.English, next.Language);
        Assert.True(next.Fullscreen);
        // Compared to four decimal places, because 0.3 has no exact binary form and passes through
        // text on its way.
        Assert.Equal(0.3f, next.SoundVolume, 4);
        Assert.Equal(0f, next.MusicVolume);
        Assert.Equal(AntiAliasing.Msaa4x, next.AntiAliasing);
        Assert.Empty(log);
    }

    /// <summary>
    /// The last two cases are valid JSON whose root is not an object, which counts as damage just
    /// like text that is cut short.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"language\": \"en\",")]
    [InlineData("[1, 2]")]
    [InlineData("\"fullscreen\"")]
    public void A_damaged_file_gives_the_defaults_a_log_line_and_is_kept_aside(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.Equal(GameSettings.Defaults, store.Current);
        // Single demands one line in all, so a problem reported twice fails too.
        var line = Assert.Single(log);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("damaged", line.Message);
        string aside = FilePath + ".damaged-20261224-093000";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Values_of_the_wrong_kind_or_out_of_range_fall_back_to_their_default_or_range()
    {
        // Saved by an editor that starts the file with a byte order mark.
        File.WriteAllText(FilePath, "{\"language\": \"klingon\", \"fullscreen\": 1, \"soundVolume\": 7.5, \"musicVolume\": -2, \"antialiasing\": \"msaa16\", \"extra\": {}}", Encoding.UTF8);

        // Each value is settled on its own: unknown words and the number given for a flag yield
        // the default, 7.5 is cut to 1 and -2 is raised to 0. The unknown "extra" is ignored, and
        // none of this is logged.
        var s = Open().Current;

        Assert.Equal(LanguageChoice.System, s.Language);
        Assert.False(s.Fullscreen);
        Assert.Equal(1f, s.SoundVolume);
        Assert.Equal(0f, s.MusicVolume);
        Assert.Equal(AntiAliasing.Off, s.AntiAliasing);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(0.8f, 1, 0.9f)]
    [InlineData(0.95f, 1, 1f)]
    [InlineData(0.1f, -1, 0f)]
    [InlineData(0f, -1, 0f)]
    public void Volumes_step_by_tenths_and_stay_between_silent_and_full(float volume, int steps, float expected)
    {
        // 0.8 plus one tenth is 0.9, while 0.95 would reach 1.05 and stops at 1. At the lower end,
        // 0 minus a tenth stays 0. The tolerance is there because tenths are not exact as floats.
        Assert.Equal(expected, GameSettings.StepVolume(volume, steps), 4);
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_change_holds_for_the_run()
    {
        // A folder where the file should be: the rename onto it fails.
        Directory.CreateDirectory(FilePath);
        var store = Open();
        // Clears whatever opening on a folder may have logged, so the error checked below comes
        // from the update.
        log.Clear();

        store.Update(s => s with { Fullscreen = true });

        // The new value stays in Current although the file could not be written;
        // LastWriteSucceeded tells the caller about the failure.
        Assert.True(store.Current.Fullscreen);
        Assert.False(store.LastWriteSucceeded);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("cannot write"));
    }

    [Fact]
    public async Task A_fifo_in_the_files_place_is_set_aside_without_being_opened()
    {
        // Windows has no mkfifo command, so the test returns early there and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [FilePath])!)
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // Opening a FIFO for reading waits for a writer that never comes: guard the test against that hang.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(GameSettings.Defaults, store.Current);
        Assert.False(Path.Exists(FilePath));
        Assert.True(Path.Exists(FilePath + ".damaged-20261224-093000"));
    }

    [Fact]
    public void Two_damaged_files_in_one_second_are_both_kept()
    {
        File.WriteAllText(FilePath, "[1]");
        // Opening alone moves the file away, which clears the path for the second damaged file.
        Open();
        File.WriteAllText(FilePath, "[2]");
        Open();

        Assert.Equal("[1]", File.ReadAllText(FilePath + ".damaged-20261224-093000"));
        // Both files get the same stamp from the fixed clock, so the second needs the "-2" to
        // leave the first intact.
        Assert.Equal("[2]", File.ReadAllText(FilePath + ".damaged-20261224-093000-2"));
    }

    /// <summary>
    /// Loads from disk on each call and appends to the shared log, so a second call acts as the
    /// next run.
    /// </summary>
    private SettingsStore Open() => SettingsStore.Open(FilePath, (level, message) => log.Add((level, message)), () => Now);
}
