using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// A 2D pass drawn over the 3D picture, in screen pixels with the origin at the top left (raylib's 2D
/// state). The user interface goes here.
/// </summary>
public interface IOverlayPass
{
    void Draw(GameEngine engine, int width, int height);
}

/// <summary>
/// An overlay pass that can tell its layers under a veil over the whole window (a dialog's dimmed
/// backdrop) from those over it, and draw them apart: the renderer keeps the part under the veil as a
/// still picture while the game stands still.
/// </summary>
internal interface IVeiledOverlayPass : IOverlayPass
{
    /// <summary>
    /// Lays out this frame's layers; returns how many of them lie under the topmost whole-window veil,
    /// the veil included (0 when there is none).
    /// </summary>
    int Prepare(GameEngine engine, int width, int height);

    /// <summary>Grows whenever what the layers under the veil draw changes.</summary>
    long VeiledVersion { get; }

    /// <summary>Grows whenever what the layers over the veil draw changes.</summary>
    long FrontVersion { get; }

    /// <summary>Draws the prepared layers from <paramref name="from"/> up to <paramref name="to"/> (not included).</summary>
    void DrawPrepared(int from, int to);

    /// <summary>How many layers the last <see cref="Prepare"/> laid out.</summary>
    int PreparedCount { get; }
}
