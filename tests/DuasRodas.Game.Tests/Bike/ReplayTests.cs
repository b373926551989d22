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
