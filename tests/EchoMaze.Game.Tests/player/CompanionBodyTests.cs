/*
 * Tests companions as bodies in a running stage: they shoot oni, lose hit points and pass through
 * other bodies. Attempt files must be saved before the stage loads, because loading creates the
 * companions from them. The countdown then has to run out before the recorded positions are
 * replayed. The last test checks the player's own first log line in each stage.
 */
using System.Numerics;

namespace EchoMaze.Game.Tests;

public class CompanionBodyTests : CompanionTest
{
    private OtherPlayer OnlyCompanion => Assert.Single(Companions);

    [Fact]
    public void A_companion_shoots_an_oni_in_its_reach_until_it_dies()
    {
        // The oni's route is known only after loading, so an empty log brings the companion in
        // first and LoadData gives it the real one later.
        SaveAttempt(5, 0, "");
        LoadWithCompanions(5, tryCount: 1);
        var oni = Engine.FindAll<MazeEnemy>().First();
        // The recorded body stood on the oni's next route cell the whole attempt.
        var spot = oni.RoutePath[1] - new Vector3(0, 1, 0);
        OnlyCompanion.LoadData(SaveAttempt(5, 1, LogOf(Enumerable.Repeat(spot, 600))));
        OnlyCompanion.Transform.Position = spot;
        // StartSignal is not used here because it removes the oni.
        Controller.GameStart();
        Host.RunUntil(() => Controller.IsGameStart, 400);
        Player.Transform.Position = new Vector3(0, -30, 0);
        int fired = 0;
        OnlyCompanion.Fired += (_, _, _) => fired++;

        Host.RunUntil(() => oni.Killed, 60 * 8);

        Assert.InRange(fired, 10, 14);
    }

    [Fact]
    public void Breath_shots_take_hit_points_from_a_companion_and_nothing_happens_at_zero()
    {
        SaveAttempt(3, 0, LogOf(Enumerable.Repeat(Vector3.Zero, 600)));
        LoadWithCompanions(3, tryCount: 1);
        StartSignal();
        Player.Transform.Position = new Vector3(0, -30, 0);
        Host.Step();
        int before = OnlyCompanion.Hp;

        BulletManager.Instance!.EnemyBless(new Vector3(3, 0.8f, 0), new Vector3(-1, 0, 0), before + 5);
        // Losing a single point does not end the wait; only the shot's larger damage does. The
        // count may go below zero: 20 hit points less 25 leave -5.
        Host.RunUntil(() => OnlyCompanion.Hp < before - 1, 200);

        Assert.True(OnlyCompanion.Hp < 0);
        Host.Step(10);
        Assert.True(OnlyCompanion.GameObject.ActiveSelf);
        Assert.False(Controller.IsEnding);
    }

    [Fact]
    public void Companions_and_the_player_walk_through_one_another()
    {
        // Both companions and the player share the origin, so any collision between them would
        // push them apart.
        SaveAttempt(3, 0, LogOf(Enumerable.Repeat(Vector3.Zero, 120)));
        SaveAttempt(3, 1, LogOf(Enumerable.Repeat(Vector3.Zero, 120)));
        LoadWithCompanions(3, tryCount: 2);
        StartSignal();

        Host.Step(60);

        Assert.All(Companions, c => Assert.True(c.Transform.Position.Length() < 0.001f, $"pushed to {c.Transform.Position}"));
        var feet = Player.Transform.Position;
        Assert.True(new Vector2(feet.X, feet.Z).Length() < 0.001f, $"player pushed to {feet}");
    }

    public static TheoryData<int> EveryStage => [.. Enumerable.Range(0, StageController.StageCount)];

    [Theory]
    [MemberData(nameof(EveryStage))]
    public void The_players_first_recorded_position_lies_within_half_a_unit_of_the_origin(int stage)
    {
        Load(stage);
        RemoveOni();
        StartAttempt();

        var first = ReplayLine.Parse(Player.LogBuffer[0]);

        Assert.Equal(1, first.Frame);
        Assert.True(first.Position.Length() < 0.5f, $"first position {first.Position}");
    }
}
