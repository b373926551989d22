/*
 * Holds the command line to its contract: good arguments give a LaunchOptions equal to the
 * expected one, and bad ones give null with an error that names an option. The arguments go
 * straight to CommandLine.Parse, so no process is started. A further test covers the folder that
 * ShotPath chooses for a picture.
 */
using DuasRodas.Desktop;

namespace DuasRodas.Game.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = CommandLine.Parse(
            ["--scene", "MAPAOOOO", "--frames", "300", "--screenshot", "/tmp/a.png", "--fixed-dt", "0.02", "--input-script", "s.txt",
             "--report", "r.json", "--server", "192.0.2.7:5055", "--quality", "5", "--seed", "7", "--size", "1920x1080",
             "--shots", "fotos", "--draw-every", "4"], out var error);
        Assert.Null(error);
        // The whole object is compared, so an option that also changed some other field would fail
        // here. SizeGiven is set by --size along with the width and height.
        Assert.Equal(new LaunchOptions
        {
            Scene = "MAPAOOOO", Frames = 300, ScreenshotPath = "/tmp/a.png", FixedDeltaTime = 0.02f, InputScriptPath = "s.txt",
            ReportPath = "r.json", Server = "192.0.2.7:5055", Quality = 5, Seed = 7, Width = 1920, Height = 1080, SizeGiven = true,
            ShotsDirectory = "fotos", DrawEvery = 4,
        }, o);
    }

    /// <summary>
    /// The rows cover missing values, values out of range (port 70000 is above 65535), malformed
    /// values and options that do not go together. With "--scene --headless" the second option is
    /// not taken as a scene name, and a lone --screenshot is answered by naming the --frames it
    /// lacks.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "dez" }, "--frames")]
    [InlineData(new[] { "--fixed-dt", "-1" }, "--fixed-dt")]
    [InlineData(new[] { "--quality", "6" }, "--quality")]
    [InlineData(new[] { "--server", "localhost" }, "--server")]
    [InlineData(new[] { "--server", "host:70000" }, "--server")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene")]
    [InlineData(new[] { "--voar" }, "--voar")]
    [InlineData(new[] { "--seed", "-3" }, "--seed")]
    [InlineData(new[] { "--size", "1920" }, "--size")]
    [InlineData(new[] { "--size", "100x100" }, "--size")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "x.png" }, "--screenshot")]
    [InlineData(new[] { "--screenshot", "x.png" }, "--frames")]
    [InlineData(new[] { "--shots" }, "--shots")]
    [InlineData(new[] { "--draw-every", "0" }, "--draw-every")]
    public void Mistakes_are_refused_with_the_option_named(string[] args, string named)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(named, error);
    }

    [Theory]
    [InlineData("/tmp/fotos", "/tmp/e2e/fim.png", "/tmp/fotos/menu.png")]
    [InlineData(null, "/tmp/e2e/fim.png", "/tmp/e2e/menu.png")]
    [InlineData(null, null, "menu.png")]
    public void A_shot_goes_to_the_shots_folder_else_beside_the_screenshot_else_here(string? shots, string? screenshot, string expected)
    {
        var o = new LaunchOptions { ShotsDirectory = shots, ScreenshotPath = screenshot };
        // Both sides are made absolute, so the bare "menu.png" is compared as a file in the
        // current folder.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(CommandLine.ShotPath(o, "menu")));
    }

    [Fact]
    public void Nothing_given_means_the_first_scene_in_a_window()
    {
        // No arguments is not a mistake: the result is the plain defaults.
        var o = CommandLine.Parse([], out _);
        Assert.Equal(new LaunchOptions(), o);
    }
}
