using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class WallFaderTests : MazeSceneTest
{
    private WallFader Fader => Engine.FindFirst<WallFader>()!;

    private IEnumerable<StoneModel> Walls => Engine.FindAll<StoneModel>().Where(s => s.WallCollider is not null);

    [Fact]
    public void Walls_between_the_camera_and_the_player_fade_and_turn_solid_once_out_of_the_way()
    {
        Load(1);
        RemoveOni();
        StartAttempt();
        Host.Step(60);
        var camera = Camera.Main!;
        var eye = camera.Transform.Position;
        var body = Player.Transform.Position + new Vector3(0, WallFader.BodyMiddle, 0);

        var faded = Walls.Where(w => Fader.AlphaOf(w) < 1).ToList();
        Assert.NotEmpty(faded);
        Assert.All(faded, w => Assert.Equal(WallFader.FadedAlpha, w.Column!.Color.A, 3));
        // Every wall that the sight line to the player crosses is among them.
        foreach (var hit in PhysicsWorld.Of(Engine).RaycastAll(eye, body - eye, Vector3.Distance(eye, body) - 0.3f, hitTriggers: false))
        {
            if (hit.Collider.GameObject.GetComponent<StoneModel>() is { WallCollider: not null } wall)
            {
                Assert.Contains(wall, faded);
            }
        }

        // Looking straight down onto the player (the children out of play), nothing stands in the way.
        foreach (var child in Children)
        {
            child.GameObject.SetActive(false);
        }

        camera.GameObject.GetComponent<CameraBrain>()!.Enabled = false;
        camera.Transform.Position = Player.Transform.Position + new Vector3(0, 40, 0);
        Host.Step(60);
        Assert.All(Walls, w => Assert.Equal(1f, Fader.AlphaOf(w)));
        Assert.All(faded, w => Assert.Equal(1f, w.Column!.Color.A));
    }
}
