/*
 * Saves attempts into a temporary folder and then looks at what else is there: a second save must
 * replace the first without leftovers, and a symbolic link lying beside the target must keep its
 * own target unchanged.
 */
namespace EchoMaze.Game.Tests;

/// <summary>Saving an attempt leaves only the attempt's file, and never writes through something planted beside it.</summary>
public sealed class AttemptFileSaveTests : IDisposable
{
    private const string Name = "filedata_Maze_3_20240302_140509.dat";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Repeated_saves_leave_the_newest_file_and_no_hidden_one()
    {
        string path = folder.File(Name);

        Assert.True(AttemptFile.Save(path, "1,m,0,0,0,0,0\n"));
        Assert.True(AttemptFile.Save(path, "1,m,5,0,0,0,0\n"));

        // GetFiles without a pattern also lists dot-names, so a leftover temporary file would show
        // up here.
        Assert.Equal([path], Directory.GetFiles(folder.Path));
        Assert.True(AttemptFile.TryRead(path, out string text));
        Assert.Equal("1,m,5,0,0,0,0\n", text);
    }

    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_not_written_through()
    {
        string victim = folder.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        // Creating the link needs a system and account that allow symbolic links.
        File.CreateSymbolicLink(folder.File("." + Name + ".saving"), victim);

        Assert.True(AttemptFile.Save(folder.File(Name), "1,m,0,0,0,0,0\n"));

        Assert.Equal("keep me", File.ReadAllText(victim));
    }
}
