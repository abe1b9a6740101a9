using System.Buffers.Binary;

namespace EchoMaze.Desktop;

/// <summary>
/// Reads which characters a TrueType or OpenType font file maps to glyphs (its "cmap" table, formats 4
/// and 12), so the host can check the bundled font before handing it to the rasteriser and name the
/// characters it lacks. Damaged files are refused with a reason, never read past their end.
/// </summary>
internal static class OpenTypeCmap
{
    public static bool TryRead(ReadOnlySpan<byte> font, out HashSet<int> codepoints, out string? error)
    {
        codepoints = [];
        try
        {
            error = Read(font, codepoints);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            error = "the file ends inside a table";
        }

        if (error is not null)
        {
            codepoints.Clear();
        }

        return error is null;
    }

    private static string? Read(ReadOnlySpan<byte> font, HashSet<int> codepoints)
    {
        if (font.Length < 12)
        {
            return "the file is too short to be a font";
        }

        uint version = U32(font, 0);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
        {
            return "the file is not a TrueType or OpenType font";
        }

        int tableCount = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tableCount; i++)
        {
            int record = 12 + (i * 16);
            if (U32(font, record) == 0x636D6170u)
            {
                cmap = checked((int)U32(font, record + 8));
            }
        }

        if (cmap < 0)
        {
            return "the font has no character map";
        }

        int subtables = U16(font, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + (i * 8);
            int platform = U16(font, record), encoding = U16(font, record + 2);
            int offset = cmap + checked((int)U32(font, record + 4));
            int format = U16(font, offset);
            // Prefer the full Unicode map over the basic-plane one.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }

        if (best < 0)
        {
            return "the font has no Unicode character map";
        }

        if (U16(font, best) == 12)
        {
            ReadFormat12(font, best, codepoints);
        }
        else
        {
            ReadFormat4(font, best, codepoints);
        }

        return null;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, HashSet<int> codepoints)
    {
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14, starts = ends + (2 * segments) + 2;
        int deltas = starts + (2 * segments), rangeOffsets = deltas + (2 * segments);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + (2 * s)), start = U16(font, starts + (2 * s));
            int delta = U16(font, deltas + (2 * s));
            int rangeAt = rangeOffsets + (2 * s);
            int range = U16(font, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph = range == 0 ? c : U16(font, rangeAt + range + (2 * (c - start)));
                if (range != 0 && glyph == 0)
                {
                    continue;
                }

                if (((glyph + delta) & 0xFFFF) != 0)
                {
                    codepoints.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, HashSet<int> codepoints)
    {
        uint groups = U32(font, table + 12);
        for (uint g = 0; g < groups; g++)
        {
            int group = checked(table + 16 + (int)(g * 12));
            uint start = U32(font, group), end = U32(font, group + 4), glyph = U32(font, group + 8);
            if (end < start || end > 0x10FFFF)
            {
                throw new ArgumentOutOfRangeException(nameof(font));
            }

            for (uint c = start; c <= end; c++, glyph++)
            {
                if (glyph != 0)
                {
                    codepoints.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(Slice(data, at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(Slice(data, at, 4));

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, int at, int length) =>
        at < 0 || at > data.Length - length ? throw new ArgumentOutOfRangeException(nameof(data)) : data.Slice(at, length);
}
