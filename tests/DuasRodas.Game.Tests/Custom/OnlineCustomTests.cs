/*
 * Checks that one player's customisation reaches the copies of an object on the other clients of a
 * room. Templates registers four prefabs on a player's engine, and CustomOnline runs it for each
 * player that joins, before that player connects. A test then joins players with chosen
 * preferences, instantiates a template from its owner's client, and steps frames so that the
 * messages travel. A late player joins afterwards, and the assertions walk over the sides,
 * comparing each side's copy with what the owner stored or did.
 */
using System.Numerics;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.Custom;

/// <summary>The customisation calls between clients of a room: kept calls dress and paint every copy, later joiners too.</summary>
public class OnlineCustomTests
{
    private static GameObject Child(GameObject parent, string name)
    {
        // Built with no scene, because templates are registered on an engine and not loaded as
        // part of a scene. New children start active, so a fresh group shows all its parts until a
        // component picks one.
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static List<GameObject> Children(GameObject parent, string prefix, int n) =>
        [.. Enumerable.Range(0, n).Select(k => Child(parent, $"{prefix}{k}"))];

    private static MeshRenderer RendererOn(GameObject parent, string name, params Material[] materials)
    {
        // The renderer sits on its own child, and its material slots follow the argument order.
        var r = Child(parent, name).AddComponent<MeshRenderer>();
        r.SharedMaterials.AddRange(materials);
        return r;
    }

    /// <summary>
    /// Runs once per player on that player's own engine, so clients share no template objects,
    /// materials or textures. Agreement between copies must therefore come through the room. The
    /// four registered names are the ones the tests pass to Instantiate and CopyOwnedBy.
    /// </summary>
    private static void Templates(CustomTestEngine t)
    {
        // Workshop parts on the player object.
        var shop = new GameObject("OficinaOn");
        var shopView = shop.AddComponent<NetworkView>();
        var parts = shop.AddComponent<OnOficina>();
        parts.netView = shopView;
        // One bike with two sets of three parts. All six start active, so a set shows a single
        // part only after a swap has been applied to it.
        parts.oficinaMoto = [new Motos { Moto = [new Oficina { peças = Children(shop, "escape", 3) }, new Oficina { peças = Children(shop, "motor", 3) }] }];
        t.Engine.Templates.Register("OficinaOn", shop);

        // The paint of a bike.
        var bike = new GameObject("MotoOn");
        var bikeView = bike.AddComponent<NetworkView>();
        var paint = bike.AddComponent<salvacores>();
        paint.netView = bikeView;
        // Slot 0 carries the paint material and slot 1 a material of another name, so a test can
        // tell painting by name from painting the whole renderer.
        paint.Tinta = [RendererOn(bike, "tanque", new Material(name: "Bike-Color") { Color = Color.White }, new Material(name: "banco"))];
        paint.Referencia = new Material(name: "Referencia");
        t.Engine.Templates.Register("MotoOn", bike);

        // The rider's outfit.
        var rider = new GameObject("PilotoOn");
        var view = rider.AddComponent<NetworkView>();
        var holder = rider.AddComponent<OnLine>();
        var dress = rider.AddComponent<sellecioneskiiin>();
        var legsObj = Child(rider, "Pernas");
        var legsView = legsObj.AddComponent<NetworkView>();
        var legs = legsObj.AddComponent<CALÇAS>();
        legs.netView = legsView;
        legs.calça = Children(legsObj, "calca", 2);
        legs.bremuda = Children(legsObj, "bermuda", 2);
        var head = Child(rider, "Cabeca");
        var helmets = head.AddComponent<CarregarCapacetes>();
        helmets.Capacetes = Children(head, "capacete", 3);
        dress.MeshRosto = [RendererOn(rider, "rosto", new Material(name: "rosto"))];
        // The shirt texture belongs in slot 0, whose name contains camisa. The second slot must
        // come through dressing untouched.
        dress.MeshBlusa = [RendererOn(rider, "blusa", new Material(name: "camisa"), new Material(name: "pele"))];
        dress.Rosto = [Fixtures.Tex("rosto0"), Fixtures.Tex("rosto1")];
        dress.Calça = [Fixtures.Tex("calca0")];
        dress.Bermuda = [Fixtures.Tex("bermuda0")];
        dress.Blusa = [Fixtures.Tex("blusa0"), Fixtures.Tex("blusa1"), Fixtures.Tex("blusa2")];
        dress.Capacete = [Fixtures.Tex("capacete0")];
        dress.TwoCapacete = [Fixtures.Tex("dois0")];
        // Six materials in the order face, trousers, shorts, shirt, helmet, second helmet. Shorts
        // and shirt both use the name camisa.
        dress.MaterialSkin = [.. new[] { "rosto", "calca", "camisa", "camisa", "capacete", "CAPACETE-AA" }.Select(n => new Material(name: n))];
        dress.View = view;
        dress.CALÇAS = legs;
        dress.CarregarCapacetes = helmets;
        dress.OnLine = holder;
        t.Engine.Templates.Register("PilotoOn", rider);

        // Texture and clothing groups, and the streamed parts.
        var groups = new GameObject("GruposOn");
        var gview = groups.AddComponent<NetworkView>();
        var skin = groups.AddComponent<SelectSkin>();
        skin.netView = gview;
        // The name doubles as the preference key: Jaqueta holds the texture index and
        // JaquetaClothing the clothing index.
        skin.skinName = ["Jaqueta"];
        skin.TrocarTextura = [new SelectTextureSkinnedMeshRenderer
        {
            skinnedMeshRenderer = [RendererOn(groups, "jaqueta", new Material(name: "Jaqueta-base"))],
            Texture = [Fixtures.Tex("jaqueta0"), Fixtures.Tex("jaqueta1")],
            Material = new Material(name: "Jaqueta") { MainTexture = Fixtures.Tex("jaqueta0") },
        }];
        skin.TrocarRoupa = [new Roupa { RoupaPerson = Children(groups, "chapeu", 3) }];
        var stream = groups.AddComponent<salvapecasonline>();
        // The named children must exist before FindParts runs, since it looks the parts up under
        // the given transform.
        foreach (var name in salvapecasonline.PartNames) Child(groups, name);
        stream.FindParts(groups.Transform);
        t.Engine.Templates.Register("GruposOn", groups);
    }

    /// <summary>
    /// Gives the index of the one active part, or null when none or several are active. Flags off,
    /// off, on give 2, while a fresh set with all three on gives null, so an untouched set cannot
    /// pass for a chosen part.
    /// </summary>
    private static int? ShownIndex(IEnumerable<GameObject> parts)
    {
        var on = parts.Select((p, k) => (p, k)).Where(x => x.p.ActiveSelf).Select(x => x.k).ToList();
        return on.Count == 1 ? on[0] : null;
    }

    [Fact]
    public void A_part_swap_shows_on_every_copy_and_a_later_joiner_ends_with_the_same_parts()
    {
        using var room = new CustomOnline(Templates);
        var ana = room.Join("Ana");
        var bia = room.Join("Bia");
        // Both players are already in the room here, so Bia's copy comes from a live instantiate,
        // while Caio's has to be made for him when he joins.
        Assert.True(ana.Client.Instantiate("OficinaOn", Vector3.Zero, Quaternion.Identity));
        room.Step(3);
        var mine = ana.CopyOwnedBy("OficinaOn", ana).GetComponent<OnOficina>()!;
        // One press for each of the two sets. The late joiner enters after both, so his parts can
        // only match if the earlier swaps are passed on to him.
        mine.ButtonOficina("0,0");
        mine.ButtonOficina("0,1");
        room.Step(3);
        var caio = room.Join("Caio");
        room.Step(3);
        foreach (var side in new[] { ana, bia, caio })
        {
            var copy = side.CopyOwnedBy("OficinaOn", ana).GetComponent<OnOficina>()!;
            // Index 2 must be the sole active part in both sets, so a swap that reached one set or
            // merely added a part would fail.
            Assert.All(copy.oficinaMoto[0].Moto, set => Assert.Equal(2, ShownIndex(set.peças)));
        }
    }

    [Fact]
    public void Each_bike_shows_its_owners_colour_on_every_client_including_one_that_joined_after_both()
    {
        // Ana stores red with full opacity and Bia blue with half. Their green keys and one other
        // key each stay unset, and the expected colours show those channels as 0.
        using var room = new CustomOnline(Templates);
        var ana = room.Join("Ana", p =>
        {
            p.SetFloat("Bike-Color-R", 1f);
            p.SetFloat("Bike-Color-A", 1f);
        });
        var bia = room.Join("Bia", p =>
        {
            p.SetFloat("Bike-Color-B", 1f);
            p.SetFloat("Bike-Color-A", 0.5f);
        });
        Assert.True(ana.Client.Instantiate("MotoOn", Vector3.Zero, Quaternion.Identity));
        Assert.True(bia.Client.Instantiate("MotoOn", Vector3.Zero, Quaternion.Identity));
        room.Step(3);
        var caio = room.Join("Caio");
        room.Step(3);
        // Three viewers times two bikes: a client that painted bikes from its own store instead of
        // the owner's would fail, Caio above all, as he stored no colour.
        foreach (var side in new[] { ana, bia, caio })
        {
            Assert.Equal(new Color(1f, 0f, 0f, 1f), Tank(side, ana).SharedMaterials[0].Color);
            Assert.Equal(new Color(0f, 0f, 1f, 0.5f), Tank(side, bia).SharedMaterials[0].Color);
            // The banco slot stays white, so the paint did not spread to the neighbouring
            // material.
            Assert.Equal(Color.White, Tank(side, bia).SharedMaterials[1].Color);
        }

        static MeshRenderer Tank(CustomOnline.Side side, CustomOnline.Side owner) =>
            side.CopyOwnedBy("MotoOn", owner).GetComponent<salvacores>()!.Tinta[0];
    }

    [Fact]
    public void The_owners_outfit_dresses_every_copy_of_the_rider()
    {
        // Bia and Caio store no outfit, so any item they show on Ana's rider came from her. The
        // chosen indices are not 0, which keeps them apart from defaults.
        using var room = new CustomOnline(Templates);
        var ana = room.Join("Ana", p =>
        {
            p.SetInt("MeshRosto", 1);
            p.SetInt("MeshBlusa", 2);
            p.SetInt("IdCapacetes", 2);
            p.SetInt("IDADS", 1);
        });
        var bia = room.Join("Bia");
        Assert.True(ana.Client.Instantiate("PilotoOn", Vector3.Zero, Quaternion.Identity));
        room.Step(3);
        var caio = room.Join("Caio");
        room.Step(3);
        foreach (var side in new[] { ana, bia, caio })
        {
            var rider = side.CopyOwnedBy("PilotoOn", ana);
            var dress = rider.GetComponent<sellecioneskiiin>()!;
            Assert.Equal("rosto1", dress.MeshRosto[0].SharedMaterials[0].MainTexture!.Name);
            Assert.Equal("blusa2", dress.MeshBlusa[0].SharedMaterials[0].MainTexture!.Name);
            Assert.Equal("pele", dress.MeshBlusa[0].SharedMaterials[1].Name);
            // The helmet is checked twice: as the number recorded on the OnLine holder and as the
            // object that is switched on.
            Assert.Equal(2, rider.GetComponent<OnLine>()!.Capacete);
            Assert.Equal([false, false, true], Fixtures.Shown(dress.CarregarCapacetes!.Capacetes));
            // All four leg objects start active in the template, so the hidden shorts prove that
            // the stored value 1 was applied to the copy.
            Assert.Equal([true, true], Fixtures.Shown(dress.CALÇAS!.calça));
            Assert.Equal([false, false], Fixtures.Shown(dress.CALÇAS.bremuda));
        }
        // OnSicro logs this text with its argument, so the line in Bia's log shows the call ran on
        // her client with 1.
        Assert.Contains(bia.Test.Lines, l => l.EndsWith("Essa informação!1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_owners_texture_and_clothing_groups_reach_every_copy_and_the_parts_stream_follows_the_owner()
    {
        using var room = new CustomOnline(Templates);
        var ana = room.Join("Ana", p =>
        {
            p.SetInt("Jaqueta", 1);
            p.SetInt("JaquetaClothing", 2);
        });
        var bia = room.Join("Bia");
        Assert.True(ana.Client.Instantiate("GruposOn", Vector3.Zero, Quaternion.Identity));
        room.Step(3);
        // Caio joins before the engine part is hidden, so the texture and clothing reach him as a
        // late joiner but the hidden part reaches him as a change during play.
        var caio = room.Join("Caio");
        // Switched off directly on the owner's copy with no call to the component, so the other
        // copies can learn of it only from the stream.
        ana.CopyOwnedBy("GruposOn", ana).GetComponent<salvapecasonline>()!.motor_Original!.SetActive(false);
        // Ten frames of 0.02 s move the room clock by 0.2 s, which gives the stream time to send
        // the new state.
        room.Step(10);
        foreach (var side in new[] { ana, bia, caio })
        {
            var copy = side.CopyOwnedBy("GruposOn", ana);
            var skin = copy.GetComponent<SelectSkin>()!;
            Assert.Equal("jaqueta1", skin.TrocarTextura[0].skinnedMeshRenderer[0].SharedMaterials[0].MainTexture!.Name);
            Assert.Equal(2, ShownIndex(skin.TrocarRoupa[0].RoupaPerson));
            Assert.False(copy.GetComponent<salvapecasonline>()!.motor_Original!.ActiveSelf, $"{side.Client.NickName}'s copy follows the owner's hidden engine");
            // The other engine part stays on, so the stream carries a state per part and does not
            // switch the whole set.
            Assert.True(copy.GetComponent<salvapecasonline>()!.motor_modificado!.ActiveSelf);
        }
    }
}
