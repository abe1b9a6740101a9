/*
 * Checks the analytics services at three levels: the exact text of one JSON line, the file that
 * JsonLinesAnalytics appends to, and the bounded list kept by MemoryAnalytics. Tests that write
 * use a temporary folder and a fixed clock, so results don't depend on when they run.
 * Analytics.Service is static state that a new engine replaces, and one test covers that exchange.
 */
using System.Text.Json;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public sealed class AnalyticsTests : GameTest, IDisposable
{
    /// <summary>
    /// The milliseconds are not zero, so a format that dropped them would fail the comparison.
    /// </summary>
    private static readonly DateTimeOffset FixedTime = new(2026, 1, 2, 3, 4, 5, 678, TimeSpan.Zero);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A null parameter name still gives a "parameter" object, only an empty one, so readers can
    /// rely on the key being there.
    /// </summary>
    [Theory]
    [InlineData("level_up", "level_type", "level_Fire", """{"time":"2026-01-02T03:04:05.678Z","event":"level_up","parameter":{"level_type":"level_Fire"}}""")]
    [InlineData("interstitial_not_show", null, null, """{"time":"2026-01-02T03:04:05.678Z","event":"interstitial_not_show","parameter":{}}""")]
    public void An_event_is_one_json_line(string name, string? parameter, string? value, string expected)
    {
        Assert.Equal(expected, JsonLinesAnalytics.FormatLine(FixedTime, name, parameter, value));
    }

    [Fact]
    public void A_time_with_an_offset_is_written_in_utc()
    {
        // 12:04:05 at nine hours ahead is 03:04:05 in UTC, the same instant as FixedTime.
        var local = new DateTimeOffset(2026, 1, 2, 12, 4, 5, 678, TimeSpan.FromHours(9));

        string line = JsonLinesAnalytics.FormatLine(local, "game_start", null, null);

        Assert.StartsWith("""{"time":"2026-01-02T03:04:05.678Z",""", line);
    }

    [Fact]
    public void Events_are_appended_to_the_file_and_written_to_the_engine_log()
    {
        var service = new JsonLinesAnalytics(folder.Path, () => FixedTime);

        service.LogEvent("game_start", "stage_name", "stage_3");
        service.LogEvent("HandleAdReLoad_called");

        string[] lines = File.ReadAllLines(folder.File("analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        Assert.Equal("stage_3", JsonDocument.Parse(lines[0]).RootElement.GetProperty("parameter").GetProperty("stage_name").GetString());
        Assert.Equal("HandleAdReLoad_called", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
        Assert.Contains("analytics: game_start stage_name=stage_3", LogMessages);
        Assert.Contains("analytics: HandleAdReLoad_called", LogMessages);
    }

    [Fact]
    public void Texts_that_need_escaping_still_read_back()
    {
        var service = new JsonLinesAnalytics(folder.Path, () => FixedTime);
        // Holds non-ASCII text, quotes, a line break, a backslash and a closing tag. The line
        // break matters most: written unescaped, it would split the record and fail the
        // single-line check below.
        const string awkward = "ステージ \"1\"\n\\ </script>";

        service.LogEvent("game_over", "stage_name", awkward);

        string line = Assert.Single(File.ReadAllLines(folder.File("analytics.jsonl")));
        Assert.Equal(awkward, JsonDocument.Parse(line).RootElement.GetProperty("parameter").GetProperty("stage_name").GetString());
    }

    [Fact]
    public void A_failing_file_is_logged_once_and_never_thrown_to_the_game()
    {
        // The service is given the path of an existing file as its folder, so appending beneath it
        // has to fail.
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var service = new JsonLinesAnalytics(blocker, () => FixedTime);

        service.LogEvent("game_start", "stage_name", "stage_0");
        service.LogEvent("game_over", "stage_name", "stage_0");

        // Both calls fail to append but only one complaint is logged, while the second event still
        // reaches the engine log.
        Assert.Single(LogMessages, m => m.StartsWith("analytics: cannot append", StringComparison.Ordinal));
        Assert.Contains("analytics: game_over stage_name=stage_0", LogMessages);
    }

    [Fact]
    public void Each_engine_starts_with_its_own_in_memory_service()
    {
        Analytics.LogEvent("game_start", "stage_name", "stage_1");

        // Constructing an engine is enough to replace the static service. Events still refers to
        // the earlier one, which keeps its single event.
        _ = new GameEngine();
        var fresh = Assert.IsType<MemoryAnalytics>(Analytics.Service);

        Assert.Empty(fresh.Events);
        Assert.Single(Events.Events);
        Assert.NotSame(Events, fresh);
    }

    [Fact]
    public void The_memory_service_keeps_only_the_latest_events()
    {
        // With room for two, the third event pushes out the oldest, "a", and the order of the rest
        // is kept.
        var memory = new MemoryAnalytics { Capacity = 2 };

        memory.LogEvent("a");
        memory.LogEvent("b");
        memory.LogEvent("c");

        Assert.Equal(["b", "c"], memory.Events.Select(e => e.Name));
    }
}
