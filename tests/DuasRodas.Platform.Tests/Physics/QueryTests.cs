/*
 * Checks rays, sphere casts and overlap tests against simple shapes whose hit distances can be
 * worked out by hand. The ground's top lies at y = 0, so a downward ray travels exactly its
 * starting height. The tests query the world straight after the scene is built, without stepping
 * it. One that moves an object afterwards has to call SyncTransforms before it asks again.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Platform.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(0f, 5f, 0f, 5f)]
    [InlineData(3f, 2f, -4f, 2f)]
    public void A_ray_down_hits_the_ground_at_its_height(float x, float height, float z, float expected)
    {
        using var s = new PhysicsScene(scene => PhysicsScene.Ground(scene));
        Assert.True(s.World.Raycast(new Vector3(x, height, z), -Vector3.UnitY, out var hit));
        Assert.Equal(expected, hit.Distance, 4);
        Assert.Equal(new Vector3(x, 0, z), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal("Ground", hit.Collider!.Name);
        // The ground has a collider but no Rigidbody, so a hit on it reports a collider and a null
        // body.
        Assert.Null(hit.Rigidbody);
        // The maximum distance is a hard cut: from height 5, a ray limited to 4.9 ends 0.1 above
        // the surface and reports nothing.
        Assert.False(s.World.Raycast(new Vector3(x, height, z), -Vector3.UnitY, height - 0.1f));
    }

    [Fact]
    public void Rays_skip_the_ignore_layer_triggers_when_asked_and_colliders_they_start_in()
    {
        Rigidbody bike = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            bike = PhysicsScene.Box(scene, new Vector3(0, 1, 0), Vector3.One, name: "Bike");
            // The default mask leaves this layer out, so the first ray passes through the bike to
            // the ground. Passing Layers.Everything brings the bike back as the nearest hit.
            bike.GameObject.Layer = Layers.IgnoreRaycast;
            var zone = scene.CreateObject("Zone");
            zone.Transform.Position = new Vector3(5, 1, 0);
            var z = zone.AddComponent<SphereCollider>();
            z.IsTrigger = true;
        });
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.Collider!.Name);
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, layerMask: Layers.Everything));
        Assert.Equal("Bike", hit.Collider!.Name);
        Assert.Equal(bike, hit.Rigidbody);

        // The zone is above the ground on this ray, so the trigger setting alone decides which of
        // the two is the nearest hit.
        Assert.True(s.World.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out hit, triggers: QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.Collider!.Name);
        Assert.True(s.World.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Ground", hit.Collider!.Name);

        // Starting inside the bike's box, the ray sees only what lies beyond it.
        Assert.True(s.World.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out hit, layerMask: Layers.Everything));
        Assert.Equal("Ground", hit.Collider!.Name);
        Assert.Equal(1f, hit.Distance, 4);
    }

    /// <summary>
    /// The distance is how far the centre travels, not the surface gap measured from the centre: 3
    /// - 0.5 = 2.5, and 1.2 - 0.25 = 0.95.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3f, 2.5f)]
    [InlineData(0.25f, 1.2f, 0.95f)]
    public void A_sphere_cast_stops_where_the_sphere_first_touches(float radius, float height, float expected)
    {
        using var s = new PhysicsScene(scene => PhysicsScene.Ground(scene));
        Assert.True(s.World.SphereCast(new Vector3(1, height, 1), radius, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.False(s.World.SphereCast(new Vector3(1, height, 1), radius, -Vector3.UnitY, out _, expected - 0.05f));
    }

    [Fact]
    public void A_grounded_check_by_sphere_cast_ignores_the_casters_own_capsule()
    {
        // As the walking rider does: start 2r above its feet, sweep down r + 1.
        Rigidbody rider = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            var go = scene.CreateObject("Rider");
            go.Transform.Position = new Vector3(0, 0.3f, 0);
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Center = new Vector3(0, 0.9f, 0);
            cap.Height = 1.8f;
            cap.Radius = 0.3f;
            rider = go.AddComponent<Rigidbody>();
            rider.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        // For an upright capsule the X half-extent of the bounds equals its radius, so the check
        // takes its sphere size from the collider.
        float r = rider.GetComponent<CapsuleCollider>()!.Bounds.Extents.X;
        Assert.Equal(0.3f, r, 4);
        // The sphere starts inside the rider's own capsule, so a self-hit would make this true at
        // any height. With r = 0.3 the sweep is 1.3 long. From feet at 0.3 the centre starts at
        // 0.9 and touches ground after 0.6; from feet at 1.5 it starts at 2.1 and would need 1.8.
        bool Grounded() => s.World.SphereCast(rider.Position + Vector3.UnitY * 2f * r, r, -Vector3.UnitY, out _, r + 1f);
        Assert.True(Grounded());
        rider.Transform.Position = new Vector3(0, 1.5f, 0);
        // No physics step runs after the move, so the new transform has to be pushed into the
        // world before the next query.
        s.World.SyncTransforms();
        Assert.False(Grounded());
    }

    [Fact]
    public void Overlap_tests_find_what_a_sphere_or_box_touches()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            PhysicsScene.Box(scene, new Vector3(3, 0.5f, 0), Vector3.One, name: "Crate").IsKinematic = true;
        });
        // The crate fills y = 0 to 1. The sphere reaches down to 0.9, which touches the crate but
        // stays clear of the ground, so exactly one name is expected.
        var found = s.World.OverlapSphere(new Vector3(3, 1.5f, 0), 0.6f);
        Assert.Equal(["Crate"], found.Select(c => c.Name));
        // A small sphere wholly inside the crate still counts as touching it.
        Assert.True(s.World.CheckSphere(new Vector3(3, 0.5f, 0), 0.1f));
        Assert.False(s.World.CheckSphere(new Vector3(3, 2.5f, 0), 0.4f));
        // The box is centred on y = 0, where the crate's underside meets the ground's top, so it
        // finds both.
        Assert.Equal(2, s.World.OverlapBox(new Vector3(3, 0, 0), new Vector3(0.2f), Quaternion.Identity).Length);
    }
}
