/*
 * Checks which addresses may be handed to the desktop's opener. DesktopSystem refuses all the
 * addresses tried here, as none is http or https, and logs the reason. An engine without the
 * desktop has a PlainSystem, which refuses even an https address.
 */
using DuasRodas.Desktop.Devices;
using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.Tests.Desktop;

public class DesktopSystemTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.org")]
    [InlineData("")]
    public void Only_http_and_https_addresses_reach_the_desktops_opener(string url)
    {
        using var log = new EngineLog(null, echoToConsole: false);
        var system = new DesktopSystem(log);
        Assert.False(system.OpenUrl(url), $"'{url}' was handed to the opener");
        Assert.Contains(log.Tail, l => l.Contains("only http and https", StringComparison.Ordinal));
    }

    [Fact]
    public void An_engine_without_the_desktop_opens_nothing_and_says_so()
    {
        using var t = new HeadlessEngine();
        // The HeadlessEngine only lends its data folder; the engine under test is built
        // separately, with no system set in its options.
        using var engine = new Engine(new EngineOptions { DataDirectory = t.DataDir, LogToConsole = false, LogToFile = false });
        Assert.IsType<PlainSystem>(engine.System);
        Assert.False(engine.System.OpenUrl("https://example.org"));
        Assert.Contains(engine.Log.Tail, l => l.Contains("Not opening 'https://example.org'", StringComparison.Ordinal));
    }
}
