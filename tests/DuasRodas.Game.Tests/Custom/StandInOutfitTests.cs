/*
 * Runs the real game scenes to check that the stored shirt and helmet also appear on the figures
 * that replace the rider during a trick and after a crash. The choices are stored before the map
 * loads, the player gets on the bike, and then a trick and a hard impact are triggered in turn,
 * with steps between them for each figure to appear.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content;
using DuasRodas.Game.content.City;
using DuasRodas.Game.content.Custom;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Custom;

/// <summary>The figures that stand in for the rider in the map (trick figures, the crash's ragdoll) wear the rider's outfit.</summary>
public class StandInOutfitTests
{
    /// <summary>
    /// Hidden renderers are included, and the texture is read from the first material slot.
    /// </summary>
    private static string[] Shirts(GameObject figure) =>
        [.. figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.GameObject.Name == "Camisa").Select(r => r.SharedMaterials[0].MainTexture!.Name)];

    /// <summary>
    /// A helmet that isn't found counts as not shown, so the array keeps one entry per label.
    /// </summary>
    private static bool[] Helmets(GameObject figure) =>
        [.. RiderOutfitBuilder.HelmetLabels.Select(l => figure.Transform.FindDeep("Capacete" + l) is { } h && h.GameObject.ActiveSelf)];

    [Fact]
    public void The_trick_figures_and_the_ragdoll_wear_the_stored_shirt_and_helmet()
    {
        var scenes = new SceneList();
        GameScenes.Fill(scenes);
        using var t = new CustomTestEngine(scenes);
        t.Engine.Prefs.SetInt("MeshBlusa", 2);
        t.Engine.Prefs.SetInt("IdCapacetes", 3);
        t.Engine.LoadSceneNow(CityScenes.MapName);
        t.Step(2);
        var scene = t.Engine.ActiveScene;
        string shirt = CustomTextures.Shirts[2].Label;
        // Stored helmet 3 is the last of four labels, so only the last flag is true.
        bool[] helmet = [false, false, false, true];
        var bike = scene.FindWithTag("Motos")!;
        scene.FindFirst<character.subirmotoca>()!.EntrarnoCarro();
        t.Step(5);

        var tricks = bike.GetComponent<TrickFigures>()!;
        tricks.OnManobras(1);
        t.Step(2);
        var figure = tricks.figures[1]!;
        Assert.True(figure.ActiveSelf);
        Assert.NotEmpty(Shirts(figure));
        Assert.All(Shirts(figure), s => Assert.Equal(shirt, s));
        Assert.Equal(helmet, Helmets(figure));

        var crash = bike.GetComponent<scriptqueda>()!;
        // Five units above the threshold makes the impact count as a crash.
        crash.Impact(new Vector3(0f, 0f, crash.impactThreshold + 5f));
        t.Step(3);
        var ragdoll = crash.instantiatedRagdoll!;
        Assert.NotNull(ragdoll);
        Assert.NotEmpty(Shirts(ragdoll));
        Assert.All(Shirts(ragdoll), s => Assert.Equal(shirt, s));
        Assert.Equal(helmet, Helmets(ragdoll));
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }
}
