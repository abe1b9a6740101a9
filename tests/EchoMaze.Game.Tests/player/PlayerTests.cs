/*
 * Tests the player's body in a loaded stage: steering by touch, hit points, facing, attacks and
 * the attempt log. Load builds the stage, and StartAttempt brings it to the running state, before
 * which touches and logging have no effect. Tests then feed pointer events and step the host,
 * since input shows in the body only after a frame has run. Results are read from the player's
 * state, its Rigidbody and its Animator.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class PlayerTests : MazeSceneTest
{
    private static readonly Vector2 Start = new(300, 250);

    [Fact]
    public void The_body_starts_at_the_origin_and_waits_for_the_start_signal()
    {
        Load(5);
        // This drag comes before the start signal, so no finger may be taken as the steering one
        // and MovingFid stays -1.
        Drag(1, Start, new Vector2(200, 0));
        Host.Step(30);
        Assert.True(Vector3.Distance(Vector3.Zero, Player.Transform.Position) < 0.5f);
        Assert.Empty(Player.LogBuffer);
        Assert.Equal(-1, Player.MovingFid);
    }

    [Fact]
    public void The_first_log_line_is_frame_one_at_the_origin_with_no_input()
    {
        Load(5);
        StartAttempt();
        var first = Player.LogBuffer[0].Split(',');
        Assert.Equal("1", first[0]);
        Assert.Equal("m", first[1]);
        // The log holds thousandths, so dividing by 1000 gives units again.
        var position = new Vector3(int.Parse(first[2]), int.Parse(first[3]), int.Parse(first[4])) / 1000f;
        Assert.True(position.Length() < 0.5f, $"first position {position}");
        Assert.Equal(["0", "0"], first[5..]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(300f)]
    public void A_drag_walks_at_ten_units_a_second_whatever_its_length(float length)
    {
        Load(5);
        StartAttempt();
        Drag(1, Start, new Vector2(0, length));
        var rigid = Player.GetComponent<Rigidbody>()!;
        // The drag gives only the direction; the speed is 10 on the ground plane, with a steady -3
        // downwards.
        Assert.Equal(new Vector3(0, -3, 10), rigid.Velocity);
        var swipe = Player.SwipeCircle!;
        Assert.True(swipe.Enabled && Player.ControllAreaCircle!.Enabled);
        // The marker moves half the drag, at most 100: a drag of 1 shows 0.5, and one of 300 shows
        // 100 instead of 150.
        Assert.Equal(Math.Min(length / 2, 100), Vector2.Distance(Start, swipe.Position), 3);
    }

    [Fact]
    public void Dragging_back_to_the_start_point_stands_still_but_walks_right()
    {
        Load(5);
        StartAttempt();
        Drag(1, Start, new Vector2(80, 0));
        // The finger is still down but its offset from the start is zero. That gives no horizontal
        // speed, while a sideways part of 0 counts as right.
        Touches.PointerMove(1, Start);
        Host.Step();
        Assert.Equal(PlayerBase.MovingState.RightMoving, Player.CurrentMovingState);
        Assert.Equal(new Vector3(0, -3, 0), Player.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void The_later_of_two_fingers_steers_and_lifting_it_stops_the_body()
    {
        Load(5);
        StartAttempt();
        Drag(1, Start, new Vector2(100, 0));
        // The second finger takes over as soon as it drags, although the first is still down.
        // Lifting the first one afterwards must change nothing.
        Drag(2, Start + new Vector2(50, 50), new Vector2(-100, 0));
        Assert.Equal(2, Player.MovingFid);
        Assert.Equal(PlayerBase.MovingState.LeftMoving, Player.CurrentMovingState);

        Touches.PointerUp(1, Start);
        Host.Step();
        Assert.Equal(PlayerBase.MovingState.LeftMoving, Player.CurrentMovingState);

        Touches.PointerUp(2, Start);
        Host.Step();
        Assert.Equal(PlayerBase.MovingState.None, Player.CurrentMovingState);
        Assert.False(Player.SwipeCircle!.Enabled);
    }

    [Fact]
    public void A_canceled_touch_keeps_the_body_walking()
    {
        Load(5);
        StartAttempt();
        Drag(1, Start, new Vector2(0, 100));
        // A cancel is not a release: the finger stays the steering one and the velocity is kept.
        // The drag goes straight along z, which counts as moving right.
        Touches.Cancel(1);
        Host.Step();
        float z = Player.Transform.Position.Z;
        Host.Step(6);
        Assert.Equal(1, Player.MovingFid);
        Assert.Equal(PlayerBase.MovingState.RightMoving, Player.CurrentMovingState);
        Assert.True(Player.Transform.Position.Z > z + 0.5f);
    }

    [Fact]
    public void A_touch_that_begins_on_the_aiming_area_never_steers()
    {
        Load(5);
        StartAttempt();
        // The place where a touch begins fixes its role. This one starts 20 below the top edge and
        // is then dragged 300 down, yet it remains an aiming touch.
        var top = new Vector2(640, Screen.Height - 20);
        Drag(1, top, new Vector2(0, -300));
        Assert.Equal(1, Player.AimingFid);
        Assert.Equal(-1, Player.MovingFid);
        Assert.Equal(PlayerBase.MovingState.None, Player.CurrentMovingState);
    }

    [Fact]
    public void Hit_points_start_from_the_hp_level_and_drain_one_at_once_then_about_every_three_seconds()
    {
        Load(5);
        Assert.Equal(20, Player.Hp);
        StartAttempt();
        // The first point is already gone when the attempt starts. The steps of 2.9 and 0.2
        // seconds then bracket the next loss at about three seconds.
        Assert.Equal(19, Player.Hp);
        Host.StepSeconds(2.9);
        Assert.Equal(19, Player.Hp);
        Host.StepSeconds(0.2);
        Assert.Equal(18, Player.Hp);
    }

    [Fact]
    public void Hit_points_grow_three_per_hp_level()
    {
        // The level is set before loading, as the hit points are worked out by the time the stage
        // is ready: 20 + 3 × 20 = 80.
        Preferences.SetInt("hp_level", 20);
        Load(5);
        Assert.Equal(80, Player.Hp);
    }

    [Fact]
    public void Walking_right_faces_right_and_walking_left_faces_left()
    {
        Load(5);
        StartAttempt();
        Drag(1, Start, new Vector2(100, 0));
        Host.Step();
        // A negative x scale mirrors the model, and the mirrored one faces right.
        Assert.Equal(new Vector3(-1, 1, 1), Player.Transform.LocalScale);
        Assert.Equal("Moving", Player.GetComponent<Animator>()!.StateName);
        // Direction is measured from where the touch began, so the finger has to pass that point,
        // here to 100 left of it, to turn the body.
        Touches.PointerMove(1, Start - new Vector2(100, 0));
        Host.Step(2);
        Assert.Equal(Vector3.One, Player.Transform.LocalScale);
    }

    [Theory]
    [InlineData(3f, -1f)] // opponent at +x: face right
    [InlineData(-3f, 1f)]
    [InlineData(0f, 1f)] // straight along z: face left
    public void An_opponent_model_in_reach_starts_the_attack_and_turns_the_body(float dx, float expectedScaleX)
    {
        Load(5);
        StartAttempt();
        // The tag marks the object as something to attack. Being kinematic, it stays where it is
        // put, and for dx = 0 it is moved 2 along z so that it does not stand inside the player.
        var opponent = new GameObject("Oni") { Tag = "EnemyModel" };
        opponent.Transform.Position = Player.Transform.Position + new Vector3(dx, 0.8f, dx == 0 ? 2 : 0);
        var body = opponent.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        opponent.AddComponent<SphereCollider>().Radius = 0.5f;
        Host.Step(2);

        Assert.Equal(expectedScaleX, Player.Transform.LocalScale.X);
        Assert.Equal("RightAttack", Player.GetComponent<Animator>()!.StateName);

        // Once it is gone the request ends at once and the attack clip plays out back to waiting.
        Component.Destroy(opponent);
        Host.Step(2);
        Assert.Equal(PlayerBase.WeaponState.None, Player.CurrentWeaponState);
        // The clip plays at half speed.
        Host.StepSeconds((PlayerTemplates.AttackClipSeconds * 2) + 0.1);
        Assert.Equal("Waiting", Player.GetComponent<Animator>()!.StateName);
    }

    [Fact]
    public void The_attack_animation_fires_shots_of_the_three_types()
    {
        Load(5);
        StartAttempt();
        var shots = new List<int>();
        // The handler is attached before the opponent appears, so the first shot is counted. Shots
        // after the third are ignored by Take(3).
        Player.Fired += (_, type, _) => shots.Add(type);
        var opponent = new GameObject("Oni") { Tag = "EnemyModel" };
        opponent.Transform.Position = Player.Transform.Position + new Vector3(2, 0.8f, 0);
        opponent.AddComponent<Rigidbody>().IsKinematic = true;
        opponent.AddComponent<SphereCollider>().Radius = 0.5f;
        Host.StepSeconds(1.3);
        Assert.Equal([0, 1, 2], shots.Take(3));
    }

    [Fact]
    public void Saving_the_log_writes_an_attempt_file_that_decodes_to_the_log_text()
    {
        Load(5);
        StartAttempt();
        Host.Step(10);
        Player.OnEndGame();
        Assert.True(AttemptFile.TryRead(Player.SaveDataPath, out var text));
        // The buffer still holds its lines after saving, so it can be compared with the decoded
        // file.
        Assert.Equal(AttemptLog.JoinText(Player.LogBuffer), text);
        // The name carries the stage number, eight digits of date and six of time, the form that
        // companion loading sorts by.
        Assert.Matches(@"filedata_Maze_5_\d{8}_\d{6}\.dat$", Player.SaveDataPath);
    }
}
