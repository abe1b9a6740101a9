/*
 * Checks the stage carousel of the hub: which symbol is selected at the start, how symbols look
 * and lie on their helix, and how swipes, keys and the play control act on the selection.
 * OpenHubAt takes the highest unlocked index and the selected one, both counted from 0, so index
 * 24 is "STAGE 25" and index 25 is the "To be continued" symbol. Swipe drags a finger and leaves
 * it down, and Lift ends the touch. That order matters, because a finger that stays down has to
 * wait before it can step again.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class StageSelectTests : HubSceneTest
{
    private VirtualCamera Camera => Holder.VirtualCamera!;

    private string StageName => Holder.StageNumberText!.Text;

    [Fact]
    public void After_the_tutorial_two_symbols_are_unlocked_and_the_second_is_selected()
    {
        OpenHubAt(maxStage: 1, current: 1);

        Assert.Equal(101, Holder.StageObjects.Count);
        Assert.Equal(StageSimbolState.Waiting, StateOf(0));
        Assert.Equal(StageSimbolState.Active, StateOf(1));
        // Indices 2 to 100 are the 99 symbols left of the 101 after the first two.
        Assert.All(Enumerable.Range(2, 99), i => Assert.Equal(StageSimbolState.Deactivate, StateOf(i)));
        Assert.Equal("STAGE 2", StageName);
        Assert.Same(Holder.StageObjects[1].Transform, Camera.Follow);
        Assert.Same(Holder.StageObjects[1].Transform, Camera.LookAt);
    }

    [Fact]
    public void Each_state_puts_its_own_material_on_the_symbols_model()
    {
        OpenHubAt(maxStage: 1, current: 1);

        var looks = new[] { 0, 1, 2 }.Select(i =>
        {
            var symbol = Holder.StageObjects[i].GetComponent<StageSimbol>()!;
            return (symbol, colour: symbol.Model!.GetComponent<MeshRenderer>()!.Color);
        }).ToArray();

        Assert.Equal(looks[0].symbol.StageSimbolWaiting.Color, looks[0].colour);
        Assert.Equal(looks[1].symbol.StageSimbolActive.Color, looks[1].colour);
        Assert.Equal(looks[2].symbol.StageSimbolDeactivate.Color, looks[2].colour);
        // Without this check the three comparisons above would also pass if the materials shared
        // one colour.
        Assert.Equal(3, looks.Select(l => l.colour).Distinct().Count());
    }

    /// <summary>
    /// The number is the index plus one up to index 24. The symbol after the last stage shows 0
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 10)]
    [InlineData(24, 25)]
    [InlineData(25, 0)]
    public void Each_symbol_shows_the_stage_number_the_player_sees(int index, int shown)
    {
        OpenHubAt(maxStage: 3, current: 0);

        // The plate is matched through the holder's index of its object, and Single also fails if
        // a symbol has no plate or two of them.
        var plate = Engine.FindAll<StageSimbolNumber>().Single(n => Holder.IndexOf(n.GameObject) == index);

        Assert.Equal(shown, plate.Number);
    }

    /// <summary>
    /// Twenty symbols make one turn, so a step is 18° and 0.6 along z. Index 25 is at 450°, which
    /// equals 90°, hence (6, 0), and its z is 25 × 0.6 = 15. Index 100 has made five full turns and
    /// is back at (0, 6) with z = 60.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 6f, 0f)]
    [InlineData(5, 6f, 0f, 3f)]
    [InlineData(10, 0f, -6f, 6f)]
    [InlineData(25, 6f, 0f, 15f)]
    [InlineData(100, 0f, 6f, 60f)]
    public void The_symbols_lie_on_a_helix_of_radius_6_about_the_holders_z_axis(int index, float x, float y, float z)
    {
        OpenHubAt(maxStage: 3, current: 0);
        // Positions are compared relative to the holder, so the helix may be moved as a whole
        // without breaking the test.
        var holderPosition = Holder.Transform.Position;

        var p = Holder.StageObjects[index].Transform.Position - holderPosition;

        Assert.Equal(x, p.X, 0.001f);
        Assert.Equal(y, p.Y, 0.001f);
        Assert.Equal(z, p.Z, 0.001f);
    }

    [Theory]
    [InlineData(0, "STAGE 1")]
    [InlineData(9, "STAGE 10")]
    [InlineData(24, "STAGE 25")]
    [InlineData(25, "To be continued")]
    public void The_name_shows_the_stage_number_plus_one_up_to_the_last_stage(int current, string name)
    {
        OpenHubAt(maxStage: 25, current: current);

        Assert.Equal(name, StageName);
    }

    [Theory]
    [InlineData(3f, 0)]
    [InlineData(4f, 1)]
    public void A_drag_of_3_pixels_does_not_step_and_one_of_4_pixels_does(float pixels, int selected)
    {
        OpenHubAt(maxStage: 5, current: 0);

        Swipe(new Vector2(1, 0), pixels);

        Assert.Equal(selected, Holder.CurrentIndex);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void In_the_hub_the_right_key_brings_the_next_stage_as_the_host_steers_by_the_scenes_rule(bool right, int selected)
    {
        OpenHubAt(maxStage: 5, current: 2);
        var keys = new KeyboardFinger();
        // The rule depends on the active scene, so it is read while the hub is open. The last
        // assertion finds it false once a stage has started.
        bool mirrored = KeyboardSteering.IsMirrored;

        // With mirroring on, a held right key passes true as the first flag and false as the
        // second, the reverse of the unmirrored order. Three frames are far fewer than the 60 a
        // held finger waits, so the selection moves by one, from 2 to 3 or to 1.
        for (int frame = 0; frame < 3; frame++)
        {
            // What the desktop host's input adapter does with a held arrow key.
            keys.Update(Touches, mirrored ? right : !right, mirrored ? !right : right, false, false, new Vector2(1280, 720));
            Host.Step();
        }

        Assert.True(mirrored);
        Assert.Equal(selected, Holder.CurrentIndex);
        GameScenes.StartStage(Engine, 1);
        Assert.False(KeyboardSteering.IsMirrored);
    }

    [Fact]
    public void A_swipe_steps_to_the_neighbour_that_way_and_the_looks_and_camera_follow()
    {
        OpenHubAt(maxStage: 5, current: 2);

        Swipe(DirectionTo(2, 3), 40);

        Assert.Equal(3, Holder.CurrentIndex);
        Assert.Equal(StageSimbolState.Waiting, StateOf(2));
        Assert.Equal(StageSimbolState.Active, StateOf(3));
        Assert.Same(Holder.StageObjects[3].Transform, Camera.Follow);
        Assert.Equal("STAGE 4", StageName);
    }

    [Fact]
    public void A_swipe_the_other_way_steps_back()
    {
        OpenHubAt(maxStage: 5, current: 2);

        Swipe(DirectionTo(2, 1), 40);

        Assert.Equal(1, Holder.CurrentIndex);
    }

    [Fact]
    public void A_swipe_across_the_helix_matches_neither_neighbour_and_reselects_the_same_symbol()
    {
        OpenHubAt(maxStage: 5, current: 2);
        var along = DirectionTo(2, 3);

        // Swapping the components and negating one turns the direction by 90°, so the swipe has no
        // part pointing along the line to the neighbour.
        Swipe(new Vector2(-along.Y, along.X), 40);

        Assert.Equal(2, Holder.CurrentIndex);
        Assert.Equal(StageSimbolState.Active, StateOf(2));
        // The message shows that the swipe was evaluated and rejected, not merely too short to
        // count.
        Assert.Contains(LogMessages, m => m.StartsWith("plus: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// With maxStage 1 symbol 2 is still locked and the selection stays at 1. With maxStage 2 the
    /// same swipe reaches it.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void A_swipe_towards_a_locked_neighbour_does_not_step(int maxStage, int selected)
    {
        OpenHubAt(maxStage, current: 1);

        Swipe(DirectionTo(1, 2), 40);

        Assert.Equal(selected, Holder.CurrentIndex);
        if (maxStage == 1)
        {
            // A neighbour that cannot be chosen is logged as 100 on its side: here the locked next
            // symbol on the plus side, and at index 0 the absent previous one on the minus side.
            Assert.Contains(LogMessages, m => m.StartsWith("plus: 100, minus: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void At_the_first_symbol_a_swipe_backwards_does_not_step()
    {
        OpenHubAt(maxStage: 3, current: 0);

        Swipe(-DirectionTo(0, 1), 40);

        Assert.Equal(0, Holder.CurrentIndex);
        Assert.Contains(LogMessages, m => m.StartsWith("plus: ", StringComparison.Ordinal) && m.EndsWith(", minus: 100", StringComparison.Ordinal));
    }

    [Fact]
    public void A_held_swipe_steps_again_only_after_60_frames_while_the_finger_moves()
    {
        OpenHubAt(maxStage: 5, current: 0);
        var direction = new Vector2(1, 0);
        Swipe(direction, 4);
        Assert.Equal(1, Holder.CurrentIndex);

        // Continues from where Swipe left the finger, 4 pixels from the start, so the movement has
        // no jump.
        float pixels = 4;
        for (int frame = 1; frame <= 59; frame++)
        {
            // The finger moves against the swipe direction, one pixel further each frame: 5 pixels
            // in frame 1 and 63 in frame 59. It has to keep moving, because a resting finger does
            // not step even after the wait.
            Touches.PointerMove(0, SwipeStart - (direction * ++pixels));
            Host.Step();
        }

        Assert.Equal(1, Holder.CurrentIndex);
        // This is the 60th frame after the step, the first in which the held finger may step
        // again.
        Touches.PointerMove(0, SwipeStart - (direction * ++pixels));
        Host.Step();
        Assert.Equal(2, Holder.CurrentIndex);
    }

    [Fact]
    public void A_finger_that_rests_does_not_step_when_the_wait_is_over()
    {
        OpenHubAt(maxStage: 5, current: 0);
        Swipe(new Vector2(1, 0), 8);

        // Seventy frames outlast the wait of 60, so it is the lack of movement that prevents the
        // step.
        Host.Step(70);

        Assert.Equal(1, Holder.CurrentIndex);
    }

    [Fact]
    public void Lifting_the_finger_clears_the_wait_so_the_next_swipe_steps_at_once()
    {
        OpenHubAt(maxStage: 5, current: 0);
        Swipe(new Vector2(1, 0), 8);
        Assert.Equal(1, Holder.CurrentIndex);

        Lift();
        Swipe(new Vector2(1, 0), 8);

        Assert.Equal(2, Holder.CurrentIndex);
    }

    [Fact]
    public void Once_stage_25_is_cleared_the_to_be_continued_symbol_can_be_selected_but_not_played()
    {
        OpenHubAt(maxStage: 25, current: 24);
        // A value other than 0 reveals whether Play got as far as resetting the count, as it does
        // for a playable stage.
        StageController.TryCount = 2;

        Swipe(DirectionTo(24, 25), 40);
        Assert.Equal(25, Holder.CurrentIndex);
        Assert.Equal("To be continued", StageName);
        Holder.Play();
        Host.Step(3);

        Assert.False(Holder.IsTouchPlay);
        Assert.Equal(GameScenes.Scenario, Engine.Scenes.ActiveSceneName);
        // The stage number stays at 24 although symbol 25 is selected: selecting alone does not
        // change it.
        Assert.Equal(24, StageController.CurrentStageNumber);
        Assert.Equal(2, StageController.TryCount);
    }

    [Fact]
    public void The_play_control_is_not_offered_on_the_to_be_continued_symbol_and_returns_on_a_stage()
    {
        OpenHubAt(maxStage: 25, current: 24);
        var play = Engine.FindObject("PlayButton")!.GetComponent<UIButton>()!;
        Assert.True(play.Enabled);
        Assert.Same(play, UIButton.Primary(Engine));

        Swipe(DirectionTo(24, 25), 40);
        Lift();
        Assert.Equal(25, Holder.CurrentIndex);
        Assert.False(play.Enabled);
        // Enter presses the primary control: nothing is left for it to press here.
        Assert.Null(UIButton.Primary(Engine));

        // A whole wait passes before the swipe back, so the wait begun by the first step cannot
        // swallow it.
        Host.Step(StageObjectHolder.ChangeStageWaitFrames);
        Swipe(DirectionTo(25, 24), 40);
        Lift();
        Assert.Equal(24, Holder.CurrentIndex);
        Assert.True(play.Enabled);
    }

    [Fact]
    public void The_play_control_starts_the_chosen_stage_in_the_maze_without_companions()
    {
        OpenHubAt(maxStage: 3, current: 2);
        StageController.TryCount = 2;
        Swipe(DirectionTo(2, 3), 40);
        Lift();

        Engine.FindObject("PlayButton")!.GetComponent<UIButton>()!.Click();
        // The count is cleared by the click itself, before the next frame brings the maze scene.
        Assert.Equal(0, StageController.TryCount);
        Host.Step();

        Assert.Equal(GameScenes.Maze, Engine.Scenes.ActiveSceneName);
        Assert.Equal(3, StageController.CurrentStageNumber);
        Assert.Equal((8, 10), (StageController.Width, StageController.Height));
    }

    [Fact]
    public void A_stored_stage_off_the_helix_opens_at_its_end_with_a_warning_instead_of_failing()
    {
        Progress(500);

        OpenHub();

        // The stored 500 is brought down to 100, the last index of the 101 symbols.
        Assert.Equal(100, Holder.CurrentIndex);
        Assert.Equal("To be continued", StageName);
        Assert.Contains(Engine.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("not on the carousel", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_symbol_spins_in_place_by_a_tenth_of_a_radian_per_second_about_some_axes()
    {
        OpenHubAt(maxStage: 3, current: 0);
        var symbols = Holder.StageObjects.Select(o => o.GetComponent<StageSimbol>()!).ToList();
        // A symbol may have a spin of zero on all axes, so one that really turns is picked. First
        // throws if there is none.
        var spinner = symbols.First(s => s.AnglerVelocity != Vector3.Zero);
        var model = spinner.Model!.Transform;
        var before = model.Rotation;
        var where = spinner.Transform.Position;

        Host.StepSeconds(2);

        Assert.All(symbols, s => Assert.All(new[] { s.AnglerVelocity.X, s.AnglerVelocity.Y, s.AnglerVelocity.Z }, v => Assert.True(v is 0f or -0.1f, $"spin {v}")));
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and −q are the same rotation, and Min keeps a rounding excess above 1
        // from giving NaN.
        float turned = 2 * MathF.Acos(MathF.Min(1, MathF.Abs(Quaternion.Dot(before, model.Rotation))));
        // A spin about one axis gives 0.1 × 2 = 0.2 radians after two seconds, and one about all
        // three about 0.35.
        Assert.Equal(spinner.AnglerVelocity.Length() * 2, turned, 0.02f);
        Assert.Equal(where, spinner.Transform.Position);
        Assert.Equal(where, model.Position);
    }
}
