/*
 * Builds the pause panel and, nested under it, the settings panel, then hands both over hidden.
 * Build creates the PauseMenu, lists its entries, turns them into a column of buttons and
 * registers the panel with the menu button; Settings does the same for the SettingsPanel rows.
 * Apart from the stepper signs no wording is set here, so PauseMenu and SettingsPanel get
 * references to the texts and buttons instead. The small helpers at the end share one look and
 * centre-based placement.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The pause panel and the settings panel, as the maze scene and the hub show them.</summary>
internal static class PauseUi
{
    private static readonly Color Card = Color.FromHex(0xFFFDF6);
    private static readonly Color Ink = Color.FromHex(0x2B2D42);
    private static readonly Color Accent = Color.FromHex(0xFF8A3D);
    private static readonly Color Plain = Color.FromHex(0xE9E4D8);
    private static readonly Color Dim = Color.FromHex(0x10142A, 0.55f);

    /// <summary>
    /// The pause panel, hidden, as the entry of <paramref name="menu"/>. In the maze it offers a restart
    /// and the way back to the hub; the hub's own offers only resume, settings, privacy policy and quit.
    /// </summary>
    public static PauseMenu Build(MenuButton menu, StageController? controller, string privacyPolicyUrl)
    {
        var root = Backdrop("PausePanel");
        var pause = root.AddComponent<PauseMenu>();
        pause.Menu = menu;
        // The menu gets the address as it stands at build time, before its tap handler is wired to
        // an entry below.
        menu.PrivacyPolicyUrl = privacyPolicyUrl;

        // List order is screen order from the top, and Resume must stay first because buttons[0]
        // is later taken as the primary and resume button.
        var entries = new List<(string Name, Action Click, Color Color, Color Ink)>
        {
            ("ResumeEntry", pause.Resume, Accent, Color.White),
        };
        // A null controller means the hub: without it there is no stage to reload, and the hub
        // entry below is left out too.
        if (controller is not null)
        {
            entries.Add(("RestartEntry", controller.ReloadStage, Plain, Ink));
        }

        entries.Add(("SettingsEntry", pause.OpenSettings, Plain, Ink));
        if (controller is not null)
        {
            entries.Add(("HubEntry", pause.BackToHub, Plain, Ink));
        }

        entries.Add(("PrivacyPolicyEntry", menu.OnPrivacyPolicyTapped, Plain, Ink));
        entries.Add(("QuitEntry", pause.Quit, Plain, Ink));

        const float step = 66;
        // The card grows with the list: six entries in the maze give 130 + 6 × 66 = 526, four in
        // the hub give 394.
        float height = 130 + (entries.Count * step);
        var card = UiParts.Element<UIImage>(root, "PauseCard", new Vector2(0, 0), new Vector2(480, height));
        card.Anchor = new Vector2(0.5f, 0.5f);
        card.Shape = UIShape.Panel;
        card.Color = Card;
        pause.Title = Text(card.GameObject, "Title", new Vector2(0, (height / 2) - 56), 46, Ink);

        // Offsets run from the card's centre with y upwards. At height 526 the first button sits
        // at 133 and the sixth at -197, leaving 39 units beneath it; the hub card keeps the same
        // margin.
        float y = (height / 2) - 130;
        var buttons = new List<UIButton>();
        foreach (var (name, click, color, ink) in entries)
        {
            var button = UiParts.Element<UIButton>(card.GameObject, name, new Vector2(0, y), new Vector2(400, 54));
            button.Anchor = new Vector2(0.5f, 0.5f);
            button.Color = color;
            button.IconColor = ink;
            button.OnClick = click;
            buttons.Add(button);
            y -= step;
        }

        buttons[0].IsPrimary = true;
        pause.ResumeButton = buttons[0];
        // Found by the names given in the list above, so both must change together. Find returns
        // null for an absent entry, which leaves RestartButton and HubButton null in the hub.
        pause.RestartButton = buttons.Find(b => b.Name == "RestartEntry");
        pause.SettingsButton = buttons.Find(b => b.Name == "SettingsEntry");
        pause.HubButton = buttons.Find(b => b.Name == "HubEntry");
        pause.PrivacyButton = buttons.Find(b => b.Name == "PrivacyPolicyEntry");
        pause.QuitButton = buttons.Find(b => b.Name == "QuitEntry");

        // Settings is hidden on its own as well as through its parent, so activating the pause
        // root shows the entries alone.
        var settings = Settings(pause);
        pause.SettingsPanel = settings.GameObject;
        settings.GameObject.SetActive(false);
        root.SetActive(false);
        menu.ChildObjects.Add(root);
        return pause;
    }

    private static SettingsPanel Settings(PauseMenu pause)
    {
        var root = Backdrop("SettingsPanel");
        // As a child of the pause panel, the settings panel can only be visible while that panel
        // is active.
        root.Transform.SetParent(pause.Transform, worldPositionStays: false);
        var panel = root.AddComponent<SettingsPanel>();
        panel.PauseMenu = pause;

        // Over the pause panel, a little above the middle, clear of the banner strip along the bottom.
        var card = UiParts.Element<UIImage>(root, "SettingsCard", new Vector2(0, 20), new Vector2(760, 560));
        card.Anchor = new Vector2(0.5f, 0.5f);
        card.Shape = UIShape.Panel;
        card.Color = Card;
        var c = card.GameObject;
        panel.Title = Text(c, "Title", new Vector2(0, 228), 46, Ink);

        // Rows close enough that the note under the last one stays clear of the Back button.
        float row = 160;
        // Five rows step down by 72 from 160 to -128; a further row would run into the note and
        // the Back button.
        panel.LanguageLabel = RowLabel(c, "LanguageLabel", row);
        panel.LanguageButton = Button(c, "LanguageValue", new Vector2(150, row), new Vector2(280, 54), panel.CycleLanguage);
        row -= 72;
        panel.FullscreenLabel = RowLabel(c, "FullscreenLabel", row);
        panel.FullscreenButton = Button(c, "FullscreenValue", new Vector2(150, row), new Vector2(280, 54), panel.ToggleFullscreen);
        row -= 72;
        panel.SoundLabel = RowLabel(c, "SoundLabel", row);
        panel.SoundValue = Stepper(c, "Sound", row, panel.SoundDown, panel.SoundUp);
        row -= 72;
        panel.MusicLabel = RowLabel(c, "MusicLabel", row);
        panel.MusicValue = Stepper(c, "Music", row, panel.MusicDown, panel.MusicUp);
        row -= 72;
        panel.QualityLabel = RowLabel(c, "QualityLabel", row);
        panel.QualityButton = Button(c, "QualityValue", new Vector2(150, row), new Vector2(280, 54), panel.ToggleQuality);
        // The note's box is 33 high around -174, so it ends at -190.5, just above the Back
        // button's top edge at -194.
        panel.Note = Text(c, "Note", new Vector2(0, row - 46), 22, Ink.WithAlpha(0.7f));

        var back = Button(c, "BackEntry", new Vector2(0, -222), new Vector2(300, 56), panel.Back);
        back.Color = Accent;
        back.IconColor = Color.White;
        back.IsPrimary = true;
        panel.BackButton = back;
        return panel;
    }

    /// <summary>A whole-window dimmed layer that also catches every click meant for what lies beneath.</summary>
    private static GameObject Backdrop(string name)
    {
        var root = new GameObject(name);
        var dim = root.AddComponent<UIImage>();
        // Anchors at opposite corners stretch the layer over the window, and the zero size adds
        // nothing to that span.
        dim.AnchorMin = Vector2.Zero;
        dim.AnchorMax = Vector2.One;
        dim.Size = Vector2.Zero;
        dim.AnchorToWindow = true;
        dim.Color = Dim;
        // Fully transparent and without a click action, this button only absorbs clicks.
        var catcher = UiParts.Element<UIButton>(root, "ClickCatcher", Vector2.Zero, Vector2.Zero);
        catcher.AnchorMin = Vector2.Zero;
        catcher.AnchorMax = Vector2.One;
        catcher.AnchorToWindow = true;
        catcher.Color = Color.White.WithAlpha(0);
        return root;
    }

    private static UIText RowLabel(GameObject card, string name, float y)
    {
        // Text's wide default box is replaced by one of 300, spanning -340 to -40, so left-aligned
        // labels share an edge and stop short of the controls.
        var label = Text(card, name, new Vector2(-190, y), 32, Ink);
        label.Size = new Vector2(300, 54);
        label.Alignment = TextAlignment.Left;
        return label;
    }

    /// <summary>
    /// Places minus, value and plus around x = 150, the centre of the other rows' value buttons.
    /// The value box spans 90 to 210, 8 units clear of each sign button. Only the value text is
    /// returned, as the sign buttons need no later access.
    /// </summary>
    private static UIText Stepper(GameObject card, string name, float y, Action down, Action up)
    {
        Button(card, name + "Down", new Vector2(50, y), new Vector2(64, 54), down).Label = "−";
        var value = Text(card, name + "Value", new Vector2(150, y), 32, Ink);
        value.Size = new Vector2(120, 54);
        Button(card, name + "Up", new Vector2(250, y), new Vector2(64, 54), up).Label = "+";
        return value;
    }

    private static UIButton Button(GameObject parent, string name, Vector2 position, Vector2 size, Action click)
    {
        var button = UiParts.Element<UIButton>(parent, name, position, size);
        button.Anchor = new Vector2(0.5f, 0.5f);
        button.Color = Plain;
        button.IconColor = Ink;
        button.OnClick = click;
        return button;
    }

    private static UIText Text(GameObject parent, string name, Vector2 position, float fontSize, Color color)
    {
        // The box is one and a half times the font size high, so 46 gives 69; callers needing
        // another shape overwrite Size afterwards.
        var text = UiParts.Element<UIText>(parent, name, position, new Vector2(680, fontSize * 1.5f));
        text.Anchor = new Vector2(0.5f, 0.5f);
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }
}
