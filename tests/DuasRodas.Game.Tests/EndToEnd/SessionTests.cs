using DuasRodas.Game.Tests.Desktop;
using DuasRodas.Game.content;
using DuasRodas.Game.content.Custom;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using Xunit.Abstractions;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>
/// The single-player session of scripts/e2e/session.txt, played headless in-process the way scripts/e2e.sh plays it
/// with the program: the menu, the map, the walk to the bike, the ride to a work zone, a delivery ridden into and
/// paid, a wheelie and a crash, the pause menu's way back to "MENU GAMER"; then the map again: the workshop's bay
/// and its paint, the police and the fine with the map loaded again, the sleeping spot until dawn, and back to the menu.
/// </summary>
public class SessionTests(ITestOutputHelper output)
{
    // The program's --fixed-dt and --seed of scripts/e2e.sh: the same frames and the same draws give the same session.
    private const float Step = 0.02f;
    private const int Seed = 2;

    /// <summary>What one load of a scene showed while the session played it.</summary>
    private sealed class Visit(string name)
    {
        public string Name { get; } = name;
        public int Money;
        public int? MoneyAtStart;
        public bool Rode;
        public float Wheelie;
        public int Crashes;
        public Color? PaintAtStart;
        public bool WorkshopOpenRiding;
        public bool UnitsCalled;
        public bool Arrested;
        public (string Amount, string Reason)? Notice;
        public bool SleepOffered;
        public float? DaySun;
        public float NightSun = float.MaxValue;
        public Color? SunOnWaking;
        public bool Sleeping;

        public override string ToString() => Name;
    }

    [Fact]
    public void The_scripted_session_plays_every_stage_and_ends_back_in_the_menu()
    {
        // The program's warm-up after loads too: this run is the session as the player's program plays it.
        using var run = new HeadlessRun(File.ReadAllText(SessionPath()), "MENU GAMER", seed: Seed, warmUp: true) { FrameTime = Step };
        var engine = run.Engine;
        int moneyAtStart = engine.Prefs.GetInt(PrefKeys.Money);

        var visits = new List<Visit>();
        Scene? scene = null;
        double end = run.ScriptEnd + 4.0;
        for (int frame = 0; frame * Step < end; frame++)
        {
            run.Step();
            if (!ReferenceEquals(engine.ActiveScene, scene))
            {
                scene = engine.ActiveScene;
                visits.Add(new Visit(scene.Name));
                if (scene.FindFirst<bike.davidamotofisi>() is { } placed) visits[^1].PaintAtStart = BikePartsDecorator.PaintOf(placed.GameObject)?.Color;
            }
            var v = visits[^1];
            v.Money = engine.Prefs.GetInt(PrefKeys.Money);
            v.MoneyAtStart ??= v.Money;
            if (v.Name == content.City.CityScenes.MapName) Watch(scene, v, frame);
        }

        string Seen() => string.Join(" → ", visits);
        Assert.True(visits.Select(v => v.Name).SequenceEqual(["MENU GAMER", "MAPAOOOO", "MENU GAMER", "MAPAOOOO", "MAPAOOOO", "MENU GAMER"]), "scenes: " + Seen());
        var (ride, shop, afterArrest) = (visits[1], visits[3], visits[4]);
        Assert.Equal(0, engine.Log.ExceptionCount);

        // The first ride: on the bike, a paid delivery, a wheelie and one crash.
        Assert.True(ride.Rode, "the rider never got on the bike");
        Assert.True(ride.Wheelie > 1f, $"the session's wheelie lasted {ride.Wheelie} s");
        Assert.Equal(1, ride.Crashes);
        Assert.Equal(moneyAtStart + world.Entrega.Pagamento, ride.Money);
        Assert.Contains(run.Lines, l => l.EndsWith("comprou" + world.Entrega.Pagamento, StringComparison.Ordinal));

        // The workshop, ridden into: its panel opens with the rider on the bike, a swatch paints, the colour is stored
        // and the next load of the map paints the bike with it from its first frame.
        var yellow = Color.FromHex(WorkshopBuilder.Presets.Single(p => p.Name == "Amarelo").Hex);
        Assert.True(shop.Rode && shop.WorkshopOpenRiding, "the workshop's panel never opened with the rider on the bike in the bay");
        Assert.Equal(0, shop.Crashes);
        Assert.Contains(run.Lines, l => l.EndsWith("PINTOU A MOTO", StringComparison.Ordinal));
        var stored = new Color(engine.Prefs.GetFloat(PrefKeys.PaintR, -1f), engine.Prefs.GetFloat(PrefKeys.PaintG, -1f),
            engine.Prefs.GetFloat(PrefKeys.PaintB, -1f), engine.Prefs.GetFloat(PrefKeys.PaintA, -1f));
        Assert.True(Near(stored, yellow), $"the stored paint is {stored}, not the yellow swatch's {yellow}");
        Assert.False(shop.PaintAtStart is { } before && Near(before, yellow), "the bike was yellow before it was painted");
        Assert.True(afterArrest.PaintAtStart is { } after && Near(after, yellow), $"the map loaded again paints the bike {afterArrest.PaintAtStart}");
        var onShow = engine.ActiveScene.Find("Vitrine")!.Transform.Find("moto" + engine.Prefs.GetInt(PrefKeys.IdBike))!.GameObject;
        Assert.True(onShow.GetComponentsInChildren<MeshRenderer>(true).SelectMany(r => r.SharedMaterials).Any(m => Near(m.Color, yellow)),
            "back in the menu, the bike on show is not in its new paint");

        // The police: the forecourt calls the units, they come, the arrest screen comes up, the fine is paid and the map
        // is loaded again, where the fine's notice says what happened.
        Assert.True(shop.UnitsCalled, "the forecourt never called the police");
        Assert.True(shop.Arrested, "the arrest screen never came up");
        Assert.Equal(ride.Money, shop.MoneyAtStart);
        Assert.Equal(ride.Money - world.Atrair.Multa, afterArrest.MoneyAtStart);
        Assert.Equal(("-R$ 300,00", "Multa paga à polícia"), afterArrest.Notice);

        // Sleeping: the offer at the shelter, the night (the sun dims), dawn, and the rider wakes to a low warm sun.
        Assert.True(afterArrest.SleepOffered, "the sleeping spot never offered to sleep");
        Assert.Contains(run.Lines, l => l.EndsWith("Personagem está dormindo... Zzzz", StringComparison.Ordinal));
        Assert.Contains(run.Lines, l => l.EndsWith("Amanheceu!", StringComparison.Ordinal));
        Assert.True(afterArrest.DaySun is { } day && afterArrest.NightSun < day * 0.5f, $"the sun at night {afterArrest.NightSun}, by day {afterArrest.DaySun}");
        Assert.True(afterArrest.SunOnWaking is { } dawn && dawn.G < 0.75f && dawn.B < 0.6f, $"the sun on waking is {afterArrest.SunOnWaking}, not a dawn light");

        Assert.Equal(moneyAtStart + world.Entrega.Pagamento - world.Atrair.Multa, engine.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal("MENU GAMER", engine.ActiveScene.Name);
    }

    // What the map shows in this frame, noted on its visit.
    private void Watch(Scene scene, Visit v, int frame)
    {
        var engine = scene.Engine;
        var crash = scene.FindFirst<bike.scriptqueda>();
        bool riding = crash is { onBike: true, dislodged: false };
        v.Rode |= riding;
        if (scene.FindFirst<bike.BikeTelemetry>() is { } tele) v.Wheelie = MathF.Max(v.Wheelie, tele.wheelieTime);
        if (crash is not null) v.Crashes = System.Math.Max(v.Crashes, crash.Crashes);
        if (scene.FindFirst<progress.custom.mecanica>() is { } shop && shop.PainelOficina[0].ActiveSelf && riding) v.WorkshopOpenRiding = true;
        if (scene.FindFirst<world.Atrair>() is { } police && police.CANVA.Any(u => u.ActiveSelf)) v.UnitsCalled = true;
        if (scene.FindFirst<world.Policia>(includeInactive: true)?.Preso is { ActiveSelf: true }) v.Arrested = true;
        if (scene.FindFirst<AvisoDinheiro>() is { painel.ActiveSelf: true } notice && v.Notice is null)
            v.Notice = (notice.valorTxt!.Value, notice.motivoTxt!.Value);

        var spot = scene.FindFirst<world.DormirAmanhecer>()!;
        var sun = scene.Find("Sol")!.GetComponent<Light>()!;
        v.DaySun ??= sun.Intensity;
        v.SleepOffered |= spot.Painelconfirma!.ActiveSelf;
        bool asleep = spot.playdormindo!.ActiveSelf;
        if (asleep) v.NightSun = MathF.Min(v.NightSun, sun.Intensity);
        else if (v.Sleeping) v.SunOnWaking ??= sun.Color;
        v.Sleeping = asleep;

        if (frame % 100 == 0)
        {
            var b = scene.FindFirst<bike.davidamotofisi>();
            output.WriteLine($"{frame * Step:F2} bike {b?.Transform.Position} money {engine.Prefs.GetInt(PrefKeys.Money)}");
        }
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;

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
