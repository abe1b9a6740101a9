using System.Numerics;

namespace EchoMaze.Engine.Tests;

public class InputStateTests
{
    public static TheoryData<string[], string[]> PhaseScripts => new()
    {
        // Touch down, rest, drag, rest at the new place, lift, gone.
        {
            ["down 1 10 20", "", "move 1 15 20", "move 1 15 20", "up 1 16 22", ""],
            ["1 Began 10 20", "1 Stationary 10 20", "1 Moved 15 20", "1 Stationary 15 20", "1 Ended 16 22", ""]
        },
        // A drag that comes back to where it was in the last frame is no move.
        {
            ["down 1 0 0", "move 1 9 9; move 1 0 0", ""],
            ["1 Began 0 0", "1 Stationary 0 0", "1 Stationary 0 0"]
        },
        // A tap shorter than a frame still shows its begin and its end.
        {
            ["down 1 10 20; up 1 10 20", "", ""],
            ["1 Began 10 20", "1 Ended 10 20", ""]
        },
        // A move reported with the down waits: the began position is where the finger touched down.
        {
            ["down 1 10 20; move 1 30 20", ""],
            ["1 Began 10 20", "1 Moved 30 20"]
        },
        // Lifted and put down again within one frame: the new touch begins in the next frame.
        {
            ["down 1 0 0", "up 1 0 0; down 1 50 50", ""],
            ["1 Began 0 0", "1 Ended 0 0", "1 Began 50 50"]
        },
        // The system takes one touch away.
        {
            ["down 1 0 0", "move 1 4 0", "cancel 1", ""],
            ["1 Began 0 0", "1 Moved 4 0", "1 Canceled 4 0", ""]
        },
        // Focus lost in the frame a touch began: canceled in the next one.
        {
            ["down 1 3 3; cancelall", "", ""],
            ["1 Began 3 3", "1 Canceled 3 3", ""]
        },
        // Two fingers keep the order they went down in and their own phases.
        {
            ["down 2 100 100", "down 1 5 5", "move 2 110 100", "up 2 110 100", "", "up 1 5 5"],
            ["2 Began 100 100", "2 Stationary 100 100; 1 Began 5 5", "2 Moved 110 100; 1 Stationary 5 5",
                "2 Ended 110 100; 1 Stationary 5 5", "1 Stationary 5 5", "1 Ended 5 5"]
        },
        // Focus lost with two fingers down cancels both.
        {
            ["down 1 0 0; down 2 9 9", "cancelall", ""],
            ["1 Began 0 0; 2 Began 9 9", "1 Canceled 0 0; 2 Canceled 9 9", ""]
        },
        // Moves and lifts of fingers that are not down are left-overs and change nothing.
        {
            ["move 7 1 1; up 7 1 1; cancel 7", "down 7 2 2"],
            ["", "7 Began 2 2"]
        },
    };

    [Theory]
    [MemberData(nameof(PhaseScripts))]
    public void Phases_follow_the_reports_frame_by_frame(string[] frames, string[] expected)
    {
        var input = new InputState();

        Assert.Equal(expected, InputScript.Run(input, frames));
    }

    [Fact]
    public void Delta_is_the_change_since_the_last_frame_and_zero_when_the_touch_begins()
    {
        var input = new InputState();
        InputScript.Run(input, "down 1 10 20; move 1 30 40");
        Assert.Equal(Vector2.Zero, input.GetTouch(0).DeltaPosition);

        // The held-back move and the two new ones add up, measured from the began position.
        InputScript.Run(input, "move 1 12 25; move 1 13 26");
        Assert.Equal(new Vector2(3, 6), input.GetTouch(0).DeltaPosition);

        InputScript.Run(input, "");
        Assert.Equal(Vector2.Zero, input.GetTouch(0).DeltaPosition);

        InputScript.Run(input, "up 1 20 20");
        Assert.Equal(new Vector2(7, -6), input.GetTouch(0).DeltaPosition);
    }

    [Fact]
    public void A_press_on_the_ui_never_reaches_the_touch_list_until_that_finger_is_lifted()
    {
        // A button in the lower left corner.
        var input = new InputState { IsOverUi = p => p.X < 50 && p.Y < 50 };

        var seen = InputScript.Run(
            input,
            "down 1 10 10; down 2 300 300",
            "move 1 200 200",
            "up 1 200 200",
            "down 1 400 10");

        Assert.Equal(
            ["2 Began 300 300", "2 Stationary 300 300", "2 Stationary 300 300", "2 Stationary 300 300; 1 Began 400 10"],
            seen);
    }

    [Fact]
    public void A_virtual_finger_may_skip_the_ui_test()
    {
        var input = new InputState { IsOverUi = _ => true };
        input.Feed.PointerDown(100, new Vector2(1, 1), ignoreUi: true);
        input.BeginFrame();

        Assert.Equal("100 Began 1 1", InputScript.Print(input));
    }

    public static TheoryData<string[], string[]> MouseScripts => new()
    {
        { ["mdown", "", "mup", ""], ["down held", "held", "up", ""] },
        // A click shorter than a frame: pressed in one frame, released in the next.
        { ["mdown; mup", "", ""], ["down held", "up", ""] },
        { ["mdown; mup; mdown", "", ""], ["down held", "up", "down held"] },
        // A release without a press (the press went to another window) is no release.
        { ["mup", "mdown; mdown", "mup; mup"], ["", "down held", "up"] },
    };

    [Theory]
    [MemberData(nameof(MouseScripts))]
    public void Mouse_button_zero_is_pressed_held_and_released_in_frames_of_their_own(string[] frames, string[] expected)
    {
        var input = new InputState();
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            InputScript.Feed(input.Feed, frame);
            input.BeginFrame();
            var words = new List<string>();
            if (input.GetMouseButtonDown(0))
            {
                words.Add("down");
            }

            if (input.GetMouseButton(0))
            {
                words.Add("held");
            }

            if (input.GetMouseButtonUp(0))
            {
                words.Add("up");
            }

            Assert.False(input.GetMouseButton(1) || input.GetMouseButtonDown(1) || input.GetMouseButtonUp(1));
            seen.Add(string.Join(' ', words));
        }

        Assert.Equal(expected, seen);
    }

    // Per frame: cursor x, pressed, released (the window's report); the touch list and button 0 seen.
    [Theory]
    [InlineData(new[] { "10 p", "12", "12", "15 r", "15" }, new[] { "0 Began 10 5 down", "0 Moved 12 5", "0 Stationary 12 5", "0 Ended 15 5 up", "" })]
    [InlineData(new[] { "10 pr", "10", "10" }, new[] { "0 Began 10 5 down", "0 Ended 10 5 up", "" })]
    [InlineData(new[] { "10", "11 r" }, new[] { "", "" })]
    public void The_mouse_is_finger_zero_and_button_zero(string[] frames, string[] expected)
    {
        var input = new InputState();
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            var w = frame.Split(' ');
            var at = new Vector2(float.Parse(w[0], System.Globalization.CultureInfo.InvariantCulture), 5);
            string flags = w.Length > 1 ? w[1] : "";
            input.Feed.MouseAsFinger(at, flags.Contains('p'), flags.Contains('r'));
            input.BeginFrame();
            Assert.Equal(at, input.MousePosition);
            string button = input.GetMouseButtonDown(0) ? " down" : input.GetMouseButtonUp(0) ? " up" : "";
            seen.Add(InputScript.Print(input) + button);
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Mouse_position_is_the_latest_reported()
    {
        var input = new InputState();
        input.Feed.MouseMove(new Vector2(1, 2));
        input.Feed.MouseMove(InputFeed.FromTopLeft(30, 20, windowHeight: 720));
        input.BeginFrame();

        Assert.Equal(new Vector2(30, 700), input.MousePosition);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Reading_past_the_end_of_the_touch_list_is_an_argument_error()
    {
        var input = new InputState();
        InputScript.Run(input, "down 1 0 0");

        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(-1));
    }

    [Fact]
    public void A_flood_of_reports_is_cut_with_one_warning_and_the_state_stays_usable()
    {
        var engine = new GameEngine();
        var input = InputState.Of(engine);
        for (int i = 0; i < 3 * InputState.MaxHeldBackEvents; i++)
        {
            input.Feed.PointerDown(1, Vector2.Zero);
            input.Feed.PointerUp(1, Vector2.Zero);
        }

        input.BeginFrame();

        Assert.Single(engine.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("pointer reports", StringComparison.Ordinal));
        Assert.Equal("1 Began 0 0", InputScript.Print(input));
        input.BeginFrame();
        Assert.Equal("1 Ended 0 0", InputScript.Print(input));
    }
}
