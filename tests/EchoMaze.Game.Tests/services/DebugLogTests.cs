/*
 * Covers the on-screen debug log, which puts new messages on top of a length-limited text, copies
 * them to the engine log and reports the frame rate on every sixtieth frame. Frames are driven by
 * hand through Host, so frame counts and frame times are exact. The later tests cover what is
 * shared between scenes: Instance belongs to the loaded scene, whereas the choice made by Toggle
 * outlives it.
 */
namespace EchoMaze.Game.Tests;

public sealed class DebugLogTests : GameTest
{
    private static readonly string NewLine = Environment.NewLine;

    private int FpsLines => LogMessages.Count(m => m.StartsWith("fps: ", StringComparison.Ordinal));

    [Fact]
    public void A_message_goes_to_the_engine_log_and_on_top_of_the_text()
    {
        var log = ServiceObjects.AddDebugLog();

        log.Log("first");
        log.Log("second");

        Assert.Equal("second" + NewLine + "first" + NewLine, log.logTextView!.Text);
        // The engine log runs oldest first, the opposite of the text on screen.
        Assert.Equal(["first", "second"], LogMessages.TakeLast(2));
    }

    [Fact]
    public void A_full_text_loses_as_many_units_at_the_bottom_as_a_new_message_adds()
    {
        var log = ServiceObjects.AddDebugLog();
        // Builds 5000 characters, exactly the limit, from repeating digits, so that a cut at the
        // wrong end or by the wrong length shows up in the comparison.
        string full = string.Concat(Enumerable.Range(0, 1000).Select(i => (i % 10).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        full = string.Concat(Enumerable.Repeat(full, 5));
        log.logTextView!.Text = full;

        log.Log("abc");

        string text = log.logTextView.Text;
        Assert.Equal(5000, text.Length);
        // With a two-character line break the new message takes 3 + 2 = 5 characters, so the first
        // 4995 of the old text remain.
        Assert.Equal("abc" + NewLine + full[..(5000 - 3 - NewLine.Length)], text);
    }

    [Fact]
    public void A_message_longer_than_the_limit_is_cut_to_its_beginning()
    {
        var log = ServiceObjects.AddDebugLog();
        // At 5001 characters the message alone is one over the limit: the "z" and the line break
        // are lost on screen, while the engine log keeps the whole message.
        string message = new string('x', 4999) + "yz";

        log.Log(message);

        Assert.Equal(message[..5000], log.logTextView!.Text);
        Assert.Contains(message, LogMessages);
    }

    [Fact]
    public void The_frame_rate_is_logged_on_every_sixtieth_frame_only()
    {
        ServiceObjects.AddDebugLog();

        // Stops one frame short on purpose: 59 frames log nothing and the next one does, and the
        // same again for the second round.
        Host.Step(59);
        Assert.Equal(0, FpsLines);
        Host.Step();
        Assert.Equal("fps: 60", LogMessages.Last());
        Host.Step(59);
        Assert.Equal(1, FpsLines);
        Host.Step();
        Assert.Equal(2, FpsLines);
    }

    /// <summary>
    /// The input is the frame time in seconds, and the rate is its inverse: 1/59.6 gives 59.6 and
    /// rounds up to 60, 1/30.4 gives 30.4 and rounds down to 30.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, "fps: 60")]
    [InlineData(1.0 / 59.6, "fps: 60")]
    [InlineData(1.0 / 30.4, "fps: 30")]
    [InlineData(0.25, "fps: 4")]
    // 1 / (2/9) is exactly 4.5 in single precision: the half goes to the even neighbour.
    [InlineData(2.0 / 9, "fps: 4")]
    public void The_frame_rate_is_rounded_to_the_nearest_whole_number_with_halves_to_even(double frameTime, string expected)
    {
        ServiceObjects.AddDebugLog();
        Host.FrameTime = frameTime;

        Host.Step(60);

        Assert.Equal(expected, Assert.Single(LogMessages, m => m.StartsWith("fps: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_frame_time_of_zero_on_a_sixtieth_frame_logs_nothing()
    {
        ServiceObjects.AddDebugLog();
        // A time scale of zero makes the frame time zero, from which no rate can be computed. The
        // 120 frames below pass two reporting points.
        Engine.Clock.TimeScale = 0;

        Host.Step(120);

        Assert.Equal(0, FpsLines);
    }

    [Fact]
    public void A_second_log_in_a_scene_removes_itself_and_a_log_is_not_kept_across_loads()
    {
        Engine.Scenes.Register("Scenes/Maze", static () => ServiceObjects.AddDebugLog());
        Engine.Scenes.LoadSceneNow("Scenes/Maze");
        var first = DebugLog.Instance;
        Assert.NotNull(first);

        var second = ServiceObjects.AddDebugLog();
        // The duplicate is only checked after a frame has run; the first log must stay the one
        // that Instance returns.
        Host.Step();

        Assert.False(second.IsAlive);
        Assert.Same(first, DebugLog.Instance);

        Engine.Scenes.LoadSceneNow("Scenes/Maze");

        Assert.False(first.IsAlive);
        Assert.NotNull(DebugLog.Instance);
        Assert.NotSame(first, DebugLog.Instance);
    }

    [Fact]
    public void Instance_is_empty_once_the_scene_holding_the_log_is_gone()
    {
        Engine.Scenes.Register("Scenes/Maze", static () => ServiceObjects.AddDebugLog());
        // This scene has no log of its own, so nothing replaces the old one and Instance has to
        // become null.
        Engine.Scenes.Register("Scenes/Scenario", static () => { });
        Engine.Scenes.LoadSceneNow("Scenes/Maze");

        Engine.Scenes.LoadSceneNow("Scenes/Scenario");

        Assert.Null(DebugLog.Instance);
    }

    [Fact]
    public void The_toggle_shows_and_hides_the_text_and_the_choice_holds_in_the_next_scene()
    {
        Engine.Scenes.Register("Scenes/Maze", static () => ServiceObjects.AddDebugLog());
        Engine.Scenes.LoadSceneNow("Scenes/Maze");
        var text = DebugLog.Instance!.logTextView!;
        Assert.False(text.Enabled);

        DebugLog.Toggle();
        Assert.True(text.Enabled);

        // The load builds a new log with a new text, so its visibility can only come from state
        // kept outside the scene.
        Engine.Scenes.LoadSceneNow("Scenes/Maze");
        Assert.True(DebugLog.Instance!.logTextView!.Enabled);

        // Toggled back at the end, which also leaves the shared choice hidden, as it was found.
        DebugLog.Toggle();
        Assert.False(DebugLog.Instance!.logTextView!.Enabled);
    }

    [Fact]
    public void A_hidden_log_still_collects_messages()
    {
        var log = ServiceObjects.AddDebugLog();

        Host.Step(60);

        Assert.False(log.logTextView!.Enabled);
        Assert.StartsWith("fps: 60", log.logTextView.Text, StringComparison.Ordinal);
    }
}
