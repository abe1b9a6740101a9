/*
 * Carries grid squares by value between carving, solving and placement; equality and hashing cover
 * the same three fields.
 */
namespace EchoMaze.Game;

/// <summary>A grid coordinate with a step count whose meaning depends on who filled it.</summary>
public struct MazeCell : IEquatable<MazeCell>
{
    public int X;
    public int Z;
    public int Step;

    public MazeCell(int x, int z)
    {
        X = x;
        Z = z;
        // Cells queued by Visit keep this 0; Solve writes a distance only into its end cells.
        Step = 0;
    }

    /// <summary>
    /// (3, 5) at step 0 differs from (3, 5) at step 8, so match squares by X and Z alone.
    /// </summary>
    public readonly bool Equals(MazeCell other) => X == other.X && Z == other.Z && Step == other.Step;

    public override readonly bool Equals(object? obj) => obj is MazeCell other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Z, Step);

    public static bool operator ==(MazeCell left, MazeCell right) => left.Equals(right);

    public static bool operator !=(MazeCell left, MazeCell right) => !left.Equals(right);

    public override readonly string ToString() => $"({X}, {Z}, step {Step})";
}
