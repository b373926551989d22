using System.Numerics;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.content.Pista;

/// <summary>What stands on the handling pad in front of the bike.</summary>
public enum PadFeature
{
    /// <summary>Flat ground only.</summary>
    None,

    /// <summary>A kerb across the path, <see cref="HandlingPad.KerbDistance"/> ahead, with a raised sidewalk behind it.</summary>
    Kerb,

    /// <summary>A ramp up to <see cref="HandlingPad.RampHeight"/> that ends in a drop back to the ground.</summary>
    Ramp,
}

/// <summary>
/// A flat test pad for riding a bike headless through set manoeuvres: a ground slab with the default ground
/// material (as the city's streets) and, ahead of the bike's start, one kerb or one ramp.
/// </summary>
public static class HandlingPad
{
    public const string GroundTag = "Ground";
    public const float KerbDistance = 12f;
    public const float RampHeight = 2f;
    public const float RampLength = 8f;
    public const float RampDistance = 10f;

    /// <summary>
    /// Builds the pad with the bike <paramref name="bikeIndex"/> (or <paramref name="spec"/> in its place) at the origin facing +Z. A kerb of
    /// <paramref name="kerbHeight"/> crosses the path at <paramref name="kerbAngle"/> degrees to the heading (90: head-on).
    /// </summary>
    public static GameObject Build(Scene scene, int bikeIndex, PadFeature feature, float kerbHeight = 0.1f, float kerbAngle = 90f, BikeSpec? spec = null)
    {
        var ground = scene.CreateObject("Chao");
        ground.Tag = GroundTag;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(4000f, 1f, 4000f) });

        if (feature == PadFeature.Kerb)
        {
            // The sidewalk: a slab whose near edge is the kerb, turned so the bike meets the edge at the given angle.
            var walk = scene.CreateObject("Calcada");
            float yaw = 90f - kerbAngle;
            var normal = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0f, yaw, 0f));
            walk.Transform.Rotation = Euler.ToQuaternion(0f, yaw, 0f);
            walk.Transform.Position = new Vector3(0f, kerbHeight * 0.5f, 0f) + normal * (KerbDistance + 100f);
            walk.AddComponent(new BoxCollider { Size = new Vector3(400f, kerbHeight, 200f) });
        }
        else if (feature == PadFeature.Ramp)
        {
            float angle = MathF.Atan2(RampHeight, RampLength);
            float slope = MathF.Sqrt(RampHeight * RampHeight + RampLength * RampLength);
            const float Thick = 1f;
            var ramp = scene.CreateObject("Rampa");
            ramp.Transform.Rotation = Euler.ToQuaternion(-angle * Mathx.Rad2Deg, 0f, 0f);
            // The slab's top face runs from the ground at the foot to the ramp's height at its lip.
            var mid = new Vector3(0f, RampHeight * 0.5f, RampDistance + RampLength * 0.5f);
            var down = Vector3.Transform(-Vector3.UnitY, ramp.Transform.Rotation) * (Thick * 0.5f);
            ramp.Transform.Position = mid + down;
            ramp.AddComponent(new BoxCollider { Size = new Vector3(6f, Thick, slope) });
        }

        spec ??= BikeCatalog.All[bikeIndex];
        var bike = scene.Instantiate(BikeFactory.Build(spec, bikeIndex), new Vector3(0f, spec.RearRadius + 0.01f, 0f), Quaternion.Identity);
        return bike;
    }
}
