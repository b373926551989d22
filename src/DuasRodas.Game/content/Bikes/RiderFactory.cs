/*
 * Builds the rider in three forms from one bone table: seated on a bike, drawn-only figure, and
 * ragdoll template. Seated, Figure and Ragdoll each make a root, pick the torso angle from the
 * bike style, and hand both to BuildBones, whose two flags decide whether the bones get physics
 * and whether that physics is kinematic. The rig is bound after the bones exist under the root.
 * The bone table's order is shared with the RiderRig index constants, so the two must change
 * together.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Bikes;

/// <summary>
/// The rider: a seated figure on the bike (bones with drawn parts, kinematic body parts that go loose on a fall)
/// and the ragdoll template that a crash copies (the same bones as a jointed body of capsules).
/// </summary>
internal static class RiderFactory
{
    /// <summary>
    /// Parent is an index into the same table, or -1 for the bone that hangs from the root;
    /// Position and Euler are relative to that parent. LimitDeg is applied as plus and minus about
    /// X and as one limit each for Y and Z; the hips' zeros go unused because a bone without a
    /// parent gets no joint.
    /// </summary>
    private sealed record Bone(string Name, int Parent, Vector3 Position, Vector3 Euler, float Radius, float Length, float Mass, Vector3 LimitDeg);

    public static readonly Color Jacket = Color.FromHex("#23395B");
    public static readonly Color Trousers = Color.FromHex("#3E5C76");
    public static readonly Color Skin = Color.FromHex("#C68B59");
    /// <summary>
    /// Also paints the lower legs and the glove spheres, so those change along with this colour.
    /// </summary>
    public static readonly Color Boots = Color.FromHex("#1C1C1C");

    /// <summary>The bones in the seated pose; limbs hang along their bone's −Y.</summary>
    private static Bone[] Bones(float torsoForward) =>
    [
        new("mixamorig:Hips", -1, Vector3.Zero, Vector3.Zero, 0.13f, 0.26f, 12f, Vector3.Zero),
        new("mixamorig:Spine", 0, new Vector3(0f, 0.08f, 0f), new Vector3(torsoForward, 0f, 0f), 0.15f, 0.5f, 20f, new Vector3(35f, 25f, 25f)),
        new("mixamorig:Head", 1, new Vector3(0f, 0.58f, 0f), new Vector3(-torsoForward * 0.8f, 0f, 0f), 0.13f, 0.26f, 5f, new Vector3(40f, 45f, 30f)),
        new("mixamorig:LeftArm", 1, new Vector3(-0.2f, 0.48f, 0f), new Vector3(-70f + torsoForward * 0.6f, 0f, -12f), 0.055f, 0.3f, 2.5f, new Vector3(80f, 60f, 70f)),
        new("mixamorig:LeftForeArm", 3, new Vector3(0f, -0.3f, 0f), new Vector3(20f, 0f, 0f), 0.05f, 0.28f, 1.5f, new Vector3(70f, 5f, 5f)),
        new("mixamorig:RightArm", 1, new Vector3(0.2f, 0.48f, 0f), new Vector3(-70f + torsoForward * 0.6f, 0f, 12f), 0.055f, 0.3f, 2.5f, new Vector3(80f, 60f, 70f)),
        new("mixamorig:RightForeArm", 5, new Vector3(0f, -0.3f, 0f), new Vector3(20f, 0f, 0f), 0.05f, 0.28f, 1.5f, new Vector3(70f, 5f, 5f)),
        new("mixamorig:LeftUpLeg", 0, new Vector3(-0.11f, -0.02f, 0.02f), new Vector3(-78f, 0f, -6f), 0.075f, 0.42f, 7f, new Vector3(60f, 30f, 30f)),
        new("mixamorig:LeftLeg", 7, new Vector3(0f, -0.42f, 0f), new Vector3(95f, 0f, 0f), 0.06f, 0.45f, 4f, new Vector3(70f, 5f, 5f)),
        new("mixamorig:RightUpLeg", 0, new Vector3(0.11f, -0.02f, 0.02f), new Vector3(-78f, 0f, 6f), 0.075f, 0.42f, 7f, new Vector3(60f, 30f, 30f)),
        new("mixamorig:RightLeg", 9, new Vector3(0f, -0.42f, 0f), new Vector3(95f, 0f, 0f), 0.06f, 0.45f, 4f, new Vector3(70f, 5f, 5f)),
    ];

    /// <summary>
    /// Degrees the spine tips forward about X; Street and Cargo take the default 14. The bone table
    /// turns the head back by 80% of it, so at Sport's 42 the head turns -33.6 and stays only 8.4
    /// down. The upper arms give back 60%: -70 + 25.2 = -44.8 relative to the spine.
    /// </summary>
    public static float TorsoForward(BikeStyle style) => style switch
    {
        BikeStyle.Sport => 42f,
        BikeStyle.Custom => -4f,
        BikeStyle.Scooter => 4f,
        BikeStyle.Trail => 16f,
        _ => 14f,
    };

    /// <summary>The seated rider under <paramref name="parent"/>, hips at <paramref name="hips"/>; the rig is bound.</summary>
    public static GameObject Seated(Transform parent, Vector3 hips, BikeStyle style, Color helmet, out darl fall)
    {
        var root = Shapes.Empty(parent, "Piloto", hips);
        // Kinematic here also makes the capsules triggers, so the seated body overlaps the bike
        // without pushing against it.
        var bones = BuildBones(root.Transform, TorsoForward(style), helmet, physical: true, kinematic: true);
        var animator = root.AddComponent(new Animator());
        var rig = root.AddComponent(new RiderRig());
        rig.Bind();
        root.AddComponent(new RiderAnimation { animator = animator });
        root.AddComponent(new RiderPose { rig = rig, animator = animator });

        // The backpack, shown or hidden by the rider's choice.
        var spine = bones[RiderRig.Spine];
        // The box is centred 0.2 behind the spine and 0.14 deep, so its front face lies at 0.13,
        // just inside the torso's 0.15 radius, and no gap shows.
        var backpack = Shapes.Part(spine, "Mochila", Shapes.Box, Shapes.Paint(Color.FromHex("#F2A541")), new Vector3(0f, 0.3f, -0.2f), new Vector3(0.3f, 0.36f, 0.14f));
        root.AddComponent(new tiraabag { mochilaplay = backpack });

        // The fall sensor around the head: touching the ground turns the rider into loose parts.
        var sensor = Shapes.Empty(bones[RiderRig.Head], "SensorQueda", new Vector3(0f, 0.12f, 0f));
        // Shares the helmet's centre and, at 0.2, reaches past its 0.15 to 0.16 half-size, so the
        // sensor overlaps the ground before the drawn helmet does.
        sensor.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        sensor.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var bodies = new List<Rigidbody>();
        var capsules = new List<Collider>();
        // Walks the bones alone, which keeps the sensor's own body and sphere out of both lists.
        // The physical build gives each bone one body and one capsule, so the lists match the bone
        // order.
        foreach (var b in bones)
        {
            if (b.GameObject.GetComponent<Rigidbody>() is { } rb) bodies.Add(rb);
            if (b.GameObject.GetComponent<CapsuleCollider>() is { } c) capsules.Add(c);
        }
        fall = sensor.AddComponent(new darl
        {
            RigBuilder = root,
            player = root,
            colisores_corpo = [.. bodies],
            capsule_corpo = [.. capsules],
        });
        return root;
    }

    /// <summary>A drawn-only rider (trick figures): the bones and their parts, a bound rig, no physics.</summary>
    public static GameObject Figure(Transform parent, string name, Vector3 hips, BikeStyle style, Color helmet)
    {
        var root = Shapes.Empty(parent, name, hips);
        // Without physics the build stops after the drawn parts, so the kinematic flag has no
        // effect here.
        BuildBones(root.Transform, TorsoForward(style), helmet, physical: false, kinematic: false);
        root.AddComponent(new RiderRig()).Bind();
        return root;
    }

    /// <summary>The ragdoll template: a root with the hips as its direct child, a jointed body of capsules.</summary>
    public static GameObject Ragdoll(BikeStyle style, Color helmet)
    {
        var root = new GameObject("RagdollPiloto");
        // Non-kinematic bodies with solid capsules: this copy falls and collides. Passing the same
        // style as the seated rider gives the same starting pose.
        BuildBones(root.Transform, TorsoForward(style), helmet, physical: true, kinematic: false);
        root.AddComponent(new RiderRig()).Bind();
        root.AddComponent(new RagdollFollow());
        return root;
    }

    /// <summary>
    /// Returns the transforms in table order, so callers can index them with the RiderRig
    /// constants. Materials are made once per call and shared by that rider's parts.
    /// </summary>
    private static Transform[] BuildBones(Transform root, float torsoForward, Color helmet, bool physical, bool kinematic)
    {
        var spec = Bones(torsoForward);
        var made = new Transform[spec.Length];
        var jacket = Shapes.Paint(Jacket);
        var trousers = Shapes.Paint(Trousers);
        var skin = Shapes.Paint(Skin);
        var boots = Shapes.Paint(Boots);
        var helmetMat = Shapes.Paint(helmet);
        var visor = Shapes.Paint(new Color(0.1f, 0.12f, 0.15f));
        for (int i = 0; i < spec.Length; i++)
        {
            var b = spec[i];
            // A parent must come before its children in the table; otherwise its slot in made is
            // still empty here.
            var parent = b.Parent < 0 ? root : made[b.Parent];
            var go = Shapes.Empty(parent, b.Name, b.Position, b.Euler);
            made[i] = go.Transform;

            // Drawn part and collider: the hips and head are round, the rest are limbs along −Y (the spine along +Y).
            bool up = i == RiderRig.Spine;
            float sign = up ? 1f : -1f;
            // A limb's origin is its joint, so its middle is half a length away: the thigh's 0.42
            // gives y -0.21, the spine's 0.5 gives +0.25.
            var centre = i is RiderRig.Hips or RiderRig.Head ? Vector3.Zero : new Vector3(0f, sign * b.Length * 0.5f, 0f);
            var mat = i switch
            {
                RiderRig.Hips or RiderRig.LeftUpLeg or RiderRig.RightUpLeg => trousers,
                RiderRig.LeftLeg or RiderRig.RightLeg => boots,
                RiderRig.Head => helmetMat,
                RiderRig.LeftForeArm or RiderRig.RightForeArm => jacket,
                _ => jacket,
            };
            if (i == RiderRig.Head)
            {
                Shapes.Part(go.Transform, "Capacete", Shapes.Sphere, helmetMat, new Vector3(0f, 0.12f, 0f), new Vector3(0.3f, 0.3f, 0.32f));
                Shapes.Part(go.Transform, "Viseira", Shapes.Box, visor, new Vector3(0f, 0.12f, 0.13f), new Vector3(0.22f, 0.1f, 0.08f));
                // Moves the collider up to the helmet's centre, since the head bone's origin is at
                // the neck.
                centre = new Vector3(0f, 0.12f, 0f);
            }
            else if (i == RiderRig.Hips)
            {
                Shapes.Part(go.Transform, "Quadril", Shapes.Box, mat, Vector3.Zero, new Vector3(0.32f, 0.18f, 0.22f));
            }
            else
            {
                // Twice the radius across but half the length up, as suits a capsule mesh one unit
                // wide and two tall.
                Shapes.Part(go.Transform, "Malha", Shapes.Capsule, mat, centre, new Vector3(b.Radius * 2f, b.Length * 0.5f, b.Radius * 2f));
                if (i is RiderRig.LeftForeArm or RiderRig.RightForeArm)
                    Shapes.Part(go.Transform, "Luva", Shapes.Sphere, boots, new Vector3(0f, -b.Length, 0f), new Vector3(0.09f, 0.09f, 0.09f));
                if (i == RiderRig.Spine)
                    Shapes.Part(go.Transform, "Pescoco", Shapes.Cylinder, skin, new Vector3(0f, b.Length + 0.03f, 0f), new Vector3(0.08f, 0.08f, 0.08f));
            }

            if (!physical) continue;
            var rb = go.AddComponent(new Rigidbody { Mass = b.Mass, IsKinematic = kinematic, UseGravity = true, Drag = 0.05f, AngularDrag = 0.3f });
            // A limb's capsule is one radius longer than the bone, so it passes each end by half a
            // radius and neighbours overlap at the joint: the thigh is 0.42 + 0.075 = 0.495 high.
            // Hips and head get a height of twice the radius, which is a sphere.
            go.AddComponent(new CapsuleCollider
            {
                Center = centre,
                Radius = b.Radius,
                Height = i is RiderRig.Hips or RiderRig.Head ? b.Radius * 2f : b.Length + b.Radius,
                Direction = 1,
                IsTrigger = kinematic,
            });
            // The hips have no parent and stay unjointed, leaving the whole chain free to move
            // with them.
            if (b.Parent >= 0)
            {
                // The parent's body already exists because parents are built first. Locked motion
                // keeps the bones attached while the angles give way within limits: a forearm has
                // 70 degrees each way about X but 5 about Y and Z, so it bends almost like a
                // hinge.
                go.AddComponent(new ConfigurableJoint
                {
                    ConnectedBody = made[b.Parent].GameObject.GetComponent<Rigidbody>(),
                    Axis = Vector3.UnitX,
                    SecondaryAxis = Vector3.UnitY,
                    XMotion = ConfigurableJointMotion.Locked,
                    YMotion = ConfigurableJointMotion.Locked,
                    ZMotion = ConfigurableJointMotion.Locked,
                    AngularXMotion = ConfigurableJointMotion.Limited,
                    AngularYMotion = ConfigurableJointMotion.Limited,
                    AngularZMotion = ConfigurableJointMotion.Limited,
                    LowAngularXLimit = new SoftJointLimit { Limit = -b.LimitDeg.X },
                    HighAngularXLimit = new SoftJointLimit { Limit = b.LimitDeg.X },
                    AngularYLimit = new SoftJointLimit { Limit = b.LimitDeg.Y },
                    AngularZLimit = new SoftJointLimit { Limit = b.LimitDeg.Z },
                });
            }
            _ = rb;
        }
        return made;
    }
}
