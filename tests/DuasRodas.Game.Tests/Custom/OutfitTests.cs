/*
 * Tests what a rider wears, from the menu that picks a helmet to the helmet, leg wear and six
 * textures on the rider. Small builders load a scene with the component under test, run one frame
 * so that it has started, and return it. Preferences and the fake room connection are set up
 * before the builder is called when the component has to find them at start. Offline the choice
 * comes from the preference store, while connected it comes from the OnLine holder or a direct
 * call. Results are read from active flags, materials, stored keys and log lines.
 */
using DuasRodas.Game.progress;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Prefs;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using static DuasRodas.Game.Tests.Custom.Fixtures;

namespace DuasRodas.Game.Tests.Custom;

public class OutfitTests
{
    // ---- helmets in the menu ----

    private static SelectCapacetes Menu(CustomTestEngine t, int helmets = 3, int sceneIndex = 0)
    {
        // Assigned inside the Load callback, which has run by the time the frame below is stepped.
        SelectCapacetes c = null!;
        t.Load(s =>
        {
            c = Obj(s, "Capacetes").AddComponent<SelectCapacetes>();
            c.Capacetes = Objs(s, "Capacete", helmets);
            // The index the scene itself was saved with, which applies when the store offers no
            // usable helmet.
            c.selectedCapacetesIndex = sceneIndex;
        });
        // One frame lets the component start, so callers see the index after the store was
        // consulted.
        t.Step();
        return c;
    }

    [Fact]
    public void The_helmet_arrows_stop_at_the_first_and_the_last_helmet()
    {
        using var t = new CustomTestEngine();
        var c = Menu(t);
        // With three helmets the index runs 0, 1, 2 and then stays at 2 for the two extra taps, so
        // there is no wrap to 0.
        int[] afterRight = [1, 2, 2, 2];
        foreach (var want in afterRight)
        {
            t.Tap(Key.Right);
            Assert.Equal(want, c.selectedCapacetesIndex);
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k == want).ToArray(), Shown(c.Capacetes));
        }
        // From 2 the button gives 1, 0 and again 0. The key and the button are both tried at each
        // end, as each must respect the limit.
        int[] afterLeft = [1, 0, 0];
        foreach (var want in afterLeft)
        {
            c.LeftArrowVoltar();
            Assert.Equal(want, c.selectedCapacetesIndex);
        }
        t.Tap(Key.Left);
        Assert.Equal(0, c.selectedCapacetesIndex);
        c.RightArrowProximo();
        c.RightArrowProximo();
        c.RightArrowProximo();
        Assert.Equal(2, c.selectedCapacetesIndex);
    }

    [Fact]
    public void The_stored_helmet_is_shown_in_the_menu_and_select_stores_the_one_on_show()
    {
        using var t = new CustomTestEngine();
        // Stored before the menu loads, because the menu takes its starting index from the store.
        t.Engine.Prefs.SetInt("IdCapacetes", 2);
        var c = Menu(t);
        Assert.Equal(2, c.selectedCapacetesIndex);
        t.Step();
        Assert.Equal([false, false, true], Shown(c.Capacetes));
        c.LeftArrowVoltar();
        // Select stores the index on show: 2 moved left once gives 1. The default -1 in the check
        // tells a missing key from a stored 0.
        c.SelectIdCapacetes();
        Assert.Equal(1, t.Engine.Prefs.GetInt("IdCapacetes", -1));
    }

    [Fact]
    public void A_stored_helmet_outside_the_list_keeps_the_scenes_helmet_and_logs()
    {
        using var t = new CustomTestEngine();
        // Valid indices are 0 to 2. The scene's own helmet is 1 and not 0, so keeping it can be
        // told from falling back to the first helmet.
        t.Engine.Prefs.SetInt("IdCapacetes", 9);
        var c = Menu(t, sceneIndex: 1);
        Assert.Equal(1, c.selectedCapacetesIndex);
        Assert.Equal([false, true, false], Shown(c.Capacetes));
        Assert.Contains(t.Lines, l => l.Contains("SelectCapacetes", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_loads_the_scene_of_build_index_1()
    {
        // Build indices follow the order of Add: the menu is 0 and the map is 1. The step after
        // PlayGame gives the engine a frame to make the change.
        var scenes = new SceneList().Add("MENU GAMER", _ => { }).Add("MAPAOOOO", _ => { });
        using var t = new CustomTestEngine(scenes);
        var c = Menu(t);
        c.PlayGame();
        t.Step();
        Assert.Equal(1, t.Engine.ActiveScene.BuildIndex);
    }

    // ---- helmet on the rider ----

    private static CarregarCapacetes Rider(CustomTestEngine t, int onlineHelmet = 0)
    {
        // The helmet component sits two levels below the root, as Jogador, Corpo, Cabeca, and the
        // OnLine holder is on the root. Finding it therefore needs a climb through the parents,
        // not a look at the nearest one.
        CarregarCapacetes c = null!;
        t.Load(s =>
        {
            var root = Obj(s, "Jogador");
            root.AddComponent(new OnLine { Capacete = onlineHelmet });
            var head = Obj(s, "Cabeca", Obj(s, "Corpo", root));
            c = head.AddComponent<CarregarCapacetes>();
            c.Capacetes = Objs(s, "Capacete", 3, head);
        });
        t.Step();
        return c;
    }

    [Fact]
    public void Offline_the_rider_wears_the_stored_helmet()
    {
        using var t = new CustomTestEngine();
        // The store says 1 and the holder says 2, so the result shows which source was used. With
        // no connection registered the store wins.
        t.Engine.Prefs.SetInt("IdCapacetes", 1);
        var c = Rider(t, onlineHelmet: 2);
        Assert.Equal(1, c.selectedCapacetesIndex);
        Assert.Equal([false, true, false], Shown(c.Capacetes));
    }

    [Fact]
    public void Connected_the_rider_wears_the_helmet_of_the_OnLine_holder_on_its_root()
    {
        using var t = new CustomTestEngine();
        // Registered before the rider loads, so the component sees a connection when it starts.
        // The two sources disagree here as well, and now the holder's 2 wins over the stored 1.
        t.Engine.Services.Register<IRoomConnection>(new FakeConnection());
        t.Engine.Prefs.SetInt("IdCapacetes", 1);
        var c = Rider(t, onlineHelmet: 2);
        Assert.Equal(2, c.selectedCapacetesIndex);
        Assert.Equal([false, false, true], Shown(c.Capacetes));
    }

    [Fact]
    public void A_helmet_index_outside_the_list_changes_nothing_and_logs()
    {
        using var t = new CustomTestEngine();
        // The empty store leaves the rider with helmet 0. Index 7 must neither change that nor
        // hide all three helmets.
        var c = Rider(t);
        c.Capacete(7);
        Assert.Equal([true, false, false], Shown(c.Capacetes));
        Assert.Contains(t.Lines, l => l.Contains("CarregarCapacetes", StringComparison.Ordinal));
    }

    // ---- leg wear ----

    private static CALÇAS Legs(CustomTestEngine t)
    {
        // Trousers and shorts all start active, a mix that no leg wear choice produces, so the
        // flags show whether a choice has been applied.
        CALÇAS c = null!;
        t.Load(s =>
        {
            c = Obj(s, "Pernas").AddComponent<CALÇAS>();
            c.calça = Objs(s, "calca", 2);
            c.bremuda = Objs(s, "bermuda", 2);
        });
        t.Step();
        return c;
    }

    [Fact]
    public void Offline_the_leg_wear_is_applied_every_frame_and_trousers_show_the_next_frame()
    {
        using var t = new CustomTestEngine();
        var c = Legs(t);
        // With no IDADS stored the value counts as 0, which means shorts.
        Assert.Equal([false, false], Shown(c.calça));
        Assert.Equal([true, true], Shown(c.bremuda));
        // The button writes the key at once, but the objects change when the next frame applies
        // it, hence the step before the flags are read.
        c.id1calça();
        Assert.Equal(1, t.Engine.Prefs.GetInt("IDADS", -1));
        t.Step();
        Assert.Equal([true, true], Shown(c.calça));
        Assert.Equal([false, false], Shown(c.bremuda));

        c.bremuda[0].SetActive(true); // something else switched them on: the next frame puts them right
        t.Step();
        Assert.False(c.bremuda[0].ActiveSelf);

        c.id0bremuda();
        t.Step();
        Assert.Equal(0, t.Engine.Prefs.GetInt("IDADS", -1));
        Assert.Equal([true, true], Shown(c.bremuda));
    }

    [Fact]
    public void The_leg_wear_choice_survives_a_restart()
    {
        // Both engines get the same folder, named with a fresh GUID so that parallel or earlier
        // runs cannot leave a choice in it. The first engine is disposed before the second opens
        // the folder, as in a real restart. Disposing must leave a folder passed in by the caller
        // in place, since the second engine reads it and the final delete would throw if it were
        // gone.
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-custom-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var t = new CustomTestEngine(dataDir: dir))
            {
                Legs(t).id1calça();
                t.Step();
            }
            using (var t = new CustomTestEngine(dataDir: dir))
            {
                var c = Legs(t);
                Assert.Equal(1, c.idroupa);
                Assert.Equal([true, true], Shown(c.calça));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Connected_the_leg_wear_is_left_to_OnSicro()
    {
        using var t = new CustomTestEngine();
        t.Engine.Services.Register<IRoomConnection>(new FakeConnection());
        // The stored 1 must be ignored while connected: idroupa stays 0 and both pairs keep the
        // state the scene gave them until OnSicro is called.
        t.Engine.Prefs.SetInt("IDADS", 1);
        var c = Legs(t);
        Assert.Equal(0, c.idroupa);
        Assert.Equal([true, true], Shown(c.calça)); // as the scene made them
        c.OnSicro(0);
        t.Step();
        Assert.Equal([false, false], Shown(c.calça));
        Assert.Equal([true, true], Shown(c.bremuda));
    }

    /// <summary>
    /// Value 0 shows shorts and 1 shows trousers. For 2 and -1 the expected flags equal the mixed
    /// state set up in the body, so those values switch nothing, yet they are still logged.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false }, new[] { true, true })]
    [InlineData(1, new[] { true, true }, new[] { false, false })]
    [InlineData(2, new[] { true, false }, new[] { false, true })]
    [InlineData(-1, new[] { true, false }, new[] { false, true })]
    public void OnSicro_logs_its_line_and_shows_shorts_or_trousers(int i, bool[] trousers, bool[] shorts)
    {
        using var t = new CustomTestEngine();
        t.Engine.Services.Register<IRoomConnection>(new FakeConnection());
        var c = Legs(t);
        // Leaves one object of each pair on, trousers on and off, shorts off and on. A value that
        // switches nothing can then be told from one that sets a whole pair.
        c.calça[1].SetActive(false);
        c.bremuda[0].SetActive(false);
        c.OnSicro(i);
        Assert.Contains(t.Lines, l => l.EndsWith("Essa informação!" + i, StringComparison.Ordinal));
        Assert.Equal(trousers, Shown(c.calça));
        Assert.Equal(shorts, Shown(c.bremuda));
    }

    // ---- the six textures ----

    private sealed class Dress
    {
        /// <summary>
        /// Fields are filled by BuildDress. Keeping the original Skin, Visor and Belt instances
        /// lets tests check by reference that those slots were not replaced.
        /// </summary>
        public sellecioneskiiin S = null!;
        public MeshRenderer Face = null!, Trousers = null!, Shorts = null!, Shirt = null!, Helmet = null!, Second = null!;
        public Material Skin = null!, Visor = null!, Belt = null!;
        public CALÇAS Legs = null!;
        public CarregarCapacetes Helmets = null!;
        public OnLine Holder = null!;
    }

    private static Dress BuildDress(CustomTestEngine t, bool withView = false)
    {
        var d = new Dress
        {
            Skin = new Material(name: "pele"),
            Visor = new Material(name: "viseira"),
            Belt = new Material(name: "cinto"),
        };
        // Same order as the index arguments of OnSelectSkin: face, trousers, shorts, shirt,
        // helmet, second helmet. The shorts and shirt names both contain camisa.
        string[] items = ["rosto", "calca", "bermuda-camisa", "camisa", "capacete", "CAPACETE-AA"];
        t.Load(s =>
        {
            var root = Obj(s, "Jogador");
            d.Holder = root.AddComponent<OnLine>();
            d.Face = Renderer(s, "Rosto", new Material(name: "rosto-velho"));
            d.Trousers = Renderer(s, "Calca", new Material(name: "calca-velha"));
            // The slot to replace lies between two others, while on the shirt it comes first and
            // on the second helmet last. The position differs, so the slot has to be found by its
            // material name.
            d.Shorts = Renderer(s, "Bermuda", d.Skin, new Material(name: "bermuda-camisa-velha"), d.Belt);
            d.Shirt = Renderer(s, "Blusa", new Material(name: "camisa-velha"), d.Skin);
            d.Helmet = Renderer(s, "Capacete", new Material(name: "capacete-velho"));
            d.Second = Renderer(s, "Capacete2", d.Visor, new Material(name: "CAPACETE-AA velho"));
            d.Legs = Obj(s, "Pernas").AddComponent<CALÇAS>();
            // Its helmet list is left unfilled here, so a test that needs helmets has to supply
            // them.
            d.Helmets = Obj(s, "Cabeca").AddComponent<CarregarCapacetes>();
            d.S = root.AddComponent<sellecioneskiiin>();
            d.S.MeshRosto = [d.Face];
            d.S.MeshCalça = [d.Trousers];
            d.S.MeshBermuda = [d.Shorts];
            d.S.MeshBlusa = [d.Shirt];
            d.S.MeshCapacete = [d.Helmet];
            d.S.MeshTwoCapacete = [d.Second];
            d.S.Rosto = [Tex("rosto0"), Tex("rosto1")];
            d.S.Calça = [Tex("calca0"), Tex("calca1")];
            d.S.Bermuda = [Tex("bermuda0"), Tex("bermuda1")];
            d.S.Blusa = [Tex("blusa0"), Tex("blusa1"), Tex("blusa2")];
            d.S.Capacete = [Tex("capacete0"), Tex("capacete1")];
            d.S.TwoCapacete = [Tex("dois0"), Tex("dois1")];
            d.S.MaterialSkin = [.. items.Select(n => new Material(name: n))];
            d.S.CALÇAS = d.Legs;
            d.S.CarregarCapacetes = d.Helmets;
            d.S.OnLine = d.Holder;
            // Views are added without a room client, which gives a rider that has network views
            // but is not the local player's own.
            if (withView)
            {
                d.S.View = root.AddComponent<NetworkView>();
                d.Legs.netView = d.Legs.GameObject.AddComponent<NetworkView>();
            }
        });
        // Runs the start of the outfit component, so whatever it applies or stores by itself has
        // happened before a test acts.
        t.Step();
        return d;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Another_players_copy_or_the_offline_rider_writes_no_texture_keys(bool withView)
    {
        using var t = new CustomTestEngine();
        BuildDress(t, withView);
        // Starting and running a frame must not create the key, with or without views: writing it
        // here would put another rider's outfit into this player's store.
        Assert.False(t.Engine.Prefs.HasKey("MeshRosto"));
    }

    [Fact]
    public void OnSelectSkin_sets_face_trousers_and_helmet_and_replaces_only_camisa_and_CAPACETE_AA_materials()
    {
        using var t = new CustomTestEngine();
        var d = BuildDress(t);
        // Reads as face 1, trousers 0, shorts 1, shirt 2, helmet 1, second helmet 0. Mixed values
        // make a swapped pair of arguments visible in most of the checks below.
        d.S.OnSelectSkin(1, 0, 1, 2, 1, 0);
        Assert.Equal("rosto1", d.Face.SharedMaterials.Single().MainTexture!.Name);
        Assert.Equal("calca0", d.Trousers.SharedMaterials.Single().MainTexture!.Name);
        Assert.Equal("capacete1", d.Helmet.SharedMaterials.Single().MainTexture!.Name);

        // Compared by reference, since an equal-looking copy would still mean the slot had been
        // replaced.
        Assert.Same(d.Skin, d.Shorts.SharedMaterials[0]);
        Assert.Equal("bermuda1", d.Shorts.SharedMaterials[1].MainTexture!.Name);
        Assert.Same(d.Belt, d.Shorts.SharedMaterials[2]);

        Assert.Equal("blusa2", d.Shirt.SharedMaterials[0].MainTexture!.Name);
        Assert.Same(d.Skin, d.Shirt.SharedMaterials[1]);

        Assert.Same(d.Visor, d.Second.SharedMaterials[0]);
        Assert.Equal("dois0", d.Second.SharedMaterials[1].MainTexture!.Name);
        // The old name ended in velho, so the exact name shows that the slot now holds the
        // material from MaterialSkin and not the old one with a new texture.
        Assert.Equal("CAPACETE-AA", d.Second.SharedMaterials[1].Name);
    }

    [Fact]
    public void A_shorts_renderer_without_a_camisa_material_keeps_all_its_materials()
    {
        using var t = new CustomTestEngine();
        var d = BuildDress(t);
        // Removing slot 1 leaves the skin and the belt, neither with camisa in its name. The copy
        // of the list is taken after this, because SharedMaterials is the live list and would
        // otherwise be compared with itself.
        d.Shorts.SharedMaterials.RemoveAt(1);
        var before = d.Shorts.SharedMaterials.ToList();
        d.S.OnSelectSkin(0, 0, 1, 0, 0, 0);
        Assert.Equal(before, d.Shorts.SharedMaterials);
    }

    [Fact]
    public void Texture_indices_outside_their_lists_leave_those_materials_as_they_are()
    {
        using var t = new CustomTestEngine();
        var d = BuildDress(t);
        var face = d.Face.SharedMaterials[0];
        var shirt = d.Shirt.SharedMaterials[0];
        var second = d.Second.SharedMaterials[1];
        // Face 5, shirt -1 and second helmet 9 lie outside their lists, while trousers 1 is valid.
        // A bad index skips its own item and the call goes on with the rest, as the calca1 check
        // shows.
        d.S.OnSelectSkin(5, 1, 0, -1, 0, 9);
        Assert.Same(face, d.Face.SharedMaterials[0]);
        Assert.Same(shirt, d.Shirt.SharedMaterials[0]);
        Assert.Same(second, d.Second.SharedMaterials[1]);
        Assert.Equal("calca1", d.Trousers.SharedMaterials[0].MainTexture!.Name);
        Assert.Contains(t.Lines, l => l.Contains("sellecioneskiiin", StringComparison.Ordinal));
    }

    [Fact]
    public void OnLinee_records_the_helmet_and_shows_it()
    {
        using var t = new CustomTestEngine();
        var d = BuildDress(t);
        d.Helmets.Capacetes = Objs(t.Engine.ActiveScene, "Capacete", 3);
        // Puts helmet 0 on first, so that the later 2 is a visible change and not left over from
        // the start.
        d.Helmets.Capacete(0);
        d.S.OnLinee(2);
        Assert.Equal(2, d.Holder.Capacete);
        Assert.Equal(2, d.Helmets.selectedCapacetesIndex);
        Assert.Equal([false, false, true], Shown(d.Helmets.Capacetes));
    }

    [Fact]
    public void Skin_stores_the_index_under_the_selected_key_and_writes_the_store_to_disk_at_once()
    {
        using var t = new CustomTestEngine();
        var d = BuildDress(t);
        // Texture picks the key and Skin then stores an index under it, so the order matters. A
        // second store opened on the same path reads the file itself, which proves the value was
        // written without a frame or a dispose in between.
        d.S.Texture("MeshBlusa");
        d.S.Skin(2);
        Assert.Equal(2, t.Engine.Prefs.GetInt("MeshBlusa", -1));
        var fromDisk = new PreferencesStore(t.Engine.Prefs.Path);
        Assert.Equal(2, fromDisk.GetInt("MeshBlusa", -1));

        d.S.Texture("MeshCalça");
        d.S.Skin(1);
        Assert.Equal(1, new PreferencesStore(t.Engine.Prefs.Path).GetInt("MeshCalça", -1));
    }

    [Fact]
    public void Skin_before_any_item_was_chosen_stores_nothing()
    {
        using var t = new CustomTestEngine();
        var d = BuildDress(t);
        // There is no chosen key to look up, so the number of stored values is compared instead.
        int keys = t.Engine.Prefs.Values.Count;
        d.S.Skin(3);
        Assert.Equal(keys, t.Engine.Prefs.Values.Count);
    }
}
