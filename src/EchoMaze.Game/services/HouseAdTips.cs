namespace EchoMaze.Game;

/// <summary>The game tips that the house ads show, in Japanese and English.</summary>
public static class HouseAdTips
{
    public static readonly (string Japanese, string English) Title = ("ヒント", "Tip");

    public static readonly (string Japanese, string English) CloseHint = ("クリックで閉じる", "Click to close");

    public static readonly IReadOnlyList<(string Japanese, string English)> Tips =
    [
        ("画面をドラッグして迷路を歩こう。", "Drag on the screen to walk through the maze."),
        ("鬼より先に、すべての子どもにたどり着こう。", "Reach every child before an oni does."),
        ("負けても、前の挑戦が一緒に戦ってくれる。", "Lost a stage? Your earlier tries come back and fight beside you."),
        ("ステージをクリアしてポイントをため、レベルを上げよう。", "Clear stages to earn points, then buy levels in the hub."),
        ("HPは少しずつ減っていく。止まらずに進もう。", "Your HP drains little by little: keep moving."),
        ("リロードのレベルを上げると、やり直しと仲間が増える。", "A higher reload level gives more retries and more companions."),
        ("同じステージはいつも同じ迷路。道を覚えよう！", "A stage always has the same maze. Learn the way!"),
    ];
}
