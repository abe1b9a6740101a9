namespace EchoMaze.Game;

/// <summary>
/// The gate in front of the NRBF decoder: a file is handed to the decoder only when its bytes are, record
/// for record, what <see cref="AttemptFile.Write"/> produces — the header, our library, the one class with
/// its one string member, the one string value and the end, with nothing after. A general decoder keeps
/// every record of a hostile file as an object; stopping at the first foreign byte bounds the records to
/// five and the allocation to the file's own size.
/// </summary>
internal static class AttemptFileShape
{
    private static readonly byte[] Header = [0, 1, 0, 0, 0, 0xff, 0xff, 0xff, 0xff, 1, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>The bytes between the header and the value's length: library, class and the value record's start.</summary>
    private static readonly byte[] Preamble = BuildPreamble();

    /// <summary>The smallest file the writer makes: an empty text.</summary>
    public static int MinimumLength => Header.Length + Preamble.Length + 2;

    /// <summary>
    /// True when <paramref name="file"/> has exactly the writer's shape; <paramref name="error"/> then is
    /// null, else it says where the file differs.
    /// </summary>
    public static bool Check(ReadOnlySpan<byte> file, out string? error)
    {
        if (!file.StartsWith(Header))
        {
            error = "the header is not that of an attempt file";
            return false;
        }

        var rest = file[Header.Length..];
        if (!rest.StartsWith(Preamble))
        {
            int at = Header.Length + rest.CommonPrefixLength(Preamble);
            error = $"byte {at} differs from the library, class and member an attempt file has";
            return false;
        }

        rest = rest[Preamble.Length..];
        if (!TryReadLength(rest, out int length, out int prefixBytes))
        {
            error = "the text's length is not a valid length";
            return false;
        }

        // Text, then the end record, then nothing: the length must account for every remaining byte.
        long expected = (long)prefixBytes + length + 1;
        if (rest.Length != expected)
        {
            error = rest.Length < expected
                ? $"the file ends {expected - rest.Length} bytes before its text does"
                : $"{rest.Length - expected} bytes follow the text's end record";
            return false;
        }

        if (rest[^1] != 11)
        {
            error = "the text is not followed by the end record";
            return false;
        }

        error = null;
        return true;
    }

    /// <summary>A 7-bit variable-length count, low group first, at most five bytes and within the 32-bit range.</summary>
    private static bool TryReadLength(ReadOnlySpan<byte> bytes, out int length, out int prefixBytes)
    {
        length = 0;
        prefixBytes = 0;
        uint value = 0;
        for (int i = 0; i < 5; i++)
        {
            if (i >= bytes.Length)
            {
                return false;
            }

            byte b = bytes[i];
            value |= (uint)(b & 0x7f) << (7 * i);
            if ((b & 0x80) == 0)
            {
                if (value > int.MaxValue)
                {
                    return false;
                }

                length = (int)value;
                prefixBytes = i + 1;
                return true;
            }
        }

        return false;
    }

    private static byte[] BuildPreamble()
    {
        // The same bytes the writer puts between the header and the text, taken from the writer itself so
        // the two can never disagree: the file of an empty text, less its header, length byte and end.
        byte[] empty = AttemptFile.ToBytes("");
        System.Diagnostics.Debug.Assert(empty.AsSpan().StartsWith(Header) && empty[^2] == 0 && empty[^1] == 11);
        return empty[Header.Length..^2];
    }
}
