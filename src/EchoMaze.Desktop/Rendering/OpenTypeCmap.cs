namespace EchoMaze.Desktop;

/// <summary>
/// Reads which characters a TrueType or OpenType font file maps to glyphs (its "cmap" table, formats 4
/// and 12), so the host can name the characters the bundled font lacks; and checks every character map
/// the rasteriser may pick (formats 0, 4, 6, 12 and 13) for bounds and for glyph numbers that exist.
/// Damaged files are refused with a reason, never read past their end.
/// </summary>
internal static class OpenTypeCmap
{
    private static readonly uint CmapTag = OpenTypeDirectory.Tag("cmap");

    public static bool TryRead(ReadOnlySpan<byte> font, out HashSet<int> codepoints, out string? error)
    {
        codepoints = [];
        try
        {
            error = Read(font, codepoints);
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
        }

        if (error is not null)
        {
            codepoints.Clear();
        }

        return error is null;
    }

    /// <summary>
    /// Checks each subtable of the map that the rasteriser may choose (any Unicode platform record, and
    /// Windows Unicode ones): its whole structure inside the table and every glyph it maps below
    /// <paramref name="glyphs"/>. Throws <see cref="InvalidDataException"/> with a reason.
    /// </summary>
    public static void CheckGlyphs(ReadOnlySpan<byte> font, FontTable cmapTable, int glyphs)
    {
        var cmap = font.Slice(cmapTable.Offset, cmapTable.Length);
        int subtables = FontBytes.U16(cmap, 2);
        for (int i = 0; i < subtables; i++)
        {
            long record = 4 + (8L * i);
            int platform = FontBytes.U16(cmap, record), encoding = FontBytes.U16(cmap, record + 2);
            long offset = FontBytes.U32(cmap, record + 4);
            int format = FontBytes.U16(cmap, offset);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                CheckSubtable(cmap, offset, format, glyphs);
            }
        }
    }

    private static string? Read(ReadOnlySpan<byte> font, HashSet<int> codepoints)
    {
        if (!OpenTypeDirectory.Read(font).TryGetValue(CmapTag, out var table))
        {
            return "the font has no character map";
        }

        var cmap = font.Slice(table.Offset, table.Length);
        int subtables = FontBytes.U16(cmap, 2);
        long best = -1;
        int bestRank = 0;
        for (int i = 0; i < subtables; i++)
        {
            long record = 4 + (8L * i);
            int platform = FontBytes.U16(cmap, record), encoding = FontBytes.U16(cmap, record + 2);
            long offset = FontBytes.U32(cmap, record + 4);
            int format = FontBytes.U16(cmap, offset);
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

        Map(cmap, best, FontBytes.U16(cmap, best), (c, glyph) =>
        {
            if (glyph != 0)
            {
                codepoints.Add(c);
            }
        });
        return null;
    }

    private static void CheckSubtable(ReadOnlySpan<byte> cmap, long table, int format, int glyphs)
    {
        if (format is not (0 or 4 or 6 or 12 or 13))
        {
            // The rasteriser maps nothing through other formats.
            return;
        }

        if (format == 4)
        {
            CheckFormat4Search(cmap, table);
        }

        Map(cmap, table, format, (c, glyph) =>
            FontBytes.Require(glyph < glyphs, $"the character map sends U+{c:X4} to glyph {glyph} of {glyphs}"));
    }

    /// <summary>
    /// The rasteriser's binary search over format 4 segments trusts the header's search fields; they must
    /// be exactly what the segment count makes them, or the search walks outside the table.
    /// </summary>
    private static void CheckFormat4Search(ReadOnlySpan<byte> cmap, long table)
    {
        int segCountX2 = FontBytes.U16(cmap, table + 6);
        FontBytes.Require(segCountX2 >= 2 && segCountX2 % 2 == 0, "a format 4 character map has no segments");
        int segments = segCountX2 / 2;
        int log2 = 31 - int.LeadingZeroCount(segments);
        int searchRange = 2 << log2;
        bool consistent = FontBytes.U16(cmap, table + 8) == searchRange
            && FontBytes.U16(cmap, table + 10) == log2
            && FontBytes.U16(cmap, table + 12) == segCountX2 - searchRange;
        FontBytes.Require(consistent, "a format 4 character map's search fields disagree with its segment count");
        _ = FontBytes.Slice(cmap, table + 14, (4L * segCountX2) + 2);
    }

    /// <summary>Calls <paramref name="mapped"/> with each character of a subtable and the glyph the rasteriser would give it.</summary>
    private static void Map(ReadOnlySpan<byte> cmap, long table, int format, MapAction mapped)
    {
        switch (format)
        {
            case 0:
                var bytes = FontBytes.Slice(cmap, table + 6, 256);
                for (int c = 0; c < 256; c++)
                {
                    mapped(c, bytes[c]);
                }

                break;
            case 4:
                MapFormat4(cmap, table, mapped);
                break;
            case 6:
                int first = FontBytes.U16(cmap, table + 6), count = FontBytes.U16(cmap, table + 8);
                for (int i = 0; i < count; i++)
                {
                    mapped(first + i, FontBytes.U16(cmap, table + 10 + (2L * i)));
                }

                break;
            case 12 or 13:
                MapGroups(cmap, table, format, mapped);
                break;
            default:
                throw new InvalidDataException($"the character map has the format {format}, which is not read");
        }
    }

    private static void MapFormat4(ReadOnlySpan<byte> cmap, long table, MapAction mapped)
    {
        int segments = FontBytes.U16(cmap, table + 6) / 2;
        long ends = table + 14, starts = ends + (2L * segments) + 2;
        long deltas = starts + (2L * segments), rangeOffsets = deltas + (2L * segments);
        int previousEnd = -1;
        for (int s = 0; s < segments; s++)
        {
            int end = FontBytes.U16(cmap, ends + (2L * s)), start = FontBytes.U16(cmap, starts + (2L * s));
            // Sorted, apart segments: what the rasteriser's search needs, and what bounds this walk to 65 536 characters.
            FontBytes.Require(start <= end && start > previousEnd, "a format 4 character map's segments overlap or are out of order");
            previousEnd = end;
            int delta = FontBytes.U16(cmap, deltas + (2L * s));
            long rangeAt = rangeOffsets + (2L * s);
            int range = FontBytes.U16(cmap, rangeAt);
            for (int c = start; c <= end; c++)
            {
                // As the rasteriser reads it: with a range offset the stored glyph number stands alone.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : FontBytes.U16(cmap, rangeAt + range + (2L * (c - start)));
                if (c != 0xFFFF)
                {
                    mapped(c, glyph);
                }
            }
        }
    }

    private static void MapGroups(ReadOnlySpan<byte> cmap, long table, int format, MapAction mapped)
    {
        long groups = FontBytes.U32(cmap, table + 12);
        _ = FontBytes.Slice(cmap, table + 16, 12 * groups);
        long previousEnd = -1;
        for (long g = 0; g < groups; g++)
        {
            long group = table + 16 + (g * 12);
            uint start = FontBytes.U32(cmap, group), end = FontBytes.U32(cmap, group + 4), glyph = FontBytes.U32(cmap, group + 8);
            FontBytes.Require(start <= end && end <= 0x10FFFF, "a character map group runs outside Unicode");
            // Sorted, apart groups, as the rasteriser's search needs; they also bound this walk to Unicode's size.
            FontBytes.Require(start > previousEnd, "a character map's groups overlap or are out of order");
            previousEnd = end;
            for (uint c = start; c <= end; c++)
            {
                long value = format == 12 ? glyph + (long)(c - start) : glyph;
                mapped((int)c, value > int.MaxValue ? int.MaxValue : (int)value);
            }
        }
    }

    private delegate void MapAction(int codepoint, int glyph);
}
