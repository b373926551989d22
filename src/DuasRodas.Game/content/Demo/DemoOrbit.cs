using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.content.Demo;

/// <summary>Circles the camera around a point, looking at it.</summary>
public sealed class DemoOrbit : Behaviour
{
    public Vector3 Centre;
    public float Radius = 50f;
    public float Height = 25f;
    public float DegreesPerSecond = 8f;

    /// <summary>Where on the circle it starts, in degrees (0: south of the centre, looking north along +Z).</summary>
    public float Angle;

    protected override void LateUpdate()
    {
        Angle += DegreesPerSecond * Engine.Time.DeltaTime;
        float a = Angle * MathF.PI / 180f;
        Transform.Position = Centre + new Vector3(MathF.Sin(a) * -Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Centre);
    }
}
