using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The pause panel: while it is shown the engine stands still (game time, hit-point drain, the attempt
/// log, physics), so a paused attempt plays on exactly as if it had never stopped. It is an entry of the
/// scene's menu: the menu toggle, Escape, the gamepad's Start and losing the window's focus open it; its
/// Resume closes it the same way. From here the player reaches the settings, leaves the stage for the
/// hub (the attempt ends as a leave and is stored, like a restart) or quits the game.
/// </summary>
public class PauseMenu : Component
{
    /// <summary>The menu toggle whose entry this panel is.</summary>
    public MenuButton? Menu;

    public GameObject? SettingsPanel;
    public UIText? Title;
    public UIButton? ResumeButton;
    public UIButton? RestartButton;
    public UIButton? SettingsButton;
    public UIButton? HubButton;
    public UIButton? PrivacyButton;
    public UIButton? QuitButton;

    /// <summary>Ends the program; the desktop host sets it (per run, see <see cref="RunState"/>). Without a host a quit is only logged.</summary>
    public static Action QuitGame
    {
        get => RunState.Current.QuitGame;
        set => RunState.Current.QuitGame = value ?? throw new ArgumentNullException(nameof(value));
    }

    private bool languageChanged;

    public bool IsOpen => IsActiveAndEnabled;

    public bool IsSettingsOpen => SettingsPanel is { ActiveInHierarchy: true };

    /// <summary>
    /// Escape or the gamepad's Start: closes the address notice, the hub's level-up dialog or the settings if one is open,
    /// else opens or closes the pause panel of the active scene. False when the scene has none.
    /// </summary>
    public static bool Toggle(GameEngine engine)
    {
        // A dialog over the scene goes first: Escape closes it, as it closes any dialog.
        if (engine.FindFirst<AddressNotice>() is { } notice)
        {
            notice.Close();
            return true;
        }

        if (engine.FindFirst<LevelUpDialogController>() is { IsOpen: true } levelUp)
        {
            levelUp.CloseLevelUpMenu();
            return true;
        }

        var menu = Find(engine);
        if (menu is null)
        {
            return false;
        }

        if (menu.IsOpen && menu.IsSettingsOpen)
        {
            menu.CloseSettings();
        }
        else if (menu.IsOpen)
        {
            menu.Resume();
        }
        else
        {
            menu.Open();
        }

        return true;
    }

    /// <summary>The window lost its focus: a stage that is being played pauses (the hub has nothing to lose).</summary>
    public static void PauseForFocusLoss(GameEngine engine)
    {
        if (engine.Scenes.ActiveSceneName == GameScenes.Maze && Find(engine) is { IsOpen: false } menu)
        {
            menu.Open();
        }
    }

    /// <summary>The active scene's pause panel, shown or not.</summary>
    public static PauseMenu? Find(GameEngine engine) => engine.FindFirst<PauseMenu>(includeInactive: true);

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        if (Menu is not null && !Menu.IsTapped)
        {
            Menu.OnMenuButtonTapped();
        }
        else
        {
            GameObject.SetActive(true);
        }
    }

    /// <summary>The settings chose another language while the panel was open.</summary>
    public void OnLanguageChanged()
    {
        languageChanged = true;
        Refresh();
    }

    public void Resume()
    {
        CloseSettings();
        if (languageChanged && Scenes.ActiveSceneName == GameScenes.Scenario)
        {
            // The hub is built again in the new language; a stage keeps its texts until it is next loaded.
            Scenes.LoadScene(GameScenes.Scenario);
        }

        languageChanged = false;
        if (Menu is not null && Menu.IsTapped)
        {
            Menu.OnMenuButtonTapped();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    public void OpenSettings() => SettingsPanel?.SetActive(true);

    public void CloseSettings()
    {
        SettingsPanel?.SetActive(false);
        Refresh();
    }

    /// <summary>Leaves the stage for the hub: the attempt so far is stored, as when it is restarted.</summary>
    public void BackToHub()
    {
        SaveAttempt();
        Scenes.LoadScene(GameScenes.Scenario);
    }

    /// <summary>Ends the app as closing the window does, so that what it keeps (the attempt) is kept once, the same way.</summary>
    public void Quit()
    {
        AppLifetime.Of(GameObject.Engine).End();
        QuitGame();
    }

    /// <summary>Sets the panel's texts in the language now chosen (the settings can change it while it is open).</summary>
    public void Refresh()
    {
        // The hub has nothing to pause; its panel is its menu.
        SetText(Title, (HubButton is null ? GameTexts.Menu : GameTexts.Paused).Text);
        SetLabel(ResumeButton, GameTexts.Resume.Text);
        SetLabel(RestartButton, GameTexts.Restart.Text);
        SetLabel(SettingsButton, GameTexts.Settings.Text);
        SetLabel(HubButton, GameTexts.BackToStageSelect.Text);
        SetLabel(PrivacyButton, GameTexts.PrivacyPolicy.Text);
        SetLabel(QuitButton, GameTexts.QuitGame.Text);
    }

    protected override void OnEnable()
    {
        GameObject.Engine.IsPaused = true;
        SettingsPanel?.SetActive(false);
        Refresh();
    }

    protected override void OnDisable()
    {
        SettingsPanel?.SetActive(false);
        GameObject.Engine.IsPaused = false;
    }

    private static void SaveAttempt()
    {
        if (Scenes.ActiveSceneName == GameScenes.Maze && Exists(StageController.Instance))
        {
            StageController.Instance.Player?.SaveLog();
        }
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    private static void SetLabel(UIButton? button, string value)
    {
        if (button is not null)
        {
            button.Label = value;
        }
    }
}
