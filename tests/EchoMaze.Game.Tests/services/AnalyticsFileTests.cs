/*
 * Plays a maze clear and then a level purchase while a JsonLinesAnalytics service writes to a
 * temporary folder, and reads the resulting file back as bytes. The constructor installs that
 * service before the test loads a scene, so the session's events reach the file. The layout of the
 * file is checked first, then the content of the parsed lines.
 */
using System.Text;
using System.Text.Json;

namespace EchoMaze.Game.Tests;

/// <summary>The analytics file as a played session leaves it: a clear in the maze, then a purchase in the hub.</summary>
public sealed class AnalyticsFileTests : MazeSceneTest, IDisposable
{
    private readonly TempFolder folder = new();

    public AnalyticsFileTests() => Analytics.Service = new JsonLinesAnalytics(folder.Path);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_clear_and_a_purchase_leave_one_JSON_line_each_in_order()
    {
        Load(0);
        StartAttempt();
        WalkOnto(Children[0]);
        Host.RunUntil(() => Engine.Scenes.ActiveSceneName == HubScene, 400);
        Host.Step();
        // Stage 0 pays 16 points; a level needs 100.
        Preferences.SetInt("exp", 116);
        Engine.Scenes.LoadSceneNow(HubScene);
        Host.Step();
        var dialog = Engine.FindFirst<LevelUpDialogController>()!;
        dialog.OpenLevelUpMenu();
        dialog.OnLevelUpFire();
        dialog.OnLevelUpFire();

        byte[] bytes = File.ReadAllBytes(folder.File(JsonLinesAnalytics.FileName));
        // Checked on the raw bytes because a byte-order mark would come before the brace.
        Assert.Equal((byte)'{', bytes[0]);
        string[] lines = Encoding.UTF8.GetString(bytes).Split('\n');
        // The final newline leaves an empty piece after the split, which the range below drops
        // before parsing.
        Assert.Equal("", lines[^1]);
        var events = lines[..^1].Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(
            [("game_start", "stage_name", "stage_0"), ("level_up", "level_type", "level_Fire")],
            events.Select(e => (e.GetProperty("event").GetString()!, Single(e).Name, Single(e).Value.GetString()!)));
        Assert.All(events, e => DateTimeOffset.Parse(e.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static JsonProperty Single(JsonElement line) => Assert.Single(line.GetProperty("parameter").EnumerateObject());
}
