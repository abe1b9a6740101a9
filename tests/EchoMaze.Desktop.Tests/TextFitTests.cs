/*
 * Loads the hub, a maze stage and the bonus room on a real engine and measures the game's texts
 * against the controls that show them, once in Japanese and once in English. Three tables pair a
 * control path with its texts and a frame around them; Check looks each control up and Misfit
 * measures it. A second test opens the pause and settings cards and compares the drawn text boxes
 * with the buttons and the window edge. Problems gather in one list that InBothLanguages asserts
 * on at the end, so a single run reports the misfits of both languages. The language override is
 * static state, set before each engine is built and cleared afterwards.
 */
using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Game;
using Raylib_cs;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// Lints the text table against the screens: every text, in both languages, fits the control it is shown
/// in at 1280×720, measured with the bundled font the way the UI pass lays it out. Button labels and
/// texts marked to shrink are set smaller when too wide; they fit while that takes off at most a quarter.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class TextFitTests(SharedWindow shared)
{
    /// <summary>
    /// Used for the whole table check and as the first of the two sizes in the covering check.
    /// </summary>
    private static readonly Vector2 Window = new(1280, 720);

    /// <summary>The smallest share of its size that a shrinking label may be set at and still count as fitting.</summary>
    private const float SmallestShrink = 0.75f;

    /// <summary>The longest level label the dialog writes around a level's name: the next level and its cost.</summary>
    private const string LevelLabel = "{text}\nLevel 20\n10400pt";

    /// <summary>Where each text of the table is shown: the control's object, under its parent's name where that matters.</summary>
    private static readonly (string Control, LocalText[] Texts, string Frame)[] MazeControls =
    [
        ("MissionMessage", [GameTexts.Mission, GameTexts.BossMission, GameTexts.CompanionMission], "{text}"),
        ("ClearDialog/Title", [GameTexts.ClearTitle], "{text}"),
        ("GameOverDialog/Title", [GameTexts.GameOverTitle], "{text}"),
        ("GameOverDialog/Message", [GameTexts.HpEmptyReason, GameTexts.EnemyReachedChildReason], "{text}"),
        ("GameOverDialog/MessageInEnglish", [GameTexts.HpEmptyReasonInEnglish, GameTexts.EnemyReachedChildReasonInEnglish], "{text}"),
        ("BossHpText", [GameTexts.BossLabel], "{text} 250 / 500"),
        ("MenuButton", [GameTexts.Menu], "{text}"),
        ("PauseCard/Title", [GameTexts.Paused], "{text}"),
        ("PauseCard/ResumeEntry", [GameTexts.Resume], "{text}"),
        ("PauseCard/RestartEntry", [GameTexts.Restart], "{text}"),
        ("PauseCard/SettingsEntry", [GameTexts.Settings], "{text}"),
        ("PauseCard/HubEntry", [GameTexts.BackToStageSelect], "{text}"),
        ("PauseCard/PrivacyPolicyEntry", [GameTexts.PrivacyPolicy], "{text}"),
        ("PauseCard/QuitEntry", [GameTexts.QuitGame], "{text}"),
        ("SettingsCard/Title", [GameTexts.Settings], "{text}"),
        ("LanguageLabel", [GameTexts.Language], "{text}"),
        ("FullscreenLabel", [GameTexts.Fullscreen], "{text}"),
        ("SoundLabel", [GameTexts.Sound], "{text}"),
        ("MusicLabel", [GameTexts.Music], "{text}"),
        ("QualityLabel", [GameTexts.SmoothEdges], "{text}"),
        ("SettingsCard/Note", [GameTexts.SmoothEdgesNote], "{text}"),
        ("LanguageValue", [GameTexts.LanguageJapanese, GameTexts.LanguageEnglish, GameTexts.LanguageSystem], "{text}"),
        ("FullscreenValue", [GameTexts.On, GameTexts.Off], "{text}"),
        ("BackEntry", [GameTexts.Back], "{text}"),
    ];

    /// <summary>
    /// These controls include the overlays that ShowHubOverlays creates, so it has to run before
    /// this table is checked; otherwise their paths would be reported as missing.
    /// </summary>
    private static readonly (string Control, LocalText[] Texts, string Frame)[] HubControls =
    [
        ("SwipeHint", [GameTexts.StageSelectHint], "{text}"),
        ("LevelUpNotification/Badge", [GameTexts.LevelUpNotification], "{text}"),
        ("LevelUpNotification/Message", [GameTexts.LevelUpNotificationMessage], "{text}"),
        ("LevelUpButton", [GameTexts.LevelUpMenuEntry], "{text}"),
        ("BonusRoomButton", [GameTexts.BonusRoomEntry], "{text}"),
        ("Panel/TitleText", [GameTexts.LevelUpTitle], "{text}"),
        ("Panel/PointText", [GameTexts.Points], "{text}"),
        ("FireButton/FireButtonText", [GameTexts.FireLevel], LevelLabel),
        ("HpButton/HpButtonText", [GameTexts.HpLevel], LevelLabel),
        ("ReloadButton/ReloadButtonText", [GameTexts.ReloadLevel], LevelLabel),
        ("Panel/FireEffect", [GameTexts.FireLevelEffect], "{text}"),
        ("Panel/HpEffect", [GameTexts.HpLevelEffect], "{text}"),
        ("Panel/ReloadEffect", [GameTexts.ReloadLevelEffect], "{text}"),
        ("Panel/CloseButton", [GameTexts.Close], "{text}"),
        ("ReviewDialog/Message", [GameTexts.ReviewMessage], "{text}"),
        ("RateButton", [GameTexts.ReviewRate], "{text}"),
        ("LaterButton", [GameTexts.ReviewLater], "{text}"),
        ("NoticeCard/Message", [GameTexts.AddressNotice], "{text}"),
        ("NoticeCard/CloseButton", [GameTexts.Close], "{text}"),
        ("Strip/Badge", [GameTexts.TipTitle], "{text}"),
        ("Strip/TipText", [.. HouseAdTips.Tips], "{text}"),
        ("Card/Title", [GameTexts.TipTitle], "{text}"),
        ("Card/TipText", [.. HouseAdTips.Tips], "{text}"),
        ("Card/CloseHint", [GameTexts.TipCloseHint], "{text}"),
    ];

    /// <summary>The bonus room's counters carry the longest line they can show: a name, level 29 and its step.</summary>
    private static readonly (string Control, LocalText[] Texts, string Frame)[] RoomControls =
    [
        ("RoomHint", [GameTexts.BonusRoomHint], "{text}"),
        ("FlappingCounter/Text", [GameTexts.ElementFlapping, GameTexts.ElementSpeed, GameTexts.ElementLife], "{text}  Lv 29  86/87"),
        ("SpeedCounter/Text", [GameTexts.ElementCounter, GameTexts.ElementCounterTop], "{text}"),
        ("LeaveButton", [GameTexts.Back], "{text}"),
    ];

    /// <summary>
    /// Compares only the tables with GameTexts.All: a new text fails here until it is listed under
    /// some control. Whether that control exists is found out by Check, which reports a path it
    /// cannot resolve.
    /// </summary>
    [DisplayFact]
    public void Every_text_of_the_table_has_a_control_here()
    {
        var placed = MazeControls.Concat(HubControls).Concat(RoomControls).SelectMany(static c => c.Texts).ToHashSet();

        Assert.Empty(GameTexts.All.Where(t => !placed.Contains(t.Text)).Select(static t => t.Name));
    }

    /// <summary>
    /// Each table is checked while its own scene is loaded, because Find searches only the objects
    /// the engine holds at that moment.
    /// </summary>
    [DisplayFact]
    public void Every_text_fits_its_control_at_1280x720_in_both_languages() => InBothLanguages((engine, font, language, misfits) =>
    {
        GameScenes.StartHub(engine);
        ShowHubOverlays(engine);
        Check(engine, font, language, HubControls, misfits);

        GameScenes.StartStage(engine, 5);
        engine.Step(1 / 60.0);
        Check(engine, font, language, MazeControls, misfits);

        engine.Scenes.LoadSceneNow(GameScenes.BonusRoom);
        engine.Step(1 / 60.0);
        Check(engine, font, language, RoomControls, misfits);
    });

    [DisplayFact]
    public void No_text_of_the_pause_and_settings_panels_lies_under_a_control_or_off_the_window() => InBothLanguages((engine, font, language, misfits) =>
    {
        // The cards are checked over both scenes, since each scene is started anew and has its own
        // menu to find.
        foreach (bool hub in (bool[])[true, false])
        {
            if (hub)
            {
                GameScenes.StartHub(engine);
            }
            else
            {
                GameScenes.StartStage(engine, 5);
            }

            // One frame runs before the menu is looked up, and another after each card is opened,
            // so the checks see the state after an update.
            engine.Step(1 / 60.0);
            var menu = PauseMenu.Find(engine)!;
            menu.Open();
            engine.Step(1 / 60.0);
            CheckCovering(engine, font, $"{language}, {(hub ? "hub" : "maze")}", "PauseCard", misfits);
            menu.OpenSettings();
            engine.Step(1 / 60.0);
            CheckCovering(engine, font, $"{language}, {(hub ? "hub" : "maze")}", "SettingsCard", misfits);
            menu.CloseSettings();
        }
    });

    /// <summary>Runs <paramref name="look"/> once per language on a fresh engine with the bundled font; fails listing every misfit it noted.</summary>
    private void InBothLanguages(Action<GameEngine, UiFont, string, List<string>> look)
    {
        // Measuring needs the shared window to have opened; if it did not, its error text becomes
        // the failure message.
        Assert.True(shared.Window is not null, shared.Error);
        var misfits = new List<string>();
        try
        {
            foreach (string language in (string[])["ja", "en"])
            {
                // Set before the engine and its scenes are built, so texts read during their setup
                // are already in this language.
                LocalizeText.Override = language;
                var engine = new GameEngine(new MemoryPreferences());
                // Marks the tutorial as finished in the fresh in-memory preferences, before any
                // scene starts.
                engine.Prefs.SetInt(SceneHandler.FinishTutorialKey, 1);
                using var font = UiFont.Load(UiFont.BundledPath, TextCodepoints.ForGame(), engine.Log);
                // Widths from a fallback font would say nothing about the shipped one, so the run
                // stops here with the engine's log as the reason.
                Assert.True(font.IsBundled, string.Join("\n", engine.Log.Messages));
                GameScenes.RegisterAll(engine);
                look(engine, font, language, misfits);
            }
        }
        finally
        {
            // The override is static and would leak into other tests, so it is cleared even when
            // an assertion throws.
            LocalizeText.Override = null;
        }

        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    /// <summary>
    /// A card that is not shown fails at once instead of being noted as a misfit, since with no
    /// visible elements the loops below would pass without checking anything.
    /// </summary>
    private static void CheckCovering(GameEngine engine, UiFont font, string where, string cardName, List<string> misfits)
    {
        var card = engine.FindObject(cardName);
        Assert.True(card is { ActiveInHierarchy: true }, $"{where}: {cardName} is not shown");
        // Only visible elements below the card count, so objects of the scene behind it cannot
        // cause a misfit.
        var shown = engine.FindAll<UIElement>().Where(e => e.IsActiveAndEnabled && Under(e, card!)).ToList();
        // The square window makes the canvas scale follow the width: 700 / 1280 is about 0.55,
        // which brings out rounding of font sizes that full scale hides.
        foreach (var window in (Vector2[])[Window, new(700, 700)])
        {
            var screen = new Rectangle(0, 0, window.X, window.Y);
            foreach (var text in shown.OfType<UIText>().Where(static t => t.Text.Length > 0))
            {
                // The glyph box is used rather than the control's rectangle, because a text can
                // run past its rectangle, and a large rectangle may reach under a button where no
                // glyph is drawn.
                var ink = Ink(text, window, font);
                if (!Inside(ink, screen))
                {
                    misfits.Add($"{where}, {window.X}x{window.Y}: \"{text.Text}\" ({text.GameObject.Name}) runs off the window");
                }

                foreach (var button in shown.OfType<UIButton>())
                {
                    var rect = UiGeometry.PixelRect(button, window);
                    if (Overlap(ink, rect))
                    {
                        misfits.Add($"{where}, {window.X}x{window.Y}: \"{text.Text}\" ({text.GameObject.Name}) lies under {button.GameObject.Name}");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Walks up from the parent, so an element at any depth below the card counts, while one
    /// sitting on the card object itself does not.
    /// </summary>
    private static bool Under(UIElement element, GameObject card)
    {
        for (var t = element.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject == card)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The box the text's glyphs are drawn in, laid out as the UI pass lays it out.</summary>
    private static Rectangle Ink(UIText text, Vector2 window, UiFont font)
    {
        var rect = UiGeometry.PixelRect(text, window);
        // Whole pixels, and at least 1, so a tiny window cannot produce a size of zero.
        float size = MathF.Max(1, MathF.Round(UiGeometry.FontPixels(text, window)));
        float widest = UiTextLayout.Lines(text.Text).Max(l => font.Measure(l, size).X);
        // A 400 px line at size 40 in a 300 px rectangle is set at floor(40 × 300 / 400) = 30.
        // Rounding down keeps the result from exceeding the ratio. A rectangle of zero width skips
        // the shrink.
        if (text.ShrinkToFit && widest > rect.Width && rect.Width > 0)
        {
            size = MathF.Max(1, MathF.Floor(size * rect.Width / widest));
        }

        // The lambda reads the size after any shrinking, so line widths and positions match the
        // final size.
        var lines = UiTextLayout.Arrange(text.Text, rect, size, text.Alignment, l => font.Measure(l, size).X);
        // Lines can start at different x positions depending on alignment, so the box spans the
        // leftmost start to the rightmost end. Its bottom is the last line's top plus one font
        // size, without line spacing after it.
        float left = lines.Min(static l => l.TopLeft.X);
        float right = lines.Max(static l => l.TopLeft.X + l.Width);
        float top = lines[0].TopLeft.Y;
        float bottom = lines[^1].TopLeft.Y + size;
        return new Rectangle(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// Strict comparisons: boxes that merely share an edge do not overlap. Inside below is
    /// inclusive, so a text may touch the window's edge.
    /// </summary>
    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Inside(Rectangle inner, Rectangle outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    /// <summary>The review dialog, the address notice, the banner and the tip card over the hub, as the player can meet them.</summary>
    private static void ShowHubOverlays(GameEngine engine)
    {
        // The callback and the addresses are placeholders: the overlays only have to exist with
        // their texts, and nothing here presses their buttons.
        _ = ReviewDialog.Show("https://echomaze.example/", static () => { });
        _ = AddressNotice.Show(new Uri("https://echomaze.example/privacy"));
        var ads = new HouseAds(engine);
        ads.CreateBannerView("banner", AdSize.Banner, AdPosition.Bottom).LoadAd(new AdRequest());
        var card = ads.CreateInterstitialAd("card");
        card.LoadAd(new AdRequest());
        // Both ads are loaded before this frame, and the card is shown after it.
        engine.Step(1 / 60.0);
        card.Show();
    }

    private static void Check(GameEngine engine, UiFont font, string language, (string Control, LocalText[] Texts, string Frame)[] controls, List<string> misfits)
    {
        foreach (var (path, texts, frame) in controls)
        {
            var control = Find(engine, path);
            // A renamed or removed control is noted and skipped, so the remaining entries are
            // still checked.
            if (control is null)
            {
                misfits.Add($"{language}: no control {path}");
                continue;
            }

            foreach (var text in texts)
            {
                string form = language == "ja" ? text.Japanese : text.English;
                // The text goes into the frame first, so that number placeholders inside the text
                // itself are filled too; in the opposite order they would stay as written. A text
                // with {0} is thus measured with the five digits 99999.
                string shown = frame.Replace("{text}", form).Replace("{0}", "99999").Replace("{1}", "5");
                if (Misfit(control, shown, font) is { } problem)
                {
                    misfits.Add($"{language}: \"{shown}\" in {path}: {problem}");
                }
            }
        }
    }

    /// <summary>
    /// The last name must match the control's object and, in a two-part path, the first must match
    /// its direct parent. Inactive objects are searched too, so closed dialogs can be measured
    /// without opening them. The type pattern binds before the &amp;&amp; conditions, so they apply
    /// to texts and buttons alike.
    /// </summary>
    private static UIElement? Find(GameEngine engine, string path)
    {
        string[] names = path.Split('/');
        return engine.FindAll<UIElement>(includeInactive: true).FirstOrDefault(e =>
            e is UIText or UIButton && e.GameObject.Name == names[^1]
            && (names.Length == 1 || e.Transform.Parent?.GameObject.Name == names[0]));
    }

    /// <summary>
    /// Returns null when the text fits, otherwise a short description of the problem.
    /// </summary>
    private static string? Misfit(UIElement control, string text, UiFont font)
    {
        var rect = UiGeometry.PixelRect(control, Window);
        if (control is UIButton button)
        {
            // The UI pass sets a label at 40 % of the button's height and shrinks one wider than 88 % of it.
            float size = MathF.Round(rect.Height * 0.4f);
            // An icon takes 1.2 times the font size from the label's room: a 50 px high button has
            // size 20 and gives 24 px to the icon.
            float icon = button.Icon == UIIcon.None ? 0 : size * 1.2f;
            float width = UiTextLayout.Lines(text).Max(line => font.Measure(line, size).X) + icon;
            float room = rect.Width * 0.88f;
            // A 200 px wide button has 176 px of room, so a label may be up to 176 / 0.75, about
            // 234 px, at full size before shrinking would go below three quarters.
            return width <= room / SmallestShrink ? null : $"{width:0} px wide at full size, room for {room:0}";
        }

        var label = (UIText)control;
        float pixels = MathF.Max(1, MathF.Round(UiGeometry.FontPixels(label, Window)));
        var lines = UiTextLayout.Arrange(text, rect, pixels, label.Alignment, l => font.Measure(l, pixels).X);
        float widest = lines.Max(static l => l.Width);
        // The first line counts one font size and each further line adds the size times the line
        // spacing. This uses the full size even for a label that may shrink.
        float height = pixels + ((lines.Count - 1) * pixels * UiTextLayout.LineSpacing);
        // A shrinking label in a 300 px rectangle may measure 400 px at full size; any other must
        // stay within 300.
        float allowed = label.ShrinkToFit ? rect.Width / SmallestShrink : rect.Width;
        // Half a pixel is tolerated in width and height, so fractional measurements do not fail a
        // text that fits.
        if (widest > allowed + 0.5f)
        {
            return $"{widest:0} px wide in {rect.Width:0}";
        }

        return height > rect.Height + 0.5f ? $"{height:0} px tall in {rect.Height:0}" : null;
    }
}
