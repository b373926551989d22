/*
 * Checks the JSON that RunReport builds from an engine, the frame timings and a table of
 * game-supplied fields. Each test runs a headless engine for a few frames but feeds FrameStats by
 * hand, so the expected figures are exact and don't depend on the machine's speed. The report is
 * then parsed back and read by property name.
 */
using System.Text.Json;
using DuasRodas.Desktop;
using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.Tests.Desktop;

public class ReportTests
{
    /// <summary>
    /// Names that must be present even when the game supplies nothing: the tests look for the
    /// property itself, so a null value passes and a missing one does not.
    /// </summary>
    private static readonly string[] Fields =
    [
        "scene", "buildIndex", "frames", "gameTime", "updateMsAvg", "updateMsMax", "physicsStepUsAvg", "objects",
        "exceptions", "logLines", "log", "player", "bike", "money", "prefs", "uiFaults",
    ];

    [Fact]
    public void The_report_has_every_field_and_the_ones_not_there_yet_are_null()
    {
        // The scripted tap on the horn leaves the log line that is looked for in the report below.
        using var run = new HeadlessRun("0.1 tap TocarBuzina");
        run.Engine.Prefs.SetInt("Quality", 3);
        run.Engine.Prefs.SetString("NickName", "Zé");
        var stats = new FrameStats();
        for (int i = 0; i < 30; i++)
        {
            run.Run(1);
            // Twenty-nine frames of 1 ms and one of 4 ms make 33 ms, so the average is 33 / 30 =
            // 1.1 and the maximum 4.
            stats.Add(i == 10 ? 4.0 : 1.0);
        }
        using var doc = JsonDocument.Parse(RunReport.Build(run.Engine, stats, new Dictionary<string, Func<Engine, object?>>()));
        var root = doc.RootElement;
        foreach (var f in Fields) Assert.True(root.TryGetProperty(f, out _), $"no '{f}'");
        Assert.Equal("Demo", root.GetProperty("scene").GetString());
        // The demo is a tool scene after the game's own (menu 0, map 1, online map 2).
        Assert.True(run.Engine.ActiveScene.BuildIndex > 2, "the demo should sit after the game's scenes");
        Assert.Equal(run.Engine.ActiveScene.BuildIndex, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        // Thirty frames advance the game by 0.5 s, a sixtieth of a second each.
        Assert.Equal(0.5, root.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(1.1, root.GetProperty("updateMsAvg").GetDouble(), 3);
        Assert.Equal(4.0, root.GetProperty("updateMsMax").GetDouble(), 3);
        // The table of game fields passed to Build is empty, so these have no source and must be
        // written as null instead of being left out.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("player").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("money").ValueKind);
        Assert.True(root.GetProperty("objects").GetInt32() > 100);
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("Buzina tocada", StringComparison.Ordinal));
        Assert.Equal(3, root.GetProperty("prefs").GetProperty("Quality").GetInt32());
        Assert.Equal("Zé", root.GetProperty("prefs").GetProperty("NickName").GetString());
        Assert.Equal(0, root.GetProperty("uiFaults").GetArrayLength());
    }

    [Fact]
    public void A_frame_that_loads_a_scene_is_timed_as_a_load_and_slow_frames_of_play_are_listed()
    {
        var stats = new FrameStats();
        stats.Add(2.0);
        // A load has its own maximum and count and stays out of the slow frames, yet it still
        // takes a frame number: the 30 ms frame after it is number 2, counting from 0.
        stats.Add(480.0, loaded: true);
        stats.Add(30.0);
        stats.Add(4.0);
        stats.Add(16.0);
        // With the 30 ms frame this makes SlowKept + 6 slow frames, more than the list keeps, so
        // the total and the list's length must differ.
        for (int i = 0; i < FrameStats.SlowKept + 5; i++) stats.Add(17.0);

        Assert.Equal(30.0, stats.MaxMs);
        Assert.Equal(480.0, stats.LoadMaxMs);
        Assert.Equal(1, stats.Loads);
        // 16 ms itself still makes a 60 Hz refresh; every frame over it counts, the first ones are kept by number.
        Assert.Equal(FrameStats.SlowKept + 6, stats.SlowCount);
        Assert.Equal(FrameStats.SlowKept, stats.Slow.Count);
        Assert.Equal((2, 30.0), stats.Slow[0]);
        // Frames 3 and 4 took 4 and 16 ms and are not slow, so the next entry is frame 5, the
        // first of 17 ms.
        Assert.Equal((5, 17.0), stats.Slow[1]);

        using var run = new HeadlessRun();
        run.Run(1);
        using var doc = JsonDocument.Parse(RunReport.Build(run.Engine, stats, new Dictionary<string, Func<Engine, object?>>()));
        var root = doc.RootElement;
        Assert.Equal(30.0, root.GetProperty("updateMsMax").GetDouble(), 3);
        Assert.Equal(480.0, root.GetProperty("loadMsMax").GetDouble(), 3);
        Assert.Equal(FrameStats.SlowKept + 6, root.GetProperty("slowFrames").GetInt32());
        Assert.Equal(2, root.GetProperty("slowFrameList")[0][0].GetInt32());
    }

    [Fact]
    public void The_frame_rate_achieved_is_reported_from_frame_to_frame_and_is_null_with_no_frame_timed()
    {
        using var run = new HeadlessRun();
        run.Run(1);
        // Nothing was added to Pace, so there is no rate to give: null, not a zero that would read
        // as a measurement.
        var empty = new FrameStats();
        using (var doc = JsonDocument.Parse(RunReport.Build(run.Engine, empty, new Dictionary<string, Func<Engine, object?>>())))
            foreach (var f in new[] { "fps", "frameMsAvg", "frameMsP50", "frameMsP95", "frameMsMax" })
                Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty(f).ValueKind);

        // 90 frames of 16 ms, 9 of 20 ms and one of 40 ms: 100 frames in 1.66 s.
        var stats = new FrameStats();
        for (int i = 0; i < 90; i++) stats.Pace.Add(16.0);
        for (int i = 0; i < 9; i++) stats.Pace.Add(20.0);
        stats.Pace.Add(40.0);
        Assert.Equal(100, stats.Pace.Count);
        Assert.Equal(100 / 1.66, stats.Pace.FramesPerSecond, 6);
        // Percentiles are approximate: samples of 16 and 20 ms come back 0.05 higher. The 50th of
        // 100 sorted frames is among the 16 ms ones and the 95th among the 20 ms ones, which fill
        // places 91 to 99; the top one comes back exact.
        Assert.Equal(16.05, stats.Pace.Percentile(0.5), 6);
        Assert.Equal(20.05, stats.Pace.Percentile(0.95), 6);
        Assert.Equal(40.0, stats.Pace.Percentile(1.0), 6);
        // A gap longer than the histogram holds is still counted whole.
        stats.Pace.Add(FramePace.TopMs * 2);
        Assert.Equal(FramePace.TopMs * 2, stats.Pace.Percentile(1.0), 6);
        using var report = JsonDocument.Parse(RunReport.Build(run.Engine, stats, new Dictionary<string, Func<Engine, object?>>()));
        // The expected total is 1.66 s plus the long gap, which makes 2.16 s only while TopMs is
        // 250. Changing TopMs means changing this figure.
        Assert.Equal(101 / 2.16, report.RootElement.GetProperty("fps").GetDouble(), 3);
        Assert.Equal(FramePace.TopMs * 2, report.RootElement.GetProperty("frameMsMax").GetDouble(), 3);
    }

    [Fact]
    public void Game_fields_come_from_the_game_and_a_failing_one_is_null()
    {
        using var run = new HeadlessRun();
        run.Run(2);
        // One plain number, one nested object and one that throws: the last must not spoil the
        // other two.
        var fields = new Dictionary<string, Func<Engine, object?>>
        {
            ["money"] = _ => 250,
            ["player"] = _ => new { state = "onFoot", position = new[] { 1f, 2f, 3f } },
            ["bike"] = _ => throw new InvalidOperationException("no bike"),
        };
        using var doc = JsonDocument.Parse(RunReport.Build(run.Engine, new FrameStats(), fields));
        var root = doc.RootElement;
        Assert.Equal(250, root.GetProperty("money").GetInt32());
        Assert.Equal("onFoot", root.GetProperty("player").GetProperty("state").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("bike").ValueKind);
        // The failure isn't silent: it is counted once in the engine's log.
        Assert.Equal(1, run.Engine.Log.ExceptionCount);
    }
}
