using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.content.Demo;

/// <summary>Moves its object round a circle (facing along it) and, with a bounce, up and down.</summary>
public sealed class DemoMover : Behaviour
{
    public float Radius = 10f;

    /// <summary>Radians per second round the circle (negative: the other way round).</summary>
    public float Speed = 0.5f;

    public float Height = 1f;

    public float Bounce;

    private Vector3 _centre;
    private float _t;

    protected override void Start() => _centre = Transform.Position with { Y = 0f };

    protected override void Update()
    {
        _t += Engine.Time.DeltaTime;
        float a = _t * Speed;
        var p = _centre + new Vector3(MathF.Cos(a) * Radius, Height + MathF.Abs(MathF.Sin(_t * 2.5f)) * Bounce, MathF.Sin(a) * Radius);
        if (Radius > 0f)
        {
            var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * MathF.Sign(Speed);
            Transform.SetPositionAndRotation(p, Transform.LookRotation(tangent));
        }
        else
        {
            Transform.Position = p;
            Transform.Rotate(0f, 40f * Engine.Time.DeltaTime, 0f);
        }
    }
}
