using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace EchoMaze.Engine;

/// <summary>
/// The one way the game replaces a file: the new bytes go to a fresh hidden file with a random name in
/// the target's folder (created with <see cref="FileMode.CreateNew"/>, so a link or file planted there
/// is refused rather than followed), are flushed to the disk, renamed over the target, and the folder
/// is synced so the rename itself survives a power cut. A crash at any point leaves the old file or the
/// new one, never a mix; what it can leave is a temporary file, which <see cref="RemoveStaleTemporaries"/>
/// clears at the next start.
/// </summary>
public static class AtomicFile
{
    /// <summary>Every temporary file of the game ends so; they also start with a dot.</summary>
    public const string TemporarySuffix = ".saving";

    /// <summary>The fixed temporary name an earlier build used for the preferences; cleared like ours.</summary>
    public const string LegacyPreferencesTemporary = "preferences.json.tmp";

    private const int CreateAttempts = 4;

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> writes. Throws what the file
    /// system throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>); the target
    /// is then untouched and no temporary file is left behind.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"{path} names no file in a folder", nameof(path));
        Directory.CreateDirectory(folder);
        string? temporary = null;
        try
        {
            using (var file = CreateTemporary(target, out temporary))
            {
                write(file);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, target, overwrite: true);
            temporary = null;
            SyncFolder(folder);
        }
        finally
        {
            if (temporary is not null)
            {
                TryDelete(temporary);
            }
        }
    }

    /// <summary>Whether a file name is one of the game's temporary files (ours, or an earlier build's).</summary>
    public static bool IsTemporaryName(string fileName) =>
        (fileName.Length > 1 + TemporarySuffix.Length && fileName[0] == '.' && fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        || fileName == LegacyPreferencesTemporary;

    /// <summary>
    /// Deletes the temporary files that a crash left in <paramref name="folder"/> and returns how many.
    /// Only safe while no other instance of the game can be saving there, that is, under the
    /// <see cref="InstanceLock"/>. A missing folder has none; files that cannot be deleted are skipped.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder, Action<LogLevel, string>? log = null)
    {
        int removed = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.TopDirectoryOnly))
            {
                if (IsTemporaryName(Path.GetFileName(file)) && TryDelete(file))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke(LogLevel.Warning, $"cannot look for stale temporary files in {folder}: {e.Message}");
        }

        if (removed > 0)
        {
            log?.Invoke(LogLevel.Info, $"removed {removed} temporary file(s) that an interrupted save left in {folder}");
        }

        return removed;
    }

    private static FileStream CreateTemporary(string target, out string temporary)
    {
        string folder = Path.GetDirectoryName(target)!;
        string name = Path.GetFileName(target);
        for (int attempt = 1; ; attempt++)
        {
            temporary = Path.Combine(folder, $".{name}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}{TemporarySuffix}");
            try
            {
                return new FileStream(temporary, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew,
                    Access = FileAccess.Write,
                    Share = FileShare.None,
                    BufferSize = 64 * 1024,
                });
            }
            catch (IOException) when (attempt < CreateAttempts)
            {
                // Something already holds this name (a planted link, a rare collision): never write
                // through it, take another name.
            }
        }
    }

    /// <summary>
    /// Makes a rename in <paramref name="folder"/> durable. On Unix that takes an fsync of the folder
    /// itself; Windows journals the rename with the file system's metadata, so there is nothing to do.
    /// A failure here costs only durability against a power cut, never the data already written.
    /// </summary>
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            // The path as the C library takes it: UTF-8 bytes ending in a zero.
            int fd = Native.open([.. System.Text.Encoding.UTF8.GetBytes(folder), 0], 0);
            if (fd >= 0)
            {
                _ = Native.fsync(fd);
                _ = Native.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without these calls keeps the rename as durable as its file system makes it.
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
