using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Where game code opens web pages (the privacy policy, the project page). Only an absolute http or
/// https address gets through to the system's opener, never a file, a relative path or a command. The
/// service belongs to the current engine: a fresh one only logs; the desktop host installs the system's.
/// </summary>
public static class UrlOpener
{
    public static IUrlOpener Service
    {
        get => Slot.Service;
        set => Slot.Service = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens <paramref name="address"/> when it is a web address; returns whether a browser was asked.</summary>
    public static bool Open(string? address)
    {
        if (BuildSettings.AsWebAddress(address) is not { } page)
        {
            EngineLog.LogWarning($"not opened: \"{address}\" is not an absolute http or https address");
            return false;
        }

        return Service.Open(page);
    }

    /// <summary>
    /// Opens <paramref name="address"/> like <see cref="Open"/>; when it is a web address that no browser
    /// could be opened for, shows it to the player in an <see cref="AddressNotice"/> instead of leaving
    /// only a log line. Returns whether a browser was asked.
    /// </summary>
    public static bool OpenOrShow(string? address)
    {
        if (Open(address))
        {
            return true;
        }

        if (BuildSettings.AsWebAddress(address) is { } page)
        {
            AddressNotice.Show(page);
        }

        return false;
    }

    private static OpenerSlot Slot => GameEngine.Current.GetService(static _ => new OpenerSlot());

    private sealed class OpenerSlot
    {
        public IUrlOpener Service { get; set; } = new LogOnlyUrlOpener();
    }
}
