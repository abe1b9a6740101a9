/*
 * Checks that AtomicFile.Write either swaps in a complete file or leaves the old one, and that
 * RemoveStaleTemporaries deletes leftovers by the shape of their name. xUnit builds a new instance
 * for each test case, so a case has a folder to itself until Dispose deletes it. That is why the
 * tests can compare the whole folder listing with the one expected file: a forgotten temporary
 * file would show up as a second entry.
 */
namespace EchoMaze.Engine.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("echomaze-atomic-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_write_replaces_the_file_and_leaves_nothing_else()
    {
        string target = Path.Combine(folder, "state.bin");
        File.WriteAllText(target, "old");

        AtomicFile.Write(target, stream => stream.Write("new"u8));

        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(folder));
    }

    [Fact]
    public void A_write_that_throws_leaves_the_old_file_and_no_temporary_one()
    {
        string target = Path.Combine(folder, "state.bin");
        File.WriteAllText(target, "old");

        // The callback fails after four bytes, so a writer working straight on the target would
        // leave "half" there. The exception also has to reach the caller.
        Assert.Throws<IOException>(() => AtomicFile.Write(target, stream =>
        {
            stream.Write("half"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(folder));
    }

    [Fact]
    public void A_link_in_the_targets_place_is_replaced_and_its_target_left_alone()
    {
        string victim = Path.Combine(folder, "victim.txt");
        string target = Path.Combine(folder, "state.bin");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(target, victim);

        AtomicFile.Write(target, stream => stream.Write("new"u8));

        Assert.Equal("keep me", File.ReadAllText(victim));
        // LinkTarget is null for a regular file, so this shows that the link itself was replaced
        // and not followed.
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
    }

    [Theory]
    [InlineData(".preferences.json.0123456789abcdef.saving", true)]
    [InlineData(".filedata_Maze_3_20240302_140509.dat.saving", true)]
    [InlineData("preferences.json.tmp", true)]
    [InlineData("preferences.json", false)]
    [InlineData("preferences.json.damaged-20261223-103000", false)]
    [InlineData("filedata_Maze_3_20240302_140509.dat", false)]
    [InlineData("notes.saving", false)]
    [InlineData(".saving", false)]
    [InlineData(".hidden", false)]
    [InlineData("echomaze.lock", false)]
    public void Only_the_games_own_temporary_files_count_as_stale(string name, bool stale)
    {
        File.WriteAllText(Path.Combine(folder, name), "x");

        // The folder holds one file, so the count is 1 or 0. A leading dot or a ".saving" ending
        // alone is not enough: "notes.saving" and the bare ".saving" both stay.
        int removed = AtomicFile.RemoveStaleTemporaries(folder);

        Assert.Equal(stale ? 1 : 0, removed);
        Assert.Equal(!stale, File.Exists(Path.Combine(folder, name)));
    }

    [Fact]
    public void A_missing_folder_has_no_stale_files()
    {
        var log = new List<string>();

        Assert.Equal(0, AtomicFile.RemoveStaleTemporaries(Path.Combine(folder, "missing"), (_, m) => log.Add(m)));
        Assert.Single(log);
    }
}
