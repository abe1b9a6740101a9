namespace EchoMaze.Engine;

/// <summary>
/// Keeps a second copy of the game off the same folders. Two copies would each hold the preferences in
/// memory and overwrite the other's saves with their own, so the one that starts second is told and
/// stops; merging integer preferences cannot work (points are spent as well as earned). The lock is the
/// operating system's lock on an open file, <see cref="FileName"/> in each folder, so it ends with the
/// process however that ends, a kill included, and a stale lock file never keeps the game out.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "echomaze.lock";

    private readonly List<FileStream> handles;

    private InstanceLock(List<FileStream> handles) => this.handles = handles;

    /// <summary>
    /// Takes the lock in the config and the data folder. Returns false when another running copy of the
    /// game holds it; <paramref name="problem"/> then says so in one line. When a lock cannot be taken for
    /// another reason (a read-only folder) it returns true without that lock and says why in
    /// <paramref name="problem"/>: the game still runs, its saves report their own failures.
    /// </summary>
    public static bool TryAcquire(AppFolders folders, out InstanceLock instanceLock, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var handles = new List<FileStream>();
        problem = null;
        foreach (string folder in new[] { folders.ConfigFolder, folders.DataFolder }.Distinct(StringComparer.Ordinal))
        {
            string path = Path.Combine(folder, FileName);
            try
            {
                Directory.CreateDirectory(folder);
                // FileShare.None is an exclusive, non-blocking lock on every system .NET runs on.
                handles.Add(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                foreach (var handle in handles)
                {
                    handle.Dispose();
                }

                instanceLock = new InstanceLock([]);
                problem = $"EchoMaze is already running with the files in {folder}; close that window first.";
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"cannot take the lock {path} ({e.Message}); a second copy of the game would not be kept out";
            }
        }

        instanceLock = new InstanceLock(handles);
        return true;
    }

    public void Dispose()
    {
        foreach (var handle in handles)
        {
            handle.Dispose();
        }

        handles.Clear();
    }

    /// <summary>
    /// A sharing violation: errno EWOULDBLOCK from the lock on Linux (11) and macOS (35), or
    /// ERROR_SHARING_VIOLATION (32) on Windows. Any other failure is not a second copy of the game.
    /// </summary>
    private static bool IsHeldElsewhere(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException && (e.HResult & 0xFFFF) is 11 or 35 or 32;
}
