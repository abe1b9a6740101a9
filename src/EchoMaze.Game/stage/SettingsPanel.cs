using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The settings: language, fullscreen, sound and music volume, smoothed edges. Every change is stored at
/// once (<see cref="SettingsStore"/>); the host applies what it owns (window, audio) when the settings
/// change. A new language shows at once on this panel and the pause panel, everywhere else from the next
/// scene on.
/// </summary>
public class SettingsPanel : Component
{
    public UIText? Title;
    public UIText? LanguageLabel;
    public UIText? FullscreenLabel;
    public UIText? SoundLabel;
    public UIText? MusicLabel;
    public UIText? QualityLabel;
    public UIText? SoundValue;
    public UIText? MusicValue;
    public UIText? Note;
    public UIButton? LanguageButton;
    public UIButton? FullscreenButton;
    public UIButton? QualityButton;
    public UIButton? BackButton;

    /// <summary>The pause panel this one was opened from; Back returns to it.</summary>
    public PauseMenu? PauseMenu;

    private SettingsStore? watched;

    private SettingsStore Store => SettingsStore.Of(GameObject.Engine);

    public GameSettings Current => Store.Current;

    /// <summary>System, then 日本語, then English, then the system's again.</summary>
    public void CycleLanguage()
    {
        var next = (LanguageChoice)(((int)Current.Language + 1) % 3);
        Store.Update(s => s with { Language = next });
        // The player's choice now beats a language given on the command line.
        LocalizeText.Override = null;
        LocalizeText.Setting = next;
        Refresh();
        PauseMenu?.OnLanguageChanged();
    }

    public void ToggleFullscreen() => Change(s => s with { Fullscreen = !s.Fullscreen });

    public void SoundDown() => Change(s => s with { SoundVolume = GameSettings.StepVolume(s.SoundVolume, -1) });

    public void SoundUp() => Change(s => s with { SoundVolume = GameSettings.StepVolume(s.SoundVolume, 1) });

    public void MusicDown() => Change(s => s with { MusicVolume = GameSettings.StepVolume(s.MusicVolume, -1) });

    public void MusicUp() => Change(s => s with { MusicVolume = GameSettings.StepVolume(s.MusicVolume, 1) });

    public void ToggleQuality() =>
        Change(s => s with { AntiAliasing = s.AntiAliasing == AntiAliasing.Off ? AntiAliasing.Msaa4x : AntiAliasing.Off });

    public void Back()
    {
        if (PauseMenu is not null)
        {
            PauseMenu.CloseSettings();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Sets every text of the panel from the settings, in the language now chosen.</summary>
    public void Refresh()
    {
        var s = Current;
        Set(Title, GameTexts.Settings.Text);
        Set(LanguageLabel, GameTexts.Language.Text);
        Set(FullscreenLabel, GameTexts.Fullscreen.Text);
        Set(SoundLabel, GameTexts.Sound.Text);
        Set(MusicLabel, GameTexts.Music.Text);
        Set(QualityLabel, GameTexts.SmoothEdges.Text);
        Set(SoundValue, Percent(s.SoundVolume));
        Set(MusicValue, Percent(s.MusicVolume));
        Set(Note, GameTexts.SmoothEdgesNote.Text);
        SetLabel(LanguageButton, s.Language switch
        {
            LanguageChoice.Japanese => GameTexts.LanguageJapanese.Text,
            LanguageChoice.English => GameTexts.LanguageEnglish.Text,
            _ => GameTexts.LanguageSystem.Text,
        });
        SetLabel(FullscreenButton, OnOff(s.Fullscreen));
        SetLabel(QualityButton, OnOff(s.AntiAliasing != AntiAliasing.Off));
        SetLabel(BackButton, GameTexts.Back.Text);
    }

    protected override void OnEnable()
    {
        // The host changes settings too (F11 switches fullscreen): the panel shows them while it is open.
        watched = Store;
        watched.Changed += OnSettingsChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (watched is not null)
        {
            watched.Changed -= OnSettingsChanged;
            watched = null;
        }
    }

    private void OnSettingsChanged(GameSettings settings) => Refresh();

    private static string OnOff(bool on) => on ? GameTexts.On.Text : GameTexts.Off.Text;

    private static string Percent(float volume) =>
        ((int)MathF.Round(volume * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void Set(UIText? text, string value)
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

    private void Change(Func<GameSettings, GameSettings> change)
    {
        Store.Update(change);
        Refresh();
    }
}
