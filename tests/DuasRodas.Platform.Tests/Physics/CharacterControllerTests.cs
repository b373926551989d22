/*
 * Drives a kinematic capsule over simple box scenes and checks where it ends up and which contacts
 * it reports. A test builds its scene in the PhysicsScene callback, which also fills the captured
 * controller variables, then moves the controller once per physics step and inspects its position,
 * flags or recorded events. Expected positions follow from the block sizes, the capsule radius and
 * the skin width.
 */
using System.Numerics;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Tests.Physics;

public class CharacterControllerTests
{
    private static CharacterController Walker(Scene scene, Vector3 at, string name = "Walker")
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        var cc = go.AddComponent<CharacterController>();
        // Half the height as centre offset puts the capsule's feet at the object's origin, so the
        // tests can read Position.Y as the height of the feet.
        cc.Center = new Vector3(0, 1f, 0);
        cc.Height = 2f;
        cc.Radius = 0.4f;
        return cc;
    }

    private static void Block(Scene scene, string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = center;
        if (rotation is { } r) go.Transform.Rotation = r;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Walks for <paramref name="seconds"/> at <paramref name="velocity"/> with gravity, a move per frame.</summary>
    private static void Walk(PhysicsScene s, CharacterController cc, Vector3 velocity, float seconds)
    {
        for (int i = 0; i < (int)(seconds / 0.02f); i++)
        {
            // Move takes a displacement, not a velocity, hence the 0.02 s factor. The downward
            // part is a constant 5 m/s, or 0.1 m a frame, and does not build up; it keeps the
            // walker pressed to the ground.
            cc.Move((velocity + new Vector3(0, -5f, 0)) * 0.02f);
            s.Steps(1);
        }
    }

    [Fact]
    public void It_stands_on_the_ground_and_is_grounded()
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            cc = Walker(scene, new Vector3(0, 1f, 0));
        });
        // The feet start 1 m up and come down at 5 m/s, so they land after about 0.2 s and rest
        // for the remainder.
        Walk(s, cc, Vector3.Zero, 1f);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, cc.SkinWidth + 0.01f);
    }

    [Fact]
    public void It_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            Block(scene, "Wall", new Vector3(0, 1.5f, 3f), new Vector3(20, 3, 1));
            cc = Walker(scene, new Vector3(0, 0.05f, 0));
        });
        // Unhindered, the walk would cover 3 m along x and 6 m along z. The wall ends the z motion
        // near 2.1, while x must keep most of its 3 m.
        Walk(s, cc, new Vector3(1f, 0, 2f), 3f);
        var p = cc.Transform.Position;
        // The wall's face is at z = 2.5: the capsule of radius 0.4 stops short of it and slides on along x.
        Assert.InRange(p.Z, 2.5f - 0.4f - cc.SkinWidth - 0.02f, 2.5f - 0.4f + 0.001f);
        Assert.True(p.X > 2.5f, $"it did not slide along the wall: {p}");
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void It_steps_onto_ledges_lower_than_its_step_offset(float ledge, bool climbs)
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            // Centred at half its height, the ledge rests on the ground, and it spans z from 2 to
            // 8. The two heights lie on either side of the step offset of 0.3.
            Block(scene, "Ledge", new Vector3(0, ledge * 0.5f, 5f), new Vector3(10, ledge, 6));
            cc = Walker(scene, new Vector3(0, 0.05f, 0));
            cc.StepOffset = 0.3f;
        });
        Walk(s, cc, new Vector3(0, 0, 2f), 3f);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, $"it did not step up: {p}");
            Assert.InRange(p.Y, ledge - 0.01f, ledge + cc.SkinWidth + 0.02f);
        }
        else
        {
            // The near face is at z = 2, so a blocked capsule of radius 0.4 stays below about 1.6;
            // the limit of 1.61 leaves 0.01 of tolerance.
            Assert.True(p.Z < 2f - 0.39f, $"it climbed a ledge of {ledge}: {p}");
            Assert.True(p.Y < 0.1f);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void It_walks_up_slopes_gentler_than_its_slope_limit(float slope, bool climbs)
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope * MathF.PI / 180f);
            // The rotated offset places the middle of the ramp's lower top edge at (0, 0, 2),
            // level with the ground, whatever the slope. The negative angle about X makes it rise
            // towards +z, the way the walker goes.
            Block(scene, "Ramp", new Vector3(0, 0, 2f) + Vector3.Transform(new Vector3(0, -0.5f, 10f), tilt), new Vector3(10, 1, 20), tilt);
            cc = Walker(scene, new Vector3(0, 0.05f, 0));
            cc.SlopeLimit = 45f;
        });
        // Eight metres of walking leave about six after reaching the ramp, ample to pass 1.5 m of
        // height at 25 degrees.
        Walk(s, cc, new Vector3(0, 0, 2f), 4f);
        var p = cc.Transform.Position;
        if (climbs) Assert.True(p.Y > 1.5f, $"it did not walk up a {slope}° slope: {p}");
        else Assert.True(p.Y < 0.5f, $"it walked up a {slope}° slope: {p}");
    }

    [Fact]
    public void Two_walkers_pressing_on_each_other_report_a_lasting_contact()
    {
        CharacterController a = null!, b = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            a = Walker(scene, new Vector3(0, 0.05f, 0), "A");
            b = Walker(scene, new Vector3(1.5f, 0.05f, 0), "B");
        });
        var events = a.GameObject.AddComponent<EventRecorder>();
        // The surfaces start 1.5 - 0.8 = 0.7 m apart and close by 0.06 m a frame, so they touch
        // after about 12 of the 100 frames. That leaves well over 60 for stay events, with a
        // single enter and no exit to show that the contact does not flicker.
        for (int i = 0; i < 100; i++)
        {
            a.Move(new Vector3(0.03f, -0.1f, 0));
            b.Move(new Vector3(-0.03f, -0.1f, 0));
            s.Steps(1);
        }
        Assert.Equal(1, events.Count("CollisionEnter B"));
        Assert.True(events.Count("CollisionStay B") > 60, "no lasting contact");
        Assert.Equal(0, events.Count("CollisionExit B"));
        // Two radii of 0.4 make 0.8 the least distance between the centres, less 0.01 of
        // tolerance.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.8f - 0.01f, "they walked into each other");
    }
}
