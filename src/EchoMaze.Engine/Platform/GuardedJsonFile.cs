using System.Globalization;

namespace EchoMaze.Engine;

/// <summary>
/// The one small JSON file a store keeps, read at start-up with the guards a store needs: a game that will
/// not start is worse than lost settings, so a damaged file is kept aside as
/// <c>&lt;file&gt;.damaged-&lt;UTC time&gt;</c> for a human to look at and the store's defaults hold, while a
/// file that cannot be read now is left alone, since it may be readable next run. Writes go through
/// <see cref="AtomicFile"/>, so a crash leaves the old file or the new one, never a mix.
/// </summary>
internal sealed class GuardedJsonFile
{
    private readonly string label;
    private readonly long maxBytes;
    private readonly Action<LogLevel, string> log;
    private readonly Func<DateTime> utcNow;

    /// <summary>
    /// A file that is larger than <paramref name="maxBytes"/> is not ours. Log lines start with
    /// <paramref name="label"/> ("settings", "preferences") and go to <paramref name="log"/>, else the engine log.
    /// </summary>
    public GuardedJsonFile(string path, string label, long maxBytes, Action<LogLevel, string>? log, Func<DateTime>? utcNow)
    {
        FilePath = Path.GetFullPath(path);
        this.label = label;
        this.maxBytes = maxBytes;
        this.log = log ?? EngineLog.Write;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }

    /// <summary>False after a write failed, until a later write succeeds.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    /// <summary>
    /// The file's bytes without a leading byte order mark (a text editor may add one, the parser refuses
    /// it), or false when there is nothing to parse: no file, one that cannot be read now, or one set aside.
    /// </summary>
    public bool TryRead(out ReadOnlyMemory<byte> json)
    {
        json = ReadOnlyMemory<byte>.Empty;
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists)
            {
                return false;
            }

            // Never open what is not a plain file of ours: a FIFO would block the start for good and a
            // device (a link to /dev/zero) would never end. Those, and an empty file, report no length.
            if (info.Length == 0)
            {
                SetAside(info.LinkTarget is null ? "the file is empty, or not a regular file" : $"a link to {info.LinkTarget} that holds nothing to read");
                return false;
            }

            if (info.Length > maxBytes)
            {
                SetAside($"{info.Length} bytes is far more than {label} take");
                return false;
            }

            if (!TryReadAtMost(FilePath, maxBytes, out bytes))
            {
                SetAside($"it grew past the size {label} take while it was read");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"{label}: cannot read {FilePath}: {e.Message}; using the defaults for this run");
            return false;
        }

        json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        return true;
    }

    /// <summary>Moves the damaged file out of the way, under a name no earlier damaged file holds.</summary>
    public void SetAside(string reason)
    {
        string stamp = utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".damaged-" + stamp;
        for (int n = 2; Path.Exists(aside) && n < 100; n++)
        {
            aside = FilePath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, aside, overwrite: false);
            log(LogLevel.Error, $"{label}: {FilePath} is damaged ({reason}); kept as {aside}, using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"{label}: {FilePath} is damaged ({reason}) and could not be kept aside ({e.Message}); using the defaults");
        }
    }

    /// <summary>
    /// Rewrites the whole file. A failure (full disk, read-only folder) is logged and not thrown: the
    /// store keeps its values in memory and the next write tries again with all of them.
    /// </summary>
    public void Write(Action<Stream> write)
    {
        try
        {
            AtomicFile.Write(FilePath, write);
            if (!LastWriteSucceeded)
            {
                log(LogLevel.Info, $"{label}: {FilePath} written again");
            }

            LastWriteSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteSucceeded = false;
            log(LogLevel.Error, $"{label}: cannot write {FilePath}: {e.Message}; the change holds for this run only");
        }
    }

    /// <summary>Reads the whole file unless it holds more than <paramref name="limit"/> bytes, whatever its stated length.</summary>
    private static bool TryReadAtMost(string path, long limit, out byte[] bytes)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        using var memory = new MemoryStream();
        byte[] buffer = new byte[16 * 1024];
        int read;
        while ((read = file.Read(buffer, 0, buffer.Length)) > 0)
        {
            memory.Write(buffer, 0, read);
            if (memory.Length > limit)
            {
                bytes = [];
                return false;
            }
        }

        bytes = memory.ToArray();
        return true;
    }
}
