namespace EchoMaze.Engine.Tests;

public class RenderSettingsTests
{
    [Theory]
    [InlineData(null, AntiAliasing.Off)] // a first start
    [InlineData(0, AntiAliasing.Off)]
    [InlineData(4, AntiAliasing.Msaa4x)]
    [InlineData(7, AntiAliasing.Off)] // a value no version wrote falls back to the cheap default
    [InlineData(-4, AntiAliasing.Off)]
    public void The_stored_anti_aliasing_is_read_back_and_anything_unknown_is_off(int? stored, AntiAliasing expected)
    {
        var prefs = new MemoryPreferences();
        if (stored is { } value)
        {
            prefs.SetInt(RenderSettings.AntiAliasingKey, value);
        }

        Assert.Equal(expected, RenderSettings.GetAntiAliasing(prefs));
    }

    [Fact]
    public void A_setting_written_is_the_setting_read()
    {
        var prefs = new MemoryPreferences();

        RenderSettings.SetAntiAliasing(prefs, AntiAliasing.Msaa4x);
        Assert.Equal(AntiAliasing.Msaa4x, RenderSettings.GetAntiAliasing(prefs));
        RenderSettings.SetAntiAliasing(prefs, AntiAliasing.Off);
        Assert.Equal(AntiAliasing.Off, RenderSettings.GetAntiAliasing(prefs));
    }
}
