using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>Whole boss fights played by the autoplay's rule: go where the spider can be shot, away from its breath.</summary>
public class BossFightTests : MazeSceneTest
{
    [Theory]
    [InlineData(10, 20)]
    [InlineData(0, 20)]
    public void Stage_9_is_won_by_walking_to_the_spider_and_dodging_its_breath(int fireLevel, int hpLevel)
    {
        Preferences.SetInt("fire_level", fireLevel);
        Preferences.SetInt("hp_level", hpLevel);
        Load(9);
        // The spider's wandering is not part of the stage's seed; a fixed one makes the fight repeatable.
        // At fire level 0 the fight lasts 65 to 115 s and this play wins about five in six of them.
        var wander = new Random(3);
        Engine.FindFirst<Spider>()!.NewWanderRandom = () => wander;
        StartAttempt();

        var outcome = Fight(60 * 180);

        Assert.True(outcome, $"after {frames} frames lost with {Player.Hp} HP left, spider at {Engine.FindFirst<Spider>()?.Hp} HP");
        Assert.Equal(10, SceneHandler.MaxStageNumber);
    }

    private int frames;

    /// <summary>Plays until the attempt ends; true when it ended with every spider dead.</summary>
    private bool Fight(int maxFrames)
    {
        var rigid = Player.GetComponent<Rigidbody>()!;
        var stones = Engine.FindFirst<MazeGenerater>()!.StoneGrid;
        for (int frame = 0; frame < maxFrames && !Controller.IsEnding; frame++)
        {
            frames = frame;
            if (BossApproach.NextCellNow() is { } next)
            {
                var to = stones[next.X, next.Z].Transform.Position - Player.Transform.Position;
                to.Y = 0;
                var direction = to.Length() > 0.25f ? Vector3.Normalize(to) : Vector3.Zero;
                rigid.Velocity = new Vector3(10 * direction.X, -3, 10 * direction.Z);
            }

            Host.Step();
        }

        return Controller.BossObjects.All(static b => b.Killed);
    }
}
