using System.Numerics;
using DuasRodas.Game.character;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Character;
using DuasRodas.Game.content.Pista;
using DuasRodas.Game.progress;
using DuasRodas.Game.world;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.City;

/// <summary>
/// The player in the city: the chosen bike by the kerb and the rider on foot beside it, and what the city's
/// activities need on the bike (the job giver, the backpack, the delivery sensor).
/// </summary>
/// <remarks><see cref="FitForWorld"/> works on whatever bike object is given.</remarks>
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
            // The workshop swaps and paints parts that the decorator adds; it must see the template before the copy is made.
            var template = BikeFactory.Build(spec, i);
            Custom.BikePartsDecorator.Decorate(template, spec, i);
            // The body's origin sits at the rear axle's height.
            var bike = scene.Instantiate(template, at + new Vector3(0f, spec.RearRadius + 0.01f, 0f), rotation);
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

    /// <summary>The rider on foot with its orbit camera, facing <paramref name="heading"/> degrees.</summary>
    public static RiderOnFootParts CreateRider(Scene scene, Vector3 at, float heading)
    {
        var rider = RiderOnFoot.Place(scene, at, heading);
        rider.Camera.AddComponent<AudioListener>();
        return rider;
    }

    /// <summary>The bike's chase camera (tagged "CameraCarro").</summary>
    public static GameObject CreateCamera(Scene scene, GameObject bike)
    {
        var camera = PistaScene.BuildCamera(scene, bike);
        camera.Tag = "CameraCarro";
        return camera;
    }

    /// <summary>
    /// Getting on and off: the bike's entry zone ("SpawnEntrarSairCarro") and seated figure ("PlayerDentrodoCarro"),
    /// the on-foot screen, both cameras and both screens handed to the rider's get-on component, the get-off button,
    /// and the navigation markers over destinations, work zones and the workshop.
    /// </summary>
    public static OnFootControlsParts WireRiderAndBike(Scene scene, RiderOnFootParts rider, GameObject bike, int idBike, GameObject ridingCamera, RidingHudParts riding)
    {
        if (bike.Transform.Find("Piloto") is { } seated) seated.GameObject.Tag = "PlayerDentrodoCarro";
        var spec = BikeCatalog.All[System.Math.Clamp(idBike, 0, BikeCatalog.Count - 1)];
        var zone = scene.CreateObject("SpawnEntrarSairCarro", bike.Transform);
        zone.Tag = "SpawnEntrarSairCarro";
        zone.Layer = Layers.IgnoreRaycast;
        zone.Transform.LocalPosition = new Vector3(CharacterScene.EntryZoneSide, -spec.RearRadius, 0f);
        zone.AddComponent(new BoxCollider { Size = CharacterScene.EntryZoneSize, Center = new Vector3(0f, CharacterScene.EntryZoneSize.Y * 0.5f, 0f), IsTrigger = true });

        return CharacterScene.WireGetOnOff(scene, rider, ridingCamera, riding).OnFoot;
    }

    /// <summary>
    /// The riding view's second camera, the rider's own view from the helmet, and the bike's camera toggler that the
    /// riding screen's camera button cycles: view 0 leaves the chase camera in charge, view 1 draws the helmet view over
    /// it. The helmet camera rides on the seated rider, so it goes with the rider: when the rider gets off, is thrown
    /// off or shows a trick figure, the chase camera is what shows.
    /// </summary>
    public static CameraToggler? AddHelmetView(Scene scene, GameObject bike, GameObject ridingCamera, RidingHudParts riding)
    {
        if (bike.Transform.Find("Piloto") is not { } seated) return null;
        var chase = ridingCamera.GetComponent<Camera>()!;
        var helmet = scene.CreateObject("VistaCapacete", seated);
        // In front of the helmet at eye height, so the rider's own head is not in the way.
        helmet.Transform.LocalPosition = new Vector3(0f, 0.82f, 0.32f);
        helmet.AddComponent(new Camera { FieldOfView = 72f, FarClipPlane = chase.FarClipPlane, NearClipPlane = 0.05f, Depth = chase.Depth + 1f });
        var chaseView = scene.CreateObject("VistaPerseguicao", bike.Transform);
        var toggler = bike.AddComponent(new CameraToggler { Cameras = [chaseView, helmet] });
        riding.Canvas.Transform.Find("Opcoes/toggleCam")?.GameObject.GetComponent<Button>()?.Bind(toggler, nameof(CameraToggler.toggleCam));
        return toggler;
    }

    /// <summary>
    /// Fits a bike for the city: the job giver with the trip button and the backpack (on the bike and as a hint on
    /// the screen), and a small sensor tagged "Player" that arrives at destinations and stands in work zones while
    /// the bike is ridden there.
    /// </summary>
    public static levaentregaa FitForWorld(Scene scene, GameObject bike, CityHud hud)
    {
        var pack = TripBackpack(bike);
        DeliverySensor(scene, bike);
        var giver = bike.AddComponent(new levaentregaa { btn_pos = hud.Viagem.GameObject, Mochila = [pack, hud.TripHint] });
        hud.Viagem.Bind(giver, nameof(levaentregaa.Viagem));
        return giver;
    }

    /// <summary>The delivery backpack strapped behind the seat, hidden until a trip starts.</summary>
    public static GameObject TripBackpack(GameObject bike)
    {
        var pack = CityModels.Part(bike.Transform, "Mochila", CityModels.Backpack(), new Material(Shader.Standard, "Mochila") { MainTexture = Texture2D.White });
        pack.Transform.LocalPosition = new Vector3(0f, 0.82f, -0.6f);
        pack.SetActive(false);
        return pack;
    }

    /// <summary>The sensor tagged "Player" on the bike, that arrives at destinations and stands in work zones.</summary>
    public static GameObject DeliverySensor(Scene scene, GameObject bike)
    {
        var sensor = scene.CreateObject("SensorEntrega", bike.Transform);
        sensor.Tag = "Player";
        sensor.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        sensor.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 1.2f), IsTrigger = true });
        return sensor;
    }
}
