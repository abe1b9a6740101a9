using System.Collections;

namespace EchoMaze.Game;

/// <summary>
/// The lines a body records in its attempt, one a running frame, kept as numbers in blocks of a fixed size
/// and made into text only when read or saved. A line of text a frame was about a hundred bytes of garbage
/// a frame; a line of numbers is 24 bytes, in blocks that are never copied.
/// </summary>
public sealed class AttemptRecord : IReadOnlyList<string>
{
    private const int BlockSize = 1024;

    private readonly List<MovementLine[]> blocks = [];

    public int Count { get; private set; }

    /// <summary>The text of line <paramref name="index"/>, made anew on each read.</summary>
    public string this[int index] => AttemptLog.FormatLine(Line(index));

    public MovementLine Line(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        return blocks[index / BlockSize][index % BlockSize];
    }

    public void Add(in MovementLine line)
    {
        int slot = Count % BlockSize;
        if (slot == 0 && Count / BlockSize == blocks.Count)
        {
            blocks.Add(new MovementLine[BlockSize]);
        }

        blocks[Count / BlockSize][slot] = line;
        Count++;
    }

    /// <summary>
    /// Every line followed by a line feed, as <see cref="AttemptLog.JoinText"/> makes it, without a string per
    /// line: the lines are written twice, once to measure the text and once into it.
    /// </summary>
    public string ToText()
    {
        Span<char> scratch = stackalloc char[MovementLine.MaxLength];
        int length = 0;
        for (int i = 0; i < Count; i++)
        {
            length += AttemptLog.WriteLine(scratch, Line(i)) + 1;
        }

        return string.Create(length, this, static (text, record) =>
        {
            int at = 0;
            for (int i = 0; i < record.Count; i++)
            {
                at += AttemptLog.WriteLine(text[at..], record.Line(i));
                text[at++] = '\n';
            }
        });
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
