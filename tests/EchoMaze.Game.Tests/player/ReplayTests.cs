/*
 * Checks how a companion replays an attempt log, one recorded frame per running frame. Each test
 * first stores a log, then loads a stage so that the companion picks it up, then calls StartSignal
 * and steps the host. PendingLogLines shows how much of the log has been consumed, while
 * TargetPosition and the transform show where the replay wants the body and where it is. A log
 * that ends in a newline counts one more line than it has frames, because the empty text after the
 * last newline stays in the queue.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class ReplayTests : CompanionTest
{
    /// <summary>Frame k's recorded position: a small loop near the origin, never more than 0.5 from the last one.</summary>
    private static Vector3 Loop(int k) => new(0.3f * MathF.Cos(k * 0.1f), 0, 0.3f * MathF.Sin(k * 0.1f));

    /// <summary>
    /// Searched again at each use, and fails the test unless exactly one companion exists.
    /// </summary>
    private OtherPlayer OnlyCompanion => Assert.Single(Companions);

    /// <summary>
    /// 599 recorded frames and the empty last line give the 600 pending lines. Frame k consumes
    /// line k, so 600 - k remain, and from frame 599 on only the empty line is left.
    /// </summary>
    [Fact]
    public void A_600_line_log_is_replayed_frame_for_frame_and_then_hovers_at_its_last_position()
    {
        SaveAttempt(3, 0, LogOf(Enumerable.Range(1, 599).Select(Loop)));
        LoadWithCompanions(3, tryCount: 1);
        Assert.Equal(600, OnlyCompanion.PendingLogLines);
        StartSignal();

        for (int frame = 1; frame <= 599; frame++)
        {
            Host.Step();
            Assert.Equal(frame, OnlyCompanion.FrameCount);
            Assert.Equal(600 - frame, OnlyCompanion.PendingLogLines);
            Assert.True(Vector3.Distance(Loop(frame), OnlyCompanion.Transform.Position) < 0.001f, $"frame {frame}");
        }

        // With no recorded frame left to snap to, the body may only stay near the last target,
        // hence the wider bound of 0.25 instead of 0.001.
        for (int frame = 600; frame <= 900; frame++)
        {
            Host.Step();
            Assert.Equal(1, OnlyCompanion.PendingLogLines);
            Assert.True(Vector3.Distance(Loop(599), OnlyCompanion.Transform.Position) < 0.25f, $"frame {frame}");
        }

        Assert.DoesNotContain("no readable log", LogMessages);
    }

    /// <summary>
    /// The late log queues 26 lines, 25 frames and the empty one. At frame 25 all 25 are due, but a
    /// frame reads at most 10, so the queue goes 26, 16, 6, 1 and then stays at 1.
    /// </summary>
    [Fact]
    public void A_companion_25_lines_behind_catches_up_10_10_then_5()
    {
        SaveAttempt(3, 0, "");
        LoadWithCompanions(3, tryCount: 1);
        StartSignal();
        Host.Step(24);
        string late = SaveAttempt(3, 1, LogOf(Enumerable.Range(1, 25).Select(Loop)));

        OnlyCompanion.LoadData(late);
        var pending = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Host.Step();
            pending.Add(OnlyCompanion.PendingLogLines);
        }

        Assert.Equal([16, 6, 1, 1], pending);
    }

    /// <summary>
    /// An input of (0, 1) gives 10 units a second along z, which is the k / 6 step of the log at 60
    /// frames a second. Recording and companion therefore advance alike, and an offset of 0.6 is
    /// never closed by walking, while 0.4 is removed by the first snap.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void A_companion_is_put_onto_its_path_only_within_half_a_unit(float offset, bool putOn)
    {
        var recorded = new Vector3(offset, 0, 0);
        // The recorded body walked up the z axis from there; the companion walks with the same input.
        SaveAttempt(3, 0, LogOf(Enumerable.Range(0, 60).Select(k => recorded + new Vector3(0, 0, k / 6f)), new Vector2(0, 1)));
        LoadWithCompanions(3, tryCount: 1);
        StartSignal();

        Host.Step();

        Assert.Equal(putOn, OnlyCompanion.Transform.Position == recorded);
        // The velocity comes from the recorded input, so it is the same whether or not the body
        // was put onto the path.
        Assert.Equal(new Vector3(0, -3, 10), OnlyCompanion.GetComponent<Rigidbody>()!.Velocity);
        Host.Step(5);
        float off = Vector3.Distance(OnlyCompanion.Transform.Position, OnlyCompanion.TargetPosition);
        Assert.True(putOn ? off < 0.001f : off >= 0.5f, $"off the path by {off}");
    }

    /// <summary>
    /// An empty log still has one pending line, so it counts as readable. TargetPosition stays at
    /// zero, and the body has to walk back there from 0.3 away.
    /// </summary>
    [Fact]
    public void An_empty_log_is_one_empty_line_and_only_the_walk_back_to_the_origin_runs()
    {
        SaveAttempt(3, 0, "");
        LoadWithCompanions(3, tryCount: 1);
        OnlyCompanion.Transform.Position = new Vector3(0.3f, 0, 0);
        StartSignal();

        Host.Step(30);

        Assert.Equal(1, OnlyCompanion.PendingLogLines);
        Assert.True(OnlyCompanion.Transform.Position.Length() < 0.25f, $"at {OnlyCompanion.Transform.Position}");
        Assert.Equal(Vector3.Zero, OnlyCompanion.TargetPosition);
        Assert.DoesNotContain("no readable log", LogMessages);
    }

    public static TheoryData<string, string> Unreadable => new()
    {
        { "missing", "file not found" },
        { "folder", "file open error" },
        { "damaged", "damaged attempt file" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_leaves_a_companion_that_stands_and_says_so_every_running_frame(string kind, string message)
    {
        // A try count of 0 keeps the scene from making companions of its own, so the one made
        // below is the only one that reads this path.
        string path = AttemptPath(3, 0);
        LoadWithCompanions(3, tryCount: 0);
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else if (kind == "damaged")
        {
            // A valid attempt file with one extra byte at its end has to be refused as a whole: no
            // line of it may be queued.
            File.WriteAllBytes(path, [.. AttemptFile.ToBytes("1,m,0,0,0,0,0\n"), 0x0b]);
        }

        var companion = NewCompanion();
        companion.LoadData(path);
        Assert.Contains(LogMessages, m => m.StartsWith(message, StringComparison.Ordinal));
        Assert.Equal(0, companion.PendingLogLines);
        StartSignal();
        // Messages logged before the five steps are subtracted, so exactly one per running frame
        // is required.
        int before = LogMessages.Count(m => m == "no readable log");

        Host.Step(5);

        Assert.Equal(5, LogMessages.Count(m => m == "no readable log") - before);
        Assert.Equal(Vector3.Zero, companion.Transform.Position);
    }

    [Fact]
    public void A_bad_frame_number_stops_the_replay_there_for_good_and_a_bad_coordinate_loses_its_line_only()
    {
        SaveAttempt(3, 0, "1,m,10,0,0,0,0\n2,m,x,0,0,0,0\n3,m,30,0,0,0,0\n4?,m,40,0,0,0,0\n5,m,50,0,0,0,0\n");
        LoadWithCompanions(3, tryCount: 1);
        StartSignal();

        Host.Step(2);
        Assert.Contains("read log failure: field 3 \"x\" is not a number", LogMessages);
        Assert.Equal(new Vector3(0.01f, 0, 0), OnlyCompanion.TargetPosition);
        Assert.Equal(4, OnlyCompanion.PendingLogLines);

        Host.Step();
        Assert.Equal(new Vector3(0.03f, 0, 0), OnlyCompanion.TargetPosition);

        // Frame 3 meets the bad line right after its own, and so does every frame after it.
        Host.Step(5);
        Assert.Equal(6, LogMessages.Count(m => m == "read log failure: field 1 \"4?\" is not a number"));
        Assert.Equal(3, OnlyCompanion.PendingLogLines);
    }

    /// <summary>
    /// Each log holds two lines, the tested one and the empty one. A line with a frame number and a
    /// further field is consumed even if it's useless, leaving 1; a lone "1" is not consumed,
    /// leaving 2.
    /// </summary>
    [Theory]
    [InlineData("1,s,1,2,3,4,5", 1)]
    [InlineData("1,m,1,2,3", 1)]
    [InlineData("1", 2)]
    [InlineData("1,m,NaN,0,0,0,0", 1)]
    [InlineData("1,m,0,0,0,Infinity,0", 1)]
    public void Lines_of_another_kind_short_or_not_finite_move_nothing(string line, int pendingAfter)
    {
        SaveAttempt(3, 0, line + "\n");
        LoadWithCompanions(3, tryCount: 1);
        StartSignal();

        Host.Step(3);

        Assert.Equal(pendingAfter, OnlyCompanion.PendingLogLines);
        Assert.Equal(Vector3.Zero, OnlyCompanion.TargetPosition);
        Assert.True(OnlyCompanion.Transform.Position.Length() < 0.05f);
    }

    /// <summary>
    /// Standing frames carry the last steering input: before the first drag (0, 0), after a walk the walk's.
    /// In each the companion is put back onto the recorded spot and walks off again, on the spot.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(-1f, 0f, -1)]
    [InlineData(0.6f, 0.8f, 1)]
    public void Standing_frames_walk_on_the_spot_with_the_last_input(float x, float y, int facing)
    {
        // About 0.22 from the origin, near enough for the first frame to snap the companion onto
        // it.
        var spot = new Vector3(0.2f, 0, 0.1f);
        SaveAttempt(3, 0, LogOf(Enumerable.Repeat(spot, 60), new Vector2(x, y)));
        LoadWithCompanions(3, tryCount: 1);
        StartSignal();

        for (int frame = 1; frame <= 30; frame++)
        {
            Host.Step();
            Assert.Equal(spot, OnlyCompanion.Transform.Position);
        }

        Assert.NotEqual(PlayerBase.MovingState.None, OnlyCompanion.CurrentMovingState);
        // The sprite is mirrored by the sign of x: input to the left gives a scale of 1, while
        // input to the right and no input at all give -1.
        Assert.Equal(new Vector3(-facing, 1, 1), OnlyCompanion.Transform.LocalScale);
    }

    /// <summary>
    /// Clones the prefab without a log; the caller has to call LoadData before the start signal.
    /// </summary>
    private OtherPlayer NewCompanion()
    {
        var clone = Engine.Instantiate(Manager.OtherPlayerPrefab!);
        return clone.GetComponent<OtherPlayer>()!;
    }
}
