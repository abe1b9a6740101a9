namespace EchoMaze.Game;

/// <summary>The UI's reference screen, which the house ads are laid out on (the renderer scales it to the window).</summary>
internal static class HouseAdLayout
{
    public const float Width = 1280;
    public const float Height = 720;
}
