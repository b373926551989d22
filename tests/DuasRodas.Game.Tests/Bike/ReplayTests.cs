using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Pista;
using DuasRodas.Game.Tests.Desktop;

namespace DuasRodas.Game.Tests.Bike;

/// <summary>The same input script at the same fixed frame time and seed plays the same ride, crash included.</summary>
public sealed class ReplayTests
{
    // Full throttle into the wall 80 m ahead with a swerve on the way, at 60 frames a second (frames of 0 or 1 physics
    // steps, so the riding buttons' smoothing meets both): the rider is thrown and the bike lies where it stopped.
    private const string CrashScript = """
        0.50 down W
        2.00 down D
        2.10 up D
        3.00 down A
        3.25 up A
        9.00 up W
        """;

    [Fact]
    public void Two_replays_of_a_crash_script_end_at_the_same_place_to_the_millimetre()
    {
        var (bike1, thrown1) = Replay();
        var (bike2, thrown2) = Replay();
        Assert.True(thrown1 && thrown2, "the script rides into the wall and throws the rider");
        Assert.True(Vector3.Distance(bike1, bike2) < 0.001f, $"the bike ended at {bike1} in one run and at {bike2} in the other");
    }

    // Two separate runs of the program: what one process hashes or allocates differently from the next (string hashes,
    // object hash codes, native memory addresses) must not change the order in which contacts and joints are solved.
    [Fact]
    public async Task Two_runs_of_the_program_with_the_same_crash_script_ride_the_same_path_to_the_millimetre()
    {
        string dir = Directory.CreateTempSubdirectory("duasrodas-replay-").FullName;
        try
        {
            string script = Path.Combine(dir, "crash.txt");
            File.WriteAllText(script, CrashScript);
            var paths = await Task.WhenAll(RunProgram(dir, "a", script), RunProgram(dir, "b", script));
            Assert.True(paths[0].Count > 500, $"the trace of the first run has {paths[0].Count} rows");
            Assert.Equal(paths[0].Count, paths[1].Count);
            for (int i = 0; i < paths[0].Count; i++)
            {
                var (t, a) = paths[0][i];
                var b = paths[1][i].Position;
                Assert.True(Vector3.Distance(a, b) < 0.001f, $"at {t:0.00} s the bike was at {a} in one run and at {b} in the other");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static async Task<List<(float Time, Vector3 Position)>> RunProgram(string dir, string name, string script)
    {
        string data = Path.Combine(dir, name);
        string trace = Path.Combine(dir, name + ".csv");
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "DuasRodas"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[]
        {
            "--headless", "--scene", PistaScene.CrashName, "--fixed-dt", "0.0166667", "--seed", "7", "--frames", "700",
            "--input-script", script, "--trace", trace,
        })
            info.ArgumentList.Add(arg);
        info.Environment["DUASRODAS_DATA_DIR"] = data;
        info.Environment["DUASRODAS_NO_LAN"] = "1";
        using var process = Process.Start(info)!;
        var log = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        await stdout;
        string said = await log;
        Assert.True(process.ExitCode == 0, $"the program ended with {process.ExitCode}: {said}");
        // The rider was thrown: the crash code logs the reset it schedules.
        Assert.Contains("resetar o jogo", said, StringComparison.Ordinal);
        var rows = new List<(float, Vector3)>();
        foreach (string line in File.ReadLines(trace).Skip(1))
        {
            var f = line.Split(',');
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            rows.Add((F(0), new Vector3(F(1), F(2), F(3))));
        }
        return rows;
    }

    private static (Vector3 Bike, bool Thrown) Replay()
    {
        using var run = new HeadlessRun(CrashScript, PistaScene.CrashName, seed: 7);
        bool thrown = false;
        var crash = run.Engine.ActiveScene.FindFirst<scriptqueda>()!;
        while (run.Engine.Time.GameTime < 11f)
        {
            run.Step();
            thrown |= crash.dislodged;
        }
        return (crash.Transform.Position, thrown);
    }
}
