using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.character;

/// <summary>Moves its object at a constant world velocity.</summary>
public sealed class Movement : Behaviour
{
    public Vector3 naoseipraqkk;

    protected override void Update() => Transform.Position += naoseipraqkk * Engine.Time.DeltaTime;
}
