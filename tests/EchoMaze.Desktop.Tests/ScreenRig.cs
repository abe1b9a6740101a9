/*
 * Puts a fresh engine on a chosen screen in a chosen language, ready for a window test to draw.
 * The constructor sets the language override first, then builds an engine on in-memory
 * preferences, loads the font and calls Open, which starts a scene and steps it until the wanted
 * dialog or panel can be opened. The override and StageController.Instance are static and so
 * shared between rigs: dispose one rig before making the next.
 */
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

/// <summary>The screens the player sits on, as the window tests open them.</summary>
public enum Screen
{
    Hub,
    LevelUpDialog,
    MissionDialog,
    PlayHud,
    PausePanel,
    SettingsPanel,
    HubPausePanel,
}

/// <summary>A fresh engine on one screen in one language, with the bundled font and a renderer; disposing ends the language override.</summary>
internal sealed class ScreenRig : IDisposable
{
    public ScreenRig(Screen screen, string language)
    {
        LocalizeText.Override = language;
        Engine = new GameEngine(new MemoryPreferences()) { CatchHookExceptions = true };
        // Set before a scene starts, so a scene that reads this preference while starting already
        // finds it.
        Engine.Prefs.SetInt(SceneHandler.FinishTutorialKey, 1);
        Font = UiFont.Load(UiFont.BundledPath, TextCodepoints.ForGame(), Engine.Log);
        // Font is assigned before the try and Renderer by its initialiser, so the catch can call
        // Dispose without meeting a null.
        try
        {
            ScreenState.Of(Engine).Size = new(GameWindow.Width, GameWindow.Height);
            GameScenes.RegisterAll(Engine);
            Open(Engine, screen);
        }
        catch
        {
            // A screen that fails to open must not leave its language to the tests after it.
            Dispose();
            throw;
        }
    }

    public GameEngine Engine { get; }

    public UiFont Font { get; }

    public SceneRenderer Renderer { get; } = new();

    public void Dispose()
    {
        Renderer.Dispose();
        Font.Dispose();
        LocalizeText.Override = null;
    }

    private static void Open(GameEngine engine, Screen screen)
    {
        switch (screen)
        {
            case Screen.Hub:
            case Screen.LevelUpDialog:
                GameScenes.StartHub(engine);
                engine.Step(1 / 60.0);
                if (screen == Screen.LevelUpDialog)
                {
                    engine.FindFirst<LevelUpDialogController>()!.OpenLevelUpMenu();
                }

                break;
            case Screen.HubPausePanel:
                GameScenes.StartHub(engine);
                engine.Step(1 / 60.0);
                PauseMenu.Find(engine)!.Open();
                break;
            case Screen.MissionDialog:
                GameScenes.StartStage(engine, 5);
                break;
            case Screen.PlayHud:
                GameScenes.StartStage(engine, 24);
                engine.Step(1 / 60.0);
                StageController.Instance.GameStart();
                // Waits at most 400 steps, about 6.7 seconds of game time, and leaves as soon as
                // the attempt starts; the assertion below turns a start that never comes into a
                // failure instead of an endless loop.
                for (int i = 0; i < 400 && !StageController.Instance.IsGameStart; i++)
                {
                    engine.Step(1 / 60.0);
                }

                Assert.True(StageController.Instance.IsGameStart, "the attempt did not start");
                break;
            // Serves PausePanel and SettingsPanel; the settings are reached through the opened
            // pause menu, one step later.
            default:
                GameScenes.StartStage(engine, 5);
                engine.Step(1 / 60.0);
                var menu = PauseMenu.Find(engine)!;
                menu.Open();
                if (screen == Screen.SettingsPanel)
                {
                    engine.Step(1 / 60.0);
                    menu.OpenSettings();
                }

                break;
        }
    }
}
