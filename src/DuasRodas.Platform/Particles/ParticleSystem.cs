using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left to live.</summary>
    public float Life;

    /// <summary>Seconds it was born with.</summary>
    public float StartLife;

    public Color Color;
    public float Size;
}

/// <summary>
/// A CPU particle system: while playing it emits from its object's position at <see cref="RateOverTime"/>,
/// and every frame it moves its particles by their velocity and gravity and ages them. The desktop draws
/// <see cref="Particles"/> as camera-facing squares.
/// </summary>
/// <remarks>
/// Particles are kept in one preallocated array of <see cref="MaxParticles"/>; nothing is allocated per frame.
/// While switched on the system is in its scene's <c>Registry&lt;ParticleSystem&gt;()</c>. Main thread only.
/// </remarks>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private uint _seed = 0x9E3779B9u;

    /// <summary>Particles emitted per second while playing.</summary>
    public float RateOverTime = 60f;

    public float StartLifetime = 0.5f;

    /// <summary>Speed along the emission direction at birth.</summary>
    public float StartSpeed = 4f;

    /// <summary>How far from the direction a particle may leave, 0 (a line) to 1 (a half sphere).</summary>
    public float Spread = 0.5f;

    /// <summary>The emission direction in the object's local frame.</summary>
    public Vector3 Direction = Vector3.UnitY;

    public float StartSize = 0.08f;

    /// <summary>Size at death as a fraction of the size at birth.</summary>
    public float EndSizeFactor = 0.3f;

    public Color StartColor = new(1f, 0.85f, 0.3f);

    /// <summary>Colour at death; opacity fades with it.</summary>
    public Color EndColor = new(1f, 0.3f, 0f, 0f);

    /// <summary>Multiplies world gravity (−9.81 on Y).</summary>
    public float GravityModifier = 1f;

    public int MaxParticles = 256;

    /// <summary>Whether it starts playing when it is switched on.</summary>
    public bool PlayOnAwake;

    /// <summary>True while it emits.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting; playing on is not a restart.</summary>
    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops and removes every live particle.</summary>
    public void Clear()
    {
        IsPlaying = false;
        _count = 0;
        _emitDebt = 0f;
    }

    /// <summary>Emits <paramref name="count"/> particles at once (whether playing or not).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var origin = Transform.Position;
        var dir = Transform.TransformDirection(Direction.LengthSquared() > 0f ? Vector3.Normalize(Direction) : Vector3.UnitY);
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            var jitter = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f) * Spread;
            var v = dir + jitter;
            if (v.LengthSquared() < 1e-6f) v = dir;
            float speed = StartSpeed * (0.6f + 0.4f * Next());
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Normalize(v) * speed,
                Life = StartLifetime,
                StartLife = StartLifetime,
                Color = StartColor,
                Size = StartSize,
            };
        }
    }

    /// <summary>Ages, moves and (while playing) emits over <paramref name="dt"/> seconds; the frame hook calls it.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Life -= dt;
            if (p.Life <= 0f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float age = p.StartLife > 0f ? 1f - p.Life / p.StartLife : 1f;
            p.Color = Color.Lerp(StartColor, EndColor, age);
            p.Size = StartSize * (1f + (EndSizeFactor - 1f) * age);
            i++;
        }
        if (!IsPlaying) return;
        _emitDebt += RateOverTime * dt;
        int n = (int)_emitDebt;
        if (n <= 0) return;
        _emitDebt -= n;
        Emit(n);
    }

    protected internal override void OnEnable()
    {
        Scene?.Registry<ParticleSystem>().Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Scene?.Registry<ParticleSystem>().Remove(this);

    protected internal override void Update() => Simulate(Engine.Time.DeltaTime);

    private void EnsureCapacity()
    {
        int max = System.Math.Max(1, MaxParticles);
        if (_particles.Length == max) return;
        var a = new Particle[max];
        _count = System.Math.Min(_count, max);
        Array.Copy(_particles, a, _count);
        _particles = a;
    }

    // A small xorshift: particles need no cryptographic randomness, and runs stay repeatable.
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / 16777216f;
    }
}
