/*
 * Rides the map's bike from rest with the forward key, once for each stored control scheme, and
 * checks the speed it reaches.
 */
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>The riding controls of the single-player map, in either scheme the workshop stores.</summary>
public class RidingControlsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Either_scheme_rides_the_bike_up_to_speed_with_the_forward_control(int scheme)
    {
        // The scheme is stored before the map starts, so the bike is ridden under it from the
        // first frame.
        using var t = WorldTestEngine.InGame(p => p.SetInt("IdSelect", scheme), helpSeen: false);
        t.Step(2);
        t.Engine.ActiveScene.FindFirst<character.subirmotoca>()!.EntrarnoCarro();
        t.Step(10);
        var body = t.Engine.ActiveScene.FindWithTag("Motos")!.GetComponent<Rigidbody>()!;

        t.Input.Press(Key.W);
        t.Run(5f);
        t.Input.Release(Key.W);
        // Read right after the key is released, with no step between, so the bike has not slowed
        // yet.
        float speed = body.Velocity.Length();
        Assert.True(speed > 10f, $"scheme {scheme}: {speed} m/s after 5 s of the forward control");
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }
}
