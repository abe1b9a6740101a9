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
/// The picture settings kept with the preferences, for a settings screen to change and the host to
/// read when it opens its window (a change shows from the next start).
/// </summary>
public static class RenderSettings
{
    public const string AntiAliasingKey = "RenderAntiAliasing";

    public const AntiAliasing DefaultAntiAliasing = AntiAliasing.Off;

    public static AntiAliasing GetAntiAliasing(IPreferences prefs) =>
        prefs.GetInt(AntiAliasingKey, (int)DefaultAntiAliasing) == (int)AntiAliasing.Msaa4x ? AntiAliasing.Msaa4x : AntiAliasing.Off;

    public static void SetAntiAliasing(IPreferences prefs, AntiAliasing value) => prefs.SetInt(AntiAliasingKey, (int)value);
}
