using System.Numerics;

namespace EchoMaze.Game;

/// <summary>
/// One movement line of an attempt as numbers: the frame, the position and the steering in thousandths,
/// rounded once when recorded so that the text made of it later is the text the frame would have written.
/// </summary>
public readonly record struct MovementLine(int Frame, int X, int Y, int Z, int MoveX, int MoveY)
{
    /// <summary>Longest text of a line: six whole numbers of up to 11 characters, the kind and six commas.</summary>
    public const int MaxLength = (6 * 11) + 1 + 6;

    public static MovementLine Of(int frameCount, Vector3 position, Vector2 moveDelta) => new(
        frameCount,
        AttemptLog.Thousandths(position.X),
        AttemptLog.Thousandths(position.Y),
        AttemptLog.Thousandths(position.Z),
        AttemptLog.Thousandths(moveDelta.X),
        AttemptLog.Thousandths(moveDelta.Y));
}
