/*
 * Checks that the anti-aliasing choice survives a round trip through a settings file and that
 * missing or unknown stored values read as Off, working in a temporary folder that is deleted
 * after each test.
 */
namespace EchoMaze.Engine.Tests;

public sealed class RenderSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps their files apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "echomaze-render-" + Guid.NewGuid().ToString("N"));

    public RenderSettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Leftovers in the temporary folder harm no later test.
        }
    }

    [Theory]
    [InlineData(null, AntiAliasing.Off)] // a first start
    [InlineData("\"off\"", AntiAliasing.Off)]
    [InlineData("\"msaa4\"", AntiAliasing.Msaa4x)]
    [InlineData("\"msaa16\"", AntiAliasing.Off)] // a value no version wrote falls back to the cheap default
    [InlineData("4", AntiAliasing.Off)]
    public void The_stored_anti_aliasing_is_read_back_and_anything_unknown_is_off(string? stored, AntiAliasing expected)
    {
        string file = Path.Combine(folder, "settings.json");
        if (stored is not null)
        {
            // The text goes in unquoted, so a row can store a string with its own quotes or, as
            // with 4, a bare number.
            File.WriteAllText(file, "{\"antialiasing\": " + stored + "}");
        }

        Assert.Equal(expected, RenderSettings.GetAntiAliasing(SettingsStore.Open(file, static (_, _) => { })));
    }

    [Fact]
    public void A_setting_written_is_the_setting_read_in_the_next_run()
    {
        string file = Path.Combine(folder, "settings.json");
        var settings = SettingsStore.Open(file);

        RenderSettings.SetAntiAliasing(settings, AntiAliasing.Msaa4x);
        Assert.Equal(AntiAliasing.Msaa4x, RenderSettings.GetAntiAliasing(SettingsStore.Open(file)));
        // Off is also the default, so writing it over a stored Msaa4x shows that the old value is
        // really replaced.
        RenderSettings.SetAntiAliasing(settings, AntiAliasing.Off);
        Assert.Equal(AntiAliasing.Off, RenderSettings.GetAntiAliasing(SettingsStore.Open(file)));
    }
}
