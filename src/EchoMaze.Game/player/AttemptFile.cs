using System.Buffers;
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Globalization;
using System.Runtime.Serialization;
using System.Text;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The stored form of one attempt: a single object of class <see cref="ClassName"/> with one string
/// member <see cref="MemberName"/>, in the MS-NRBF binary format. The writer is ours and writes the
/// five records byte for byte; the reader is the safe NRBF decoder, which builds no objects and loads
/// no types, and only a file of exactly that shape is accepted.
/// </summary>
public static class AttemptFile
{
    /// <summary>The library record's name: the game's code library as a serializer of the platform names it.</summary>
    public const string LibraryName = "EchoMaze.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string ClassName = "PlayerBase+Data";

    public const string MemberName = "dataText";

    public const string FilePrefix = "filedata_";

    public const string FileExtension = ".dat";

    /// <summary>
    /// Files above this size are refused unread. A full log (36 001 lines) is about 1.3 MB; this leaves
    /// room for long coordinates without letting a stray file make the decoder allocate without bound.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte BinaryTypeString = 1;
    private const int RootObjectId = 1;
    private const int LibraryId = 2;
    private const int StringObjectId = 3;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes the whole file for <paramref name="dataText"/> to the stream.</summary>
    public static void Write(Stream stream, string dataText)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(dataText);

        Span<byte> int32 = stackalloc byte[4];

        // 1: serialization header.
        stream.WriteByte(SerializedStreamHeader);
        WriteInt32(stream, int32, RootObjectId);
        WriteInt32(stream, int32, -1);
        WriteInt32(stream, int32, 1);
        WriteInt32(stream, int32, 0);

        // 2: the library the class lives in.
        stream.WriteByte(BinaryLibrary);
        WriteInt32(stream, int32, LibraryId);
        WriteString(stream, LibraryName);

        // 3: the class, its one member and that member's type (a string carries no extra type info).
        stream.WriteByte(ClassWithMembersAndTypes);
        WriteInt32(stream, int32, RootObjectId);
        WriteString(stream, ClassName);
        WriteInt32(stream, int32, 1);
        WriteString(stream, MemberName);
        stream.WriteByte(BinaryTypeString);
        WriteInt32(stream, int32, LibraryId);

        // 4: the member's value.
        stream.WriteByte(BinaryObjectString);
        WriteInt32(stream, int32, StringObjectId);
        WriteString(stream, dataText);

        // 5: end of the message.
        stream.WriteByte(MessageEnd);
    }

    /// <summary>The whole file for <paramref name="dataText"/> as bytes.</summary>
    public static byte[] ToBytes(string dataText)
    {
        using var memory = new MemoryStream();
        Write(memory, dataText);
        return memory.ToArray();
    }

    /// <summary>
    /// Writes the file at <paramref name="path"/>, replacing one of that name, through
    /// <see cref="AtomicFile"/>: a failed or interrupted write never leaves a half file that the replay
    /// would have to reject. On an input/output failure this writes "file open error" to the engine log
    /// and returns false; the game goes on.
    /// </summary>
    public static bool Save(string path, string dataText)
    {
        try
        {
            AtomicFile.Write(path, file => Write(file, dataText));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log(LogLevel.Error, "file open error");
            Log(LogLevel.Info, $"attempt file {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Reads the log text of the file at <paramref name="path"/>. A missing file logs "file not found",
    /// an input/output failure "file open error", and a file of any other shape "damaged attempt file"
    /// with the reason; each returns false with an empty text, so the caller treats it as unreadable.
    /// </summary>
    public static bool TryRead(string path, out string dataText)
    {
        dataText = "";
        try
        {
            // Sized before opening: a pipe, socket or device reports no length, and opening a pipe would
            // wait for a writer for ever; no attempt file is that small.
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                // A folder of that name is there but cannot be read as a file.
                Log(LogLevel.Error, Directory.Exists(path) ? "file open error" : "file not found");
                return false;
            }

            long size = info.Length;
            if (size < AttemptFileShape.MinimumLength || size > MaxFileBytes)
            {
                Log(LogLevel.Warning, $"damaged attempt file {path}: {size} bytes is not the size of an attempt file");
                return false;
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (!TryDecode(file, out dataText, out string? error))
            {
                Log(LogLevel.Warning, $"damaged attempt file {path}: {error}");
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log(LogLevel.Error, "file not found");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log(LogLevel.Error, "file open error");
            Log(LogLevel.Info, $"attempt file {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Decodes an attempt from <paramref name="stream"/>, reading at most <see cref="MaxFileBytes"/>. Only
    /// the exact shape the writer produces is accepted (see <see cref="AttemptFileShape"/>); anything else
    /// is refused with a reason in <paramref name="error"/>. Never throws for bad content.
    /// </summary>
    public static bool TryDecode(Stream stream, out string dataText, out string? error)
    {
        ArgumentNullException.ThrowIfNull(stream);
        dataText = "";
        // Pooled: a full log is 1.3 MB, and every retry reads up to the reload level's worth of them.
        byte[] bytes = [];
        try
        {
            if (!TryReadAll(stream, ref bytes, out int length))
            {
                error = $"more than {MaxFileBytes} bytes";
                return false;
            }

            return TryDecode(bytes, length, out dataText, out error);
        }
        finally
        {
            if (bytes.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(bytes);
            }
        }
    }

    private static bool TryDecode(byte[] bytes, int length, out string dataText, out string? error)
    {
        dataText = "";
        if (!AttemptFileShape.Check(bytes.AsSpan(0, length), out error))
        {
            return false;
        }

        try
        {
            // The shape is settled; the platform's decoder still does the reading, so the text is what
            // any NRBF reader would make of these bytes.
            using var memory = new MemoryStream(bytes, 0, length, writable: false);
            var root = NrbfDecoder.Decode(memory, options: null, leaveOpen: true);
            if (root is not ClassRecord record
                || record.TypeName.FullName != ClassName
                || record.TypeName.AssemblyName?.FullName != LibraryName
                || record.MemberNames.Count() != 1
                || record.GetString(MemberName) is not { } text
                || memory.Position != length)
            {
                error = "the decoder read another object than the shape promised";
                return false;
            }

            dataText = text;
            return true;
        }
        catch (Exception e) when (e is SerializationException or IOException or NotSupportedException or ArgumentException
            or InvalidOperationException or InvalidCastException or FormatException or OverflowException)
        {
            dataText = "";
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads the whole stream into a pooled buffer (returned by the caller), refusing it past
    /// <see cref="MaxFileBytes"/>.
    /// </summary>
    private static bool TryReadAll(Stream stream, ref byte[] bytes, out int length)
    {
        length = 0;
        long known = stream.CanSeek ? stream.Length - stream.Position : 0;
        if (known > MaxFileBytes)
        {
            return false;
        }

        // One more byte than the file should hold, so a file that grew since it was sized is noticed.
        bytes = ArrayPool<byte>.Shared.Rent((int)(stream.CanSeek ? known + 1 : 64 * 1024));
        while (true)
        {
            if (length == bytes.Length)
            {
                if (bytes.Length > MaxFileBytes)
                {
                    return false;
                }

                byte[] larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(bytes.Length * 2L, MaxFileBytes + 1));
                bytes.AsSpan(0, length).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(bytes);
                bytes = larger;
            }

            int read = stream.Read(bytes, length, bytes.Length - length);
            if (read == 0)
            {
                return true;
            }

            length += read;
        }
    }

    /// <summary>Decodes an attempt, throwing <see cref="InvalidDataException"/> for a file of any other shape.</summary>
    public static string Decode(Stream stream)
    {
        return TryDecode(stream, out string dataText, out string? error)
            ? dataText
            : throw new InvalidDataException("Not an attempt file: " + error);
    }

    /// <summary>
    /// The file of an attempt: "filedata_" + the scene's last name part + "_" + stage + "_" +
    /// local time "yyyyMMdd_HHmmss" + ".dat", in the data folder. The time is written with the Gregorian
    /// calendar whatever the user's culture, since the replay sorts the names as text.
    /// </summary>
    public static string PathFor(string dataFolder, string sceneName, int stageNumber, DateTime localTime)
    {
        string fileName = string.Create(
            CultureInfo.InvariantCulture,
            $"{FilePrefix}{ScenePart(sceneName)}_{stageNumber}_{localTime:yyyyMMdd_HHmmss}{FileExtension}");
        return Path.Combine(dataFolder, fileName);
    }

    /// <summary>The name pattern of a stage's files, e.g. "filedata_Maze_3_*.dat"; the "_" keeps stage 30 out.</summary>
    public static string SearchPatternFor(string sceneName, int stageNumber)
    {
        return string.Create(CultureInfo.InvariantCulture, $"{FilePrefix}{ScenePart(sceneName)}_{stageNumber}_*{FileExtension}");
    }

    /// <summary>
    /// The part of a scene name used in file names: its last path part ("Maze" of "Scenes/Maze"), with
    /// anything a file name cannot hold on some system replaced by "_", so a scene name can never point
    /// outside the folder.
    /// </summary>
    public static string ScenePart(string sceneName)
    {
        string last = sceneName;
        int slash = last.LastIndexOfAny(['/', '\\']);
        if (slash >= 0)
        {
            last = last[(slash + 1)..];
        }

        // The same name on every system: what any of them refuses in a file name becomes "_".
        var part = new StringBuilder(last.Length);
        foreach (char c in last)
        {
            part.Append(char.IsControl(c) || "<>:\"/\\|?*".Contains(c, StringComparison.Ordinal) ? '_' : c);
        }

        string result = part.ToString();
        return result is "" or "." or ".." ? "_" : result;
    }

    private static void WriteInt32(Stream stream, Span<byte> buffer, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value);
        stream.Write(buffer);
    }

    /// <summary>Length in bytes as a 7-bit variable-length integer, low group first, then the UTF-8 bytes.</summary>
    private static void WriteString(Stream stream, string value)
    {
        int byteCount = Utf8.GetByteCount(value);
        uint length = (uint)byteCount;
        while (length >= 0x80)
        {
            stream.WriteByte((byte)(length | 0x80));
            length >>= 7;
        }

        stream.WriteByte((byte)length);

        // A full log is 1.3 MB of text; a pooled buffer keeps each save from leaving one more on the large-object heap.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(byteCount);
        try
        {
            int written = Utf8.GetBytes(value, buffer);
            stream.Write(buffer, 0, written);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void Log(LogLevel level, string message)
    {
        if (GameEngine.HasCurrent)
        {
            GameEngine.Current.Log.Write(level, message);
        }
    }
}
