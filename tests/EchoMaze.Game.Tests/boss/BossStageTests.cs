/*
 * Checks the spiders of the boss stages in the built maze scene: their hit points, where they are
 * placed, how they pick targets and attack, and how killing them ends the attempt. A test first
 * sets any stored levels, then calls Load, and calls StartAttempt when it needs a running fight.
 * Hits are dealt straight to the spider through HitTimes, so no shot has to reach it. RunDecisions
 * steps frames and takes a zero FrameCount as the sign of a decision, while FixedRandom makes the
 * wandering pick predictable.
 */
using System.Numerics;

namespace EchoMaze.Game.Tests;

/// <summary>The spiders of the three boss stages, in the built maze scene.</summary>
public class BossStageTests : MazeSceneTest
{
    [Theory]
    [InlineData(9, 100, 80)]
    [InlineData(19, 200, 160)]
    [InlineData(24, 250, 200)]
    public void Each_spider_starts_with_the_hit_points_of_its_stage_and_registers_as_a_boss(int stage, float hp, float firstStep)
    {
        Load(stage);
        Host.Step();

        var spiders = Engine.FindAll<Spider>().ToList();
        Assert.Equal(StageController.StageSize(stage).Bosses, spiders.Count);
        // The first step is four fifths of the full hit points, as in 250 * 4 / 5 = 200. On stage
        // 24 each of the two spiders has its own 250.
        Assert.All(spiders, s => Assert.Equal((hp, hp, firstStep), (s.Hp, s.MaxHp, s.NextHpStep)));
        Assert.Equal(spiders.Cast<EnemyBase>(), Controller.BossObjects);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(19)]
    [InlineData(24)]
    public void Each_spider_stands_above_the_first_flat_floor_from_its_search_corner(int stage)
    {
        Load(stage);
        var (width, height, bosses) = StageController.StageSize(stage);
        var stones = Engine.FindFirst<MazeGenerater>()!.StoneGrid;
        var spiders = Engine.FindAll<Spider>().ToList();

        for (int i = 1; i <= bosses; i++)
        {
            var (x0, z0) = MazeGenerater.BossSearchCorner(i, bosses, width, height);
            // The order matters: x runs fastest within a row of z, from the corner to the maze's
            // far edges. First throws if that area holds no flat floor, so this checks the direct
            // search, not the fallback to a nearby floor.
            var scan = Enumerable.Range(z0, height - z0).SelectMany(z => Enumerable.Range(x0, width - x0).Select(x => stones[x, z]));
            var first = scan.First(s => s.Type == Stone.StoneType.FlatFloor);
            var spider = spiders[i - 1];
            Assert.Same(first, spider.TargetStone);
            // A flat stone is walked on 1 above its position, so the spider starts 0.5 above the
            // floor.
            Assert.Equal(first.Transform.Position + new Vector3(0, 1.5f, 0), spider.Transform.Position);
            Assert.Same(stones, spider.Stones);
        }

        Assert.Equal(spiders.Count, spiders.Select(s => s.TargetStone).Distinct().Count());
    }

    /// <summary>
    /// The expected corners equal i * size / (bosses + 1) in whole numbers: one boss in 16 gives 8,
    /// and the second of two in 20 gives 40 / 3 = 13.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 12, 12, 6, 6)]
    [InlineData(1, 1, 16, 12, 8, 6)]
    [InlineData(1, 2, 20, 20, 6, 6)]
    [InlineData(2, 2, 20, 20, 13, 13)]
    [InlineData(1, 2, 12, 12, 4, 4)]
    [InlineData(2, 2, 16, 12, 10, 8)]
    public void The_search_corners_lie_along_the_diagonal(int i, int bosses, int width, int height, int x0, int z0) =>
        Assert.Equal((x0, z0), MazeGenerater.BossSearchCorner(i, bosses, width, height));

    [Theory]
    [InlineData(9)]
    [InlineData(19)]
    [InlineData(24)]
    public void An_attempt_nobody_plays_still_ends_once_its_hit_points_have_drained(int stage)
    {
        Load(stage);
        StartAttempt();

        // A point drains every 3 s and a frame, and the bar takes a few seconds to ease down to empty;
        // an untouched fight must end by then, whether or not the spider ever comes near.
        int drainFrames = (Player.Hp + 1) * 181;
        // With 5 hit points, for example, the limit is 6 * 181 + 600 = 1686 frames.
        Host.RunUntil(() => Controller.IsEnding, drainFrames + (10 * 60));
    }

    [Fact]
    public void Before_the_start_the_spider_holds_still()
    {
        Load(9);
        var spider = Engine.FindFirst<Spider>()!;
        var at = spider.Transform.Position;
        Host.StepSeconds(2);
        Assert.Equal(at, spider.Transform.Position);
        Assert.Equal(0, spider.FrameCount);
    }

    [Fact]
    public void A_leg_breaks_below_each_fifth_of_the_hit_points_one_per_decision()
    {
        Load(9);
        StartAttempt();
        var spider = Engine.FindFirst<Spider>()!;
        var attack = spider.GetComponentInChildren<SpiderAttack>()!;

        // One hit takes one point here, so this leaves exactly 80. No leg breaks, because the hit
        // points must fall below the step, not just reach it.
        HitTimes(spider, 20);
        Assert.Equal(0, RunDecisions(spider, 3));
        Assert.Equal(80, spider.NextHpStep);

        // 79 is below 80, so one leg breaks and the step moves down to 60; the two decisions after
        // that break nothing.
        HitTimes(spider, 1);
        Assert.Equal(1, RunDecisions(spider, 3));
        Assert.Equal(60, spider.NextHpStep);

        // A fall past two steps at once: one break at each of the next two decisions.
        HitTimes(spider, 40);
        Assert.Equal(1, RunDecisions(spider, 1));
        Assert.Equal(40, spider.NextHpStep);
        Assert.Equal(1, RunDecisions(spider, 1));
        Assert.Equal(20, spider.NextHpStep);
        Assert.Equal(0, RunDecisions(spider, 3));

        Host.StepSeconds(2);
        Assert.Equal(3, attack.BreakableLegs.Count(l => !l.ActiveSelf));
    }

    [Fact]
    public void The_attack_clip_fires_the_fan_at_its_moment_and_the_spider_keeps_attacking()
    {
        Load(9);
        StartAttempt();
        var spider = Engine.FindFirst<Spider>()!;
        var attack = spider.GetComponentInChildren<SpiderAttack>()!;
        var moments = new List<(string State, float Time)>();
        // The animator is read inside the handler because its state and time belong to the frame
        // of the shot.
        attack.Fired += _ => moments.Add((spider.SpiderAnimator!.StateName, spider.SpiderAnimator.NormalizedTime));

        Host.StepSeconds(10.5);

        // One fan per pass of the 0.5 s clip at a fifth of the speed: 2.5 s, after a wait of at most a few frames.
        Assert.InRange(moments.Count, 3, 4);
        Assert.All(moments, m => Assert.Equal("Attack", m.State));
        Assert.All(moments, m => Assert.InRange(m.Time, SpiderTemplates.AttackMoment - 0.02f, SpiderTemplates.AttackMoment + 0.02f));
    }

    [Fact]
    public void A_wandering_spider_picks_from_the_seven_by_seven_block_cut_at_the_maze_edge()
    {
        Load(9);
        StartAttempt();
        var spider = Engine.FindFirst<Spider>()!;
        var stones = spider.Stones;
        // A stone this close to the low edges has its block cut there: three less than 2 is
        // already outside the grid, so the expected block below needs only upper limits.
        var corner = stones.Cast<Stone>().First(s => s.X <= 2 && s.Z <= 2 && s.Type != Stone.StoneType.Wall);
        spider.SetMaze(stones, 12, 12, corner);
        // Far outside the 8 units within which the spider may chase, so only wandering is left.
        Player.Transform.Position = new Vector3(100, 0, 100);
        spider.NewWanderRandom = () => new FixedRandom(4);

        spider.ChooseTarget();

        var block = stones.Cast<Stone>()
            .Where(s => s.X <= corner.X + 3 && s.Z <= corner.Z + 3 && s.Type != Stone.StoneType.Wall)
            .OrderBy(s => s.X).ThenBy(s => s.Z).ToList();
        Assert.Equal(block, spider.NextStones);
        Assert.Same(block[4], spider.TargetStone);
    }

    [Fact]
    public void Within_8_units_the_spider_chases_at_some_draws_and_wanders_at_the_others()
    {
        Load(9);
        StartAttempt();
        var spider = Engine.FindFirst<Spider>()!;
        var start = spider.TargetStone!;
        spider.NewWanderRandom = () => new FixedRandom(0);
        // The offset is about 5.9 units long (the root of 25 + 9 + 1), inside the chase range.
        Player.Transform.Position = spider.Transform.Position + new Vector3(5, -3, 1);
        var p = Player.Transform.Position;

        var picks = new List<Stone>();
        for (int i = 0; i < 40; i++)
        {
            // ChooseTarget changes the target stone, so each round puts the spider back on the
            // start; otherwise the block would shift between picks.
            spider.SetMaze(spider.Stones, 12, 12, start);
            spider.ChooseTarget();
            picks.Add(spider.TargetStone!);
        }

        var block = spider.Stones.Cast<Stone>().Where(s => Math.Abs(s.X - start.X) <= 3 && Math.Abs(s.Z - start.Z) <= 3 && s.Type != Stone.StoneType.Wall)
            .OrderBy(s => s.X).ThenBy(s => s.Z).ToList();
        var nearest = block.OrderBy(s => Vector3.Distance(s.Transform.Position, p)).First();
        var wander = block[0];
        Assert.All(picks, s => Assert.True(s == wander || s == nearest));
        Assert.Contains(nearest, picks);
        Assert.Contains(wander, picks);
    }

    [Fact]
    public void Stage_24_is_cleared_only_when_both_spiders_are_killed()
    {
        Preferences.SetInt("fire_level", 10);
        Load(24);
        StartAttempt();
        var spiders = Engine.FindAll<Spider>().ToList();

        // At this fire level 84 hits kill a spider of 250 and 83 do not, which fits 3 points a
        // hit: 249, then 252.
        HitTimes(spiders[0], 84);
        Assert.True(spiders[0].Killed);
        Assert.False(spiders[0].GameObject.ActiveSelf);
        Assert.False(Controller.IsEnding);

        HitTimes(spiders[1], 83);
        Assert.False(Controller.IsEnding);
        HitTimes(spiders[1], 1);
        Assert.True(Controller.IsEnding);
        Assert.Equal("4000pt", Controller.ClearDialog!.ClearMessage!.Text);
        Assert.Equal(25, SceneHandler.MaxStageNumber);
    }

    private static void HitTimes(Spider spider, int times)
    {
        for (int i = 0; i < times; i++)
        {
            spider.Hit();
        }
    }

    /// <summary>Steps until the spider has made <paramref name="decisions"/> more decisions; returns the legs it broke on the way.</summary>
    private int RunDecisions(Spider spider, int decisions)
    {
        int breaks = 0;
        // Needs a started attempt and a living spider. Before the start FrameCount stays 0, so
        // each frame would pass for a decision.
        for (int made = 0; made < decisions;)
        {
            // Read before the frame runs, so that a drop made in that frame shows up in the
            // comparison.
            float step = spider.NextHpStep;
            Host.Step();
            if (spider.FrameCount == 0)
            {
                made++;
                breaks += spider.NextHpStep < step ? 1 : 0;
            }
        }

        return breaks;
    }

    /// <summary>A class-library generator whose every pick is the same index (capped to the range).</summary>
    private sealed class FixedRandom(int index) : Random
    {
        /// <summary>
        /// Index 4 with a range of 3 gives 2. The other methods of Random keep their usual
        /// behaviour.
        /// </summary>
        public override int Next(int maxValue) => Math.Min(index, maxValue - 1);
    }
}
