/*
 * Loads the hub or a stage and requires full opacity of each panel-shaped image in it.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public sealed class DialogPanelTests : GameTest
{
    public DialogPanelTests() => GameScenes.RegisterAll(Engine);

    [Theory]
    [InlineData("maze")]
    [InlineData("hub")]
    public void Every_dialog_card_is_opaque_so_the_scene_does_not_show_through_its_text(string scene)
    {
        if (scene == "hub")
        {
            GameScenes.StartHub(Engine);
        }
        else
        {
            GameScenes.StartStage(Engine, 1);
        }

        Host.Step();

        // Dialogs that are not open yet have cards too, so inactive objects are searched.
        var cards = Engine.FindAll<UIImage>(includeInactive: true).Where(i => i.Shape == UIShape.Panel).ToList();
        // Assert.All passes on an empty list, so finding no card has to fail here.
        Assert.NotEmpty(cards);
        Assert.All(cards, c => Assert.True(c.Color.A >= 1, $"{c.GameObject.Name} is drawn at {c.Color.A:F2} opacity"));
    }
}
