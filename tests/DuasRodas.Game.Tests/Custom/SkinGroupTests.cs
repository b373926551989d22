/*
 * Checks how SelectSkin dresses the rider with textures and garments, stores each choice in the
 * preferences and repeats it on the rider's copies on the bikes. Build makes a small rider with
 * two texture groups and two clothing groups, and the same rider goes into both a menu scene and a
 * map scene. Load enters one of them and steps the engine, which lets the component's start apply
 * the stored choices. Preferences and ViewMine therefore have to be set before Load. The tests
 * then select a group first and act on it afterwards, through Texture, left or right.
 */
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using static DuasRodas.Game.Tests.Custom.Fixtures;

namespace DuasRodas.Game.Tests.Custom;

public class SkinGroupTests
{
    /// <summary>
    /// Texture groups "Jaqueta" (rider renderers skinned, copies on bikes 0 and 1) and "Luva" (mesh renderers, one copy
    /// for all bikes); clothing groups with three and five garments, copies per bike, and a Cama set of two entries.
    /// </summary>
    private sealed class Rider
    {
        public SelectSkin Skin = null!;
        public MeshRenderer Jacket = null!, Glove = null!, Other = null!;
        public MeshRenderer[] JacketCopies = [];
        public MeshRenderer GloveCopy = null!;
        public Material Trim = null!;
        public List<GameObject> Hats = [], Shoes = [];
        public ApplySkins[] Copies = [];
        public ApplySkins[] Cama = [];
    }

    private static Rider Build(Scene s, Rider r)
    {
        // This material sits in the jacket's second slot under a name without the group's name, so
        // a texture change has to leave it alone.
        r.Trim = new Material(name: "acabamento");
        r.Jacket = Renderer(s, "Jaqueta", new Material(name: "Jaqueta-base"), r.Trim);
        r.Glove = Renderer(s, "Luva", new Material(name: "Luva-base"));
        r.Other = Renderer(s, "Bota", new Material(name: "Bota-base"));
        r.JacketCopies = [Renderer(s, "Jaqueta-moto0", new Material(name: "Jaqueta-base")), Renderer(s, "Jaqueta-moto1", new Material(name: "Jaqueta-base"))];
        r.GloveCopy = Renderer(s, "Luva-motos", new Material(name: "Luva-base"));
        // The base materials have no texture, while the templates do. A texture name read back
        // from a renderer therefore shows that the template's material was put on it.
        var jacketTemplate = new Material(name: "Jaqueta") { MainTexture = Tex("jaqueta0") };
        var gloveTemplate = new Material(name: "Luva") { MainTexture = Tex("luva0") };
        r.Hats = Objs(s, "Chapeu", 3);
        r.Shoes = Objs(s, "Tenis", 5);
        r.Copies = [.. Enumerable.Range(0, 2).Select(b => CopyOf(s, $"moto{b}", 3, 5))];
        r.Cama = [.. Enumerable.Range(0, 2).Select(b => CopyOf(s, $"cama{b}", 2, 2))];
        r.Skin = Obj(s, "Piloto").AddComponent<SelectSkin>();
        // These names are also the preference keys: the texture choice of group 0 is stored under
        // "Jaqueta" and the garment choice of clothing group 0 under "JaquetaClothing", even
        // though its garments here are hats.
        r.Skin.skinName = ["Jaqueta", "Luva"];
        r.Skin.TrocarTextura =
        [
            new SelectTextureSkinnedMeshRenderer
            {
                skinnedMeshRenderer = [r.Jacket],
                Texture = [Tex("jaqueta0"), Tex("jaqueta1"), Tex("jaqueta2")],
                Material = jacketTemplate,
                PersonagemMoto = [new CadaMoto { skinnedMeshRenderer = [r.JacketCopies[0]] }, new CadaMoto { skinnedMeshRenderer = [r.JacketCopies[1]] }],
            },
            new SelectTextureSkinnedMeshRenderer
            {
                meshRenderer = [r.Glove],
                Texture = [Tex("luva0"), Tex("luva1")],
                Material = gloveTemplate,
                PersonagemMoto = [new CadaMoto { meshRenderer = [r.GloveCopy] }],
            },
        ];
        r.Skin.TrocarRoupa = [new Roupa { RoupaPerson = r.Hats }, new Roupa { RoupaPerson = r.Shoes }];
        r.Skin.ApplySkins = [.. r.Copies];
        r.Skin.Cama = [.. r.Cama];
        // The view must be added while the scene is being built, before the first step runs the
        // component's start, since its presence decides whether the stored outfit is applied.
        if (ViewMine is true) r.Skin.netView = r.Skin.GameObject.AddComponent<NetworkView>();
        return r;
    }

    /// <summary>
    /// Group 0 fills all six lists and group 1 leaves F empty, so both shapes pass through the code
    /// under test.
    /// </summary>
    private static ApplySkins CopyOf(Scene s, string name, int group0, int group1)
    {
        var a = Obj(s, name).AddComponent<ApplySkins>();
        a.Skins = [Six(s, name + "-g0", group0, withF: true), Six(s, name + "-g1", group1, withF: false)];
        return a;
    }

    private static SkinsMoto Six(Scene s, string name, int n, bool withF) => new()
    {
        A = Objs(s, name + "A", n), B = Objs(s, name + "B", n), C = Objs(s, name + "C", n),
        D = Objs(s, name + "D", n), E = Objs(s, name + "E", n), F = withF ? Objs(s, name + "F", n) : [],
    };

    /// <summary>Loads the rider in the scene of build index <paramref name="buildIndex"/> (0 is the menu).</summary>
    private static Rider Load(CustomTestEngine t, int buildIndex)
    {
        // Entering the scene runs its builder, which puts the new rider in Current; the step that
        // follows lets the start code run before the rider is returned.
        t.Engine.LoadSceneNow(buildIndex);
        t.Step();
        return Current!;
    }

    /// <summary>
    /// Carries the rider from the scene builder back to Load. Each thread has its own value, so
    /// tests running on other threads can't replace it.
    /// </summary>
    [ThreadStatic]
    private static Rider? Current;

    /// <summary>When true, the next rider built gets a network view (unbound: another client's).</summary>
    [ThreadStatic]
    private static bool? ViewMine;

    private static CustomTestEngine Engine()
    {
        // Clears a value left by an earlier test on the same thread, which would otherwise give
        // this rider a network view.
        ViewMine = null;
        // The order of the two scenes fixes their build indices: 0 for the menu and 1 for the map.
        var scenes = new SceneList()
            .Add("MENU GAMER", s => Current = Build(s, new Rider()))
            .Add("MAPAOOOO", s => Current = Build(s, new Rider()));
        return new CustomTestEngine(scenes);
    }

    /// <summary>
    /// Gives "(none)" for a material without a texture, which is how an untouched base material
    /// reads.
    /// </summary>
    private static string Tex0(MeshRenderer r, int slot = 0) => r.SharedMaterials[slot].MainTexture?.Name ?? "(none)";

    [Fact]
    public void A_texture_choice_replaces_only_materials_named_with_the_group_and_stores_the_choice()
    {
        using var t = Engine();
        var r = Load(t, 1);
        // Texture acts on the group chosen here, so this call has to come first; without it the
        // index 2 has no stated group to refer to.
        r.Skin.SelectRoupa(0);
        r.Skin.Texture(2);
        Assert.Equal(2, t.Engine.Prefs.GetInt("Jaqueta", -1));
        Assert.Equal("jaqueta2", Tex0(r.Jacket));
        Assert.Equal("Jaqueta", r.Jacket.SharedMaterials[0].Name);
        Assert.Same(r.Trim, r.Jacket.SharedMaterials[1]);
        Assert.Equal("luva0", Tex0(r.Glove)); // as the start put it
        Assert.Equal("Bota-base", r.Other.SharedMaterials[0].Name);

        r.Skin.Texture(1); // the new material still carries the group's name, so it is replaced again
        Assert.Equal("jaqueta1", Tex0(r.Jacket));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Only_outside_the_menu_scene_the_copy_on_the_chosen_bike_changes_too(int buildIndex, bool copyChanges)
    {
        using var t = Engine();
        t.Engine.Prefs.SetInt("IdBike", 1);
        var r = Load(t, buildIndex);
        r.Skin.SelectRoupa(0);
        r.Skin.Texture(1);
        Assert.Equal("jaqueta1", Tex0(r.Jacket));
        // The start already dressed the chosen bike's copy outside the menu; in the menu the copies keep the scene's material.
        Assert.Equal(copyChanges ? "jaqueta1" : "(none)", Tex0(r.JacketCopies[1]));
        // The preference names bike 1, so the copy on bike 0 keeps its untextured base material in
        // both scenes.
        Assert.Equal("(none)", Tex0(r.JacketCopies[0]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void A_group_with_one_bike_copy_changes_it_whatever_the_bike(int bike)
    {
        // Bike 7 has no entry of its own, yet the glove still changes: when a group lists a single
        // copy, the bike number isn't used to pick one.
        using var t = Engine();
        t.Engine.Prefs.SetInt("IdBike", bike);
        var r = Load(t, 1);
        r.Skin.SelectRoupa(1);
        r.Skin.Texture(1);
        Assert.Equal("luva1", Tex0(r.Glove));
        Assert.Equal("luva1", Tex0(r.GloveCopy));
    }

    [Fact]
    public void A_texture_index_outside_the_group_list_leaves_the_materials_and_logs()
    {
        using var t = Engine();
        var r = Load(t, 1);
        var before = r.Jacket.SharedMaterials[0];
        // The jacket group has textures 0 to 2, so 3 is the first index past the end, and group 5
        // doesn't exist among the two groups.
        r.Skin.ApplyTexture(0, 3, 0);
        r.Skin.ApplyTexture(5, 0, 0);
        Assert.Same(before, r.Jacket.SharedMaterials[0]);
        Assert.Contains(t.Lines, l => l.Contains("SelectSkin", StringComparison.Ordinal));
    }

    [Fact]
    public void Left_wraps_from_the_last_garment_to_the_first_and_right_from_the_first_to_the_last()
    {
        using var t = Engine();
        var r = Load(t, 0);
        r.Skin.ClothingGroup(0);
        // left counts upwards: from 0 it goes to 1 and 2, then wraps to 0 and reaches 1 again.
        int[] lefts = [1, 2, 0, 1];
        foreach (var want in lefts)
        {
            r.Skin.left();
            Assert.Equal(want, r.Skin.Next);
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k == want).ToArray(), Shown(r.Hats));
            Assert.Equal(want, t.Engine.Prefs.GetInt("JaquetaClothing", -1));
        }
        // right counts downwards and carries on from the 1 left by the loop above: 0, then a wrap
        // to 2, then 1, 0 and 2.
        int[] rights = [0, 2, 1, 0, 2];
        foreach (var want in rights)
        {
            r.Skin.right();
            Assert.Equal(want, r.Skin.Next);
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k == want).ToArray(), Shown(r.Hats));
        }
    }

    [Fact]
    public void Switching_clothing_group_keeps_Next_and_the_first_arrow_steps_from_it()
    {
        using var t = Engine();
        var r = Load(t, 0);
        r.Skin.ClothingGroup(0);
        r.Skin.left();
        r.Skin.left(); // garment 2 of the hats
        r.Skin.ClothingGroup(1);
        Assert.Equal(2, r.Skin.Next);
        // Next is still 2 from the hats, so this step gives 3, which the five shoes do have. Only
        // the new group's key is written, so the hats keep their stored 2.
        r.Skin.left();
        Assert.Equal(3, r.Skin.Next);
        Assert.Equal([false, false, false, true, false], Shown(r.Shoes));
        Assert.Equal(3, t.Engine.Prefs.GetInt("LuvaClothing", -1));
        Assert.Equal(2, t.Engine.Prefs.GetInt("JaquetaClothing", -1));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void A_Next_left_from_a_longer_group_stays_inside_the_new_group(bool left, int want)
    {
        using var t = Engine();
        var r = Load(t, 0);
        r.Skin.ClothingGroup(1);
        // Index 4 is valid for the five shoes but not for the three hats. A plain step would give
        // 5 or 3, both outside 0 to 2; the expected results are the first garment for left and the
        // last for right.
        r.Skin.Next = 4;
        r.Skin.ClothingGroup(0);
        if (left) r.Skin.left();
        else r.Skin.right();
        Assert.Equal(want, r.Skin.Next);
        Assert.Equal(Enumerable.Range(0, 3).Select(k => k == want).ToArray(), Shown(r.Hats));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    public void Outside_the_menu_a_garment_shows_on_the_chosen_bikes_copy_in_all_six_lists(int bike, int entry, int other)
    {
        using var t = Engine();
        t.Engine.Prefs.SetInt("IdBike", bike);
        var r = Load(t, 1);
        r.Skin.ClothingGroup(0);
        r.Skin.left(); // garment 1
        // Group 0 is used because it is the one whose F list has objects, so all six lists can be
        // compared with the same pattern.
        var s = r.Copies[entry].Skins[0];
        foreach (var list in new[] { s.A, s.B, s.C, s.D, s.E, s.F })
            Assert.Equal([false, true, false], Shown(list));
        // Picks the copy on the other bike: for bike 0 this is 1 - 0 = 1. Its garments are all
        // still visible, as the scene built them.
        var untouched = r.Copies[1 - other].Skins[0];
        Assert.Equal([true, true, true], Shown(untouched.A));
    }

    [Fact]
    public void In_the_menu_only_the_stand_alone_rider_changes_clothes()
    {
        using var t = Engine();
        var r = Load(t, 0);
        r.Skin.ClothingGroup(0);
        r.Skin.left();
        Assert.Equal([false, true, false], Shown(r.Hats));
        Assert.All(r.Copies, c => Assert.Equal([true, true, true], Shown(c.Skins[0].A)));
    }

    [Fact]
    public void Offline_start_applies_every_stored_texture_garment_and_Cama_entry()
    {
        using var t = Engine();
        // These values are written before the scene loads, because the start code reads them once
        // the rider exists.
        t.Engine.Prefs.SetInt("IdBike", 1);
        t.Engine.Prefs.SetInt("Jaqueta", 2);
        t.Engine.Prefs.SetInt("Luva", 1);
        t.Engine.Prefs.SetInt("JaquetaClothing", 1);
        t.Engine.Prefs.SetInt("LuvaClothing", 4);
        var r = Load(t, 1);
        Assert.Equal("jaqueta2", Tex0(r.Jacket));
        Assert.Equal("jaqueta2", Tex0(r.JacketCopies[1]));
        Assert.Equal("luva1", Tex0(r.GloveCopy));
        Assert.Equal([false, true, false], Shown(r.Hats));
        Assert.Equal([false, false, false, false, true], Shown(r.Shoes));
        Assert.Equal([false, true, false], Shown(r.Copies[1].Skins[0].A));
        // Cama entry k takes group k's stored garment: entry 0 garment 1 of group 0, entry 1 garment 4 of group 1 (outside its two).
        Assert.Equal([false, true], Shown(r.Cama[0].Skins[0].A));
        Assert.Equal([false, true], Shown(r.Cama[0].Skins[0].B));
        // The garment choice reaches lists A and B of a Cama entry but not C, whose two objects
        // stay visible as built.
        Assert.Equal([true, true], Shown(r.Cama[0].Skins[0].C));
        Assert.Equal([false, false], Shown(r.Cama[1].Skins[1].A));
    }

    [Fact]
    public void Another_players_copy_applies_nothing_at_start()
    {
        using var t = Engine();
        t.Engine.Prefs.SetInt("Luva", 1);
        ViewMine = true; // an unbound view: not this client's
        t.Engine.LoadSceneNow(1);
        t.Step();
        ViewMine = null;
        // A stored choice of 1 would have swapped in a material named "Luva", so the base name
        // shows that the start code applied nothing.
        Assert.Equal("Luva-base", Current!.Glove.SharedMaterials[0].Name);
    }

    [Fact]
    public void A_garment_index_outside_its_group_changes_nothing_and_logs()
    {
        using var t = Engine();
        var r = Load(t, 1);
        // This valid call puts on hat 1. The next three each have one index out of range: garment
        // 9 of three, group 6 of two, and bike 4 of two copies. The hats must still show 1
        // afterwards.
        r.Skin.ApplyClothing(0, 1, 0);
        r.Skin.ApplyClothing(0, 9, 0);
        r.Skin.ApplyClothing(6, 0, 0);
        r.Skin.ApplyClothing(1, 0, 4);
        Assert.Equal([false, true, false], Shown(r.Hats));
        Assert.Contains(t.Lines, l => l.Contains("SelectSkin", StringComparison.Ordinal));
    }
}
