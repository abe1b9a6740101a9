/*
 * Checks that UIButton.Primary gives the button marked as primary only while no other control lies
 * over it, and null otherwise.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests;

public class PrimaryButtonTests
{
    private readonly GameEngine engine = new();

    [Fact]
    public void The_primary_button_is_found_while_nothing_covers_it()
    {
        var play = Button("Play", primary: true, new Vector2(640, 150), new Vector2(140, 140));
        Button("Menu", primary: false, new Vector2(1180, 680), new Vector2(150, 56));
        Assert.Same(play, UIButton.Primary(engine));
    }

    [Fact]
    public void A_control_drawn_over_the_primary_button_takes_enter_away_from_it()
    {
        Button("Play", primary: true, new Vector2(640, 150), new Vector2(140, 140));
        // Centred on (640, 360) and 1280 × 720 in size, the card reaches over Play's whole
        // rectangle, though it is not primary itself.
        var cover = Button("Card", primary: false, new Vector2(640, 360), new Vector2(1280, 720));
        Assert.Null(UIButton.Primary(engine));

        // An inactive control no longer covers anything, so Play is found again without being
        // touched.
        cover.GameObject.SetActive(false);
        Assert.NotNull(UIButton.Primary(engine));
    }

    private UIButton Button(string name, bool primary, Vector2 position, Vector2 size)
    {
        var button = new GameObject(name).AddComponent<UIButton>();
        button.IsPrimary = primary;
        button.Position = position;
        button.Size = size;
        return button;
    }
}
