using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>
/// The engine's note: its pitch climbs through each gear with <c>gearRatio</c> and drops back at every shift, higher
/// gears starting a little higher; the throttle makes it louder.
/// </summary>
public sealed class EngineSound : Behaviour
{
    public davidamotofisi? moto;
    public AudioSource? source;

    /// <summary>The pitch at idle.</summary>
    public float idlePitch = 0.8f;

    /// <summary>How far the pitch climbs across one gear.</summary>
    public float gearRange = 1.1f;

    /// <summary>How much higher each gear starts than the one below.</summary>
    public float perGear = 0.08f;

    public float idleVolume = 0.35f;
    public float throttleVolume = 0.75f;

    /// <summary>The pitch of the last frame (for tests and the report).</summary>
    public float pitch;

    protected override void Start()
    {
        moto ??= GetComponent<davidamotofisi>();
        if (source is { } s && !s.IsPlaying)
        {
            s.Loop = true;
            s.Play();
        }
    }

    protected override void Update()
    {
        if (moto is null || source is null) return;
        pitch = PitchFor(moto.engineSettings.currentGear, moto.engineSettings.gearRatio, moto.currentSpeed);
        source.Pitch = pitch;
        float throttle = moto.rawCustomAccelerationAxis > 0f ? 1f : 0f;
        source.Volume = Mathx.Lerp(source.Volume, idleVolume + (throttleVolume - idleVolume) * throttle, 8f * Engine.Time.DeltaTime);
    }

    /// <summary>The pitch for a gear gate and ratio; at a standstill, or while the clutch is out (gate 0), the engine falls to idle.</summary>
    internal float PitchFor(int gear, float ratio, float speed)
    {
        if (speed < 0.5f || gear <= 0) return idlePitch + (gear <= 0 && speed >= 0.5f ? gearRange * 0.35f : 0f);
        return idlePitch + perGear * (gear - 1) + gearRange * Mathx.Clamp01(ratio);
    }
}
