namespace EchoMaze.Engine;

/// <summary>Which language the game speaks: the system's, or one chosen by the player.</summary>
public enum LanguageChoice
{
    System = 0,
    Japanese = 1,
    English = 2,
}

/// <summary>
/// The player's settings of the desktop game, with their defaults and ranges in this one place. They are
/// not game progress: they live in a file of their own beside the preferences (<see cref="SettingsStore"/>).
/// </summary>
public sealed record GameSettings
{
    /// <summary>Volumes move in steps of this size in the settings panel.</summary>
    public const float VolumeStep = 0.1f;

    public LanguageChoice Language { get; init; } = LanguageChoice.System;

    public bool Fullscreen { get; init; }

    /// <summary>Loudness of the sound effects, 0 (off) to 1.</summary>
    public float SoundVolume { get; init; } = 0.8f;

    /// <summary>Loudness of the music, 0 (off) to 1.</summary>
    public float MusicVolume { get; init; } = 0.5f;

    /// <summary>
    /// How edges are smoothed; takes effect when the window is next opened. Off by default: 4x multisampling
    /// costs most of a frame under a software renderer.
    /// </summary>
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Off;

    public static GameSettings Defaults { get; } = new();

    /// <summary>The same settings with every value inside its range (volumes rounded to whole steps).</summary>
    public GameSettings Clamped() => this with
    {
        Language = Enum.IsDefined(Language) ? Language : LanguageChoice.System,
        AntiAliasing = Enum.IsDefined(AntiAliasing) ? AntiAliasing : AntiAliasing.Off,
        SoundVolume = ClampVolume(SoundVolume),
        MusicVolume = ClampVolume(MusicVolume),
    };

    /// <summary>A volume one step up or down, kept between 0 and 1.</summary>
    public static float StepVolume(float volume, int steps) => ClampVolume(volume + (steps * VolumeStep));

    private static float ClampVolume(float volume) =>
        float.IsFinite(volume) ? MathF.Round(Math.Clamp(volume, 0, 1) / VolumeStep) * VolumeStep : 0;
}
