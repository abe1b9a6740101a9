namespace EchoMaze.Desktop;

/// <summary>
/// Checks TrueType outlines as the rasteriser walks them: the 'loca' offsets rise and stay inside
/// 'glyf'; every simple glyph's contours, instructions, flags and coordinates fit its own bytes; every
/// composite glyph's components fit and name existing glyphs, without a cycle (the rasteriser follows
/// components by recursion, so a glyph that contains itself would never end).
/// </summary>
internal static class OpenTypeGlyf
{
    /// <summary>Nesting of composites beyond this is refused; real fonts nest two or three deep.</summary>
    private const int MaxDepth = 16;

    private const int ArgsAreWords = 0x0001;
    private const int HaveScale = 0x0008;
    private const int MoreComponents = 0x0020;
    private const int HaveXYScale = 0x0040;
    private const int HaveTwoByTwo = 0x0080;

    public static void Check(ReadOnlySpan<byte> font, FontTable glyf, FontTable loca, int locaFormat, int glyphs)
    {
        FontBytes.Require(locaFormat is 0 or 1, $"the font's 'loca' format {locaFormat} is unknown");
        long entrySize = locaFormat == 0 ? 2 : 4;
        FontBytes.Require(loca.Length >= (glyphs + 1L) * entrySize, $"the 'loca' table is too short for {glyphs} glyphs");

        var starts = new long[glyphs + 1];
        for (int g = 0; g <= glyphs; g++)
        {
            long at = loca.Offset + (g * entrySize);
            starts[g] = locaFormat == 0 ? 2L * FontBytes.U16(font, at) : FontBytes.U32(font, at);
            FontBytes.Require(g == 0 || starts[g] >= starts[g - 1], "the 'loca' offsets fall");
        }

        FontBytes.Require(starts[glyphs] <= glyf.Length, "the 'loca' offsets run past the end of 'glyf'");
        var glyfData = FontBytes.Slice(font, glyf.Offset, glyf.Length);
        var components = new List<int>[glyphs];
        for (int g = 0; g < glyphs; g++)
        {
            if (starts[g + 1] > starts[g])
            {
                components[g] = CheckGlyph(glyfData.Slice((int)starts[g], (int)(starts[g + 1] - starts[g])), g, glyphs);
            }
        }

        CheckNoCycles(components);
    }

    /// <summary>Checks one glyph's bytes; returns the glyphs a composite is made of (none for a simple glyph).</summary>
    private static List<int> CheckGlyph(ReadOnlySpan<byte> glyph, int index, int glyphs)
    {
        FontBytes.Require(glyph.Length >= 10, $"glyph {index} is shorter than its header");
        int contours = FontBytes.S16(glyph, 0);
        if (contours >= 0)
        {
            CheckSimple(glyph, contours, index);
            return [];
        }

        var parts = new List<int>();
        long at = 10;
        int flags;
        do
        {
            flags = FontBytes.U16(glyph, at);
            int part = FontBytes.U16(glyph, at + 2);
            FontBytes.Require(part < glyphs, $"glyph {index} is made of glyph {part}, which does not exist");
            parts.Add(part);
            at += 4 + ((flags & ArgsAreWords) != 0 ? 4 : 2);
            at += (flags & HaveTwoByTwo) != 0 ? 8 : (flags & HaveXYScale) != 0 ? 4 : (flags & HaveScale) != 0 ? 2 : 0;
            FontBytes.Require(at <= glyph.Length, $"glyph {index}'s components run past its end");
        }
        while ((flags & MoreComponents) != 0);

        return parts;
    }

    private static void CheckSimple(ReadOnlySpan<byte> glyph, int contours, int index)
    {
        long at = 10;
        int points = 0;
        for (int c = 0; c < contours; c++)
        {
            int end = FontBytes.U16(glyph, at + (2L * c));
            FontBytes.Require(end + 1 > points, $"glyph {index}'s contours do not rise");
            points = end + 1;
        }

        at += 2L * contours;
        int instructions = FontBytes.U16(glyph, at);
        at += 2 + instructions;

        // Flags, with repeats; each flag says how many bytes its x and its y take.
        long xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            int flag = FontBytes.U8(glyph, at++);
            int repeat = 1;
            if ((flag & 0x08) != 0)
            {
                repeat += FontBytes.U8(glyph, at++);
            }

            FontBytes.Require(p + repeat <= points, $"glyph {index}'s flags repeat past its last point");
            xBytes += repeat * ((flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2);
            yBytes += repeat * ((flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2);
            p += repeat;
        }

        FontBytes.Require(at + xBytes + yBytes <= glyph.Length, $"glyph {index}'s coordinates run past its end");
    }

    private static void CheckNoCycles(List<int>[] components)
    {
        // 0 unseen, 1 on the current path, 2 known good.
        var state = new byte[components.Length];
        for (int g = 0; g < components.Length; g++)
        {
            Visit(g, 0);
        }

        void Visit(int g, int depth)
        {
            if (state[g] == 2 || components[g] is not { Count: > 0 } parts)
            {
                state[g] = 2;
                return;
            }

            FontBytes.Require(state[g] != 1, $"glyph {g} contains itself");
            FontBytes.Require(depth < MaxDepth, $"glyph {g}'s components nest more than {MaxDepth} deep");
            state[g] = 1;
            foreach (int part in parts)
            {
                Visit(part, depth + 1);
            }

            state[g] = 2;
        }
    }
}
