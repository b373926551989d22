using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.content.City.Showcase;

/// <summary>
/// Variants of the map that open, riding, at a moment worth a look (screenshots, smoke runs): "MAPAOOOO-entrega" with a
/// delivery under way in view of its destination, "MAPAOOOO-policia" with the police called and coming,
/// "MAPAOOOO-pedestres" behind a pedestrian on its walk, "MAPAOOOO-trabalho" in a work zone, "MAPAOOOO-dormir"
/// at the sleeping spot, "MAPAOOOO-oficina" ridden into the workshop's bay,
/// "MAPAOOOO-queda" with the rider thrown off the bike.
/// </summary>
public static class CityShowcase
{
    public enum Moment
    {
        Delivery,
        Chase,
        Pedestrians,
        Work,
        Sleep,
        Workshop,
        Crash,
    }

    public const string DeliveryScene = CityScenes.MapName + "-entrega";
    public const string ChaseScene = CityScenes.MapName + "-policia";
    public const string PedestriansScene = CityScenes.MapName + "-pedestres";
    public const string WorkScene = CityScenes.MapName + "-trabalho";
    public const string SleepScene = CityScenes.MapName + "-dormir";
    public const string WorkshopScene = CityScenes.MapName + "-oficina";
    public const string CrashScene = CityScenes.MapName + "-queda";

    public static void Register(SceneList scenes)
    {
        scenes.Add(DeliveryScene, s => Build(s, Moment.Delivery));
        scenes.Add(ChaseScene, s => Build(s, Moment.Chase));
        scenes.Add(PedestriansScene, s => Build(s, Moment.Pedestrians));
        scenes.Add(WorkScene, s => Build(s, Moment.Work));
        scenes.Add(SleepScene, s => Build(s, Moment.Sleep));
        scenes.Add(WorkshopScene, s => Build(s, Moment.Workshop));
        scenes.Add(CrashScene, s => Build(s, Moment.Crash));
    }

    public static void Build(Scene scene, Moment moment)
    {
        var map = CityScenes.Build(scene);
        scene.CreateObject("Diretor").AddComponent(new ShowcaseDirector
        {
            momento = moment,
            moto = map.Bike,
            entregas = map.Jobs,
            subir = map.Rider.GetComponent<DuasRodas.Game.character.subirmotoca>(),
        });
    }
}
