using DuasRodas.Game.Tests.Desktop;
using DuasRodas.Game.content;
using DuasRodas.Game.progress;
using Xunit.Abstractions;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>
/// The single-player session of scripts/e2e/session.txt, played headless in-process the way scripts/e2e.sh plays it
/// with the program: the menu, the map, the walk to the bike, the ride to a work zone, a delivery ridden into and
/// paid, a wheelie and a crash, and the pause menu's way back to "MENU GAMER".
/// </summary>
public class SessionTests(ITestOutputHelper output)
{
    // The program's --fixed-dt and --seed of scripts/e2e.sh: the same frames and the same draws give the same session.
    private const float Step = 0.02f;
    private const int Seed = 2;

    [Fact]
    public void The_scripted_session_pays_one_delivery_and_ends_back_in_the_menu()
    {
        // The program's warm-up after loads too: this run is the session as the player's program plays it.
        using var run = new HeadlessRun(File.ReadAllText(SessionPath()), "MENU GAMER", seed: Seed, warmUp: true) { FrameTime = Step };
        var engine = run.Engine;
        int moneyAtStart = engine.Prefs.GetInt("money");

        var seen = new List<string>();
        bool rode = false;
        float wheelie = 0f;
        int crashes = 0;
        double end = run.ScriptEnd + 4.0;
        for (int frame = 0; frame * Step < end; frame++)
        {
            run.Step();
            string name = engine.ActiveScene.Name;
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
            if (GameScenes.ReportFields["player"](engine)?.ToString()?.Contains("riding", StringComparison.Ordinal) == true) rode = true;
            if (GameScenes.ReportFields["bike"](engine) is IReadOnlyDictionary<string, object?> bikeReport)
            {
                if (bikeReport["wheelieTime"] is float w) wheelie = MathF.Max(wheelie, w);
                if (bikeReport["crashes"] is int c) crashes = System.Math.Max(crashes, c);
            }
            if (frame % 50 == 0 && name == "MAPAOOOO")
            {
                var bike = engine.ActiveScene.FindFirst<bike.davidamotofisi>();
                var active = engine.ActiveScene.FindAllWithTag("entregas").Select(d => d.Name).ToArray();
                output.WriteLine($"{frame * Step:F2} {bike?.Transform.Position} {string.Join(",", active)} money {engine.Prefs.GetInt("money")}");
            }
        }

        Assert.Equal(["MENU GAMER", "MAPAOOOO", "MENU GAMER"], seen);
        Assert.True(rode, "the rider never got on the bike");
        Assert.True(wheelie > 1f, $"the session's wheelie lasted {wheelie} s");
        Assert.Equal(1, crashes);
        Assert.Equal(moneyAtStart + world.Entrega.Pagamento, engine.Prefs.GetInt("money"));
        Assert.Equal(0, engine.Log.ExceptionCount);
    }

    private static string SessionPath()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "scripts", "e2e", "session.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("scripts/e2e/session.txt was not found above " + AppContext.BaseDirectory);
    }
}
