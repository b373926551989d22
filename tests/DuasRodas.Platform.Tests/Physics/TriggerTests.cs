/*
 * Checks when trigger events are raised: as a body crosses a zone, when its collider or object is
 * switched off inside, and when they must not occur. Slide builds the common setup of a trigger
 * zone at the origin and a mover waiting outside it, both with an EventRecorder. The tests move
 * the body by velocity, MovePosition or a direct transform change, step the scene, and then read
 * the recorders.
 */
using System.Numerics;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Returns both recorders and the body so a test can watch either side. The zone covers x from
    /// -1 to 1 and the mover starts at -4, so nothing overlaps until a test moves it. Gravity and
    /// drag are off to keep its path level and its speed steady.
    /// </summary>
    private static (EventRecorder Zone, EventRecorder Mover, Rigidbody Body) Slide(DuasRodas.Platform.Scenes.Scene scene, bool kinematicBody)
    {
        var zone = scene.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var c = zone.AddComponent<BoxCollider>();
        c.Size = new Vector3(2, 2, 2);
        c.IsTrigger = true;
        var zoneEvents = zone.AddComponent<EventRecorder>();
        var body = PhysicsScene.Box(scene, new Vector3(-4, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Mover");
        body.UseGravity = false;
        body.IsKinematic = kinematicBody;
        body.Drag = 0f;
        return (zoneEvents, body.GameObject.AddComponent<EventRecorder>(), body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_passing_through_a_trigger_enters_stays_and_leaves_once(bool kinematic)
    {
        EventRecorder zone = null!, mover = null!;
        Rigidbody body = null!;
        using var s = new PhysicsScene(scene => (zone, mover, body) = Slide(scene, kinematic));
        body.GameObject.AddComponent<FixedHook>().Step = _ =>
        {
            // Both branches travel 0.08 m per step: a kinematic body has to be moved explicitly,
            // while a dynamic one is given its speed anew in each step.
            if (kinematic) body.MovePosition(body.Position + new Vector3(4f * 0.02f, 0, 0));
            else body.Velocity = new Vector3(4f, 0, 0);
        };
        s.Seconds(2f);
        // Both sides of the overlap must get the same events, so the same counts are checked on
        // the zone and on the mover.
        foreach (var r in new[] { zone, mover })
        {
            Assert.Equal(1, r.Count("TriggerEnter"));
            Assert.Equal(1, r.Count("TriggerExit"));
            // Inside from x = -1.25 to 1.25: 2.5 m at 4 m/s, about 31 steps.
            Assert.InRange(r.Count("TriggerStay"), 27, 33);
            Assert.Equal(0, r.Count("Collision"));
        }
        Assert.Equal("TriggerEnter Mover", zone.Log[0]);
        Assert.Equal("TriggerExit Mover", zone.Log[^1]);
        // Two seconds at 4 m/s lead from -4 to about 4, so a trigger that blocked or slowed the
        // body would leave it short of 3.5.
        Assert.True(body.Position.X > 3.5f, "the trigger stopped the body");
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    public void Switching_off_a_collider_inside_a_trigger_raises_its_exit(string what)
    {
        EventRecorder zone = null!;
        Rigidbody body = null!;
        using var s = new PhysicsScene(scene => (zone, _, body) = Slide(scene, kinematicBody: false));
        body.Transform.Position = new Vector3(0, 1, 0);
        s.Steps(5);
        Assert.Equal(1, zone.Count("TriggerEnter"));
        // The two cases take different routes, disabling the collider alone or deactivating its
        // whole object, and both must end the overlap within one step.
        if (what == "collider") body.GetComponent<BoxCollider>()!.Enabled = false;
        else body.GameObject.SetActive(false);
        s.Steps(1);
        Assert.Equal(1, zone.Count("TriggerExit"));
        // Takes the count once the exit has been raised, so any later stay event for the absent
        // collider would show as a difference.
        int stays = zone.Count("TriggerStay");
        s.Steps(5);
        Assert.Equal(stays, zone.Count("TriggerStay"));
        Assert.Equal(1, zone.Count("TriggerExit"));

        // Switched back on inside: a new enter.
        if (what == "collider") body.GetComponent<BoxCollider>()!.Enabled = true;
        else body.GameObject.SetActive(true);
        s.Steps(2);
        Assert.Equal(2, zone.Count("TriggerEnter"));
    }

    [Fact]
    public void Two_static_colliders_never_trigger_each_other_and_a_layer_pair_can_be_ignored()
    {
        EventRecorder zone = null!;
        Rigidbody body = null!;
        using var s = new PhysicsScene(scene =>
        {
            (zone, _, body) = Slide(scene, kinematicBody: false);
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 1, 0);
            // This wall sits inside the zone and neither has a Rigidbody, so the pair must stay
            // silent.
            wall.AddComponent<BoxCollider>();
        });
        body.GameObject.Layer = 9;
        // The pair is ignored before the body is put into the zone; otherwise the steps below
        // would record an enter. The empty log then covers both the ignored layer pair and the
        // static wall.
        s.World.IgnoreLayerCollision(9, 0);
        body.Transform.Position = new Vector3(0, 1, 0);
        s.Steps(5);
        Assert.Empty(zone.Log);
    }
}
