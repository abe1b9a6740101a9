/*
 * Pins down the attempt file's bytes and how AttemptFile behaves on disk. The writer is compared
 * with a hand-written fixture and the platform's NRBF decoder, so writer and reader cannot simply
 * agree on a shared mistake. Malformed files are joined from the Header, Library, DataClass and
 * Value pieces, in that order, and go through TryDecode when the error text matters or TryRead
 * when the log line does. Other tests cover saving, file names and the search pattern. xUnit
 * builds a new instance per test case, so log messages and files do not carry over.
 */
using System.Formats.Nrbf;
using System.Globalization;
using System.Text;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public sealed class AttemptFileTests : IDisposable
{
    private const string TwoFrames = "1,m,0,-1000,0,0,0\n2,m,3,-1000,-2,0,0\n";

    // Offset of the value's length prefix: header 17, library record 74, class record 39, then type and id.
    private const int ValueLengthOffset = 17 + 74 + 39 + 5;

    /// <summary>
    /// Failures inside AttemptFile are reported to this engine's log, where the tests look for
    /// them.
    /// </summary>
    private readonly GameEngine engine = new();
    private readonly TempFolder folder = new();

    /// <summary>
    /// The texts reach different length prefixes: a zero byte for the empty one, three bytes for
    /// the full log of over a million bytes, and multi-byte characters in the Japanese one. The
    /// name is there to label a failure without printing the whole text.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "empty", "" },
        { "ascii", TwoFrames },
        { "japanese", "ステージ 1 をクリア！\n「もう一度」\n" },
        { "full log", FullLog() },
    };

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_writer_produces_the_hand_written_file_byte_for_byte()
    {
        // If the format changes on purpose, this fixture has to change too, and files already
        // saved in the old layout would no longer match the writer.
        byte[] expected = HexFixture.Load("attempt-two-frames.hex");

        Assert.Equal(expected, AttemptFile.ToBytes(TwoFrames));
    }

    [Fact]
    public void The_hand_written_file_reads_back_its_text()
    {
        string path = folder.File("filedata_Maze_0_20240302_140509.dat");
        File.WriteAllBytes(path, HexFixture.Load("attempt-two-frames.hex"));

        Assert.True(AttemptFile.TryRead(path, out string text));
        Assert.Equal(TwoFrames, text);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_platform_decoder_reads_every_file_we_write_back_to_its_text(string name, string dataText)
    {
        using var stream = new MemoryStream(AttemptFile.ToBytes(dataText));

        // The stream stays open because its position is read at the end: it must equal the length,
        // which shows that nothing follows the end record.
        var record = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream, leaveOpen: true));

        Assert.Equal("PlayerBase+Data", record.TypeName.FullName);
        Assert.Equal(AttemptFile.LibraryName, record.TypeName.AssemblyName!.FullName);
        Assert.Equal(["dataText"], record.MemberNames);
        // GetString can return null, which is treated as empty here; the comparison uses
        // Assert.True so that a failure prints the short name and not a megabyte of log.
        Assert.True(dataText == (record.GetString("dataText") ?? ""), name);
        Assert.Equal(stream.Length, stream.Position);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_saved_file_reads_back_its_text(string name, string dataText)
    {
        string path = AttemptFile.PathFor(folder.Path, "Scenes/Maze", 3, new DateTime(2024, 3, 2, 14, 5, 9));

        Assert.True(AttemptFile.Save(path, dataText));
        Assert.True(AttemptFile.TryRead(path, out string read));
        Assert.True(dataText == read, name);
    }

    [Fact]
    public void An_empty_text_is_a_zero_length_byte_and_then_the_end()
    {
        byte[] bytes = AttemptFile.ToBytes("");

        // The offset is 17 + 74 + 39 + 5 = 135, so the length byte sits at 135, the end record's
        // 11 at 136, and the file has 137 bytes.
        Assert.Equal(ValueLengthOffset + 2, bytes.Length);
        Assert.Equal(0, bytes[ValueLengthOffset]);
        Assert.Equal(11, bytes[^1]);
    }

    /// <summary>
    /// The cases sit on both sides of each step in prefix size: 127 is the last count to fit one
    /// byte and 16384 the first to need three. For the kana, 43 * 3 = 129 leaves 1 in the low seven
    /// bits, giving 81, and 129 &gt;&gt; 7 gives 01.
    /// </summary>
    [Theory]
    [InlineData(127, "ascii", new byte[] { 0x7f })]
    [InlineData(128, "ascii", new byte[] { 0x80, 0x01 })]
    [InlineData(300, "ascii", new byte[] { 0xac, 0x02 })]
    [InlineData(16384, "ascii", new byte[] { 0x80, 0x80, 0x01 })]
    // 43 kana of three UTF-8 bytes each: the prefix counts bytes, not characters.
    [InlineData(43, "kana", new byte[] { 0x81, 0x01 })]
    public void The_value_length_is_a_seven_bit_count_of_utf8_bytes(int count, string kind, byte[] prefix)
    {
        string text = new(kind == "kana" ? 'あ' : 'x', count);

        byte[] bytes = AttemptFile.ToBytes(text);

        Assert.Equal(prefix, bytes[ValueLengthOffset..(ValueLengthOffset + prefix.Length)]);
        // The slice stops one short of the end to leave out the end record.
        Assert.Equal(Encoding.UTF8.GetBytes(text), bytes[(ValueLengthOffset + prefix.Length)..^1]);
    }

    [Fact]
    public void A_full_log_makes_a_file_of_about_one_and_a_third_megabytes()
    {
        byte[] bytes = AttemptFile.ToBytes(FullLog());

        Assert.InRange(bytes.Length, 1_200_000, 1_400_000);
    }

    [Fact]
    public void Every_truncation_of_a_file_is_refused_without_an_exception()
    {
        byte[] whole = AttemptFile.ToBytes(TwoFrames);

        // Stops at one byte less than the whole, so even a file that lacks only its end record
        // must be refused.
        for (int length = 0; length < whole.Length; length++)
        {
            using var stream = new MemoryStream(whole, 0, length);
            Assert.False(AttemptFile.TryDecode(stream, out string text, out string? error), $"length {length}");
            Assert.Equal("", text);
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    [Fact]
    public void Damaged_bytes_anywhere_never_escape_as_an_exception()
    {
        byte[] whole = AttemptFile.ToBytes(TwoFrames);
        // Includes the edges of a seven-bit length, 7f and 80, and the end record's 0b. Each value
        // is tried at each position.
        byte[] replacements = [0x00, 0x01, 0x05, 0x0b, 0x7f, 0x80, 0xff];

        foreach (int at in Enumerable.Range(0, whole.Length))
        {
            foreach (byte value in replacements)
            {
                // A fresh copy per try keeps the damage to a single byte.
                byte[] damaged = (byte[])whole.Clone();
                damaged[at] = value;
                using var stream = new MemoryStream(damaged);

                // Some damage leaves a readable file (a changed digit of the text); none may throw.
                bool ok = AttemptFile.TryDecode(stream, out _, out string? error);
                Assert.True(ok || error is not null);
            }
        }
    }

    /// <summary>
    /// Content that is no attempt at all, or NRBF with the wrong types or names. Swapping P for Q
    /// keeps every length right, so only names are wrong. In the last two cases ffffffff0f decodes
    /// to -1 as an int, and ffffffff07 to 2147483647 with a single byte behind it, so a reader that
    /// reserved memory by the stated length would fail.
    /// </summary>
    public static TheoryData<string, byte[]> Foreign => new()
    {
        { "nothing", [] },
        { "text", Encoding.UTF8.GetBytes("{\"dataText\":\"1,m,0,0,0,0,0\"}") },
        { "random", RandomBytes(4096, seed: 7) },
        { "header only", HexPayload("00 01000000 ffffffff 01000000 00000000") },
        { "another class", AttemptFile.ToBytes(TwoFrames).Select(b => b == (byte)'P' ? (byte)'Q' : b).ToArray() },
        { "a bare string as root", HexPayload("00 01000000 ffffffff 01000000 00000000  06 01000000 03 616263  0b") },
        {
            "an integer member",
            HexPayload(
                "00 01000000 ffffffff 01000000 00000000",
                "0c 02000000 01 41",
                "05 01000000 0f " + Hex("PlayerBase+Data") + " 01000000 08 " + Hex("dataText") + " 00 08 02000000 2a000000",
                "0b")
        },
        {
            "another member name",
            HexPayload(
                "00 01000000 ffffffff 01000000 00000000",
                "0c 02000000 01 41",
                "05 01000000 0f " + Hex("PlayerBase+Data") + " 01000000 08 " + Hex("dataTexT") + " 01 02000000",
                "06 03000000 01 41",
                "0b")
        },
        { "a negative length", HexPayload("00 01000000 ffffffff 01000000 00000000  0c 02000000 ffffffff0f") },
        { "a length beyond the file", HexPayload("00 01000000 ffffffff 01000000 00000000  0c 02000000 ffffffff07 41") },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void Files_of_any_other_shape_are_refused_with_a_log_line(string name, byte[] content)
    {
        // The case name doubles as the file name, with spaces replaced by underscores.
        string path = folder.File(name.Replace(' ', '_') + ".dat");
        File.WriteAllBytes(path, content);

        Assert.False(AttemptFile.TryRead(path, out string text));

        Assert.Equal("", text);
        // Only the start of the message is compared, so the detail after it may vary from case to
        // case.
        Assert.Contains(engine.Log.Messages, m => m.StartsWith("damaged attempt file", StringComparison.Ordinal));
    }

    /// <summary>
    /// These are 1 + 4 * 4 = 17 bytes, the header's share of ValueLengthOffset.
    /// </summary>
    private const string Header = "00 01000000 ffffffff 01000000 00000000";

    /// <summary>
    /// Gives the library id 2, which DataClass names again in its last four bytes; the two must
    /// agree for the file to make sense.
    /// </summary>
    private static string Library(string name = AttemptFile.LibraryName) => "0c 02000000 " + LengthPrefixed(name);

    /// <summary>
    /// With the usual member name this is 5 + 16 + 4 + 9 + 1 + 4 = 39 bytes, the class record's
    /// share of ValueLengthOffset.
    /// </summary>
    private static string DataClass(string member = "dataText") =>
        "05 01000000 " + LengthPrefixed("PlayerBase+Data") + " 01000000 " + LengthPrefixed(member) + " 01 02000000";

    /// <summary>
    /// The five bytes before the length are the record's type and its id, 3, the next after class 1
    /// and library 2.
    /// </summary>
    private static string Value(string text) => "06 03000000 " + LengthPrefixed(text);

    /// <summary>Files the decoder alone would take, though the writer never makes them.</summary>
    public static TheoryData<string, byte[]> NotTheWritersShape => new()
    {
        { "a byte after the end", [.. AttemptFile.ToBytes(TwoFrames), 0x00] },
        { "a second message after the end", [.. AttemptFile.ToBytes(TwoFrames), .. AttemptFile.ToBytes(TwoFrames)] },
        { "another library", HexPayload(Header, Library("Mallory, Version=6.6.6.6"), DataClass(), Value(TwoFrames), "0b") },
        { "a null value", HexPayload(Header, Library(), DataClass(), "0a", "0b") },
        {
            "a second member",
            HexPayload(
                Header,
                Library(),
                "05 01000000 " + LengthPrefixed("PlayerBase+Data") + " 02000000 " + LengthPrefixed("dataText") + " " + LengthPrefixed("extra") + " 01 01 02000000",
                Value(TwoFrames),
                "06 04000000 " + LengthPrefixed("x"),
                "0b")
        },
        { "an extra record before the end", HexPayload(Header, Library(), DataClass(), Value(TwoFrames), "06 04000000 " + LengthPrefixed("x"), "0b") },
        { "the value under another id", HexPayload(Header, Library(), DataClass(), "06 09000000 " + LengthPrefixed(TwoFrames), "0b") },
        { "another header version", HexPayload("00 01000000 ffffffff 02000000 00000000", Library(), DataClass(), Value(TwoFrames), "0b") },
        { "a class without members and types", HexPayload(Header, Library(), "04 01000000 " + LengthPrefixed("PlayerBase+Data") + " 01000000 " + LengthPrefixed("dataText") + " 02000000", Value(TwoFrames), "0b") },
    };

    /// <summary>
    /// Each case departs from the writer's file in one respect and is otherwise well formed, so a
    /// refusal can be put down to that departure. When the writer's layout changes, the helpers
    /// must follow, or these cases would be refused for the wrong reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotTheWritersShape))]
    public void Only_the_shape_the_writer_produces_is_accepted(string name, byte[] content)
    {
        using var stream = new MemoryStream(content);

        Assert.False(AttemptFile.TryDecode(stream, out string text, out string? error), name);
        Assert.Equal("", text);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Tens of thousands of small records, each of which a general decoder keeps as an object: the reader
    /// must stop at the first byte that is not the writer's and allocate about the file's size, not a
    /// multiple of it.
    /// </summary>
    [Fact]
    public void A_file_of_many_records_is_refused_with_allocation_about_its_size()
    {
        var records = new System.Text.StringBuilder();
        records.Append(Header).Append(Library()).Append(DataClass()).Append(Value("1,m,0,0,0,0,0\n"));
        // Ids go on from the value's 3. Each record is an empty string of six bytes, so 199,996 of
        // them make about 1.2 MB.
        for (int id = 4; id < 200_000; id++)
        {
            records.Append("06").Append(Convert.ToHexString(BitConverter.GetBytes(id))).Append("00");
        }

        byte[] content = HexPayload(records.Append("0b").ToString());
        using var stream = new MemoryStream(content);
        // Warm up the decoder's code once, so the count below is the file's own.
        AttemptFile.TryDecode(new MemoryStream(AttemptFile.ToBytes(TwoFrames)), out _, out _);

        // The content and its stream exist before the count starts, so only the decoder's own
        // allocations are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool accepted = AttemptFile.TryDecode(stream, out _, out _);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(accepted);
        Assert.InRange(allocated, 0, (2 * content.Length) + (64 * 1024));
    }

    [Fact]
    public void Decode_throws_invalid_data_for_a_foreign_file()
    {
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes("not an attempt"));

        // Decode is the throwing form; TryDecode turns the same kind of input into false and an
        // error text.
        Assert.Throws<InvalidDataException>(() => AttemptFile.Decode(stream));
    }

    [Fact]
    public void A_missing_file_logs_file_not_found()
    {
        Assert.False(AttemptFile.TryRead(folder.File("filedata_Maze_3_20240302_140509.dat"), out string text));

        Assert.Equal("", text);
        // A missing file has its own exact message, apart from the one for damaged files.
        Assert.Contains("file not found", engine.Log.Messages);
    }

    [Fact]
    public void A_file_larger_than_any_attempt_is_refused_unread()
    {
        string path = folder.File("big.dat");
        // The block closes the file before TryRead opens it, since File.Create shares it with no
        // one. SetLength reaches one byte over the limit without writing that much data.
        using (var file = File.Create(path))
        {
            file.SetLength(AttemptFile.MaxFileBytes + 1);
        }

        Assert.False(AttemptFile.TryRead(path, out _));
        Assert.Contains(engine.Log.Messages, m => m.StartsWith("damaged attempt file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_save_replaces_the_first_and_leaves_no_other_file()
    {
        string path = folder.File("filedata_Maze_3_20240302_140509.dat");

        Assert.True(AttemptFile.Save(path, "1,m,0,0,0,0,0\n"));
        Assert.True(AttemptFile.Save(path, TwoFrames));

        // Comparing the whole listing, and not just the file's presence, also catches a temporary
        // file left behind.
        Assert.Equal([path], Directory.GetFiles(folder.Path));
        Assert.Equal(AttemptFile.ToBytes(TwoFrames), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_save_creates_a_missing_data_folder()
    {
        // The data folder does not exist yet, so Save has to create it before it can write.
        string path = Path.Combine(folder.Path, "data", "filedata_Maze_3_20240302_140509.dat");

        Assert.True(AttemptFile.Save(path, TwoFrames));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_failed_save_logs_file_open_error_and_keeps_the_older_file()
    {
        // A name so long that no temporary name beside it fits the file system's limit of 255 bytes
        // makes every later write fail like a full disk would, while the older file stays readable.
        string path = folder.File("filedata_Maze_3_" + new string('0', 220) + ".dat");
        // The name has 16 + 220 + 4 = 240 bytes, so this direct write fits the limit with 15 to
        // spare. The test therefore holds only while Save's temporary name adds more than 15
        // bytes.
        File.WriteAllBytes(path, AttemptFile.ToBytes(TwoFrames));

        Assert.False(AttemptFile.Save(path, "1,m,0,0,0,0,0\n"));

        Assert.Contains("file open error", engine.Log.Messages);
        Assert.Equal(AttemptFile.ToBytes(TwoFrames), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_save_under_a_file_instead_of_a_folder_fails_cleanly()
    {
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "");

        // The parent path is a regular file, so no folder can be created there; Save must return
        // false and log it, not throw.
        Assert.False(AttemptFile.Save(Path.Combine(blocker, "filedata_Maze_3_20240302_140509.dat"), TwoFrames));
        Assert.Contains("file open error", engine.Log.Messages);
    }

    /// <summary>
    /// The scene part is what follows the last slash or backslash, with colon and asterisk each
    /// turned into an underscore. A part of two dots or nothing becomes one underscore, so
    /// "Scenes/" gives filedata_ + _ + _3, three in a row. This keeps the file inside the data
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Maze", 3, "filedata_Maze_3_20240302_140509.dat")]
    [InlineData("Maze", 24, "filedata_Maze_24_20240302_140509.dat")]
    [InlineData("Scenes/Scenario", 0, "filedata_Scenario_0_20240302_140509.dat")]
    [InlineData("Scenes\\Maze", 3, "filedata_Maze_3_20240302_140509.dat")]
    [InlineData("Scenes/..", 3, "filedata___3_20240302_140509.dat")]
    [InlineData("Scenes/", 3, "filedata___3_20240302_140509.dat")]
    [InlineData("a:b*c", 3, "filedata_a_b_c_3_20240302_140509.dat")]
    public void The_file_name_holds_the_scene_part_stage_and_local_time(string scene, int stage, string expected)
    {
        string path = AttemptFile.PathFor(folder.Path, scene, stage, new DateTime(2024, 3, 2, 14, 5, 9));

        Assert.Equal(Path.Combine(folder.Path, expected), path);
    }

    /// <summary>
    /// Thai culture counts years in the Buddhist calendar, where 2024 is 2567, and Saudi culture
    /// uses an Islamic one. A name formatted with the current culture would sort wrongly among the
    /// others. The early hour also checks the leading zero.
    /// </summary>
    [Theory]
    [InlineData("th-TH")]
    [InlineData("ja-JP")]
    [InlineData("ar-SA")]
    public void The_file_time_is_gregorian_whatever_the_user_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);

            string path = AttemptFile.PathFor(folder.Path, "Scenes/Maze", 3, new DateTime(2024, 3, 2, 4, 5, 9));

            Assert.EndsWith("filedata_Maze_3_20240302_040509.dat", path);
        }
        finally
        {
            // Restored even when the assertion fails, because later tests may run on the same
            // thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_search_pattern_finds_the_stage_files_but_not_stage_30_nor_a_save_in_progress()
    {
        var time = new DateTime(2024, 3, 2, 14, 5, 9);
        string mine = AttemptFile.PathFor(folder.Path, "Scenes/Maze", 3, time);
        AttemptFile.Save(mine, TwoFrames);
        AttemptFile.Save(AttemptFile.PathFor(folder.Path, "Scenes/Maze", 30, time), TwoFrames);
        File.WriteAllText(folder.File(".filedata_Maze_3_20240302_150000.dat.saving"), "");

        // Stage 3 is a prefix of 30, so the pattern must include the separator after the number.
        // The leading dot keeps the unfinished save from matching.
        string[] found = Directory.GetFiles(folder.Path, AttemptFile.SearchPatternFor("Scenes/Maze", 3), SearchOption.AllDirectories);

        Assert.Equal([mine], found);
    }

    /// <summary>
    /// Builds a log of the greatest length, MaxLines, with coordinates that change from frame to
    /// frame so that the lines have realistic lengths.
    /// </summary>
    private static string FullLog()
    {
        var lines = new List<string>(AttemptLog.MaxLines);
        for (int frame = 1; frame <= AttemptLog.MaxLines; frame++)
        {
            lines.Add(AttemptLog.FormatLine(
                frame,
                new System.Numerics.Vector3(frame * 0.0137f, -1, -frame * 0.0071f),
                new System.Numerics.Vector2(0.7071f, -0.7071f)));
        }

        return AttemptLog.JoinText(lines);
    }

    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Encodes the length here and not through AttemptFile, so the tests do not lean on the code
    /// they check. It counts UTF-8 bytes: 200 becomes c8 01, from 72 with the top bit set and then
    /// 200 &gt;&gt; 7 = 1.
    /// </summary>
    private static string LengthPrefixed(string text)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        var prefix = new List<byte>();
        while (length >= 0x80)
        {
            prefix.Add((byte)(length | 0x80));
            length >>= 7;
        }

        prefix.Add((byte)length);
        return Convert.ToHexString([.. prefix]) + Hex(text);
    }

    /// <summary>
    /// Spaces only group the digits for the reader. FromHexString throws on an odd digit count or a
    /// stray character, so a mistyped case fails at once.
    /// </summary>
    private static byte[] HexPayload(params string[] parts) =>
        Convert.FromHexString(string.Concat(parts).Replace(" ", "", StringComparison.Ordinal));
}
