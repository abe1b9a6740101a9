/*
 * Checks that InstanceLock admits one holder at a time for a given pair of folders and that
 * disposing the holder frees them again. Both attempts run in the same process, so the lock has to
 * shut out a second holder there too. The tests dispose the locks they get before Dispose deletes
 * the home folder, since an open file can block that deletion on Windows.
 */
namespace EchoMaze.Engine.Tests;

public sealed class InstanceLockTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("echomaze-lock-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    /// <summary>
    /// Each read builds a new object with the same paths, so a refusal has to rest on the folders
    /// and not on object identity.
    /// </summary>
    private AppFolders Folders => new(Path.Combine(home, "config"), Path.Combine(home, "data"));

    [Fact]
    public void A_second_copy_on_the_same_folders_is_told_in_one_line_until_the_first_lets_go()
    {
        Assert.True(InstanceLock.TryAcquire(Folders, out var first, out string? problem));
        Assert.Null(problem);

        Assert.False(InstanceLock.TryAcquire(Folders, out var second, out string? message));
        Assert.NotNull(message);
        Assert.DoesNotContain('\n', message);
        Assert.Contains("already running", message, StringComparison.Ordinal);
        // A refused attempt still hands out something that can be disposed.
        second.Dispose();

        first.Dispose();
        Assert.True(InstanceLock.TryAcquire(Folders, out var third, out _));
        third.Dispose();
    }

    [Fact]
    public void Copies_with_other_folders_run_side_by_side()
    {
        var elsewhere = new AppFolders(Path.Combine(home, "other", "config"), Path.Combine(home, "other", "data"));
        Assert.True(InstanceLock.TryAcquire(Folders, out var first, out _));

        Assert.True(InstanceLock.TryAcquire(elsewhere, out var second, out string? problem));

        Assert.Null(problem);
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public void A_lock_file_left_by_an_ended_run_does_not_keep_the_game_out()
    {
        Directory.CreateDirectory(Folders.ConfigFolder);
        File.WriteAllText(Path.Combine(Folders.ConfigFolder, InstanceLock.FileName), "12345");

        // The file exists but nobody holds it, so neither its presence nor its content may count
        // as a running copy.
        Assert.True(InstanceLock.TryAcquire(Folders, out var held, out string? problem));

        Assert.Null(problem);
        held.Dispose();
    }
}
