using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Physics;

/// <summary>A shape that collides or, as a trigger, reports overlaps.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}
