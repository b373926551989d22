/*
 * Rides one bike on the track scene and checks what hangs on the ride: the engine sound, the
 * rider's pose, the ride report and the stand. xUnit builds a new instance for each test, so the
 * constructor gives each its own engine with the bike settled for 25 steps, and Dispose ends it.
 * The tests then press keys or call a component, run the engine for a while and read the state
 * that results.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Pista;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Bike;

public sealed class RiderAndSoundTests : IDisposable
{
    private readonly BikeTestEngine _t;
    private readonly davidamotofisi _moto;

    public RiderAndSoundTests()
    {
        var scenes = new SceneList();
        PistaScene.Register(scenes);
        _t = new BikeTestEngine(scenes);
        _t.Engine.Prefs.SetInt("IdBike", 1);
        _t.Engine.LoadSceneNow(PistaScene.Name);
        _moto = _t.Engine.ActiveScene.FindFirst<davidamotofisi>()!;
        _t.Step(25);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// In gear 1 the pitch goes from 0.8 at ratio 0 to 1.9 at ratio 1. The last row has half the
    /// ratio in gear 2 but a speed of 0.2, and still expects 0.8: near standstill the ratio does
    /// not count.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 5f, 0.8f)]
    [InlineData(1, 1f, 5f, 1.9f)]
    [InlineData(3, 0.5f, 12f, 1.51f)]
    [InlineData(0, 0.5f, 12f, 1.185f)]
    [InlineData(2, 0.5f, 0.2f, 0.8f)]
    public void The_engine_pitch_climbs_through_each_gear_and_drops_at_the_shift(int gear, float ratio, float speed, float pitch)
    {
        var sound = _moto.GetComponent<EngineSound>()!;
        Assert.Equal(pitch, sound.PitchFor(gear, ratio, speed), 3);
    }

    [Fact]
    public void The_engine_sound_plays_a_generated_loop_that_follows_the_ride()
    {
        var sound = _moto.GetComponent<EngineSound>()!;
        Assert.True(sound.source!.IsPlaying);
        Assert.True(sound.source.Loop);
        Assert.True(sound.source.Clip!.Samples > 1000);
        float idle = sound.source.Pitch;
        _t.Input.Press(Key.W);
        _t.Run(2f);
        Assert.True(sound.source.Pitch > idle + 0.2f, $"pitch {sound.source.Pitch} at {_moto.currentSpeed:0.0} u/s");
        // Worked out again from the gear, ratio and speed left by the last step, so a pitch that
        // lags behind the ride fails here.
        Assert.Equal(sound.PitchFor(_moto.engineSettings.currentGear, _moto.engineSettings.gearRatio, _moto.currentSpeed), sound.source.Pitch, 3);
    }

    [Fact]
    public void The_seated_rider_leans_into_the_turn_and_sits_back_in_a_wheelie()
    {
        var rig = _moto.GetComponentInChildren<RiderRig>()!;
        var spine = rig.bones[RiderRig.Spine]!;
        var rest = rig.restRotations[RiderRig.Spine];
        _t.Input.Press(Key.W);
        _t.StepUntil(() => _moto.currentSpeed > 8f, 500);
        _t.Input.Press(Key.D);
        _t.Run(1f);
        // Leaning right: the spine rolls right (negative Z) on top of its rest pose.
        var turn = Quaternion.Inverse(rest) * spine.LocalRotation;
        Assert.True(Euler.DeltaAngle(0f, Euler.FromQuaternion(turn).Z) < -3f, $"spine roll {Euler.FromQuaternion(turn).Z}");
        _t.Input.Release(Key.D);
        _t.Run(1f);
        _t.Input.Press(Key.LeftShift);
        _t.Run(1f);
        // Taking the rest pose off leaves the lean itself, and leaning back is a negative X angle.
        // The second without D gives the roll of the turn time to fade before the wheelie.
        var back = Quaternion.Inverse(rest) * spine.LocalRotation;
        Assert.True(Euler.DeltaAngle(0f, Euler.FromQuaternion(back).X) < -8f, $"spine pitch {Euler.FromQuaternion(back).X}");
    }

    [Fact]
    public void The_report_tells_the_top_speed_gear_wheelie_time_and_crashes()
    {
        _t.Input.Press(Key.W);
        _t.Run(3f);
        _t.Input.Press(Key.LeftShift);
        _t.Run(1.5f);
        var bike = (Dictionary<string, object?>)BikeReport.Bike(_t.Engine)!;
        // The values are boxed, so the casts need the exact type: a maxSpeed stored as a double
        // would throw.
        Assert.True((float)bike["maxSpeed"]! > 8f);
        Assert.True((int)bike["maxGear"]! >= 2);
        Assert.True((float)bike["wheelieTime"]! > 0.5f);
        Assert.Equal(0, bike["crashes"]);
        Assert.Equal("riding", BikeReport.RiderState(_t.Engine));
    }

    [Fact]
    public void On_the_track_the_get_off_button_parks_the_bike_and_takes_it_off_the_stand()
    {
        var stand = _moto.GetComponent<StandToggle>()!;
        var rb = _moto.rb!;
        stand.SairdoCarro();
        _t.Run(2f);
        Assert.Equal(Platform.Physics.RigidbodyConstraints.FreezeAll, rb.Constraints);
        Assert.Equal(5f, Euler.DeltaAngle(0f, _moto.Transform.EulerAngles.Z), 0);
        Assert.False(_moto.Enabled);
        Assert.Equal("onFoot", BikeReport.RiderState(_t.Engine));
        // The same call is the way back: it lifts the freeze and enables the riding component
        // again.
        stand.SairdoCarro();
        _t.Run(0.5f);
        Assert.True(_moto.Enabled);
        Assert.Equal(Platform.Physics.RigidbodyConstraints.None, rb.Constraints);
    }
}
