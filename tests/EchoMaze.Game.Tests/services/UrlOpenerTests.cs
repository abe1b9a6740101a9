/*
 * Checks how an address leaves the game. UrlOpener.Open passes absolute http and https addresses
 * to the current service and refuses the other kinds tried here with a warning, while OpenOrShow
 * adds an on-screen notice when the service could not open the page. The recording opener notes
 * what it is given, and its Succeeds flag plays a browser that works or fails.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class UrlOpenerTests : GameTest
{
    private readonly RecordingUrlOpener browser = new();

    /// <summary>
    /// A new GameEngine brings its own log-only service, so the recorder has to be set after the
    /// base constructor has run.
    /// </summary>
    public UrlOpenerTests() => UrlOpener.Service = browser;

    /// <summary>
    /// The second case shows that the opener gets the escaped form of the address: the space in "a
    /// b" arrives as %20.
    /// </summary>
    [Theory]
    [InlineData("https://echomaze.example/privacy", "https://echomaze.example/privacy")]
    [InlineData("http://echomaze.example/a b", "http://echomaze.example/a%20b")]
    public void A_web_address_goes_to_the_opener(string address, string opened)
    {
        Assert.True(UrlOpener.Open(address));

        Assert.Equal([opened], browser.Opened);
    }

    /// <summary>
    /// On Unix, .NET parses a rooted path such as /etc/passwd as an absolute file address, so being
    /// absolute is not enough and the scheme has to be checked too.
    /// </summary>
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
        // The new engine replaces the recorder and becomes GameEngine.Current, which is why the
        // log is read from there and not from Engine.
        _ = new GameEngine();

        Assert.IsType<LogOnlyUrlOpener>(UrlOpener.Service);
        // Even a valid address gives False here, because writing it to the log does not count as
        // opening it.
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

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_page_no_browser_could_open_is_shown_to_the_player_to_open_by_hand(bool browserOpens, bool shown)
    {
        browser.Succeeds = browserOpens;
        var menu = new GameObject("MenuButton").AddComponent<MenuButton>();
        menu.PrivacyPolicyUrl = "https://echomaze.example/privacy";

        menu.OnPrivacyPolicyTapped();
        Host.Step();

        var notice = Engine.FindFirst<AddressNotice>();
        Assert.Equal(shown, notice is not null);
        if (notice is null)
        {
            // With a working browser the case ends here; the rest concerns the notice alone.
            return;
        }

        Assert.Equal("https://echomaze.example/privacy", notice.Address);
        Assert.Equal(GameTexts.AddressNotice.Text, Engine.FindObject("Message")?.GetComponent<UIText>()?.Text);
        // Showing it asks nothing more of the system, and a second page reuses the one notice.
        Assert.Equal(["https://echomaze.example/privacy"], browser.Opened);
        UrlOpener.OpenOrShow("https://echomaze.example/other");
        Host.Step();
        Assert.Same(notice, Assert.Single(Engine.FindAll<AddressNotice>()));
        Assert.Equal("https://echomaze.example/other", notice.Address);

        // While the notice is up, its own button is the primary one, so this click closes it.
        UIButton.Primary(Engine)!.Click();
        Host.Step();
        Assert.Null(Engine.FindFirst<AddressNotice>());
    }

    [Fact]
    public void Escape_closes_the_address_notice_first()
    {
        browser.Succeeds = false;
        UrlOpener.OpenOrShow("https://echomaze.example/privacy");
        Host.Step();

        // Toggle plays the Escape key, and True means that the press was used, here on the notice.
        Assert.True(PauseMenu.Toggle(Engine));
        Host.Step();

        Assert.Null(Engine.FindFirst<AddressNotice>());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void A_refused_address_is_not_shown_either(string address)
    {
        // With a failing opener a web address would bring up the notice, so its absence comes from
        // the refusal.
        browser.Succeeds = false;

        Assert.False(UrlOpener.OpenOrShow(address));
        Host.Step();

        Assert.Null(Engine.FindFirst<AddressNotice>());
    }
}
