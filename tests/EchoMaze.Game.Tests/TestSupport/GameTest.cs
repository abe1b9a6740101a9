using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>
/// A fresh engine with in-memory preferences and analytics, a scripted advertising SDK and network, and
/// the static run state of the game put back to its values at app start, as if the app had just been launched.
/// </summary>
public abstract class GameTest
{
    protected GameTest()
    {
        Engine = new GameEngine(Preferences);
        Host = new HeadlessHost(Engine);
        Analytics.Service = Events;
        Advertising.Service = Ads;
        Network.Service = Net;
        RunState.Reset();
    }

    protected MemoryPreferences Preferences { get; } = new();

    protected MemoryAnalytics Events { get; } = new();

    /// <summary>The advertising SDK of the test: nothing happens until the test scripts it.</summary>
    protected ScriptedAdvertising Ads { get; } = new();

    protected ScriptedNetwork Net { get; } = new();

    protected GameEngine Engine { get; }

    protected HeadlessHost Host { get; }

    protected IEnumerable<string> LogMessages => Engine.Log.Messages;
}
