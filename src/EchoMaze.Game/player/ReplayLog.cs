namespace EchoMaze.Game;

/// <summary>
/// The lines of a stored attempt still to replay, first line next: the log text split at every line
/// feed with empty pieces kept, so the line feed after the last line leaves one empty piece at the end.
/// The pieces are read in place from the one text instead of being cut into 36 001 strings up front: a
/// ten-minute log would otherwise cost megabytes and milliseconds per companion while the stage loads.
/// </summary>
public sealed class ReplayLog
{
    private readonly string text;
    private int cursor;

    public ReplayLog(string dataText)
    {
        ArgumentNullException.ThrowIfNull(dataText);
        text = dataText;
        Count = dataText.AsSpan().Count('\n') + 1;
    }

    /// <summary>No lines at all: what a companion has before (or without) a readable file.</summary>
    public static ReplayLog None { get; } = new();

    /// <summary>Pieces still to replay, the empty end piece included.</summary>
    public int Count { get; private set; }

    /// <summary>The next piece, without its line feed; empty when none is left.</summary>
    public ReadOnlySpan<char> Peek()
    {
        if (Count == 0)
        {
            return [];
        }

        var rest = text.AsSpan(cursor);
        int end = rest.IndexOf('\n');
        return end < 0 ? rest : rest[..end];
    }

    /// <summary>Passes the next piece.</summary>
    public void RemoveFirst()
    {
        if (Count == 0)
        {
            return;
        }

        int end = text.AsSpan(cursor).IndexOf('\n');
        cursor = end < 0 ? text.Length : cursor + end + 1;
        Count--;
    }

    private ReplayLog()
    {
        text = "";
        Count = 0;
    }
}
