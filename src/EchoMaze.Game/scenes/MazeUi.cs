using System.Numerics;
using EchoMaze.Engine;

using static EchoMaze.Game.UiParts;

namespace EchoMaze.Game;

/// <summary>The maze scene's user interface: mission dialog and start control, end dialogs, HP bar and menu.</summary>
internal static class MazeUi
{
    private static readonly Color Panel = Color.FromHex(0xFFFDF6, 0.94f);
    private static readonly Color Ink = Color.FromHex(0x2B2D42);
    private static readonly Color Accent = Color.FromHex(0xFF8A3D);

    /// <summary>The mission dialog with its start control, inside the group shown before the start.</summary>
    public static UIButton MissionDialog(GameObject beforeStart)
    {
        var dialog = Element<UIImage>(beforeStart, "StartDialog", new Vector2(640, 628), new Vector2(620, 160));
        dialog.Shape = UIShape.Panel;
        dialog.Color = Panel;
        var text = Element<UIText>(dialog.GameObject, "MissionMessage", Vector2.Zero, new Vector2(580, 150));
        text.Anchor = new Vector2(0.5f, 0.5f);
        text.FontSize = 34;
        text.Color = Ink;
        dialog.GameObject.AddComponent<StartDialog>().MissionMessage = text;

        var start = Element<UIButton>(beforeStart, "StartButton", new Vector2(640, 92), new Vector2(124, 124));
        start.Round = true;
        start.Icon = UIIcon.Play;
        start.IsPrimary = true;
        start.Color = Accent;
        start.IconColor = Color.White;
        return start;
    }

    public static ClearDialog ClearDialog()
    {
        var panel = EndPanel("ClearDialog", "CLEAR!", Color.FromHex(0xF29E1F), out var message);
        var dialog = panel.AddComponent<ClearDialog>();
        dialog.ClearMessage = message;
        message.FontSize = 56;
        message.Color = Ink;
        panel.SetActive(false);
        return dialog;
    }

    public static GameOverDialog GameOverDialog()
    {
        var panel = EndPanel("GameOverDialog", "GAME OVER", Color.FromHex(0xD7263D), out var reason);
        var dialog = panel.AddComponent<GameOverDialog>();
        dialog.ReasonText = reason;
        reason.FontSize = 34;
        reason.Color = Ink;
        panel.SetActive(false);
        return dialog;
    }

    /// <summary>The HP bar at the top left: a frame, the fill that shrinks with the hit points, the readout.</summary>
    public static void HpBar(GameObject afterStart)
    {
        var frame = Element<UIImage>(afterStart, "HpBarFrame", new Vector2(28, -26), new Vector2(380, 38));
        frame.Anchor = new Vector2(0, 1);
        frame.Pivot = new Vector2(0, 1);
        frame.Shape = UIShape.Rectangle;
        frame.Color = Color.FromHex(0x2B2D42, 0.8f);
        var fill = Element<UIImage>(frame.GameObject, "HpBarFill", Vector2.Zero, new Vector2(380, -8));
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.Color = Color.FromHex(0x5BD66B);
        var text = Element<UIText>(frame.GameObject, "HpText", Vector2.Zero, Vector2.Zero);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.FontSize = 26;
        text.Color = Color.White;
        var bar = frame.GameObject.AddComponent<HpBar>();
        bar.HpBarFrameImage = frame;
        bar.HpBarImage = fill;
        bar.HpText = text;
    }

    /// <summary>The menu toggle at the top right with its entries: restart and the privacy policy.</summary>
    public static void Menu(GameObject afterStart, StageController controller, string privacyPolicyUrl)
    {
        var toggle = Element<UIButton>(afterStart, "MenuButton", new Vector2(-28, -26), new Vector2(150, 56));
        toggle.Anchor = new Vector2(1, 1);
        toggle.Pivot = new Vector2(1, 1);
        toggle.Label = LocalizeText.Get("メニュー", "Menu");
        toggle.Color = Panel;
        toggle.IconColor = Ink;
        var menu = toggle.GameObject.AddComponent<MenuButton>();
        menu.PrivacyPolicyUrl = privacyPolicyUrl;
        toggle.OnClick = menu.OnMenuButtonTapped;

        var restart = MenuEntry(afterStart, "RestartEntry", -96, LocalizeText.Get("やり直す", "Restart"), Accent, Color.White, controller.ReloadStage);
        var privacy = MenuEntry(afterStart, "PrivacyPolicyEntry", -166, LocalizeText.Get("プライバシーポリシー", "Privacy policy"), Panel, Ink, menu.OnPrivacyPolicyTapped);

        menu.ChildObjects.Add(restart.GameObject);
        menu.ChildObjects.Add(privacy.GameObject);
        restart.GameObject.SetActive(false);
        privacy.GameObject.SetActive(false);
    }

    /// <summary>An entry of the menu: a button under the toggle, hidden until the menu opens.</summary>
    private static UIButton MenuEntry(GameObject group, string name, float y, string label, Color color, Color ink, Action onClick)
    {
        var entry = Element<UIButton>(group, name, new Vector2(-28, y), new Vector2(260, 56));
        entry.Anchor = new Vector2(1, 1);
        entry.Pivot = new Vector2(1, 1);
        entry.Label = label;
        entry.Color = color;
        entry.IconColor = ink;
        entry.OnClick = onClick;
        return entry;
    }

    private static GameObject EndPanel(string name, string title, Color titleColor, out UIText message)
    {
        var panel = Element<UIImage>(null, name, new Vector2(640, 400), new Vector2(620, 300));
        panel.Shape = UIShape.Panel;
        panel.Color = Panel;
        var heading = Element<UIText>(panel.GameObject, "Title", new Vector2(0, 70), new Vector2(580, 90));
        heading.Anchor = new Vector2(0.5f, 0.5f);
        heading.Text = title;
        heading.FontSize = 72;
        heading.Color = titleColor;
        message = Element<UIText>(panel.GameObject, "Message", new Vector2(0, -55), new Vector2(580, 110));
        message.Anchor = new Vector2(0.5f, 0.5f);
        return panel.GameObject;
    }
}
