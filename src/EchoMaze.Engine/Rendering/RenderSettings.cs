namespace EchoMaze.Engine;

/// <summary>How the picture's edges are smoothed.</summary>
public enum AntiAliasing
{
    /// <summary>No smoothing: what a software renderer can hold at 60 frames a second.</summary>
    Off = 0,

    /// <summary>Four samples per pixel: smooth edges at little cost on a real GPU, several times the cost without one.</summary>
    Msaa4x = 4,
}

/// <summary>
/// The picture settings, kept with the player's other settings (<see cref="SettingsStore"/>), for the
/// settings panel to change and the host to read when it opens its window (a change shows from the next start).
/// </summary>
public static class RenderSettings
{
    public const AntiAliasing DefaultAntiAliasing = AntiAliasing.Off;

    public static AntiAliasing GetAntiAliasing(SettingsStore settings) => settings.Current.AntiAliasing;

    public static void SetAntiAliasing(SettingsStore settings, AntiAliasing value) =>
        settings.Update(s => s with { AntiAliasing = value });
}
