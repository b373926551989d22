/*
 * Plays the recorded session up to the marker line, then rides the rest live and checks that no
 * exception was logged. The test method owns the frame loop: each MoveNext lets Play look at the
 * game and press or release controls, and run.Step then moves the game by one frame. The stages in
 * Play depend on their order, because each starts from where the one before left the scene, the
 * rider and the bike. The lines the driver collects on the way can replace the old end of the
 * session file.
 */
using DuasRodas.Game.Tests.Desktop;
using DuasRodas.Game.content.City;
using DuasRodas.Game.progress.custom;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>
/// The later part of scripts/e2e/session.txt, ridden again by <see cref="SessionDriver"/> after the session's first
/// part: from the map's own start, along the streets, to the workshop's bay, onto the police station's forecourt and
/// on foot to the park's shelter. It shows the three places can be reached the way the session reaches them; when
/// the bikes' handling changes and the recorded keys no longer ride there, it records them again:
/// <c>DUASRODAS_RECORD_SESSION=$PWD/scripts/e2e/session.txt dotnet test ... --filter SessionDriverTests</c> writes the
/// session with this part ridden anew.
/// </summary>
public class SessionDriverTests
{
    /// <summary>Where the driven part of the session starts: everything before this line is played as it is.</summary>
    private const string Marker = "# --- the map once more";

    /// <summary>
    /// A stage that cannot be reached fails in its own wait inside Play, whose message names the
    /// stage; the test body itself asserts little.
    /// </summary>
    [Fact]
    public void From_the_maps_start_a_rider_reaches_the_workshop_bay_the_station_forecourt_and_the_shelter()
    {
        string path = SessionPath();
        var lines = File.ReadAllLines(path);
        int cut = Array.FindIndex(lines, l => l.StartsWith(Marker, StringComparison.Ordinal));
        // FindIndex gives -1 when the marker is missing, and 0 would leave nothing to play before
        // it, so both are refused.
        Assert.True(cut > 0, $"{path} has no line \"{Marker}\"");
        var before = lines[..cut];
        // Seed, frame time and warm-up are the same as in SessionTests, which plays the whole
        // file. They have to change together, or the recorded keys would meet different frames and
        // draws there.
        using var run = new HeadlessRun(string.Join('\n', before), "MENU GAMER", seed: 2, warmUp: true) { FrameTime = 0.02f };
        var driver = new SessionDriver(run);
        double firstPartEnd = run.ScriptEnd;

        // Play is an iterator, so none of its code runs before the first MoveNext.
        using var steps = Play(driver, run, firstPartEnd).GetEnumerator();
        while (steps.MoveNext()) run.Step();

        Assert.Equal(0, run.Engine.Log.ExceptionCount);
        // An unset or empty variable leaves the session file alone. The write comes after the
        // assertion, so a ride that logged exceptions does not replace a good recording.
        if (Environment.GetEnvironmentVariable("DUASRODAS_RECORD_SESSION") is { Length: > 0 } target)
            File.WriteAllLines(target, [.. before, .. driver.Lines]);
    }

    /// <summary>
    /// The yielded bool carries no meaning; each yield just hands one frame back to the loop. The
    /// helpers are iterators too, so their steps must be passed on with foreach: calling one
    /// without looping over it would do nothing.
    /// </summary>
    private static IEnumerable<bool> Play(SessionDriver d, HeadlessRun run, double firstPartEnd)
    {
        // This wait begins with the run itself, so its limit covers the whole first part plus 30
        // s. The later waits begin at their own stage and get by with a few seconds.
        foreach (var x in d.Until(() => d.Now > firstPartEnd + 0.2 && d.Scene.Name == "MENU GAMER" && !d.OnScreen("FecharAnuncio"), firstPartEnd + 30, "the first part ends in the menu")) yield return x;
        // Marker is the opening of this text behind "# ". Reword both together, or a newly
        // recorded file will have no line to cut at on the next run.
        d.Comment("""
            --- the map once more, a fresh load: the rider starts by the bike again and gets on (the same walk as the first
            time), rides north, east along the first cross street and south to the workshop's bay on the next block (x = 95,
            z = 41), where the workshop panel opens with the riding screen up; a yellow swatch paints the bike ("PINTOU A
            MOTO", the colour stored). Ridden by tests/.../EndToEnd/SessionDriverTests.cs along points of the street plan
            (it records this part again); the bay, the forecourt and the shelter are reached from the map's own start, so
            an earlier part ridden differently does not move them
            """);
        d.Tap("PlayGame");
        foreach (var x in d.Until(() => d.Scene.Name == CityScenes.MapName, 5, "the map loads")) yield return x;
        foreach (var x in d.Wait(0.5)) yield return x;
        // Each hold needs its release, or the key would stay down into the next stage. The walk is
        // timed, not measured; the wait for getting on the bike below shows whether it ended close
        // enough.
        d.Hold("W", true);
        foreach (var x in d.Wait(1.2)) yield return x;
        d.Hold("W", false);
        d.Hold("A", true);
        foreach (var x in d.Wait(0.6)) yield return x;
        d.Hold("A", false);
        foreach (var x in d.Wait(0.2)) yield return x;
        d.Tap("EntrarnoCarro");
        // Getting on the bike makes the rider's object inactive, and that is the sign waited for.
        foreach (var x in d.Until(() => !d.Rider.GameObject.ActiveInHierarchy, 3, "the rider gets on the bike")) yield return x;
        foreach (var x in d.Wait(0.4)) yield return x;
        // The first two numbers of a point are x and z, and the last point lies in the bay at
        // (95.5, 41). The third falls towards corners and stops: 12 on the long way east, 2.5 in
        // the bay.
        foreach (var x in d.Ride(
        [
            (2.5f, 40f, 11f), (2.5f, 66f, 11f), (5f, 76f, 5f), (12f, 79.5f, 6f), (66f, 79.5f, 12f), (76f, 77f, 5f), (80f, 70f, 6f),
            (80f, 50f, 8f), (82f, 43f, 4f), (88f, 41f, 3f), (95.5f, 41f, 2.5f),
        ], stop: true)) yield return x;
        var panel = d.Scene.FindFirst<mecanica>()!.PainelOficina[0];
        foreach (var x in d.Until(() => panel.ActiveSelf, 3, "the workshop's panel opens in the bay")) yield return x;
        foreach (var x in d.Wait(0.6)) yield return x;
        // The ad is not certain to be up, so it is closed only when seen, before the swatch is
        // tapped.
        if (d.OnScreen("FecharAnuncio"))
        {
            d.Tap("FecharAnuncio");
            foreach (var x in d.Wait(0.6)) yield return x;
        }
        d.Tap("alterarCoroficina-Amarelo");
        // The search goes through run.Lines, not just what follows the tap, so it relies on the
        // first part not painting the bike.
        foreach (var x in d.Until(() => run.Lines.Any(l => l.EndsWith("PINTOU A MOTO", StringComparison.Ordinal)), 1, "the swatch paints")) yield return x;
        foreach (var x in d.Wait(0.6)) yield return x;
        d.Shot("12-oficina-pintada");
        foreach (var x in d.Wait(0.4)) yield return x;

        d.Comment("""
            --- out of the bay round the workshop's north side, east along the cross street, south down the station's street
            and onto its forecourt (the alert zone), a loop on it and back off onto the street, where the bike stops: the units
            come down the street, touch the bike, the arrest screen comes up 2.99 s later and the fine is paid (-R$ 300,00);
            the map is loaded again, with the fine's notice
            """);
        foreach (var x in d.Ride(
        [
            (99f, 47f, 3f), (99f, 58f, 5f), (96f, 65f, 4f), (90f, 70f, 4f), (85f, 73f, 4f), (83f, 77f, 4f), (86f, 80f, 4f), (94f, 80f, 6f),
            (150f, 79.5f, 12f), (159f, 77f, 5f), (161.5f, 70f, 6f), (161.5f, 50f, 8f), (165f, 43f, 4f), (176f, 41f, 4f), (183f, 45f, 4f),
            (183f, 51f, 4f), (177f, 55f, 4f), (165f, 57f, 4f), (160f, 58f, 3f),
        ], stop: true)) yield return x;
        foreach (var x in d.Wait(2.0)) yield return x;
        d.Shot("13-policia-chegou");
        // The component is looked up with inactive objects included, so it is found before the
        // arrest has shown anything.
        var arrest = d.Scene.FindFirst<world.Policia>(includeInactive: true)!.Preso!;
        foreach (var x in d.Until(() => arrest.ActiveInHierarchy, 30, "the police come and arrest the rider")) yield return x;
        foreach (var x in d.Wait(0.8)) yield return x;
        d.Shot("14-preso");
        foreach (var x in d.Wait(0.4)) yield return x;
        d.Tap("foipego");
        // Kept before the next yield, while the arrest's scene is still the current one. The fine
        // loads a map of the same name, so only a different scene object tells that the load has
        // happened.
        var arrested = d.Scene;
        foreach (var x in d.Until(() => d.Scene != arrested && d.Scene.Name == CityScenes.MapName, 5, "the fine loads the map again")) yield return x;
        foreach (var x in d.Wait(1.0)) yield return x;
        d.Shot("15-multa-paga");

        d.Comment("""
            --- on foot from the start, across the street and along the park's path to the shelter, running: the sleep offer,
            sleeping (the light dims), the dawn glow, waking to a low sun; then the pause menu and back to "MENU GAMER"
            """);
        foreach (var x in d.Walk([(0f, 36f), (-8f, 41f), (-56.5f, 41f), (-57.5f, 59f)], run: true)) yield return x;
        // Looked up after the reload, since the components of the earlier map belong to a scene
        // that is gone.
        var spot = d.Scene.FindFirst<world.DormirAmanhecer>()!;
        foreach (var x in d.Until(() => spot.Painelconfirma!.ActiveSelf, 3, "the shelter offers to sleep")) yield return x;
        foreach (var x in d.Wait(0.5)) yield return x;
        d.Tap("dormim");
        foreach (var x in d.Wait(3.0)) yield return x;
        d.Shot("16-noite");
        foreach (var x in d.Wait(4.0)) yield return x;
        d.Shot("17-aurora");
        // The two shots are taken 3 s and 7 s after the tap on "dormim", and waking may take up to
        // 9 s more, so 16 s after the tap is the limit.
        foreach (var x in d.Until(() => !spot.playdormindo!.ActiveSelf, 9, "the rider wakes at dawn")) yield return x;
        foreach (var x in d.Wait(0.6)) yield return x;
        d.Shot("18-amanhecer");
        foreach (var x in d.Wait(1.0)) yield return x;
        d.Tap("Pausar");
        foreach (var x in d.Wait(0.5)) yield return x;
        d.Tap("VoltarAoMenu");
        foreach (var x in d.Until(() => d.Scene.Name == "MENU GAMER", 5, "the pause menu goes back to the menu")) yield return x;
        foreach (var x in d.Wait(1.0)) yield return x;
        // No yield follows this tap, so the loop ends without another frame. SessionTests runs
        // four seconds past the script's end.
        if (d.OnScreen("FecharAnuncio")) d.Tap("FecharAnuncio");
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root and takes the first folder that
    /// holds the script, so the result does not depend on the working directory.
    /// </summary>
    private static string SessionPath()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "scripts", "e2e", "session.txt");
            if (File.Exists(path)) return path;
        }
        // Reached when the root has no parent left to try.
        throw new FileNotFoundException("scripts/e2e/session.txt was not found above " + AppContext.BaseDirectory);
    }
}
