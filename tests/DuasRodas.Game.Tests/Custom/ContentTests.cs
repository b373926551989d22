/*
 * Builds bikes, workshops and dressed riders through the game's own factories and checks what a
 * player would see and what is stored. Tests that need a scene load it into a CustomTestEngine,
 * step it, and read active flags, materials or preferences; BuildBay, Rider and TapControl hold
 * shared set-up and input. Scenes given as a scene list are built only when loaded, so preferences
 * can be written first, and their callbacks pass results to the test through thread-static fields.
 * Taps go through the event system by control name, so the control must be on screen.
 */
using System.Numerics;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Custom;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Custom;

/// <summary>The customisation's scene data: decorated bikes, the workshop in a scene, the dressed rider, the generated textures.</summary>
public class ContentTests
{
    /// <summary>
    /// One case per catalogue index, so a bike added to the catalogue is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Bikes() => [.. Enumerable.Range(0, BikeCatalog.Count)];

    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_decorated_bike_shows_the_first_part_of_every_set_and_paints_with_one_Bike_Color_material(int index)
    {
        var bike = BikeFactory.Build(index);
        var parts = BikePartsDecorator.Decorate(bike, index);
        Assert.True(parts.Sets.Moto.Count >= 5, $"bike {index} has {parts.Sets.Moto.Count} part sets");
        foreach (var set in parts.Sets.Moto)
        {
            // A set with a single part would leave nothing to swap to, so each needs at least two,
            // with just the first visible.
            Assert.True(set.peças.Count >= 2, $"{set.peças[0].Name} needs an alternative");
            Assert.True(set.peças[0].ActiveSelf, $"{set.peças[0].Name} shows at first");
            Assert.All(set.peças.Skip(1), p => Assert.False(p.ActiveSelf, $"{p.Name} is hidden at first"));
        }
        // The names mix upper and lower case, and tests further down search the bike for some of
        // them, so the spelling must be kept exactly.
        foreach (var name in new[] { "escapamento_Original", "motor_Original", "frente_Original", "retrovisor_original", "paralama_original", "rodas_original", "bengala_original" })
            Assert.True(parts.Named.ContainsKey(name), $"bike {index} lacks {name}");
        var paint = BikePartsDecorator.PaintOf(bike);
        Assert.NotNull(paint);
        Assert.Contains("Bike-Color", paint.Name, StringComparison.Ordinal);
        Assert.Equal(BikeCatalog.All[index].Paint, paint.Color);
        Assert.NotEmpty(parts.Painted);
        // Each painted renderer must carry this one material, so that a single colour change
        // reaches them all.
        Assert.All(parts.Painted, r => Assert.Contains(paint, r.SharedMaterials));
        var swap = bike.GetComponent<OnOficina>()!;
        Assert.Same(parts.Sets, swap.oficinaMoto[index]);
        var stream = bike.GetComponent<salvapecasonline>()!;
        Assert.Same(parts.Named["motor_Original"], stream.motor_Original);
        Assert.Same(parts.Mirrors, stream.retrovisor_original);
    }

    [Fact]
    public void Two_bikes_of_one_colour_do_not_share_their_paint()
    {
        var a = BikeFactory.Build(1);
        var b = BikeFactory.Build(1);
        BikePartsDecorator.Decorate(a, 1);
        BikePartsDecorator.Decorate(b, 1);
        // With a shared material, painting one bike would recolour the other as well.
        Assert.NotSame(BikePartsDecorator.PaintOf(a), BikePartsDecorator.PaintOf(b));
    }

    private sealed class Bay
    {
        public Workshop Shop = null!;
        public GameObject Bike = null!;
    }

    /// <summary>
    /// Places a decorated bike at the workshop's position or 40 units away along X, then runs three
    /// steps so that the workshop can react. The bodies are kinematic and free of gravity, so the
    /// bike stays where a test puts it.
    /// </summary>
    private static Bay BuildBay(CustomTestEngine t, int index, bool inside)
    {
        var bay = new Bay();
        t.Load(s =>
        {
            var template = BikeFactory.Build(index);
            BikePartsDecorator.Decorate(template, index);
            var at = inside ? new Vector3(0f, 0.5f, 0f) : new Vector3(40f, 0.5f, 0f);
            bay.Bike = s.Instantiate(template, at, Euler.ToQuaternion(0f, 90f, 0f));
            foreach (var body in bay.Bike.GetComponentsInChildren<Rigidbody>(true))
            {
                body.IsKinematic = true;
                body.UseGravity = false;
            }
            bay.Shop = WorkshopBuilder.Build(s, Vector3.Zero, bay.Bike, index);
        });
        t.Step(3);
        return bay;
    }

    /// <summary>
    /// Finds the control by name, presses finger 0 on it for one step and releases it for another,
    /// so press and release are seen in separate frames. A control that is not on screen fails here
    /// with its name.
    /// </summary>
    private static void TapControl(CustomTestEngine t, string name)
    {
        t.Step(); // what the last tap showed is laid out before it is touched
        var control = t.Engine.EventSystem.FindControl(name);
        Assert.True(control is not null, $"no control {name} on screen");
        var at = t.Engine.EventSystem.TouchPointOf(control);
        t.Input.FingerDown(0, at);
        t.Step();
        t.Input.FingerUp(0);
        t.Step();
    }

    [Fact]
    public void Riding_into_the_workshop_opens_the_panel_whose_part_buttons_swap_the_bikes_parts()
    {
        using var t = new CustomTestEngine();
        var bay = BuildBay(t, 1, inside: false);
        Assert.False(bay.Shop.Panel.ActiveSelf, "the panel waits for the bike");
        Assert.True(bay.Shop.Icon.ActiveSelf);

        bay.Bike.Transform.Position = new Vector3(0f, 0.5f, 0f);
        t.Step(3);
        Assert.True(bay.Shop.Panel.ActiveSelf, "the bike in the bay opens the panel");
        Assert.False(bay.Shop.Icon.ActiveSelf);

        TapControl(t, "ButtonOficina-1,0");
        // The first index is the bike's own, as given to BuildBay, and set 0 holds its exhausts;
        // of the four, only part 1 is left showing.
        var exhausts = bay.Shop.Parts.oficinaMoto[1].Moto[0].peças;
        Assert.Equal([false, true, false, false], Fixtures.Shown(exhausts));
        Assert.True(bay.Bike.Transform.FindDeep("escapamento_Modificado")!.GameObject.ActiveSelf);
        Assert.False(bay.Bike.Transform.FindDeep("motor_Original")!.GameObject.ActiveSelf, "every set of the bike shows its part 1");

        TapControl(t, "desativaRetrovisor");
        Assert.False(bay.Bike.Transform.FindDeep("retrovisor_original")!.GameObject.ActiveSelf);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, t.Engine.Prefs.GetInt("Idretros", -1));
        TapControl(t, "ativaRetrovisor");
        Assert.True(bay.Bike.Transform.FindDeep("retrovisor_original")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_preset_colour_paints_the_bike_and_stores_the_four_keys_and_the_next_run_shows_it()
    {
        // A random folder name keeps runs apart. Both engines below share the folder, and the
        // first is disposed before the second opens it, so the second reads what the first saved.
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-custom-paint-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var t = new CustomTestEngine(dataDir: dir))
            {
                BuildBay(t, 1, inside: true);
                TapControl(t, "alterarCoroficina-Amarelo");
                // The hex value is about 0.957, 0.827 and 0.369 per channel, so the defaults of -1
                // read below for missing keys lie far outside the tolerance.
                var want = Color.FromHex("#F4D35E");
                var paint = BikePartsDecorator.PaintOf(t.Engine.ActiveScene.Roots.First(r => r.GetComponent<OnOficina>() is not null))!;
                Close(want, paint.Color);
                Close(want, new Color(t.Engine.Prefs.GetFloat("Bike-Color-R", -1f), t.Engine.Prefs.GetFloat("Bike-Color-G", -1f),
                    t.Engine.Prefs.GetFloat("Bike-Color-B", -1f), t.Engine.Prefs.GetFloat("Bike-Color-A", -1f)));
                Assert.Contains(t.Lines, l => l.EndsWith("PINTOU A MOTO", StringComparison.Ordinal));
            }
            using (var t = new CustomTestEngine(dataDir: dir))
            {
                // The bike stands outside this time, so its colour must come from the stored
                // values without the panel being opened.
                var bay = BuildBay(t, 1, inside: false);
                Close(Color.FromHex("#F4D35E"), BikePartsDecorator.PaintOf(bay.Bike)!.Color);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each channel may differ by less than 0.001, and one channel out of range, alpha included,
    /// fails the whole comparison.
    /// </summary>
    private static void Close(Color want, Color got) =>
        Assert.True(MathF.Abs(want.R - got.R) < 1e-3f && MathF.Abs(want.G - got.G) < 1e-3f && MathF.Abs(want.B - got.B) < 1e-3f && MathF.Abs(want.A - got.A) < 1e-3f,
            $"expected {want}, got {got}");

    [Fact]
    public void A_bike_that_was_never_painted_keeps_its_own_colour()
    {
        using var t = new CustomTestEngine();
        var bay = BuildBay(t, 2, inside: false);
        // With no colour stored, starting the scene must leave the catalogue paint alone and not
        // apply a default.
        Assert.Equal(BikeCatalog.All[2].Paint, BikePartsDecorator.PaintOf(bay.Bike)!.Color);
    }

    /// <summary>
    /// Sets up one rider on foot and another seated on a bike, dresses both, and wires them into
    /// one rig so that the copy shows the same choices as the main figure.
    /// </summary>
    private static (RiderOutfitRig Rig, RiderOutfit Copy) Rider(Scene s)
    {
        var figure = s.CreateObject("Piloto");
        var animator = figure.AddComponent(new Platform.Animation.Animator());
        Game.content.Character.HumanoidFigure.Build(figure, animator);
        var main = RiderOutfitBuilder.Dress(figure);
        var bikeTemplate = BikeFactory.Build(1);
        var bike = s.Instantiate(bikeTemplate, new Vector3(5f, 0f, 0f));
        // The search starts at the bike, so it finds the seated figure and not the standing one,
        // which has the same name.
        var seated = bike.Transform.FindDeep("Piloto")!.GameObject;
        foreach (var body in bike.GetComponentsInChildren<Rigidbody>(true)) body.IsKinematic = true;
        var copy = RiderOutfitBuilder.Dress(seated);
        return (RiderOutfitBuilder.Wire(figure, main, [copy]), copy);
    }

    [Fact]
    public void The_dressed_rider_wears_the_stored_choices_and_so_does_its_copy_on_the_bike_outside_the_menu()
    {
        var scenes = new SceneList().Add("MENU GAMER", _ => { }).Add("MAPAOOOO", s => Built = Rider(s));
        using var t = new CustomTestEngine(scenes);
        // Written before the scene loads, so that the outfit finds them when it starts. They pick
        // shirt 2, trousers over shorts, helmet 3 and garment 1 of the second group.
        t.Engine.Prefs.SetInt("MeshBlusa", 2);
        t.Engine.Prefs.SetInt("IDADS", 1);
        t.Engine.Prefs.SetInt("IdCapacetes", 3);
        t.Engine.Prefs.SetInt("MeshCalçaClothing", 1);
        t.Engine.LoadSceneNow(1);
        t.Step(2);
        var (rig, copy) = Built!.Value;
        string shirt = CustomTextures.Shirts[2].Label;
        Assert.All(rig.Main.Shirt, r => Assert.Equal(shirt, r.SharedMaterials[0].MainTexture!.Name));
        Assert.All(copy.Shirt, r => Assert.Equal(shirt, r.SharedMaterials[0].MainTexture!.Name));
        // The shirt choice changes slot 0 and must leave the material in slot 1 in place.
        Assert.Equal("pele", rig.Main.Shirt[0].SharedMaterials[1].Name);
        Assert.All(rig.Main.Trousers.Concat(copy.Trousers), p => Assert.True(p.ActiveSelf, $"{p.Name}: trousers"));
        Assert.All(rig.Main.Shorts.Concat(copy.Shorts), p => Assert.False(p.ActiveSelf, $"{p.Name}: no shorts"));
        Assert.Equal([false, false, false, true], Fixtures.Shown(rig.Main.Helmets));
        Assert.Equal([false, false, false, true], Fixtures.Shown(copy.Helmets));
        Assert.Equal([false, true, false], Fixtures.Shown(rig.Main.Garments[1]));
        Assert.Equal([false, true, false], Fixtures.Shown(copy.Garments[1]));
    }

    /// <summary>
    /// Filled by the scene callback and read by the test on the same thread. Other threads have
    /// their own slot, so tests running in parallel do not overwrite it.
    /// </summary>
    [ThreadStatic]
    private static (RiderOutfitRig, RiderOutfit)? Built;

    [Fact]
    public void In_the_map_the_walker_and_the_rider_on_the_bike_wear_the_same_outfit_and_the_workshop_sits_at_its_spawn()
    {
        var scenes = new SceneList().Add("MENU GAMER", _ => { }).Add("MAPAOOOO", s =>
        {
            var spawn = s.CreateObject("Spawn-Oficina");
            spawn.Transform.Position = new Vector3(20f, 0f, 10f);
            var walker = s.CreateObject("Jogador");
            Game.content.Character.HumanoidFigure.Build(walker, walker.AddComponent(new Platform.Animation.Animator()));
            var template = BikeFactory.Build(3);
            BikePartsDecorator.Decorate(template, 3);
            var bike = s.Instantiate(template, new Vector3(0f, 0.4f, 0f));
            foreach (var body in bike.GetComponentsInChildren<Rigidbody>(true)) body.IsKinematic = true;
            MapRig = RiderOutfitBuilder.DressInMap(walker, walker, bike);
            MapShop = WorkshopBuilder.BuildAtSpawn(s, bike, 3);
        });
        using var t = new CustomTestEngine(scenes);
        t.Engine.Prefs.SetInt("IdBike", 3);
        t.Engine.Prefs.SetInt("MeshCapacete", 2);
        t.Engine.LoadSceneNow(1);
        t.Step(2);
        var helmetTexture = CustomTextures.Helmets[2].Label;
        // Two such renderers are expected, one on the walker and one on the rider of the bike,
        // which shows that both figures were collected.
        Assert.Equal(2, MapRig!.Textures.MeshCapacete.Count(r => r.GameObject.Name == "Casco" && r.Transform.Parent!.Name == "CapaceteFechado"));
        Assert.All(MapRig.Textures.MeshCapacete, r => Assert.Equal(helmetTexture, r.SharedMaterials[0].MainTexture!.Name));
        Assert.Equal(new Vector3(20f, 0f, 10f), MapShop!.Trigger.Transform.Position);
        // The bike is at the origin horizontally, √(20² + 10²) ≈ 22.4 units from the spawn, so the
        // panel stays closed.
        Assert.False(MapShop.Panel.ActiveSelf);
    }

    [ThreadStatic]
    private static RiderOutfitRig? MapRig;

    [ThreadStatic]
    private static Workshop? MapShop;

    [Fact]
    public void A_map_without_a_workshop_spawn_gets_no_workshop_and_a_log_line()
    {
        using var t = new CustomTestEngine();
        Workshop? shop = null;
        t.Load(s =>
        {
            var bike = s.Instantiate(BikeFactory.Build(0));
            // This scene has no object named Spawn-Oficina, so the builder returns null and logs
            // that name.
            shop = WorkshopBuilder.BuildAtSpawn(s, bike, 0);
        });
        Assert.Null(shop);
        Assert.Contains(t.Lines, l => l.Contains("Spawn-Oficina", StringComparison.Ordinal));
    }

    [Fact]
    public void Outfit_materials_carry_the_names_both_outfit_systems_look_for()
    {
        var names = RiderOutfitBuilder.Templates.Select(m => m.Name).ToArray();
        // Template k must contain key k, so the order of the templates matters as well as their
        // names.
        for (int k = 0; k < 6; k++) Assert.Contains(sellecioneskiiin.Keys[k], names[k], StringComparison.Ordinal);
        Assert.Contains("camisa", names[2], StringComparison.Ordinal);
        Assert.Contains("camisa", names[3], StringComparison.Ordinal);
        Assert.Contains("CAPACETE-AA", names[5], StringComparison.Ordinal);
        // Template 5 must match CAPACETE-AA but not MeshCapacete, so a new name for it has to keep
        // both conditions.
        Assert.DoesNotContain("MeshCapacete", names[5], StringComparison.Ordinal);
    }

    [Fact]
    public void Every_texture_choice_is_a_distinct_generated_picture()
    {
        foreach (var list in RiderOutfitBuilder.Choices)
        {
            var pixels = list.Select(c => CustomTextures.Make(c, 16).GetPixels32()).ToList();
            // Each pair is compared once because b starts after a: four choices would give 3 + 2 +
            // 1 = 6 comparisons.
            for (int a = 0; a < pixels.Count; a++)
                for (int b = a + 1; b < pixels.Count; b++)
                    Assert.False(pixels[a].SequenceEqual(pixels[b]), $"{list[a].Label} and {list[b].Label} look the same");
        }
    }

    /// <summary>
    /// With v held at 0.05, moving u from 0.05 to 0.18 crosses into another check and flips the mix
    /// from 0 to 1. The gradient row gives 0.75 for v = 0.75, and the plain pattern gives 0.
    /// </summary>
    [Theory]
    [InlineData(Pattern.Checks, 0.05f, 0.05f, 0f)]
    [InlineData(Pattern.Checks, 0.18f, 0.05f, 1f)]
    [InlineData(Pattern.Gradient, 0.5f, 0.75f, 0.75f)]
    [InlineData(Pattern.Plain, 0.3f, 0.3f, 0f)]
    public void Patterns_mix_the_two_colours_where_they_should(Pattern p, float u, float v, float want) =>
        Assert.Equal(want, CustomTextures.Mix(p, u, v), 3);

    /// <summary>
    /// Set while the menu scene is built, so it can be read only after LoadSceneNow(0) has run on
    /// this thread.
    /// </summary>
    [ThreadStatic]
    private static OutfitScreen? Screen;

    [Fact]
    public void The_menus_rider_screen_stores_and_shows_each_choice_made_with_its_buttons()
    {
        var scenes = new SceneList().Add("MENU GAMER", s =>
        {
            var canvas = UiFactory.Canvas(s);
            var back = canvas.GameObject.AddComponent(new Game.frontend.MenuTelas());
            Screen = OutfitScreens.Build(s, canvas.Transform, back, nameof(Game.frontend.MenuTelas.Voltar));
        }).Add("MAPAOOOO", _ => { });
        using var t = new CustomTestEngine(scenes);
        t.Engine.LoadSceneNow(0);
        t.Step(2);
        var screen = Screen!;
        // The order matters: two arrow taps move to helmet 2 before the select button stores it,
        // and Texture-MeshBlusa brings up the swatches before one is tapped. The last three taps
        // choose a garment group and step through it to garment 2.
        foreach (var control in new[] { "RightArrowProximo", "RightArrowProximo", "SelectIdCapacetes", "id1calça", "Texture-MeshBlusa", "Skin-MeshBlusa-4", "ClothingGroup-1", "left", "left" })
            TapControl(t, control);
        Assert.Equal(2, t.Engine.Prefs.GetInt("IdCapacetes", -1));
        Assert.Equal([false, false, true, false], Fixtures.Shown(screen.Outfit.Main.Helmets));
        Assert.Equal(1, t.Engine.Prefs.GetInt("IDADS", -1));
        Assert.All(screen.Outfit.Main.Trousers, p => Assert.True(p.ActiveSelf));
        Assert.Equal(4, t.Engine.Prefs.GetInt("MeshBlusa", -1));
        // A second store opened on the same path shows that the choice reached the file and not
        // just the running engine's memory.
        Assert.Equal(4, new Platform.Prefs.PreferencesStore(t.Engine.Prefs.Path).GetInt("MeshBlusa", -1));
        Assert.All(screen.Outfit.Main.Shirt, r => Assert.Equal(CustomTextures.Shirts[4].Label, r.SharedMaterials[0].MainTexture!.Name));
        Assert.Equal(2, t.Engine.Prefs.GetInt("MeshCalçaClothing", -1));
        Assert.Equal([false, false, true], Fixtures.Shown(screen.Outfit.Main.Garments[1]));
        Assert.True(screen.ItemTabs.telas[3].ActiveSelf, "the shirt's swatches show");
        Assert.False(screen.ItemTabs.telas[0].ActiveSelf);

        TapControl(t, "PlayGame");
        Assert.Equal(1, t.Engine.ActiveScene.BuildIndex);
    }
}
