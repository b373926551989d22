/*
 * Puts the rider on the bike and checks what input does to it: first pad axes written straight
 * into the input state, then the speed text while a key is held. Both classes follow the same
 * order: start the map with a preference set, get on, step ten frames, then feed the input and
 * read the bike's component.
 */
using DuasRodas.Game.bike;
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>Riding the single-player map with the game pad alone.</summary>
public class PadRidingTests
{
    [Fact]
    public void The_right_trigger_drives_by_how_far_it_is_pulled_and_the_left_stick_steers()
    {
        using var t = WorldTestEngine.InGame(p => p.SetInt("IdSelect", 0), helpSeen: false);
        t.Step(2);
        t.Engine.ActiveScene.FindFirst<character.subirmotoca>()!.EntrarnoCarro();
        t.Step(10);
        var bike = t.Engine.ActiveScene.FindWithTag("Motos")!;
        var body = bike.GetComponent<Rigidbody>()!;
        var moto = bike.GetComponent<davidamotofisi>()!;

        // An axis keeps its value until it is written again, so the trigger stays pulled through
        // the steps that follow.
        t.Input.State.Pad[(int)PadAxis.RightTrigger] = 0.5f;
        t.Step(3);
        Assert.Equal(0.5f, moto.customAccelerationAxis, 3);
        Assert.True(moto.rawCustomAccelerationAxis > 0f);

        t.Input.State.Pad[(int)PadAxis.RightTrigger] = 1f;
        t.Run(5f);
        float speed = body.Velocity.Length();
        Assert.True(speed > 10f, $"{speed} m/s after 5 s of the right trigger");

        // The right trigger is still fully pulled, so this also shows that steering and driving
        // work together.
        t.Input.State.Pad[(int)PadAxis.LeftX] = -0.6f;
        t.Step(2);
        Assert.Equal(-0.6f, moto.customSteerAxis, 3);

        // Released first, so the negative value below can come only from the left trigger.
        t.Input.State.Pad[(int)PadAxis.RightTrigger] = 0f;
        t.Input.State.Pad[(int)PadAxis.LeftTrigger] = 1f;
        t.Step(2);
        Assert.True(moto.rawCustomAccelerationAxis < 0f, "the left trigger brakes");
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }
}

/// <summary>The speed readout in the unit the player chose.</summary>
public class SpeedUnitTests
{
    [Theory]
    [InlineData(0, "m/s", 1f)]
    [InlineData(1, "km/h", 3.6f)]
    public void The_readout_shows_metres_per_second_unless_km_h_is_chosen(int kmh, string unit, float factor)
    {
        using var t = WorldTestEngine.InGame(p => p.SetInt(progress.PrefKeys.SpeedKmh, kmh), helpSeen: false);
        t.Step(2);
        t.Engine.ActiveScene.FindFirst<character.subirmotoca>()!.EntrarnoCarro();
        t.Step(10);
        var moto = t.Engine.ActiveScene.FindWithTag("Motos")!.GetComponent<davidamotofisi>()!;
        t.Input.Press(Key.W);
        t.Run(3f);
        var panel = t.Engine.ActiveScene.Find("CanvasCarro")!.Transform.Find("PainelVelocidade")!;
        string shown = panel.Find("VelocidadeMoto")!.GameObject.GetComponent<Platform.Ui.Text>()!.Value;
        Assert.Equal(unit, panel.Find("Unidade")!.GameObject.GetComponent<Platform.Ui.Text>()!.Value);
        // The text must be a bare whole number to parse. At 10 m/s the km/h case expects 36 and
        // accepts 34 to 38, which allows for rounding and a slightly late readout.
        Assert.InRange(int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), MathF.Round(moto.currentSpeed * factor) - 2, MathF.Round(moto.currentSpeed * factor) + 2);
        // Near standstill the ranges for both units overlap and a wrong factor could pass. Just
        // above 3 m/s they are apart: about 1 to 5 against 9 to 13.
        Assert.True(moto.currentSpeed > 3f, $"the bike rides: {moto.currentSpeed} m/s");
    }
}
