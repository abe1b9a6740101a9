namespace EchoMaze.Game;

/// <summary>The game tips that the house ads show, from the game's text table.</summary>
public static class HouseAdTips
{
    public static readonly LocalText Title = GameTexts.TipTitle;

    public static readonly LocalText CloseHint = GameTexts.TipCloseHint;

    public static readonly IReadOnlyList<LocalText> Tips =
    [
        GameTexts.TipWalk,
        GameTexts.TipChildren,
        GameTexts.TipCompanions,
        GameTexts.TipLevels,
        GameTexts.TipHp,
        GameTexts.TipReload,
        GameTexts.TipSameMaze,
    ];
}
