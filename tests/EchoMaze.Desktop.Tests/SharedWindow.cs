using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// One real window for every in-process window test. raylib keeps one window per process, and opening
/// and closing it again and again crashes the software GL driver now and then on a loaded machine; the
/// tests draw into this one in turn. Opened on first use, and only where a display exists.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    private GameWindow? window;
    private string? error;
    private bool opened;

    public GameWindow? Window
    {
        get
        {
            if (!opened)
            {
                opened = true;
                window = GameWindow.TryOpen("EchoMaze tests", WindowMode.Windowed, vsync: false, AntiAliasing.Off, out error);
            }

            return window;
        }
    }

    public string? Error => error;

    public void Dispose() => window?.Dispose();
}

[CollectionDefinition(Name)]
public sealed class RealWindowCollection : ICollectionFixture<SharedWindow>
{
    public const string Name = "Real window";
}
