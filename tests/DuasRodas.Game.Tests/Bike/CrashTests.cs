/*
 * Drives a crash of the motorbike from start to finish without a real collision: tests hand a
 * velocity straight to Impact, or flip onBike, then advance the engine by steps or seconds and
 * look at what has changed. Most tests get their bike from Build, which loads a scene, lets it
 * settle and returns the pieces in a Crash record. The camera test and the two tests of the
 * falling rider assemble their own scenes, because they need other components around the bike.
 * Timing is checked by sampling shortly before and shortly after each expected moment, so the
 * order and length of the Run calls matter.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.Tests.Bike;

public sealed class CrashTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each one starts with its
    /// own engine, clock and log, and LogCount sees only what that case wrote.
    /// </summary>
    private readonly BikeTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Inactive is null unless Build was asked for inactive colliders; a test that reads it must
    /// pass that flag.
    /// </summary>
    private sealed record Crash(TestRig Rig, scriptqueda Queda, GameObject Template, GameObject Rider, GameObject Panel, GameObject? Inactive);

    /// <summary>
    /// The hips child matters to the camera test, which expects the camera to settle on a transform
    /// of exactly this name under the copied root.
    /// </summary>
    private static GameObject RagdollTemplate()
    {
        var root = new GameObject("Ragdoll");
        var hips = new GameObject("mixamorig:Hips");
        hips.Transform.SetParent(root.Transform, false);
        return root;
    }

    private Crash Build(bool inactiveColliders = false, bool onBike = true, bool withTemplate = true)
    {
        // Filled in by the callback given to Load, so the callback must have run before the return
        // at the end, where the null check is waived.
        Crash? c = null;
        _t.Load(scene =>
        {
            var rig = TestRig.Build(scene, height: 0.4f, hover: false, touchAxes: true);
            var template = RagdollTemplate();
            var rider = new GameObject("Piloto");
            rider.Transform.SetParent(rig.Body.Transform, false);
            var panel = scene.CreateObject("Painelquedas");
            panel.SetActive(false);
            GameObject? inactive = null;
            if (inactiveColliders)
            {
                inactive = new GameObject("ColisoresQueda");
                inactive.Transform.SetParent(rig.Body.Transform, false);
                inactive.SetActive(false);
            }
            // The threshold of 9 is the number that the speeds in the tests are chosen around: 12
            // and 15 throw the rider, 9 and 3 do not. A null template is a supported setup and has
            // its own test.
            var q = rig.Body.AddComponent(new scriptqueda
            {
                onBike = onBike,
                impactThreshold = 9f,
                ragdollPrefab = withTemplate ? template : null,
                Painelquedas = panel,
                inactiveColliders = inactive,
                paymotos = rider,
            });
            c = new Crash(rig, q, template, rider, panel, inactive);
        });
        // These 20 steps come before any hit, so GameTime is already above zero when a test starts
        // its own timing.
        _t.Step(20);
        return c!;
    }

    /// <summary>
    /// Counts only copies still alive at the top level of the scene. The template is named without
    /// the "(Clone)" suffix, so it is not counted, and a destroyed copy drops out even if it is
    /// still listed.
    /// </summary>
    private int Ragdolls() => _t.Engine.ActiveScene.Roots.Count(r => r.Name == "Ragdoll(Clone)" && !r.IsDestroyed);

    /// <summary>
    /// The comparison is strict: a hit at exactly 9 leaves the rider on, 9.001 throws him. The
    /// speed goes in along negative Z here and along positive Z or X elsewhere, so length decides
    /// and not direction.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(9.001f, true)]
    [InlineData(20f, true)]
    [InlineData(3f, false)]
    public void Only_a_hit_faster_than_the_threshold_throws_the_rider(float speed, bool thrown)
    {
        var c = Build();
        c.Queda.Impact(new Vector3(0f, 0f, -speed));
        Assert.Equal(thrown, c.Queda.dislodged);
    }

    [Fact]
    public void Without_a_ragdoll_template_no_hit_throws_the_rider()
    {
        // The hit of 50 is far over the threshold of 9, which leaves the missing template as the
        // only reason for the rider to stay on.
        var c = Build(withTemplate: false);
        c.Queda.Impact(new Vector3(50f, 0f, 0f));
        Assert.False(c.Queda.dislodged);
    }

    [Fact]
    public void A_crash_copies_the_ragdoll_at_1_16_scale_and_moves_the_centre_of_mass_to_the_box()
    {
        var c = Build();
        c.Queda.Impact(new Vector3(0f, 0f, 12f));
        _t.Step(1);
        Assert.Equal(1, Ragdolls());
        // The template itself ends up scaled, not just the copy made from it. A change that scales
        // only the copy would fail here.
        Assert.Equal(new Vector3(1.16f, 1.16f, 1.16f), c.Template.Transform.LocalScale);
        Assert.Equal(new Vector3(1.16f, 1.16f, 1.16f), c.Queda.instantiatedRagdoll!.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), c.Rig.Rb.CenterOfMass);
        Assert.Equal(1, _t.LogCount("resetar o jogo e chamar um anuncio"));
    }

    /// <summary>
    /// The second hit comes 2 s after the first and must neither add a ragdoll nor restart the
    /// wait. At 5.5 s the first wait of 4.8 s is over, whereas a wait restarted at 2 s would last
    /// until 6.8 s and dislodged would still be true.
    /// </summary>
    [Fact]
    public void Two_hits_within_4_8_s_make_one_ragdoll_and_every_crash_sets_the_same_scale()
    {
        var c = Build();
        c.Queda.Impact(new Vector3(0f, 0f, 12f));
        _t.Run(2f);
        c.Queda.Impact(new Vector3(0f, 0f, 15f));
        _t.Run(1f);
        Assert.Equal(1, Ragdolls());
        _t.Run(2.5f);
        Assert.False(c.Queda.dislodged);
        Assert.Equal(0, Ragdolls());
        c.Queda.Impact(new Vector3(0f, 0f, 12f));
        _t.Step(1);
        Assert.Equal(1, Ragdolls());
        // Checks that the scale is set and not multiplied: a second multiplication would give 1.16
        // x 1.16 = 1.3456.
        Assert.Equal(new Vector3(1.16f, 1.16f, 1.16f), c.Template.Transform.LocalScale);
    }

    [Fact]
    public void Without_inactive_colliders_the_controller_is_switched_0_25_s_after_each_change()
    {
        var c = Build();
        var moto = c.Rig.Moto;
        c.Queda.Impact(new Vector3(0f, 0f, 12f));
        // The samples at 0.2 s and 0.3 s enclose the 0.25 s delay; the same pair is used again
        // after the reset.
        _t.Run(0.2f);
        Assert.True(moto.Enabled, "the controller keeps driving for 0.25 s");
        _t.Run(0.1f);
        Assert.False(moto.Enabled);
        Assert.True(c.Rider.ActiveSelf, "without inactive colliders the rider figure stays");
        // Back after 4.8 s, and the controller 0.25 s after that.
        _t.StepUntil(() => !c.Queda.dislodged, 400, what: "the reset");
        // The clock also holds the settling steps made in Build, so the range lies above the bare
        // 4.8 s.
        Assert.InRange(_t.Engine.Time.GameTime, 5.0f, 5.3f);
        _t.Run(0.2f);
        Assert.False(moto.Enabled);
        _t.Run(0.1f);
        Assert.True(moto.Enabled);
        // The crash moved the centre of mass, so the reset has to put back the controller's own
        // offset or the bike would handle differently after a fall.
        Assert.Equal(moto.centerOfMassOffset, c.Rig.Rb.CenterOfMass);
    }

    [Fact]
    public void With_inactive_colliders_the_wheels_colliders_and_the_controller_go_off_at_once()
    {
        var c = Build(inactiveColliders: true);
        var moto = c.Rig.Moto;
        // Fetched before the hit so that the same two collider objects can be checked while off
        // and again once restored.
        var front = moto.motoGeometry.fPhysicsWheel!.GetComponent<SphereCollider>()!;
        var rear = moto.motoGeometry.rPhysicsWheel!.GetComponent<SphereCollider>()!;
        c.Queda.Impact(new Vector3(0f, 0f, 12f));
        _t.Step(1);
        Assert.False(moto.Enabled);
        Assert.False(front.Enabled);
        Assert.False(rear.Enabled);
        Assert.True(c.Inactive!.ActiveSelf);
        Assert.False(c.Rider.ActiveSelf, "the rider figure hides while the ragdoll flies");
        _t.Run(4.8f);
        // One step beyond the 4.8 s lets the reset take effect before its results are read. Here
        // the controller is back at once, without the extra 0.25 s of the other setup.
        _t.Step(1);
        Assert.True(moto.Enabled);
        Assert.True(front.Enabled);
        Assert.True(rear.Enabled);
        Assert.False(c.Inactive.ActiveSelf);
        Assert.True(c.Rider.ActiveSelf);
    }

    [Fact]
    public void The_reset_shows_the_crash_panel_after_4_8_s_and_logs_after_the_second_wait()
    {
        var c = Build();
        c.Queda.Impact(new Vector3(0f, 0f, 12f));
        _t.Run(4.7f);
        Assert.True(c.Queda.dislodged);
        Assert.False(c.Panel.ActiveSelf);
        _t.Run(0.2f);
        Assert.False(c.Queda.dislodged);
        Assert.True(c.Panel.ActiveSelf);
        Assert.Null(c.Queda.instantiatedRagdoll);
        // Together with the 4.9 s already run this reaches 11.6 s after the hit with no log line
        // yet; the next 0.2 s must bring it, so the second wait ends between 11.6 and 11.8 s.
        _t.Run(6.7f);
        Assert.Equal(0, _t.LogCount("Reset Position"));
        _t.Run(0.2f);
        Assert.Equal(1, _t.LogCount("Reset Position"));
    }

    /// <summary>
    /// Follows one parking sequence through its stages. After about 0.1 s the bars are partly over,
    /// after 0.3 s they are at the stop and the controller is off, after 1.2 s the body is still
    /// free, and after 1.7 s it is frozen at 5 degrees.
    /// </summary>
    [Fact]
    public void Getting_off_parks_the_bike_bars_left_then_off_then_a_5_degree_lean_and_frozen()
    {
        var c = Build();
        var moto = c.Rig.Moto;
        Assert.Equal(RigidbodyConstraints.None, c.Rig.Rb.Constraints);
        c.Queda.onBike = false;
        _t.Step(1);
        _t.Run(0.1f);
        Assert.InRange(moto.customSteerAxis, -0.8f, -0.4f);
        _t.Run(0.2f);
        Assert.InRange(moto.customSteerAxis, -1.2f, -1.0f);
        Assert.False(moto.Enabled);
        Assert.NotEqual(RigidbodyConstraints.FreezeAll, c.Rig.Rb.Constraints);
        _t.Run(0.9f);
        Assert.NotEqual(RigidbodyConstraints.FreezeAll, c.Rig.Rb.Constraints);
        _t.Run(0.5f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, c.Rig.Rb.Constraints);
        Assert.Equal(5f, Euler.DeltaAngle(0f, c.Rig.Body.Transform.EulerAngles.Z), 1);
        // A further second shows that the lean stays at 5 degrees and does not go on growing once
        // parked.
        _t.Run(1f);
        Assert.Equal(5f, Euler.DeltaAngle(0f, c.Rig.Body.Transform.EulerAngles.Z), 1);
    }

    [Fact]
    public void Getting_on_stands_the_bike_up_and_unfreezes_it_when_the_controller_comes_back()
    {
        var c = Build(onBike: false);
        // Two seconds are enough for the whole parking sequence, which the test above sees
        // finished by 1.7 s.
        _t.Run(2f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, c.Rig.Rb.Constraints);
        Assert.False(c.Rig.Moto.Enabled);
        c.Queda.onBike = true;
        _t.Step(2);
        // The body must stay frozen until the controller is running again; freeing it earlier
        // would leave an uncontrolled bike to tip over.
        Assert.Equal(RigidbodyConstraints.FreezeAll, c.Rig.Rb.Constraints);
        _t.Run(0.3f);
        Assert.True(c.Rig.Moto.Enabled);
        Assert.Equal(RigidbodyConstraints.None, c.Rig.Rb.Constraints);
        Assert.True(MathF.Abs(Euler.DeltaAngle(0f, c.Rig.Body.Transform.EulerAngles.Z)) < 1f);
    }

    [Fact]
    public void Getting_off_while_thrown_parks_the_bike_too()
    {
        var c = Build();
        c.Queda.Impact(new Vector3(0f, 0f, 12f));
        _t.Step(1);
        c.Queda.onBike = false;
        // Two seconds is less than the 4.8 s crash wait, so parking has to finish while the crash
        // is still in progress.
        _t.Run(2f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, c.Rig.Rb.Constraints);
    }

    // ---- camera targets ----

    [Fact]
    public void The_camera_follows_the_bike_then_the_ragdoll_hips_then_an_outside_character()
    {
        pscamer? ps = null;
        camerasScript? cam = null;
        GameObject? external = null;
        Crash? c = null;
        _t.Load(scene =>
        {
            var rig = TestRig.Build(scene, height: 0.4f, hover: false);
            // One child object serves as rider part, as camera target and as filler for the
            // record's rider and panel. The camera is nevertheless expected on the bike's body,
            // not on this child.
            var part = new GameObject("Peca");
            part.Transform.SetParent(rig.Body.Transform, false);
            var q = rig.Body.AddComponent(new scriptqueda { impactThreshold = 9f, ragdollPrefab = RagdollTemplate(), paymotos = part });
            var camObj = scene.CreateObject("Camera");
            cam = camObj.AddComponent(new camerasScript());
            ps = camObj.AddComponent(new pscamer { target = part });
            external = scene.CreateObject("Personagem");
            external.SetActive(false);
            c = new Crash(rig, q, q.ragdollPrefab!, part, part, null);
        });
        _t.Step(2);
        Assert.Same(c!.Rig.Body.Transform, cam!.target);
        c.Queda.Impact(new Vector3(0f, 0f, 12f));
        _t.Step(2);
        Assert.Equal("mixamorig:Hips", cam.target!.Name);
        // The name alone would also match the hips of the template; the parent check proves that
        // they belong to the copy.
        Assert.Same(c.Queda.instantiatedRagdoll!.Transform, cam.target.Parent);

        ps!.externalCharacter = external;
        // Assigning the outside character is not enough while it is inactive: the target changes
        // only after SetActive(true) and a step.
        var before = cam.target;
        _t.Step(1);
        Assert.Same(before, cam.target);
        external!.SetActive(true);
        _t.Step(1);
        Assert.Same(external.Transform, cam.target);
    }

    // ---- the rider turning loose ----

    [Fact]
    public void Touching_the_ground_turns_the_rider_into_loose_parts_and_shows_the_falling_screen()
    {
        darl? d = null;
        GameObject? rider = null, canvas = null, ground = null, wall = null;
        Rigidbody? part = null;
        CapsuleCollider? capsule = null;
        RiderPose? pose = null;
        _t.Load(scene =>
        {
            var rig = TestRig.Build(scene, height: 0.4f, hover: true);
            ground = rig.Ground;
            wall = scene.CreateObject("Parede");
            wall.AddComponent(new BoxCollider { Size = Vector3.One });
            rider = new GameObject("Piloto");
            rider.Transform.SetParent(rig.Body.Transform, false);
            rider.AddComponent(new Platform.Animation.Animator());
            pose = rider.AddComponent(new RiderPose());
            var arm = new GameObject("Braco");
            arm.Transform.SetParent(rider.Transform, false);
            arm.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            part = arm.AddComponent(new Rigidbody { IsKinematic = true });
            capsule = arm.AddComponent(new CapsuleCollider { Radius = 0.1f, Height = 0.5f, IsTrigger = true });
            canvas = scene.CreateObject("canvas_caindo");
            canvas.SetActive(false);
            var sensor = new GameObject("Sensor");
            sensor.Transform.SetParent(rider.Transform, false);
            d = sensor.AddComponent(new darl { canvas_caindo = canvas, RigBuilder = rider, player = rider, colisores_corpo = [part], capsule_corpo = [capsule] });
        });
        _t.Step(2);
        Assert.True(part!.IsKinematic);
        Assert.True(capsule!.IsTrigger);
        // The wall goes first because any touch that counted would set caindo_ativado for good in
        // this test and hide a missing ground check.
        d!.TouchedBy(wall!.GetComponent<Collider>()!);
        Assert.False(d.caindo_ativado);
        d.TouchedBy(ground!.GetComponent<Collider>()!);
        Assert.True(d.caindo_ativado);
        Assert.True(d.freestyle_Ativado);
        Assert.Null(rider!.Transform.Parent);
        Assert.True(canvas!.ActiveSelf);
        Assert.False(pose!.Enabled);
        Assert.False(rider.GetComponent<Platform.Animation.Animator>()!.Enabled);
        // The flags, the detached parent and the canvas are checked right after the touch, but the
        // body parts only after one more step.
        _t.Step(1);
        Assert.False(part.IsKinematic);
        Assert.False(capsule.IsTrigger);
        Assert.Equal(1, _t.LogCount("Colidiu"));
    }
}

/// <summary>
/// Covers the case where the controller's state decides whether a touch counts, with a sensor that
/// has only its player set: no canvas, rigidbodies or capsules are given.
/// </summary>
public sealed class FallingRiderTests : IDisposable
{
    private readonly BikeTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_ground_touch_while_the_controller_is_off_does_not_turn_the_rider_loose()
    {
        darl? d = null;
        TestRig? rig = null;
        _t.Load(scene =>
        {
            rig = TestRig.Build(scene, height: 0.4f, hover: true);
            var rider = new GameObject("Piloto");
            rider.Transform.SetParent(rig.Body.Transform, false);
            var sensor = new GameObject("Sensor");
            sensor.Transform.SetParent(rider.Transform, false);
            d = sensor.AddComponent(new darl { player = rider });
        });
        _t.Step(1);
        rig!.Moto.Enabled = false;
        d!.TouchedBy(rig.Ground.GetComponent<Collider>()!);
        Assert.False(d.caindo_ativado);
        // Repeating the identical touch shows that the refused one left nothing behind and that
        // the controller being enabled makes the difference.
        rig.Moto.Enabled = true;
        d.TouchedBy(rig.Ground.GetComponent<Collider>()!);
        Assert.True(d.caindo_ativado);
    }
}
