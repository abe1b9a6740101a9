using System.ComponentModel;
using System.Diagnostics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

/// <summary>The system opener, with the process start replaced: no test ever starts a browser.</summary>
public class SystemUrlOpenerTests
{
    private const string XdgOpen = "/usr/bin/xdg-open";
    private const string Page = "https://echomaze.example/privacy?lang=en";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this log and the list below
    /// begin empty every time.
    /// </summary>
    private readonly LogSink log = new();
    private readonly List<ProcessStartInfo> started = [];

    [Fact]
    public void On_Linux_the_address_is_the_one_argument_of_xdg_open_with_no_shell_between()
    {
        var opener = Opener(AppPlatform.Linux);

        Assert.True(opener.Open(new Uri(Page)));

        var info = Assert.Single(started);
        Assert.Equal(XdgOpen, info.FileName);
        Assert.False(info.UseShellExecute);
        // The address must be a single list entry with Arguments empty, so its query string is
        // never split or quoted as part of a command line.
        Assert.Equal([Page], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData(AppPlatform.Windows)]
    [InlineData(AppPlatform.MacOS)]
    public void On_Windows_and_macOS_the_shells_URL_handler_gets_the_address_itself(AppPlatform platform)
    {
        var opener = Opener(platform);

        Assert.True(opener.Open(new Uri(Page)));

        var info = Assert.Single(started);
        Assert.Equal(Page, info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd", UriKind.Absolute)]
    [InlineData("javascript:alert(1)", UriKind.Absolute)]
    [InlineData("ftp://echomaze.example/", UriKind.Absolute)]
    [InlineData("privacy.html", UriKind.Relative)]
    [InlineData("--version", UriKind.Relative)]
    public void A_relative_or_non_web_address_starts_nothing_and_is_logged(string address, UriKind kind)
    {
        foreach (var platform in new[] { AppPlatform.Linux, AppPlatform.Windows, AppPlatform.MacOS })
        {
            Assert.False(Opener(platform).Open(new Uri(address, kind)));
        }

        Assert.Empty(started);
        // One warning per platform: the three openers of the loop share this log.
        Assert.Equal(3, log.Recent.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("not an absolute http or https address")));
    }

    [Fact]
    public void Without_xdg_open_a_clear_line_names_what_is_missing_and_the_address()
    {
        // Record is still passed in, so an attempted start would show up in the list.
        var opener = new SystemUrlOpener(AppPlatform.Linux, log, findProgram: _ => null, start: Record);

        Assert.False(opener.Open(new Uri(Page)));

        Assert.Empty(started);
        var line = Assert.Single(log.Recent, e => e.Level == LogLevel.Warning);
        Assert.Contains("xdg-open is not installed", line.Message);
        Assert.Contains(Page, line.Message);
    }

    [Fact]
    public void An_opener_that_fails_to_start_is_logged_and_reported_as_not_opened()
    {
        // Win32Exception is what Process.Start throws when the system cannot launch a file; Open
        // has to turn it into false, not let it escape.
        var opener = new SystemUrlOpener(AppPlatform.Windows, log, start: _ => throw new Win32Exception("no application is associated"));

        Assert.False(opener.Open(new Uri(Page)));

        Assert.Contains(log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("no application is associated") && e.Message.Contains(Page));
    }

    private SystemUrlOpener Opener(AppPlatform platform) =>
        new(platform, log, findProgram: name => name == "xdg-open" ? XdgOpen : null, start: Record);

    /// <summary>
    /// Returning true stands for a successful start, which lets Open report true.
    /// </summary>
    private bool Record(ProcessStartInfo info)
    {
        started.Add(info);
        return true;
    }
}
