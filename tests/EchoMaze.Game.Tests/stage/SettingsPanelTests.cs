/*
 * Drives the settings panel the way a player reaches it, from the hub through the pause menu.
 * Panel and host both change the engine's SettingsStore, and an open panel follows that store. A
 * language change redraws the open panels at once, but the hub scene is loaded again only on
 * resume.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class SettingsPanelTests : HubSceneTest
{
    [Fact]
    public void The_hub_menu_reaches_the_settings_which_store_each_change_at_once()
    {
        var panel = OpenSettingsInHub(out var pause);
        var store = SettingsStore.Of(Engine);

        panel.SoundDown();
        panel.MusicUp();
        panel.ToggleFullscreen();
        panel.ToggleQuality();

        // Each button was pressed once, so each volume is exactly one step from its default. The
        // sound label shows the same result as a whole percentage, 0.7 as 70%.
        Assert.Equal(GameSettings.Defaults.SoundVolume - GameSettings.VolumeStep, store.Current.SoundVolume, 4);
        Assert.Equal(GameSettings.Defaults.MusicVolume + GameSettings.VolumeStep, store.Current.MusicVolume, 4);
        Assert.True(store.Current.Fullscreen);
        Assert.Equal(AntiAliasing.Msaa4x, store.Current.AntiAliasing);
        Assert.Equal("70%", panel.SoundValue!.Text);
    }

    [Fact]
    public void A_setting_changed_by_the_host_while_the_panel_is_open_shows_on_it()
    {
        LocalizeText.Override = "en";
        var panel = OpenSettingsInHub(out var pause);
        var store = SettingsStore.Of(Engine);
        Assert.Equal(GameTexts.Off.Text, panel.FullscreenButton!.Label);

        // F11, as the host stores it.
        store.Update(s => s with { Fullscreen = true });
        Assert.Equal(GameTexts.On.Text, panel.FullscreenButton.Label);

        // A closed panel lets go of the store, and shows the settings again when it opens.
        pause.CloseSettings();
        store.Update(s => s with { Fullscreen = false });
        // The store already says off, so the old label proves that the closed panel no longer
        // listens.
        Assert.Equal(GameTexts.On.Text, panel.FullscreenButton.Label);
        pause.OpenSettings();
        Assert.Equal(GameTexts.Off.Text, panel.FullscreenButton.Label);
        LocalizeText.Reset();
    }

    [Fact]
    public void A_new_language_shows_on_the_panels_at_once_and_the_hub_is_built_again_in_it_on_resume()
    {
        LocalizeText.Override = "en";
        var panel = OpenSettingsInHub(out var pause);
        // Taken before the change, so that the one load after resuming can be told from those that
        // opened the hub.
        int loads = Engine.Scenes.LoadCount;

        // System, then Japanese.
        panel.CycleLanguage();
        Assert.Equal(LanguageChoice.Japanese, SettingsStore.Of(Engine).Current.Language);
        Assert.Equal("設定", panel.Title!.Text);
        Assert.Equal("メニュー", pause.Title!.Text);

        pause.Resume();
        Host.Step();
        Assert.Equal(loads + 1, Engine.Scenes.LoadCount);
        Assert.False(Engine.IsPaused);
        LocalizeText.Reset();
    }

    /// <summary>The hub of a player who has reached stage 3, with its menu open on the settings.</summary>
    private SettingsPanel OpenSettingsInHub(out PauseMenu pause)
    {
        // The order matters: progress is set before the hub opens, and the settings are opened
        // from the menu before the panel is looked up.
        Progress(3);
        OpenHub();
        pause = PauseMenu.Find(Engine)!;
        pause.Open();
        pause.OpenSettings();
        return Engine.FindFirst<SettingsPanel>()!;
    }
}
