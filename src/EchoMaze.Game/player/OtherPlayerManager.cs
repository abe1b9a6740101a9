using System.Globalization;
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Brings the stage's earlier attempts back: at the start of the maze scene the newest
/// <see cref="StageController.TryCount"/> attempt files of this stage become companions, newest first,
/// and the stage's older files are deleted, so the data folder holds no more than the reload level's
/// worth of attempts per stage.
/// </summary>
public class OtherPlayerManager : Component
{
    /// <summary>The companion's body, with an <see cref="OtherPlayer"/> on it.</summary>
    public Template? OtherPlayerPrefab;

    private readonly List<OtherPlayer> companions = [];

    /// <summary>The companions made at the start, newest attempt first.</summary>
    public IReadOnlyList<OtherPlayer> Companions => companions;

    /// <summary>Raised for each companion after all are made, with its attempt's number (1 = the oldest).</summary>
    public event Action<OtherPlayer, int>? CompanionMade;

    protected override void Start()
    {
        string pattern = AttemptFile.SearchPatternFor(Scenes.ActiveSceneName, StageController.CurrentStageNumber);
        var paths = StageFiles(GameObject.Engine.DataFolder, pattern);
        paths.Sort(NewestFirst);
        int i = 0;
        foreach (string path in paths)
        {
            if (i < StageController.TryCount)
            {
                if (MakeCompanion(path) is { } companion)
                {
                    companions.Add(companion);
                }

                i++;
            }
            else
            {
                Delete(path);
            }
        }

        // Numbered in the order the attempts were played: the oldest companion is attempt 1.
        for (int c = 0; c < companions.Count; c++)
        {
            CompanionMade?.Invoke(companions[c], companions.Count - c);
        }
    }

    /// <summary>
    /// Descending by file name, whose time part has a fixed width, so the newest attempt comes first also
    /// when copies lie in subfolders; the full path breaks ties, so the order is the same on every start.
    /// </summary>
    public static int NewestFirst(string a, string b)
    {
        int byName = string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a));
        return byName != 0 ? byName : string.CompareOrdinal(b, a);
    }

    /// <summary>
    /// Full paths of the files under <paramref name="folder"/> (subfolders included) whose names match
    /// <paramref name="pattern"/>. Folders that cannot be read are passed over, and links to folders are
    /// not followed, so a stray link cannot send the search (and the deletions) outside the data folder.
    /// </summary>
    public static List<string> StageFiles(string folder, string pattern)
    {
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            MatchType = MatchType.Simple,
            MatchCasing = MatchCasing.CaseSensitive,
            AttributesToSkip = FileAttributes.ReparsePoint,
        };
        try
        {
            return [.. Directory.EnumerateFiles(folder, pattern, options)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No data folder yet (nothing was ever saved) or one that cannot be listed: no companions.
            EngineLog.Log("attempt files not listed: " + e.Message);
            return [];
        }
    }

    private OtherPlayer? MakeCompanion(string path)
    {
        if (OtherPlayerPrefab is null)
        {
            return null;
        }

        var clone = Instantiate(OtherPlayerPrefab);
        clone.Transform.Position = Vector3.Zero;
        clone.Transform.SetParent(Transform.Parent, worldPositionStays: true);
        var companion = clone.GetComponent<OtherPlayer>();
        EngineLog.Log(path);
        if (companion is null)
        {
            return null;
        }

        companion.LoadData(path);
        return companion;
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start of this stage to try again; the game goes on.
            EngineLog.Log(string.Create(CultureInfo.InvariantCulture, $"attempt file not deleted {path}: {e.Message}"));
        }
    }
}
