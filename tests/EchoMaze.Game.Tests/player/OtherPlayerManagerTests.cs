/*
 * Tests which attempt files OtherPlayerManager turns into companions when a stage loads, and which
 * it deletes. Files are matched by scene and stage, sorted newest first, and the newest ones, up
 * to the try count, are loaded while the older ones are removed. Each test therefore lays its
 * files into the data folder first, loads the stage, and then looks at both the companions and the
 * files left on disk. The remaining tests cover the sort order and the look of the companions.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class OtherPlayerManagerTests : CompanionTest
{
    /// <summary>Attempt k's log starts at x = k, so a companion shows which file it came from.</summary>
    private static string LogOfAttempt(int k) => LogOf([new Vector3(k, 0, 0)]);

    /// <summary>
    /// Field 2 of a line is x in thousandths: "1,m,3000,0,0,0,0" gives 3. It reads the next pending
    /// line, so it names the source file only before the replay moves on.
    /// </summary>
    private static float FirstX(PlayerBase companion) => int.Parse(companion.NextLogLine.Split(',')[2]) / 1000f;

    [Fact]
    public void The_newest_try_count_files_come_back_newest_first_and_the_older_ones_are_deleted()
    {
        // Files in nested folders take part too, both in the choice and in the deletion.
        string sub = Directory.CreateDirectory(Data.File("older/copies")).FullName;
        string[] paths =
        [
            SaveAttempt(3, 0, LogOfAttempt(0), folder: sub),
            SaveAttempt(3, 1, LogOfAttempt(1)),
            SaveAttempt(3, 2, LogOfAttempt(2), folder: sub),
            SaveAttempt(3, 3, LogOfAttempt(3)),
            SaveAttempt(3, 4, LogOfAttempt(4)),
        ];

        LoadWithCompanions(3, tryCount: 2);

        Assert.Equal([4f, 3f], Companions.Select(FirstX));
        Assert.Equal([false, false, false, true, true], paths.Select(File.Exists));
        Assert.All(Companions, c => Assert.Equal("OtherPlayer", c.GameObject.Tag));
        // The logs start at x = 4 and x = 3, yet the bodies are at the origin: loading does not
        // apply the first recorded position.
        Assert.All(Companions, c => Assert.Equal(Vector3.Zero, c.Transform.Position));
        Assert.Contains(paths[4], LogMessages);
        Assert.Contains("Load logs: 2", LogMessages);
    }

    [Fact]
    public void Files_of_stage_30_and_of_another_scene_are_neither_loaded_nor_deleted_at_stage_3()
    {
        // Stage 30 begins with the same digit as stage 3, and both foreign files are newer than
        // the stage's own. If either were counted, it would take the only place and the expected
        // companion would be missing.
        string stage30 = SaveAttempt(30, 5, LogOfAttempt(30));
        string hubFile = AttemptPath(3, 6, scene: "Scenes/Scenario");
        Assert.True(AttemptFile.Save(hubFile, LogOfAttempt(99)));
        string mine = SaveAttempt(3, 1, LogOfAttempt(3));
        string older = SaveAttempt(3, 0, LogOfAttempt(2));

        LoadWithCompanions(3, tryCount: 1);

        Assert.Equal([3f], Companions.Select(FirstX));
        Assert.True(File.Exists(stage30) && File.Exists(hubFile) && File.Exists(mine));
        Assert.False(File.Exists(older));
    }

    [Fact]
    public void The_first_try_after_choosing_a_stage_brings_no_companion_and_clears_the_stage_files()
    {
        string[] paths = [SaveAttempt(3, 0, LogOfAttempt(0)), SaveAttempt(3, 1, LogOfAttempt(1))];

        // With a try count of 0 no file is among those to keep, so all files of the stage go.
        LoadWithCompanions(3, tryCount: 0);

        Assert.Empty(Companions);
        Assert.Empty(Engine.FindAll<OtherPlayer>());
        Assert.DoesNotContain(paths, File.Exists);
    }

    [Fact]
    public void A_missing_data_folder_means_no_companions()
    {
        Engine.DataFolder = Data.File("never-made");

        LoadWithCompanions(3, tryCount: 2);

        Assert.Empty(Companions);
    }

    [Fact]
    public void A_damaged_file_among_them_is_an_empty_companion_and_the_others_still_load_and_go()
    {
        SaveAttempt(3, 0, LogOfAttempt(0));
        string older = SaveAttempt(3, 1, LogOfAttempt(1));
        string damaged = AttemptPath(3, 2);
        // Only the first 40 bytes are written, so the file has a valid name but cannot be decoded.
        File.WriteAllBytes(damaged, AttemptFile.ToBytes(LogOfAttempt(2))[..40]);
        SaveAttempt(3, 3, LogOfAttempt(3));

        LoadWithCompanions(3, tryCount: 3);

        // The damaged file still takes one of the three places and stays on disk. Only attempt 0,
        // the fourth newest, is deleted.
        Assert.Equal(3, Companions.Count);
        Assert.Equal(3f, FirstX(Companions[0]));
        Assert.Equal(0, Companions[1].PendingLogLines);
        Assert.Equal(1f, FirstX(Companions[2]));
        Assert.True(File.Exists(older));
        Assert.Contains(LogMessages, m => m.StartsWith("damaged attempt file " + damaged, StringComparison.Ordinal));
        Assert.Equal(3, Directory.GetFiles(Data.Path).Length);
    }

    [Fact]
    public void Links_to_folders_outside_the_data_folder_are_not_followed()
    {
        using var outside = new TempFolder();
        string foreign = AttemptFile.PathFor(outside.Path, "Scenes/Maze", 3, new DateTime(2024, 3, 2, 14, 5, 9));
        Assert.True(AttemptFile.Save(foreign, LogOfAttempt(7)));
        Directory.CreateSymbolicLink(Data.File("elsewhere"), outside.Path);

        // A try count of 0 deletes every stage file the search reaches, so the foreign file
        // survives only if the link is not followed.
        LoadWithCompanions(3, tryCount: 0);

        Assert.True(File.Exists(foreign));
    }

    /// <summary>
    /// The file name decides first, so the older file in zz comes after the newer one. With equal
    /// names the full path decides in descending order, which puts b before a.
    /// </summary>
    [Theory]
    [InlineData("/d/filedata_Maze_3_20240302_140600.dat", "/d/filedata_Maze_3_20240302_140500.dat", -1)]
    [InlineData("/d/zz/filedata_Maze_3_20240302_140500.dat", "/d/filedata_Maze_3_20240302_140600.dat", 1)]
    [InlineData("/d/b/filedata_Maze_3_20240302_140500.dat", "/d/a/filedata_Maze_3_20240302_140500.dat", -1)]
    public void Files_sort_newest_first_by_name_whatever_folder_they_lie_in(string a, string b, int sign)
    {
        Assert.Equal(sign, Math.Sign(OtherPlayerManager.NewestFirst(a, b)));
    }

    [Fact]
    public void Each_companion_is_drawn_translucent_in_a_hue_of_its_own_with_its_attempt_number()
    {
        SaveAttempt(3, 0, LogOfAttempt(0));
        SaveAttempt(3, 1, LogOfAttempt(1));

        LoadWithCompanions(3, tryCount: 2);

        var looks = Companions.Select(c => c.GetComponent<CompanionLook>()!).ToList();
        // Companions come newest first while attempt numbers rise with age order, so the newest of
        // two is number 2.
        Assert.Equal([2, 1], looks.Select(l => l.Attempt));
        Assert.NotEqual(looks[0].Hue, looks[1].Hue);
        foreach (var look in looks)
        {
            var model = look.Transform.Find("Model")!.GameObject.GetComponentsInChildren<MeshRenderer>();
            Assert.All(model, part => Assert.True(part.Transparent, part.GameObject.Name));
            Assert.NotNull(look.Transform.Find("AttemptLabel"));
        }

        // Disc parts are left out; the player's other model parts must stay opaque.
        var playerColours = Player.Transform.Find("Model")!.GameObject.GetComponentsInChildren<MeshRenderer>()
            .Where(p => p.Shape != MeshShape.Disc);
        Assert.All(playerColours, part => Assert.False(part.Transparent));
    }
}
