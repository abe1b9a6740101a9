/*
 * Checks the virtual finger that turns held direction keys into touch reports. Each simulated
 * frame calls Update, which queues reports in the feed, and then BeginFrame, which turns them into
 * the touch list that the tests read. As a touch shows its begin in a frame of its own, the first
 * drag away from the anchor is seen one frame after the press.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests;

public class KeyboardFingerTests
{
    /// <summary>
    /// The anchor (320, 180) expected below is a quarter of this width and height.
    /// </summary>
    private static readonly Vector2 Window = new(1280, 720);

    // Held keys per frame as letters: l r u d; the anchor is (320, 180).
    public static TheoryData<string[], string[]> KeyScripts => new()
    {
        // Press, hold, release.
        { ["l", "l", "l", "", ""], ["100 Began 320 180", "100 Moved 200 180", "100 Stationary 200 180", "100 Ended 200 180", ""] },
        // Up is up the screen (y grows upwards).
        { ["u", "u"], ["100 Began 320 180", "100 Moved 320 300"] },
        // A change of direction drags the same finger round its anchor.
        { ["r", "r", "d", ""], ["100 Began 320 180", "100 Moved 440 180", "100 Moved 320 60", "100 Ended 320 60"] },
        // Opposite keys cancel out: the finger rests at its anchor.
        { ["lr", "lr", "l"], ["100 Began 320 180", "100 Stationary 320 180", "100 Moved 200 180"] },
        // Released right after the press: the drag of the press frame comes first, then the lift; pressed
        // again, a new touch from the anchor.
        { ["d", "", "d"], ["100 Began 320 180", "100 Ended 320 60", "100 Began 320 180"] },
    };

    [Theory]
    [MemberData(nameof(KeyScripts))]
    public void Keys_drag_a_virtual_finger_from_a_fixed_point(string[] keys, string[] expected)
    {
        var input = new InputState();
        // Without tremble the positions are exact: a left drag ends at 320 - 120 = 200.
        var finger = new KeyboardFinger { Radius = 120, Tremble = 0 };
        var seen = new List<string>();
        foreach (var held in keys)
        {
            finger.Update(input.Feed, held.Contains('l'), held.Contains('r'), held.Contains('u'), held.Contains('d'), Window);
            input.BeginFrame();
            seen.Add(InputScript.Print(input));
        }

        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(false, true, true, false, 1, 1)]
    [InlineData(true, false, false, true, -1, -1)]
    [InlineData(true, false, true, false, -1, 1)]
    public void A_diagonal_drags_as_far_as_a_straight_one(bool left, bool right, bool up, bool down, int sx, int sy)
    {
        var input = new InputState();
        var finger = new KeyboardFinger { Radius = 120, Tremble = 0 };
        finger.Update(input.Feed, left, right, up, down, Window);
        input.BeginFrame();
        // The first frame shows only the begin at the anchor. The drag queued with it is held
        // back, so a second frame is needed before there is a distance to measure.
        input.BeginFrame();

        var drag = input.GetTouch(0).Position - new Vector2(320, 180);
        // The radius is the length of the whole drag, not of each axis: on a diagonal both parts
        // are about 84.85, since 120 / √2 ≈ 84.85.
        Assert.Equal(120f, drag.Length(), 3);
        Assert.Equal(MathF.Sign(drag.X), sx);
        Assert.Equal(MathF.Sign(drag.Y), sy);
        Assert.Equal(MathF.Abs(drag.X), MathF.Abs(drag.Y), 3);
    }

    [Fact]
    public void While_keys_are_held_the_finger_trembles_along_its_drag_so_that_it_moves_in_every_frame()
    {
        var input = new InputState();
        // Keeps the default Radius and Tremble, as the tremble itself is under test.
        var finger = new KeyboardFinger();
        var phases = new List<TouchPhase>();
        var drags = new List<Vector2>();
        for (int frame = 0; frame < 5; frame++)
        {
            finger.Update(input.Feed, false, true, true, false, Window);
            input.BeginFrame();
            phases.Add(input.GetTouch(0).Phase);
            drags.Add(input.GetTouch(0).Position - new Vector2(320, 180));
        }

        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved], phases);
        // The first frame is skipped because the finger is still at its anchor there, with a drag
        // of length zero. The extra 0.001 allows for float rounding.
        Assert.All(drags.Skip(1), d =>
        {
            Assert.InRange(d.Length(), finger.Radius, finger.Radius + finger.Tremble + 0.001f);
            // Equal parts show that the tremble only lengthens the drag and does not turn it off
            // the diagonal.
            Assert.Equal(d.X, d.Y, 3);
        });
    }

    [Fact]
    public void The_virtual_finger_is_not_taken_by_the_ui_nor_mixed_up_with_the_mouse()
    {
        // This UI test claims every point, so a finger shows up only if its press skips the test.
        // Pointer 0 stands for the mouse and must keep its own entry beside finger 100.
        var input = new InputState { IsOverUi = _ => true };
        var finger = new KeyboardFinger { Radius = 120, Tremble = 0 };
        input.Feed.PointerDown(0, new Vector2(900, 500), ignoreUi: true);
        finger.Update(input.Feed, false, true, false, false, Window);
        input.BeginFrame();

        Assert.Equal("0 Began 900 500; 100 Began 320 180", InputScript.Print(input));
    }

    [Fact]
    public void After_the_host_cancels_every_touch_held_keys_put_a_new_finger_down()
    {
        var input = new InputState();
        var finger = new KeyboardFinger { Radius = 120, Tremble = 0 };
        finger.Update(input.Feed, true, false, false, false, Window);
        input.BeginFrame();
        input.Feed.CancelAll();
        // CancelAll ends the touch in the feed, while Forget resets the finger's side. Both are
        // called before the keys are read again, so the key still held counts as a new press.
        finger.Forget();
        input.BeginFrame();
        // The cancel shows at x = 200 and not 320: the drag held back from the press frame is
        // applied first.
        Assert.Equal("100 Canceled 200 180", InputScript.Print(input));

        finger.Update(input.Feed, true, false, false, false, Window);
        input.BeginFrame();
        Assert.Equal("100 Began 320 180", InputScript.Print(input));
    }

    [Fact]
    public void A_resize_while_a_key_is_held_keeps_the_drag_measured_from_where_it_began()
    {
        var input = new InputState();
        var finger = new KeyboardFinger { Radius = 120, Tremble = 0 };
        finger.Update(input.Feed, false, true, false, false, Window);
        input.BeginFrame();
        // A quarter of the new window would be (200, 150), but the finger is already down, so the
        // drag still ends at 320 + 120 = 440 and y stays 180.
        finger.Update(input.Feed, false, true, false, false, new Vector2(800, 600));
        input.BeginFrame();

        Assert.Equal("100 Moved 440 180", InputScript.Print(input));
    }
}
