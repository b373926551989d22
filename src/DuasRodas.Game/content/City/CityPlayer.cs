using System.Numerics;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Pista;
using DuasRodas.Game.progress;
using DuasRodas.Game.world;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.content.City;

/// <summary>
/// The player in the city: the chosen bike by the kerb and the rider on foot beside it, and what the city's
/// activities need on the bike (the job giver, the backpack, the delivery sensor).
/// </summary>
/// <remarks>
/// <see cref="CreateRider"/> builds a stand-in (a capsule with a character mover) until the walking rider is
/// placed here; <see cref="FitForWorld"/> works on whatever bike object is given.
/// </remarks>
public static class CityPlayer
{
    /// <summary>
    /// Every bike of the catalogue standing on the road at <paramref name="at"/>, under a <see cref="MotoCarregaR"/>
    /// that shows the chosen one ("IdBike") when the map starts; the others stay hidden from the start, so that
    /// nothing of them wakes.
    /// </summary>
    /// <returns>The bike that will be shown, tagged "Motos".</returns>
    public static GameObject CreateBike(Scene scene, int idBike, Vector3 at, Quaternion rotation)
    {
        var bikes = new List<GameObject>(BikeCatalog.Count);
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            var spec = BikeCatalog.All[i];
            // The body's origin sits at the rear axle's height.
            var bike = scene.Instantiate(BikeFactory.Build(spec, i), at + new Vector3(0f, spec.RearRadius + 0.01f, 0f), rotation);
            if (i != idBike) bike.SetActive(false);
            bikes.Add(bike);
        }
        scene.CreateObject("MotoCarregaR").AddComponent(new MotoCarregaR { bike = bikes });
        return bikes[System.Math.Clamp(idBike, 0, bikes.Count - 1)];
    }

    /// <summary>The riding screen, wired to the bike.</summary>
    public static RidingHudParts CreateRidingScreen(Scene scene, GameObject bike)
    {
        var hud = RidingHud.Build(scene);
        RidingHud.Wire(hud, bike);
        return hud;
    }

    /// <summary>A stand-in for the rider on foot: a capsule tagged "Player" with a character mover.</summary>
    public static GameObject CreateRider(Scene scene, Vector3 at)
    {
        var rider = scene.CreateObject("Jogador");
        rider.Tag = "Player";
        rider.Transform.Position = at;
        rider.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        rider.AddComponent(new CharacterController { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var m = new Material(Shader.Standard, "Jogador") { Color = new Color(0.2f, 0.35f, 0.8f) };
        var body = CityModels.Part(rider.Transform, "Corpo", MeshShapes.Capsule(0.3f, 1.8f), m);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        return rider;
    }

    /// <summary>The bike's chase camera (tagged "MainCamera").</summary>
    public static GameObject CreateCamera(Scene scene, GameObject bike) => PistaScene.BuildCamera(scene, bike);

    /// <summary>
    /// Fits a bike for the city: the job giver with the trip button and the backpack (on the bike and as a hint on
    /// the screen), and a small sensor tagged "Player" that arrives at destinations and stands in work zones while
    /// the bike is ridden there.
    /// </summary>
    public static levaentregaa FitForWorld(Scene scene, GameObject bike, CityHud hud)
    {
        var pack = CityModels.Part(bike.Transform, "Mochila", CityModels.Backpack(), new Material(Shader.Standard, "Mochila") { MainTexture = Texture2D.White });
        pack.Transform.LocalPosition = new Vector3(0f, 0.82f, -0.6f);
        var sensor = scene.CreateObject("SensorEntrega", bike.Transform);
        sensor.Tag = "Player";
        sensor.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        sensor.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 1.2f), IsTrigger = true });
        var giver = bike.AddComponent(new levaentregaa { btn_pos = hud.Viagem.GameObject, Mochila = [pack, hud.TripHint] });
        hud.Viagem.Bind(giver, nameof(levaentregaa.Viagem));
        return giver;
    }
}
