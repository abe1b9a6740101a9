/*
 * Pins the values that BuildSettings exposes to the game and the rule that decides which texts
 * count as web addresses. The expected values are written out here, so a changed setting must be
 * changed in this table too.
 */
namespace EchoMaze.Game.Tests;

public sealed class BuildSettingsTests
{
    /// <summary>
    /// The first column is read from BuildSettings when the data is built; the test then only
    /// compares two strings.
    /// </summary>
    public static TheoryData<string, string> DesktopSettings => new()
    {
        { BuildSettings.BannerAdUnitId, "house-banner" },
        { BuildSettings.InterstitialAdUnitId, "house-interstitial" },
        { BuildSettings.TestDeviceId, "desktop-dev" },
        { BuildSettings.AdKeyword, "game" },
        { BuildSettings.PrivacyPolicyUrl, "https://echomaze.example/privacy" },
    };

    [Theory]
    [MemberData(nameof(DesktopSettings))]
    public void The_project_settings_reach_the_game_through_the_assembly(string read, string expected)
    {
        Assert.Equal(expected, read);
    }

    [Fact]
    public void The_privacy_policy_is_a_web_address()
    {
        Assert.Equal(new Uri("https://echomaze.example/privacy"), BuildSettings.PrivacyPolicyUri);
    }

    /// <summary>
    /// The scheme must be http or https and has to be written out: a bare host with a path is
    /// refused although a browser would take it. Empty and null give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("https://echomaze.example/privacy", true)]
    [InlineData("http://echomaze.example/privacy", true)]
    [InlineData("file:///privacy.html", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("echomaze.example/privacy", false)]
    [InlineData("ftp://echomaze.example/privacy", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_addresses_count_as_web_addresses(string? text, bool accepted)
    {
        Assert.Equal(accepted, BuildSettings.AsWebAddress(text) is not null);
    }
}
