using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class WallFaderTests : MazeSceneTest
{
    public enum Place
    {
        /// <summary>Beyond the stone, so the sight line to the player crosses it.</summary>
        Between,

        /// <summary>In the stone's highest part.</summary>
        InsideTop,

        /// <summary>Deep in the stone's column, far below any collider of a floor.</summary>
        InsideColumn,

        /// <summary>Just off the column's side that faces the player, where the near plane cuts it.</summary>
        Near,
    }

    private WallFader Fader => Engine.FindFirst<WallFader>()!;

    private Camera MainCamera => Camera.Main!;

    private Vector3 PlayerMiddle => Player.Transform.Position + new Vector3(0, WallFader.BodyMiddle, 0);

    [Theory]
    [InlineData(1, "WallModel", Place.Between)]
    [InlineData(9, "WallModel", Place.Between)]
    [InlineData(9, "FlatFloorModel", Place.Between)]
    [InlineData(9, "UpStairModel", Place.Between)]
    [InlineData(9, "DownStairModel", Place.Between)]
    [InlineData(1, "WallModel", Place.InsideTop)]
    [InlineData(9, "UpStairModel", Place.InsideTop)]
    [InlineData(9, "FlatFloorModel", Place.InsideColumn)]
    [InlineData(9, "DownStairModel", Place.InsideColumn)]
    [InlineData(1, "WallModel", Place.Near)]
    [InlineData(9, "FlatFloorModel", Place.Near)]
    public void A_stone_in_the_way_of_the_player_fades_whole_and_turns_solid_again_out_of_it(int stage, string kind, Place place)
    {
        StartQuietly(stage);
        var stone = StoneToTry(kind);
        var renderers = stone.GameObject.GetComponentsInChildren<MeshRenderer>().ToList();
        var solid = renderers.Select(r => r.Color).ToList();
        var top = HighestCentre(stone);

        MainCamera.Transform.Position = place switch
        {
            // Far enough that the camera's closeness does not fade the stone further.
            Place.Between => top + (Vector3.Normalize(top - PlayerMiddle) * (WallFader.CloseRange + 2)),
            Place.InsideTop => top,
            Place.InsideColumn => stone.Column!.WorldMatrix.Translation,
            _ => BesideColumn(stone, 0.35f),
        };
        Host.Step(30);

        float alpha = Fader.AlphaOf(stone);
        switch (place)
        {
            case Place.Between:
                // Other stones on the same line share the veil, so it may fade further.
                Assert.InRange(alpha, WallFader.CloseAlpha, WallFader.FadedAlpha);
                break;
            case Place.Near:
                Assert.InRange(alpha, WallFader.CloseAlpha, WallFader.FadedAlpha - 0.05f);
                break;
            default:
                Assert.Equal(WallFader.CloseAlpha, alpha, 3);
                break;
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            Assert.Equal(solid[i].A * alpha, renderers[i].Color.A, 3);
            Assert.True(renderers[i].Transparent);
        }

        // Out of the way: a step back from the column's side, or straight above the player.
        MainCamera.Transform.Position = place == Place.Near ? BesideColumn(stone, 1.5f) : Player.Transform.Position + new Vector3(0, 40, 0);
        Host.Step(30);

        Assert.Equal(1f, Fader.AlphaOf(stone));
        Assert.Equal(solid, renderers.Select(r => r.Color));
        if (place != Place.Near)
        {
            Assert.All(Engine.FindAll<StoneModel>(), s => Assert.Equal(1f, Fader.AlphaOf(s)));
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(24)]
    public void The_overview_before_the_start_shows_every_stone_solid(int stage)
    {
        Load(stage);
        Host.Step(60);

        Assert.False(Controller.IsGameStart);
        Assert.All(Engine.FindAll<StoneModel>(), s => Assert.Equal(1f, Fader.AlphaOf(s)));
    }

    /// <summary>The attempt running with nothing but the player to look for, and the camera left where a test puts it.</summary>
    private void StartQuietly(int stage)
    {
        Load(stage);
        RemoveOni();
        StartAttempt();
        foreach (var other in Children.Select(c => c.GameObject).Concat(Controller.BossObjects.Select(b => b.GameObject)))
        {
            other.SetActive(false);
        }

        MainCamera.GameObject.GetComponent<CameraBrain>()!.Enabled = false;
        Host.Step();
    }

    /// <summary>The nearest stone of a kind, at least a cell away, whose top stands clearly above the player's middle.</summary>
    private StoneModel StoneToTry(string kind)
    {
        var middle = PlayerMiddle;
        var stone = Engine.FindAll<StoneModel>()
            .Where(s => s.GameObject.Name == kind && HighestCentre(s).Y > middle.Y + 0.5f && Distance2D(s.Transform.Position, middle) >= 2)
            .OrderBy(s => Distance2D(s.Transform.Position, middle))
            .FirstOrDefault();
        Assert.NotNull(stone);
        return stone;
    }

    /// <summary>The middle of the stone's highest drawn part (a wall's cap, a floor's tile, a stair's top tread).</summary>
    private static Vector3 HighestCentre(StoneModel stone) =>
        stone.GameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.WorldMatrix.Translation).MaxBy(p => p.Y);

    /// <summary>A point off the column's side towards the player, <paramref name="gap"/> from it, just under its top.</summary>
    private Vector3 BesideColumn(StoneModel stone, float gap)
    {
        var column = stone.Column!;
        var centre = column.WorldMatrix.Translation;
        var toPlayer = Player.Transform.Position - centre;
        var side = MathF.Abs(toPlayer.X) > MathF.Abs(toPlayer.Z) ? new Vector3(MathF.Sign(toPlayer.X), 0, 0) : new Vector3(0, 0, MathF.Sign(toPlayer.Z));
        return new Vector3(centre.X, centre.Y + (column.Size.Y / 2) - 0.3f, centre.Z) + (side * ((StoneTemplates.Size / 2) + gap));
    }

    private static float Distance2D(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
