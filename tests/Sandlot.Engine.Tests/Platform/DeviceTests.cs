using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Platform;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Platform;

public sealed class DeviceTests
{
    [Fact]
    public void Memory_defaults_to_what_the_machine_reports_and_can_be_set()
    {
        using var test = new TestWorld();
        var world = test.World;
        Assert.Equal(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024), world.Device.SystemMemoryMegabytes);
        world.Device.SystemMemoryMegabytes = 1499;
        Assert.Equal(1499, world.Device.SystemMemoryMegabytes);
    }

    [Fact]
    public void The_sleep_timeout_starts_at_the_system_setting_and_reports_each_change_once()
    {
        using var test = new TestWorld();
        var world = test.World;
        var changes = new List<ScreenSleepTimeout>();
        world.Device.SleepTimeoutChanged += changes.Add;
        Assert.Equal(ScreenSleepTimeout.System, world.Device.SleepTimeout);
        world.Device.SleepTimeout = ScreenSleepTimeout.Never;
        world.Device.SleepTimeout = ScreenSleepTimeout.Never;
        world.Device.SleepTimeout = ScreenSleepTimeout.System;
        Assert.Equal([ScreenSleepTimeout.Never, ScreenSleepTimeout.System], changes);
    }

    [Fact]
    public void Without_an_opener_a_link_is_only_logged_and_with_one_it_is_handed_over()
    {
        var log = new MemoryLogSink();
        using var test = new TestWorld(new WorldOptions { LogSinks = [log] });
        var world = test.World;
        Assert.False(world.Device.OpenUrl("https://example.com/a"));
        Assert.True(log.Contains("No link opener is set; not opening \"https://example.com/a\""));

        var opened = new List<string>();
        world.Device.LinkOpener = url =>
        {
            opened.Add(url);
            return true;
        };
        Assert.True(world.Device.OpenUrl("https://example.com/b"));
        Assert.Equal(["https://example.com/b"], opened);
        Assert.Equal(2, world.Device.LinksRequested);
        Assert.Equal("https://example.com/b", world.Device.LastLink);
    }

    [Theory]
    [InlineData("https://example.com/store/page?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("calc.exe", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.com/page", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("https://example.com@evil.example", false)]
    [InlineData("https://user:pass@example.com/", false)]
    [InlineData("http://@example.com", false)]
    [InlineData("https://example.com/path?mail=a@b.example", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_addresses_are_web_links(string? url, bool expected)
    {
        Assert.Equal(expected, ExternalLink.IsWebLink(url, out var uri));
        Assert.Equal(expected, uri != null);
    }
}
