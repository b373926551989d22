using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>What a ride did, for run reports: top speed, top gear, seconds on the back wheel, crashes.</summary>
public sealed class BikeTelemetry : Behaviour
{
    public davidamotofisi? moto;

    public float maxSpeed;
    public int maxGear;

    /// <summary>Seconds of asked-for wheelie with the nose more than 10° up.</summary>
    public float wheelieTime;

    protected override void Start() => moto ??= GetComponent<davidamotofisi>();

    protected override void FixedUpdate()
    {
        if (moto is null) return;
        if (moto.currentSpeed > maxSpeed) maxSpeed = moto.currentSpeed;
        if (moto.engineSettings.currentGear > maxGear) maxGear = moto.engineSettings.currentGear;
        float pitch = -Euler.DeltaAngle(0f, moto.Transform.EulerAngles.X);
        if (pitch > 10f && moto.wheelieInput && moto.rawCustomAccelerationAxis > 0f) wheelieTime += Engine.Time.DeltaTime;
    }
}
