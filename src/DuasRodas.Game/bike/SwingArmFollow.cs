using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>The drawn swing arm: pivots about its X axis so that its far end stays on the rear wheel's axle.</summary>
public sealed class SwingArmFollow : Behaviour
{
    public Transform? wheel;

    private Vector3 _restEnd;
    private bool _bound;

    protected override void Start() => Bind();

    private void Bind()
    {
        if (wheel is null || Transform.Parent is null) return;
        _restEnd = Transform.Parent.InverseTransformPoint(wheel.Position) - Transform.LocalPosition;
        _bound = _restEnd.LengthSquared() > 1e-6f;
    }

    protected override void LateUpdate()
    {
        if (!_bound || wheel is null || Transform.Parent is null) return;
        var now = Transform.Parent.InverseTransformPoint(wheel.Position) - Transform.LocalPosition;
        // The angle in the parent's YZ plane from where the axle was at rest to where it is now.
        float rest = MathF.Atan2(_restEnd.Y, -_restEnd.Z);
        float cur = MathF.Atan2(now.Y, -now.Z);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, cur - rest);
    }
}
