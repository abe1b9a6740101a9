using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Draws a purchase button as the points allow: its own colour while the next level can be paid, a muted
/// one when the points fall short or the level is at its maximum. The button still takes presses; a
/// refused purchase simply changes nothing.
/// </summary>
public class LevelUpButtonLook : Component
{
    public UIButton? Button;

    /// <summary>The button's text, dimmed with it.</summary>
    public UIText? Label;

    public LevelType Type;

    public Color ReadyColor = Color.White;
    public Color ReadyInk = Color.Black;
    public Color UnaffordableColor = Color.FromHex(0xB8BDCB);
    public Color UnaffordableInk = Color.FromHex(0x6B7080);

    /// <summary>Whether the button was last drawn as payable.</summary>
    public bool IsAffordable { get; private set; }

    protected override void Update()
    {
        var manager = PlayerLevelManager.Instance;
        IsAffordable = Exists(manager) && CanPay(manager!, Type);
        if (Button is not null)
        {
            Button.Color = IsAffordable ? ReadyColor : UnaffordableColor;
        }

        if (Label is not null)
        {
            Label.Color = IsAffordable ? ReadyInk : UnaffordableInk;
        }
    }

    /// <summary>The purchase rule's own test, without buying: a next level exists and the points cover it.</summary>
    private static bool CanPay(PlayerLevelManager manager, LevelType type)
    {
        int cost = manager.GetNextLevelExp(type);
        return cost < PlayerLevelManager.NO_NEXT_LEVEL_EXP && manager.Exp >= cost;
    }
}
