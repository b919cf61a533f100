/*
 * Checks which addresses SystemLinks.Open passes on and what it logs when it doesn't. The launcher
 * is a delegate, so no browser starts here: a list's Add method records the accepted links, and a
 * throwing lambda stands for a browser that fails.
 */
using Sandlot.Desktop.Backend;
using Sandlot.Engine.Diagnostics;

namespace Sandlot.Desktop.Tests.Backend;

public sealed class SystemLinksTests
{
    [Theory]
    [InlineData("https://example.com/store", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///bin/sh", false)]
    [InlineData("xterm -e rm", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("https://example.com@evil.example", false)]
    public void Only_web_links_reach_the_browser(string url, bool launched)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var seen = new List<Uri>();

        Assert.Equal(launched, SystemLinks.Open(url, log, seen.Add));
        Assert.Equal(launched ? 1 : 0, seen.Count);
        // The refusal must quote the text as it was given, and a launched link must not log one.
        Assert.Equal(!launched, sink.Contains($"Refused to open \"{url}\""));
    }

    [Fact]
    public void A_browser_that_cannot_start_is_logged_not_thrown()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        // Open has to catch the launcher's exception, return false and put its message in the log.
        Assert.False(SystemLinks.Open("https://example.com", log, _ => throw new System.ComponentModel.Win32Exception("no browser")));
        Assert.True(sink.Contains("no browser"));
    }
}
