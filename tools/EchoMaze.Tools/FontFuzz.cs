using System.Buffers.Binary;
using System.Globalization;
using EchoMaze.Desktop;
using Raylib_cs;

namespace EchoMaze.Tools;

/// <summary>
/// Damages the bundled font where the rasteriser looks (the table directory, table headers, the CFF top
/// DICT, the character map, random bytes, a cut end), gives each damaged file to the font check, and
/// rasterises on the CPU every one the check lets through. A damage the check misses that the rasteriser
/// cannot take ends this process with a crash, which is what the caller watches for.
/// </summary>
internal static class FontFuzz
{
    private const string Sample = "Aa0（）！ミ救鬼ステージクリア子供を救ってください";

    public static int Run(string fontPath, int iterations, int seed, TextWriter stdout)
    {
        byte[] original = File.ReadAllBytes(fontPath);
        int[] codepoints = [.. Sample.EnumerateRunes().Select(r => r.Value).Distinct()];
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var random = new Random(seed);
        var tables = Tables(original);
        int refused = 0, rasterised = 0, rasteriserRefused = 0;
        for (int i = 0; i < iterations; i++)
        {
            byte[] font = [.. original];
            int damages = random.Next(1, 4);
            for (int d = 0; d < damages; d++)
            {
                font = Damage(font, tables, random);
            }

            if (OpenTypeCheck.Problem(font) is not null)
            {
                refused++;
            }
            else if (UiFont.RasteriseOffscreen(font, codepoints, 32))
            {
                rasterised++;
            }
            else
            {
                rasteriserRefused++;
            }
        }

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"font fuzz: {iterations} damaged fonts, {refused} refused by the check, {rasterised} let through and rasterised, "
            + $"{rasteriserRefused} let through and refused by the rasteriser, 0 crashes"));
        return 0;
    }

    private static List<(int Offset, int Length, int Record)> Tables(byte[] font)
    {
        var tables = new List<(int, int, int)>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int record = 12 + (16 * i);
            tables.Add(((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)),
                (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)), record));
        }

        return tables;
    }

    private static byte[] Damage(byte[] font, List<(int Offset, int Length, int Record)> tables, Random random)
    {
        var (offset, length, record) = tables[random.Next(tables.Count)];
        switch (random.Next(6))
        {
            case 0:
                // A directory record's offset or length: anything, or a little off.
                int field = record + (random.Next(2) == 0 ? 8 : 12);
                uint old = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(field));
                uint value = random.Next(2) == 0 ? (uint)random.NextInt64(0, uint.MaxValue) : (uint)(old + random.Next(-64, 65));
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(field), value);
                return font;
            case 1:
                // A 16-bit field near a table's start: counts, formats, offsets.
                if (length >= 2 && offset + length <= font.Length)
                {
                    int at = offset + (random.Next(Math.Min(length, 96) / 2) * 2);
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)Interesting(random));
                }

                return font;
            case 2:
                // Bytes within a table's first kilobyte (headers, the top DICT, the map's records).
                if (length >= 1 && offset + length <= font.Length)
                {
                    font[offset + random.Next(Math.Min(length, 1024))] = (byte)random.Next(256);
                }

                return font;
            case 3:
                font[random.Next(font.Length)] = (byte)random.Next(256);
                return font;
            case 4:
                return font[..random.Next(12, font.Length)];
            default:
                // A 32-bit field anywhere in a small table or a table's head.
                if (length >= 4 && offset + length <= font.Length)
                {
                    int at = offset + (random.Next(Math.Min(length, 256) / 4) * 4);
                    BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), (uint)random.NextInt64(0, uint.MaxValue));
                }

                return font;
        }
    }

    private static int Interesting(Random random) => random.Next(6) switch
    {
        0 => 0,
        1 => 0xFFFF,
        2 => random.Next(1, 16),
        3 => 0x8000,
        4 => random.Next(0x7FF0, 0x8010),
        _ => random.Next(0x10000),
    };
}
