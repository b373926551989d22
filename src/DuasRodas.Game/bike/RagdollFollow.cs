using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.bike;

/// <summary>
/// The ragdoll's limb following: when the copy appears it takes the seated rider's pose bone by bone and the
/// bike's velocity, so the rider leaves the bike the way they sat on it and tumbles on from there.
/// </summary>
public sealed class RagdollFollow : Behaviour
{
    /// <summary>The bike thrown from; offline the first bike of the scene.</summary>
    public davidamotofisi? moto;

    /// <summary>An extra push, in units per second, along the bike's forward and up (a rider flies over the bars).</summary>
    public Vector3 launch = new(0f, 1.5f, 1f);

    /// <summary>How much of the bike's spin the limbs take.</summary>
    public float spinShare = 0.5f;

    internal bool Placed { get; private set; }

    protected override void Start()
    {
        moto ??= Scene!.FindFirst<davidamotofisi>();
        Place();
    }

    /// <summary>Puts every bone where the seated rider's bone is and gives it the bike's motion.</summary>
    internal void Place()
    {
        if (moto is null) return;
        var seated = moto.GetComponentInChildren<RiderRig>(includeInactive: true);
        var own = GetComponent<RiderRig>();
        if (own is null) return;
        own.Bind();
        var bikeRb = moto.rb ?? moto.GetComponent<Rigidbody>();
        var velocity = bikeRb?.Velocity ?? Vector3.Zero;
        var spin = (bikeRb?.AngularVelocity ?? Vector3.Zero) * spinShare;
        var push = moto.Transform.TransformDirection(launch);
        if (seated is not null)
        {
            // Top-down, so every child is placed after its parent moved.
            for (int i = 0; i < RiderRig.BoneNames.Length; i++)
            {
                var from = seated.Bone(i);
                var to = own.Bone(i);
                if (from is null || to is null) continue;
                to.SetPositionAndRotation(from.Position, from.Rotation);
            }
        }
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            body.Velocity = velocity + push;
            body.AngularVelocity = spin;
        }
        Placed = true;
    }
}
