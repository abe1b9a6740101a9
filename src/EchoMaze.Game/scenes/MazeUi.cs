using System.Numerics;
using EchoMaze.Engine;

using static EchoMaze.Game.UiParts;

namespace EchoMaze.Game;

/// <summary>The maze scene's user interface: mission dialog and start control, end dialogs, HP bar and menu.</summary>
internal static class MazeUi
{
    private static readonly Color Panel = Color.FromHex(0xFFFDF6);
    private static readonly Color Ink = Color.FromHex(0x2B2D42);
    private static readonly Color Accent = Color.FromHex(0xFF8A3D);

    /// <summary>The mission dialog with its start control, inside the group shown before the start.</summary>
    public static UIButton MissionDialog(GameObject beforeStart)
    {
        // Held to the window's top and bottom edges, so that in a window taller than 16:9 they keep off
        // the maze in the middle instead of sitting on it.
        var dialog = Element<UIImage>(beforeStart, "StartDialog", new Vector2(0, -92), new Vector2(620, 160));
        dialog.Anchor = new Vector2(0.5f, 1);
        dialog.AnchorToWindow = true;
        dialog.Shape = UIShape.Panel;
        dialog.Color = Panel;
        var text = Element<UIText>(dialog.GameObject, "MissionMessage", Vector2.Zero, new Vector2(580, 150));
        text.Anchor = new Vector2(0.5f, 0.5f);
        text.FontSize = 34;
        text.Color = Ink;
        dialog.GameObject.AddComponent<StartDialog>().MissionMessage = text;

        var start = Element<UIButton>(beforeStart, "StartButton", new Vector2(0, 92), new Vector2(124, 124));
        start.Anchor = new Vector2(0.5f, 0);
        start.AnchorToWindow = true;
        start.Round = true;
        start.Icon = UIIcon.Play;
        start.IsPrimary = true;
        start.Color = Accent;
        start.IconColor = Color.White;
        return start;
    }

    public static ClearDialog ClearDialog()
    {
        var panel = EndPanel("ClearDialog", GameTexts.ClearTitle.Text, Color.FromHex(0xF29E1F), out var message);
        var dialog = panel.AddComponent<ClearDialog>();
        dialog.ClearMessage = message;
        message.FontSize = 56;
        message.Color = Ink;
        panel.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// The game over dialog, in the upper part of the window: what ended the attempt (the player, or the
    /// child the stage camera turns to) stays in sight at the centre beneath it.
    /// </summary>
    public static GameOverDialog GameOverDialog()
    {
        var panel = Element<UIImage>(null, "GameOverDialog", new Vector2(640, 568), new Vector2(600, 176));
        panel.Shape = UIShape.Panel;
        panel.Color = Panel;
        var heading = Element<UIText>(panel.GameObject, "Title", new Vector2(0, 44), new Vector2(560, 70));
        heading.Anchor = new Vector2(0.5f, 0.5f);
        heading.Text = GameTexts.GameOverTitle.Text;
        heading.FontSize = 54;
        heading.Color = Color.FromHex(0xD7263D);
        var reason = Element<UIText>(panel.GameObject, "Message", new Vector2(0, -16), new Vector2(560, 44));
        reason.Anchor = new Vector2(0.5f, 0.5f);
        reason.FontSize = 32;
        reason.Color = Ink;
        var english = Element<UIText>(panel.GameObject, "MessageInEnglish", new Vector2(0, -56), new Vector2(560, 36));
        english.Anchor = new Vector2(0.5f, 0.5f);
        english.FontSize = 26;
        english.Color = Ink.WithAlpha(0.75f);
        var dialog = panel.GameObject.AddComponent<GameOverDialog>();
        dialog.ReasonText = reason;
        dialog.ReasonTranslationText = english;
        panel.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// The HP bar at the top left of the window: a light rim and a dark border that hold on every ground,
    /// the frame, the fill that shrinks with the hit points, a bonus segment inside the frame for hit points
    /// above the start value, and the readout on top.
    /// </summary>
    public static void HpBar(GameObject afterStart)
    {
        var rim = Element<UIImage>(afterStart, "HpBarRim", new Vector2(24, -22), new Vector2(388, 46));
        var frame = Element<UIImage>(afterStart, "HpBarFrame", new Vector2(28, -26), new Vector2(380, 38));
        foreach (var part in (UIImage[])[rim, frame])
        {
            part.Anchor = new Vector2(0, 1);
            part.Pivot = new Vector2(0, 1);
            part.AnchorToWindow = true;
            part.Shape = UIShape.Rectangle;
        }

        rim.Color = Color.FromHex(0xFFFFFF, 0.85f);
        frame.Color = Color.FromHex(0x1B1D2E, 0.92f);
        var fill = Element<UIImage>(frame.GameObject, "HpBarFill", Vector2.Zero, new Vector2(380, -8));
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.Color = HpBarLook.Healthy;
        var bonusBase = BonusPart(frame, "HpBarBonusBase", 0, HpBarLook.Healthy);
        var bonus = BonusPart(frame, "HpBarBonus", 1, Color.FromHex(0xFFD23F));
        var text = Element<UIText>(frame.GameObject, "HpText", Vector2.Zero, Vector2.Zero);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.FontSize = 26;
        text.Color = Color.White;
        var bar = frame.GameObject.AddComponent<HpBar>();
        bar.HpBarFrameImage = frame;
        bar.HpBarImage = fill;
        bar.HpText = text;
        var look = frame.GameObject.AddComponent<HpBarLook>();
        look.Fill = fill;
        look.Frame = frame;
        look.Base = bonusBase;
        look.Bonus = bonus;
    }

    /// <summary>A part of the full bar shown while there are bonus hit points, held to one end of the frame (0 left, 1 right) with the fill's height.</summary>
    private static UIImage BonusPart(UIImage frame, string name, float end, Color color)
    {
        var part = Element<UIImage>(frame.GameObject, name, Vector2.Zero, new Vector2(0, -8));
        part.AnchorMin = new Vector2(end, 0);
        part.AnchorMax = new Vector2(end, 1);
        part.Pivot = new Vector2(end, 0.5f);
        part.Color = color;
        part.Enabled = false;
        return part;
    }

    /// <summary>
    /// The menu toggle at the top right. Its entry is the pause panel (resume, restart, settings, back to
    /// the hub, privacy policy, quit): opening the menu pauses the attempt.
    /// </summary>
    public static void Menu(GameObject afterStart, StageController controller, string privacyPolicyUrl)
    {
        var toggle = Element<UIButton>(afterStart, "MenuButton", new Vector2(-28, -26), new Vector2(150, 56));
        toggle.Anchor = new Vector2(1, 1);
        toggle.AnchorToWindow = true;
        toggle.Pivot = new Vector2(1, 1);
        toggle.Label = GameTexts.Menu.Text;
        toggle.Color = Panel;
        toggle.IconColor = Ink;
        var menu = toggle.GameObject.AddComponent<MenuButton>();
        toggle.OnClick = menu.OnMenuButtonTapped;
        PauseUi.Build(menu, controller, privacyPolicyUrl);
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
