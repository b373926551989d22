/*
 * Lays out the demo at three 16:9 screen sizes and lets UiChecks look for faults, which are listed
 * in the failure message.
 */
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Desktop;

public class DemoLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 900)]
    public void Nothing_in_the_demo_overlaps_or_spills(int w, int h)
    {
        using var run = new HeadlessRun(width: w, height: h);
        run.Run(3);
        var faults = UiChecks.Find(run.Engine.EventSystem);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
