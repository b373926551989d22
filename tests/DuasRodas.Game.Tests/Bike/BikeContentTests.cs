/*
 * Checks what the bike factory and the mesh baking build, without loading a scene or stepping an
 * engine. The catalogue drives the first test: its indices go through BikeFactory, and the
 * finished object is searched for the bodies, joints, wheels and named parts that the test
 * requires. The baking test makes its own small tree of parts and looks at what is left in it.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.Bike;

public sealed class BikeContentTests
{
    public static TheoryData<int> Bikes()
    {
        // Built from the catalogue's count, so a newly added bike is tested without a change here.
        var d = new TheoryData<int>();
        for (int i = 0; i < BikeCatalog.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Every_bike_is_a_body_with_two_or_three_jointed_sphere_wheels_and_a_drawn_model(int index)
    {
        var bike = BikeFactory.Build(index);
        var moto = bike.GetComponent<davidamotofisi>()!;
        Assert.NotNull(bike.GetComponent<Rigidbody>());
        Assert.NotNull(bike.GetComponent<BoxCollider>());
        Assert.Equal("Motos", bike.Tag);
        var g = moto.motoGeometry;
        foreach (var w in new[] { g.fPhysicsWheel, g.rPhysicsWheel })
        {
            Assert.NotNull(w!.GetComponent<Rigidbody>());
            Assert.NotNull(w.GetComponent<SphereCollider>());
            // The joint must hold the bike's own body; a wheel jointed to nothing or to another
            // body would not carry the bike.
            Assert.Same(bike.GetComponent<Rigidbody>(), w.GetComponent<ConfigurableJoint>()!.ConnectedBody);
            Assert.Equal(Layers.IgnoreRaycast, w.Layer);
        }
        Assert.Equal(BikeCatalog.All[index].ThirdWheelTrack > 0f, moto.HasSecondFrontWheel);
        Assert.True(g.fVisualWheel!.Transform.ChildCount > 0, "the drawn front wheel hangs under its pivot");
        Assert.True(bike.GetComponentsInChildren<MeshRenderer>(true).Length > 30, "a drawn model of many parts");
        foreach (var part in new[] { "Banco", "Escape", "Farol", "RetrovisorEsquerdo", "RetrovisorDireito", "Lanterna", "ParalamaDianteiro" })
            Assert.NotNull(bike.Transform.FindDeep(part));
        var ragdoll = bike.GetComponent<scriptqueda>()!.ragdollPrefab!;
        Assert.Same(ragdoll.Transform, ragdoll.Transform.Find("mixamorig:Hips")!.Parent);
        Assert.Equal(RiderRig.BoneNames.Length, ragdoll.GetComponentsInChildren<CapsuleCollider>().Length);
        // One capsule per bone but one joint fewer: n bodies linked in a tree need n - 1 links, so
        // one bone has no joint.
        Assert.Equal(RiderRig.BoneNames.Length - 1, ragdoll.GetComponentsInChildren<ConfigurableJoint>().Length);
    }

    [Fact]
    public void The_bikes_differ_in_colour_and_the_three_wheeler_is_there()
    {
        Assert.True(BikeCatalog.Count >= 13);
        Assert.Equal(BikeCatalog.Count, BikeCatalog.All.Select(s => s.Paint).Distinct().Count());
        Assert.Contains(BikeCatalog.All, s => s.ThirdWheelTrack > 0f);
        Assert.True(BikeCatalog.All.Select(s => s.Style).Distinct().Count() >= 5);
    }

    [Fact]
    public void Baking_merges_the_drawn_parts_and_keeps_what_carries_more()
    {
        var root = new GameObject("Raiz");
        Shapes.Part(root.Transform, "A", Shapes.Box, Shapes.Paint(Color.Red), new Vector3(1f, 0f, 0f), Vector3.One);
        Shapes.Part(root.Transform, "B", Shapes.Sphere, Shapes.Paint(Color.Blue), new Vector3(-1f, 0f, 0f), Vector3.One);
        // A glowing part and an object with a collider must outlive the bake under their own
        // names, unlike A and B.
        Shapes.Part(root.Transform, "Luz", Shapes.Sphere, Shapes.Paint(Color.White, glow: true), Vector3.Zero, Vector3.One);
        var kept = Shapes.Empty(root.Transform, "Gatilho", Vector3.Zero);
        kept.AddComponent(new BoxCollider { IsTrigger = true });
        Shapes.Bake(root.Transform);
        Assert.Null(root.Transform.Find("A"));
        Assert.Null(root.Transform.Find("B"));
        Assert.NotNull(root.Transform.Find("Luz"));
        Assert.NotNull(root.Transform.Find("Gatilho"));
        var baked = root.Transform.Find("Assado")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        // More than the box plus half the sphere; the bound leaves room for a merged mesh with
        // fewer vertices than the two sources together.
        Assert.True(baked.VertexCount > Shapes.Box.VertexCount + Shapes.Sphere.VertexCount / 2, $"{baked.VertexCount} vertices");
        // Red here shows that a part's paint reaches the merged mesh as vertex colour.
        Assert.Contains(baked.Colors!, c => c.R == 255 && c.B == 0);
    }
}
