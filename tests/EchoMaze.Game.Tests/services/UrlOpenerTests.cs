using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class UrlOpenerTests : GameTest
{
    private readonly RecordingUrlOpener browser = new();

    public UrlOpenerTests() => UrlOpener.Service = browser;

    [Theory]
    [InlineData("https://echomaze.example/privacy", "https://echomaze.example/privacy")]
    [InlineData("http://echomaze.example/a b", "http://echomaze.example/a%20b")]
    public void A_web_address_goes_to_the_opener(string address, string opened)
    {
        Assert.True(UrlOpener.Open(address));

        Assert.Equal([opened], browser.Opened);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("privacy.html")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://echomaze.example/")]
    [InlineData("--help")]
    public void Anything_else_is_refused_with_a_log_line(string? address)
    {
        Assert.False(UrlOpener.Open(address));

        Assert.Empty(browser.Opened);
        Assert.Contains(Engine.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("not an absolute http or https address"));
    }

    [Fact]
    public void A_fresh_engine_only_logs_the_address()
    {
        _ = new GameEngine();

        Assert.IsType<LogOnlyUrlOpener>(UrlOpener.Service);
        Assert.False(UrlOpener.Open("https://echomaze.example/"));
        Assert.Contains(GameEngine.Current.Log.Messages, m => m.Contains("https://echomaze.example/"));
    }

    [Fact]
    public void The_menus_privacy_policy_entry_opens_its_page()
    {
        var menu = new GameObject("MenuButton").AddComponent<MenuButton>();
        menu.PrivacyPolicyUrl = "https://echomaze.example/privacy";

        menu.OnPrivacyPolicyTapped();

        Assert.Equal(["https://echomaze.example/privacy"], browser.Opened);
    }
}
