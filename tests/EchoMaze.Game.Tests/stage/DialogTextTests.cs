/*
 * Pins the wording of the stage dialogs, the opening and closing of the menu, and the rule that
 * picks Japanese or English. The language, the stored reload level and the try count are set
 * before Load, so that the dialogs are built with them. LocalizeText keeps its override in static
 * state, which the constructor clears and the tests that set it clear again at their end. Decide
 * takes the option, an environment lookup and a culture name as arguments, so its tests need no
 * scene.
 */
namespace EchoMaze.Game.Tests;

public class DialogTextTests : MazeSceneTest
{
    private static readonly string NL = Environment.NewLine;

    public DialogTextTests() => LocalizeText.Reset();

    /// <summary>
    /// The columns are language, stage, try count, reload level and expected text. With a try count
    /// of 0 the mission is shown, and stage 9 has its own. With a count of 1 or 2 the companion
    /// text replaces it, on stage 9 as well, and ends in the try count over the reload level: 1 and
    /// 3 give （1 / 3）.
    /// </summary>
    public static TheoryData<string, int, int, int, string> MissionCases() => new()
    {
        { "ja", 0, 0, 0, "ミッション" + NL + "子供を救ってください" },
        { "en", 0, 0, 0, "Mission" + NL + "Save children" },
        { "ja", 9, 0, 0, "強敵を倒してください！" },
        { "en", 9, 0, 0, "Defeat STRONG enemies!" },
        { "ja", 5, 1, 3, "仲間がきました！" + NL + "協力してもう一度挑戦！" + NL + "（1 / 3）" },
        { "en", 5, 1, 3, "Your companion has arrived！" + NL + "Cooperate and play again！" + NL + "（1 / 3）" },
        { "en", 9, 2, 2, "Your companion has arrived！" + NL + "Cooperate and play again！" + NL + "（2 / 2）" },
    };

    [Theory]
    [MemberData(nameof(MissionCases))]
    public void The_mission_dialog_shows_the_mission_or_the_retry(string language, int stage, int tryCount, int reloadLevel, string expected)
    {
        LocalizeText.Override = language;
        Preferences.SetInt("reload_level", reloadLevel);
        StageController.TryCount = tryCount;
        Load(stage);
        Assert.Equal(expected, Engine.FindFirst<StartDialog>()!.MissionMessage!.Text);
        LocalizeText.Reset();
    }

    [Theory]
    [InlineData(GameOverDialog.ReasonType.HpEmpty, "ja", "HPがなくなりました。", "")]
    [InlineData(GameOverDialog.ReasonType.EnemyReachHelpObject, "ja", "子供が鬼に襲われてしまいました。", "")]
    [InlineData(GameOverDialog.ReasonType.HpEmpty, "en", "HPがなくなりました。", "Your HP ran out.")]
    [InlineData(GameOverDialog.ReasonType.EnemyReachHelpObject, "en", "子供が鬼に襲われてしまいました。", "An oni got to a child.")]
    public void Game_over_reasons_are_japanese_in_every_language_with_english_beneath_for_others(
        GameOverDialog.ReasonType reason, string language, string expected, string english)
    {
        LocalizeText.Override = language;
        Load(3);
        var dialog = Controller.GameOverDialog!;
        dialog.ReasonTypeValue = reason;
        Assert.Equal(expected, dialog.ReasonText!.Text);
        Assert.Equal(english, dialog.ReasonTranslationText!.Text);
        // No text belongs to the value 7: the property stores it, but the line for the earlier
        // reason stays.
        dialog.ReasonTypeValue = (GameOverDialog.ReasonType)7;
        Assert.Equal(expected, dialog.ReasonText.Text);
        Assert.Equal((GameOverDialog.ReasonType)7, dialog.ReasonTypeValue);
        LocalizeText.Reset();
    }

    [Fact]
    public void The_clear_message_is_the_points_and_pt()
    {
        Load(3);
        // Only the second argument reaches the message; the 99 leaves no trace in it.
        Controller.ClearDialog!.SetClearMessage(99, 240);
        Assert.Equal("240pt", Controller.ClearDialog.ClearMessage!.Text);
    }

    [Fact]
    public void The_menu_opens_and_closes_its_entries()
    {
        Load(3);
        var menu = Engine.FindFirst<MenuButton>(includeInactive: true)!;
        menu.OnMenuButtonTapped();
        Assert.All(menu.ChildObjects, o => Assert.True(o.ActiveSelf));
        // The same handler closes what it opened, as the menu remembers its state between taps.
        menu.OnMenuButtonTapped();
        Assert.All(menu.ChildObjects, o => Assert.False(o.ActiveSelf));
    }

    /// <summary>
    /// The first variable that is set decides, and the culture counts only when none is. In the
    /// second case C in LC_ALL wins over Japanese everywhere else, in the third LANG wins over a
    /// Japanese culture, and in the fifth the culture alone gives Japanese. A bare "ja" is enough,
    /// without region or encoding.
    /// </summary>
    [Theory]
    [InlineData(null, "ja_JP.UTF-8", null, "en-US", true)]
    [InlineData("C", "ja_JP.UTF-8", "ja_JP.UTF-8", "ja-JP", false)]
    [InlineData(null, null, "en_GB.UTF-8", "ja-JP", false)]
    [InlineData(null, null, "ja", "en-US", true)]
    [InlineData(null, null, null, "ja-JP", true)]
    [InlineData("", "", "", "fr-FR", false)]
    public void The_system_language_is_read_from_lc_all_then_lc_messages_then_lang(string? lcAll, string? lcMessages, string? lang, string culture, bool japanese)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // The dictionary holds just these three names, so a lookup of another variable would throw
        // and fail the test.
        Assert.Equal(japanese, LocalizeText.Decide(null, n => env[n], culture));
    }

    /// <summary>
    /// The environment is made to say the opposite of the option, so the expected result can only
    /// come from the option.
    /// </summary>
    [Theory]
    [InlineData("ja", true)]
    [InlineData("en", false)]
    public void The_language_option_overrides_the_system(string option, bool japanese) =>
        Assert.Equal(japanese, LocalizeText.Decide(option, _ => japanese ? "en_US" : "ja_JP", "fr-FR"));
}
