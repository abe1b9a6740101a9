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
        PauseMenu?.Refresh();
    }

    public void ToggleFullscreen() => Change(s => s with { Fullscreen = !s.Fullscreen });

    public void SoundDown() => Change(s => s with { SoundVolume = GameSettings.StepVolume(s.SoundVolume, -1) });

    public void SoundUp() => Change(s => s with { SoundVolume = GameSettings.StepVolume(s.SoundVolume, 1) });

    public void MusicDown() => Change(s => s with { MusicVolume = GameSettings.StepVolume(s.MusicVolume, -1) });

    public void MusicUp() => Change(s => s with { MusicVolume = GameSettings.StepVolume(s.MusicVolume, 1) });

    public void ToggleQuality() => Change(s => s with { Antialiasing = !s.Antialiasing });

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
        Set(Title, LocalizeText.Get("設定", "Settings"));
        Set(LanguageLabel, LocalizeText.Get("言語", "Language"));
        Set(FullscreenLabel, LocalizeText.Get("フルスクリーン", "Fullscreen"));
        Set(SoundLabel, LocalizeText.Get("効果音", "Sound"));
        Set(MusicLabel, LocalizeText.Get("音楽", "Music"));
        Set(QualityLabel, LocalizeText.Get("なめらかな輪郭", "Smooth edges"));
        Set(SoundValue, Percent(s.SoundVolume));
        Set(MusicValue, Percent(s.MusicVolume));
        Set(Note, LocalizeText.Get("輪郭の設定は次の起動から", "Smooth edges apply at the next start"));
        SetLabel(LanguageButton, s.Language switch
        {
            LanguageChoice.Japanese => "日本語",
            LanguageChoice.English => "English",
            _ => LocalizeText.Get("システム", "System"),
        });
        SetLabel(FullscreenButton, OnOff(s.Fullscreen));
        SetLabel(QualityButton, OnOff(s.Antialiasing));
        SetLabel(BackButton, LocalizeText.Get("もどる", "Back"));
    }

    protected override void OnEnable() => Refresh();

    private static string OnOff(bool on) => on ? LocalizeText.Get("オン", "On") : LocalizeText.Get("オフ", "Off");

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
