using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Scene objects of the platform services, for the scene builders to add.</summary>
public static class ServiceObjects
{
    /// <summary>Adds the on-screen debug log to the scene being built: a small text over the left part of the screen.</summary>
    public static DebugLog AddDebugLog()
    {
        DebugLog? log = null;
        // Built as one piece so the log wakes with its text set, also when called outside a scene builder.
        GameEngine.Current.Build(() => log = BuildDebugLog());
        return log!;
    }

    /// <summary>
    /// Adds the advertising controller to the scene being built. Only the first one of a run stays (it
    /// is kept across scene loads); one added by a later load of the scene removes itself.
    /// </summary>
    public static GoogleAdMobController AddAdController() =>
        new GameObject(nameof(GoogleAdMobController)).AddComponent<GoogleAdMobController>();

    private static DebugLog BuildDebugLog()
    {
        var root = new GameObject("DebugLog");
        var text = root.AddComponent<UIText>();
        // The left part of the canvas, inset a little from its edges.
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = new Vector2(0.6f, 1);
        text.Size = new Vector2(-24, -24);
        text.FontSize = 16;
        text.Alignment = TextAlignment.Left;
        text.Color = Color.FromHex(0xE8FFE8);
        var log = root.AddComponent<DebugLog>();
        log.logTextView = text;
        return log;
    }
}
