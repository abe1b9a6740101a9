/*
 * Checks that static EngineLog calls land in the engine created last, and that a LogSink keeps a
 * bounded list which listeners can follow. The first two tests go through engines, because
 * creating a GameEngine makes it the current one; the last two write to a LogSink directly and
 * need no engine.
 */
namespace EchoMaze.Engine.Tests;

public sealed class LogSinkTests
{
    [Fact]
    public void Static_log_writes_lines_with_level_and_frame_to_the_current_engine()
    {
        var engine = new GameEngine();
        EngineLog.Log("before");
        engine.Step(0.01);
        engine.Step(0.01);

        // Two steps have run by now, so the entries from here on carry frame 2, while the one
        // written before the first step carries 0.
        EngineLog.LogWarning("careful");
        EngineLog.LogError("file not found");
        // A null object still gives an entry, with the text "Null".
        EngineLog.Log((object?)null);

        Assert.Equal(
            [
                new LogEntry(LogLevel.Info, "before", 0),
                new LogEntry(LogLevel.Warning, "careful", 2),
                new LogEntry(LogLevel.Error, "file not found", 2),
                new LogEntry(LogLevel.Info, "Null", 2),
            ],
            engine.Log.Recent);
    }

    [Fact]
    public void Each_engine_keeps_its_own_lines()
    {
        var first = new GameEngine();
        EngineLog.Log("one");
        var second = new GameEngine();
        EngineLog.Log("two");

        Assert.Equal(["one"], first.Log.Messages);
        Assert.Equal(["two"], second.Log.Messages);
    }

    [Fact]
    public void Full_log_drops_its_oldest_lines()
    {
        var log = new LogSink { Capacity = 3 };

        // Five lines into a capacity of three leave the last three, oldest first.
        foreach (var m in new[] { "a", "b", "c", "d", "e" })
        {
            log.Write(LogLevel.Info, m);
        }

        Assert.Equal(["c", "d", "e"], log.Messages);
        log.Clear();
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void Listeners_hear_every_line_until_they_leave()
    {
        var log = new LogSink();
        var heard = new List<string>();
        void Listener(LogEntry e) => heard.Add($"{e.Level}:{e.Message}");
        log.LineWritten += Listener;

        log.Write(LogLevel.Error, "x");
        log.LineWritten -= Listener;
        log.Write(LogLevel.Info, "y");

        Assert.Equal(["Error:x"], heard);
        Assert.Equal(["x", "y"], log.Messages);
    }
}
