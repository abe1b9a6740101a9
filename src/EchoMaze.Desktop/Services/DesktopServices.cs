using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>
/// The one place where the desktop game gets its real services in place of the stand-ins a fresh engine
/// starts with: analytics appended to a file in the data folder, and web pages opened by the system.
/// The others (house ads, the system's network state, the in-game review dialog) are real already.
/// </summary>
public static class DesktopServices
{
    public static void Install(GameEngine engine)
    {
        engine.MakeCurrent();
        Analytics.Service = new JsonLinesAnalytics(engine.DataFolder);
        UrlOpener.Service = SystemUrlOpener.ForThisSystem(engine.Log);
    }
}
