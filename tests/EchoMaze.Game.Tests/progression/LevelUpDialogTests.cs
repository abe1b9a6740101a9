/*
 * Opens the hub with chosen points and levels and works the level-up dialog by pressing its
 * controls on screen. OpenHubWith writes the preferences before the hub loads, and Press then
 * finds a control, hits the screen at its centre and runs one frame. Results are read from the
 * dialog's texts, the stored preferences and whether controls can still be reached. Levels are
 * stored from 0 but shown from 1, so a stored 2 reads "Level 3". The language override is shared
 * static state, set before each test and cleared after it.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>The hub's level-up dialog, driven through the controls the hub binds to it.</summary>
public sealed class LevelUpDialogTests : HubSceneTest, IDisposable
{
    private static readonly string NL = Environment.NewLine;

    /// <summary>
    /// Pins the language so that the expected texts don't depend on the machine; a test for another
    /// language overrides it again before opening the hub.
    /// </summary>
    public LevelUpDialogTests() => LocalizeText.Override = "en";

    public void Dispose() => LocalizeText.Override = null;

    private LevelUpDialogController Dialog => Engine.FindFirst<LevelUpDialogController>()!;

    private GameObject Notification => Engine.FindObject("LevelUpNotification")!;

    /// <summary>
    /// The order is title, points, fire, HP, reload, and the expected arrays in the tests rely on
    /// it.
    /// </summary>
    private string[] Texts => [.. new[] { Dialog.TitleText, Dialog.PointText, Dialog.FireButtonText, Dialog.HpButtonText, Dialog.ReloadButtonText }.Select(t => t!.Text)];

    [Theory]
    [InlineData("en", "Do you want to level up?", "Points: 150pt", "Fire", "Live")]
    [InlineData("ja", "レベルアップしますか？", "所持ポイント: 150pt", "火力", "仲間")]
    public void The_level_up_control_opens_the_dialog_with_its_five_texts_in_the_players_language(
        string language, string title, string points, string fire, string reload)
    {
        LocalizeText.Override = language;
        OpenHubWith(exp: 150);
        Assert.False(Dialog.LevelUpDialog!.ActiveSelf);

        Press("LevelUpButton");

        Assert.True(Dialog.LevelUpDialog.ActiveSelf);
        Assert.Equal(
            [title, points, fire + NL + "Level 1" + NL + "100pt", "HP" + NL + "Level 1" + NL + "100pt", reload + NL + "Level 1" + NL + "500pt"],
            Texts);
    }

    /// <summary>
    /// A stored fire level of 2 is shown as level 3 and costs 300, so 1250 points become 950. The
    /// stored level becomes 3, which the button shows as level 4 at 400pt.
    /// </summary>
    [Fact]
    public void Buying_with_the_dialog_open_redraws_the_balance_and_the_bought_level_and_leaves_the_others()
    {
        OpenHubWith(exp: 1250, fire: 2);
        Press("LevelUpButton");

        Press("FireButton");

        Assert.Equal(
            ["Do you want to level up?", "Points: 950pt", "Fire" + NL + "Level 4" + NL + "400pt", "HP" + NL + "Level 1" + NL + "100pt", "Live" + NL + "Level 1" + NL + "500pt"],
            Texts);
        Assert.Equal((3, 950), (Preferences.GetInt("fire_level"), Preferences.GetInt("exp")));
        Assert.True(Dialog.LevelUpDialog!.ActiveSelf);
        Assert.Equal("Points: 950pt", Engine.FindObject("PointsText")!.GetComponent<UIText>()!.Text);
    }

    /// <summary>
    /// The first three rows are one point short of the first prices, 100, 100 and 500. The last
    /// three have ample points but are at the maximum levels, 10 for fire, 20 for HP and 5 for
    /// reload.
    /// </summary>
    [Theory]
    [InlineData("FireButton", 99, 0, 0, 0)]
    [InlineData("HpButton", 99, 0, 0, 0)]
    [InlineData("ReloadButton", 499, 0, 0, 0)]
    [InlineData("FireButton", 99999, 10, 0, 0)]
    [InlineData("HpButton", 99999, 0, 20, 0)]
    [InlineData("ReloadButton", 99999, 0, 0, 5)]
    public void A_refused_purchase_leaves_every_text_and_every_stored_value_as_it_was(string button, int exp, int fire, int hp, int reload)
    {
        OpenHubWith(exp, fire, hp, reload);
        Press("LevelUpButton");
        string[] before = Texts;
        // A copy, since comparing Preferences.Values with itself after the press would pass
        // whatever had changed.
        var stored = Preferences.Values.ToDictionary();

        Press(button);

        Assert.Equal(before, Texts);
        Assert.Equal(stored, Preferences.Values);
        Assert.DoesNotContain(Events.Events, e => e.Name == "level_up");
    }

    /// <summary>
    /// At the maximum the level line reads "Max" and the price is 100000pt, in both languages and
    /// for each of the three buttons.
    /// </summary>
    [Theory]
    [InlineData("en", 10, 20, 5, "Fire", "Live")]
    [InlineData("ja", 10, 20, 5, "火力", "仲間")]
    public void At_a_maximum_the_button_reads_Max_and_the_cost_of_no_next_level(string language, int fire, int hp, int reload, string fireName, string reloadName)
    {
        LocalizeText.Override = language;
        OpenHubWith(exp: 5, fire, hp, reload);

        Press("LevelUpButton");

        Assert.Equal(fireName + NL + "Max" + NL + "100000pt", Dialog.FireButtonText!.Text);
        Assert.Equal("HP" + NL + "Max" + NL + "100000pt", Dialog.HpButtonText!.Text);
        Assert.Equal(reloadName + NL + "Max" + NL + "100000pt", Dialog.ReloadButtonText!.Text);
    }

    [Fact]
    public void The_first_purchase_hides_the_blinking_notification_for_good()
    {
        OpenHubWith(exp: 1000, maxStage: 4);
        Assert.True(Notification.ActiveSelf);
        Assert.True(Notification.GetComponent<LevelUpNotificationEffect>()!.IsActiveAndEnabled);

        // The badge has to open the dialog as well, or the press on HpButton below would not reach
        // its control.
        Press("Badge");
        Press("HpButton");
        Assert.False(Notification.ActiveSelf);
        Press("HpButton");
        Assert.False(Notification.ActiveSelf);

        // Loads the hub again from the stored preferences, to show that the notification stays
        // hidden beyond the visit in which the purchase was made. The level of 2 confirms that
        // both presses bought something.
        OpenHub();
        Host.Step();
        Assert.False(Notification.ActiveSelf);
        Assert.Equal(2, Preferences.GetInt("hp_level"));
    }

    [Fact]
    public void The_close_control_and_a_press_beside_the_dialog_close_it_and_keep_presses_off_the_carousel()
    {
        OpenHubWith(exp: 0);

        Press("LevelUpButton");
        // While the dialog is open, a press at the centre of the play button lands on something
        // else.
        Assert.Null(At("PlayButton"));
        Press("CloseButton");
        Assert.False(Dialog.LevelUpDialog!.ActiveSelf);

        Press("LevelUpButton");
        // PressAt requires a control under this point, so the area beside the dialog must itself
        // take the press. IsTouchPlay staying false below shows that it did not pass through to
        // the carousel.
        PressAt(new System.Numerics.Vector2(60, 360));
        Assert.False(Dialog.LevelUpDialog.ActiveSelf);
        Assert.NotNull(At("PlayButton"));
        Assert.False(Holder.IsTouchPlay);
    }

    /// <summary>
    /// The first toggle is used up by closing the dialog, and the pause panel opens only on the
    /// second. A single toggle must not do both.
    /// </summary>
    [Fact]
    public void Escape_closes_the_dialog_before_it_opens_the_pause_panel()
    {
        OpenHubWith(exp: 0);
        Press("LevelUpButton");

        Assert.True(PauseMenu.Toggle(Engine));
        Host.Step();

        Assert.False(Dialog.IsOpen);
        Assert.False(PauseMenu.Find(Engine)!.IsOpen);
        PauseMenu.Toggle(Engine);
        Host.Step();
        Assert.True(PauseMenu.Find(Engine)!.IsOpen);
    }

    /// <summary>
    /// The first prices are 100, 100 and 500, and a balance equal to the price is enough: 99 pays
    /// for nothing, 100 for fire and HP, 500 for all three.
    /// </summary>
    [Theory]
    [InlineData(99, false, false, false)]
    [InlineData(100, true, true, false)]
    [InlineData(500, true, true, true)]
    public void Buttons_the_points_cannot_pay_for_are_drawn_muted(int exp, bool fire, bool hp, bool reload)
    {
        OpenHubWith(exp);

        Press("LevelUpButton");

        Assert.Equal([fire, hp, reload], new[] { "FireButton", "HpButton", "ReloadButton" }.Select(Affordable));
    }

    /// <summary>Whether a purchase button is drawn in its own colour rather than the muted one.</summary>
    private bool Affordable(string button)
    {
        var look = Engine.FindObject(button)!.GetComponent<LevelUpButtonLook>()!;
        // Ties the flag to the colour actually drawn, so a test that reads the flag also fails
        // when the button has the wrong look.
        Assert.Equal(look.IsAffordable ? look.ReadyColor : look.UnaffordableColor, look.Button!.Color);
        return look.IsAffordable;
    }

    /// <summary>
    /// The values are stored before OpenHub so that the hub starts from them, and one frame runs
    /// before the first press. A level of 0 is shown as level 1.
    /// </summary>
    private void OpenHubWith(int exp, int fire = 0, int hp = 0, int reload = 0, int maxStage = 2)
    {
        Progress(maxStage);
        Preferences.SetInt("exp", exp);
        Preferences.SetInt("fire_level", fire);
        Preferences.SetInt("hp_level", hp);
        Preferences.SetInt("reload_level", reload);
        OpenHub();
        Host.Step();
    }

    /// <summary>Presses a control where the player would: at its centre, taken by whatever is drawn on top there.</summary>
    private void Press(string name)
    {
        var control = Engine.FindObject(name)!.GetComponent<UIButton>()!;
        // The click goes to whatever lies on top; if that is another control, the assertion fails
        // instead of the test quietly pressing something hidden.
        Assert.Same(control, PressAt(control.ScreenRect(ScreenState.Of(Engine).Size).Center));
    }

    /// <summary>
    /// Fails if no control lies under the pixel. The step after the click lets its effects show
    /// before the caller looks.
    /// </summary>
    private UIButton PressAt(System.Numerics.Vector2 pixel)
    {
        var hit = UIButton.At(Engine, pixel);
        Assert.NotNull(hit);
        hit.Click();
        Host.Step();
        return hit;
    }

    /// <summary>The control named <paramref name="name"/> if a press at its centre reaches it, else null.</summary>
    private UIButton? At(string name)
    {
        var control = Engine.FindObject(name)!.GetComponent<UIButton>()!;
        var hit = UIButton.At(Engine, control.ScreenRect(ScreenState.Of(Engine).Size).Center);
        return ReferenceEquals(hit, control) ? control : null;
    }
}
