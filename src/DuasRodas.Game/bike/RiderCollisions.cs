using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.bike;

/// <summary>
/// The seated rider's body parts sit inside the bike: they neither touch the bike's own colliders nor each other,
/// so the physics world never tests those pairs. Contacts with the world (the ground under a falling rider) stay.
/// </summary>
public sealed class RiderCollisions : Behaviour
{
    protected override void Start()
    {
        var physics = Scene!.Physics;
        var own = GetComponentsInChildren<Collider>(includeInactive: true);
        var bike = Transform.Root.GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var a in own)
            foreach (var b in bike)
                if (a != b) physics.IgnoreCollision(a, b);
    }
}
