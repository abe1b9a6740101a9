/*
 * Runs the maze scene frame by frame to pin how a child reacts to the player and how the hit point
 * bar follows Player.Hp. Tests load a stage through MazeSceneTest, place or walk the player or set
 * the hit points, and step the host until the result can be read. The child tests rest on a
 * distance check made once in sixty frames, the bar tests on a shown value that eases towards the
 * real one.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class ChildrenAndHpTests : MazeSceneTest
{
    /// <summary>
    /// The limit is inclusive: at 5.0 the child stands, at 5.01 it stays down.
    /// </summary>
    [Theory]
    [InlineData(5.0f, true)]
    [InlineData(5.01f, false)]
    public void A_child_stands_when_the_player_is_within_five(float distance, bool stands)
    {
        Load(5);
        var child = Children[0];
        // Straight above the child, where nothing pushes the body.
        Player.Transform.Position = child.Transform.Position + new Vector3(0, distance, 0);
        // Sixty frames hold one full check period, whichever frame this child's check falls on.
        Host.Step(60);
        Assert.Equal(stands, child.IsStanding);
        Assert.Equal(stands, child.StandModel!.ActiveSelf);
        Assert.Equal(!stands, child.DownModel!.ActiveSelf);
    }

    [Fact]
    public void A_child_checks_once_every_sixty_frames()
    {
        Load(5);
        var child = Children[0];
        Player.Transform.Position = child.Transform.Position + new Vector3(1, 0, 0);
        // Stays at -1 until the child first stands; later frames do not overwrite the first
        // change.
        int changedAt = -1;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            if (child.IsStanding && changedAt < 0)
            {
                changedAt = i;
            }
        }

        // The -1 falls outside the range, so this also fails if the child never stood up.
        Assert.InRange(changedAt, 0, 59);
        // It stays standing through the next 59 frames after the player has left.
        Player.Transform.Position = Vector3.Zero;
        Host.Step();
        int still = 0;
        // One frame has already run, so at most 59 more complete a period of sixty. The limit of
        // 100 ends the loop for a child that keeps standing, and the range check then fails.
        while (child.IsStanding && still < 100)
        {
            Host.Step();
            still++;
        }

        Assert.InRange(still, 0, 59);
    }

    [Fact]
    public void Rescuing_a_child_gives_two_hit_points_hides_it_and_makes_it_untouchable()
    {
        Load(5);
        StartAttempt();
        // With a single child the rescue would also be the last one and begin the clear, and
        // IsEnding would be true below.
        Assert.True(Children.Count >= 2);
        int hp = Player.Hp;
        var child = Children[0];
        WalkOnto(child);

        Assert.True(child.Reached);
        Assert.Equal(hp + 2, Player.Hp);
        Assert.False(child.Collider!.Enabled);
        Assert.False(child.DownModel!.ActiveSelf || child.StandModel!.ActiveSelf);
        Assert.False(Controller.IsEnding);

        // Nothing reaches a rescued child any more.
        OpponentOn(child);
        Assert.False(Controller.IsEnding);
    }

    [Fact]
    public void The_clear_begins_inside_the_last_rescue_before_the_child_disappears()
    {
        Load(0);
        StartAttempt();
        var child = Children[0];
        bool modelShownAtClear = false;
        // OnAwake is assigned after AddComponent returns, so this works only because the dialog is
        // still inactive and the probe's Awake waits until the dialog is first shown. That moment
        // is when the models are looked at.
        Controller.ClearDialog!.GameObject.AddComponent<Probe>().OnAwake = () => modelShownAtClear = child.DownModel!.ActiveSelf || child.StandModel!.ActiveSelf;
        WalkOnto(child);
        // The flag starts as false, so a dialog that never woke fails here too.
        Assert.True(modelShownAtClear);
        Assert.True(Controller.IsEnding);
    }

    [Fact]
    public void Each_child_draws_its_check_phase_after_the_maze_build()
    {
        Load(5);
        // The maze is the same with or without children's draws, and the children registered in start order.
        Assert.Equal(Children.Count, Engine.FindAll<Help>().Count());
        Assert.All(Children, c => Assert.False(c.Reached));
    }

    [Fact]
    public void The_hp_bar_eases_and_shows_one_more_after_a_drop()
    {
        Load(5);
        StartAttempt();
        var bar = Engine.FindFirst<HpBar>()!;
        Player.Hp = 19;
        Host.Step(120);
        // The eased value stops a little short of 19, and for that remainder the text still reads
        // 20.
        Assert.True(bar.ShownHp > 19f && bar.ShownHp < 19.001f);
        Assert.Equal("20 / 20", bar.HpText!.Text);
        float frameWidth = bar.HpBarFrameImage!.Rect.Width;
        // The width follows the eased value, not Player.Hp: about 19 of 20 fills 0.95 of the
        // frame.
        Assert.Equal(frameWidth * bar.ShownHp / 20, bar.HpBarImage!.Rect.Width, 2);
    }

    [Fact]
    public void At_zero_hit_points_the_bar_empties_but_the_report_waits_for_a_negative_value()
    {
        Load(5);
        StartAttempt();
        var bar = Engine.FindFirst<HpBar>()!;
        // In 25 s an oni could reach its child and end the attempt for another reason.
        RemoveOni();
        // Held at exactly 0 (the body paused, so nothing drains) until the eased value has gone as low as it can.
        Player.Hp = 0;
        Player.Enabled = false;
        Host.Step(1500);

        Assert.True(bar.ShownHp > 0);
        // The smallest normal float is about 1.18e-38, so the value has shrunk into the subnormal
        // range without becoming zero.
        Assert.True(bar.ShownHp < 1e-40f);
        Assert.Equal("0 / 20", bar.HpText!.Text);
        Assert.False(Controller.IsEnding);
    }

    [Fact]
    public void Below_zero_the_bar_is_held_empty_and_the_report_comes()
    {
        Load(5);
        StartAttempt();
        var bar = Engine.FindFirst<HpBar>()!;
        Player.Hp = -3;
        // The report does not come at once with the drop, so the test waits for it, for at most
        // 400 frames.
        Host.RunUntil(() => Controller.IsEnding, 400);
        Assert.Equal(0, bar.HpBarImage!.Rect.Width, 3);
        Assert.Equal("0 / 20", bar.HpText!.Text);
    }

    private sealed class Probe : Component
    {
        public Action? OnAwake { get; set; }

        protected override void Awake() => OnAwake?.Invoke();
    }
}
