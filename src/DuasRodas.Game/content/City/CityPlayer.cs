using System.Numerics;
using DuasRodas.Game.content.City.Placeholders;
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
/// <see cref="CreateBike"/>, <see cref="CreateRider"/> and <see cref="CreateCamera"/> build stand-ins (a bike-shaped
/// body, a capsule, a follow camera); each is one method, so the real bike, rider and chase camera replace them
/// one by one. <see cref="FitForWorld"/> works on whatever bike object is given.
/// </remarks>
public static class CityPlayer
{
    /// <summary>A stand-in for the chosen bike: an upright body tagged "Motos" with a box collider, drawn as a simple motorcycle.</summary>
    public static GameObject CreateBike(Scene scene, int idBike, Vector3 at, Quaternion rotation)
    {
        var bike = scene.CreateObject($"Moto {idBike}");
        bike.Tag = "Motos";
        bike.Transform.Position = at;
        bike.Transform.Rotation = rotation;
        bike.AddComponent(new Rigidbody { Mass = 160f, Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, Drag = 0.5f });
        bike.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.55f, 0f), Size = new Vector3(0.45f, 0.9f, 1.9f) });
        var paint = CityPalette.Facades[(idBike * 5 + 2) % CityPalette.Facades.Length];
        CityModels.Part(bike.Transform, "Modelo", CityModels.PlaceholderBike(paint), new Material(Shader.Standard, "Moto") { MainTexture = Texture2D.White });
        // Where the rider gets on and off.
        var entry = scene.CreateObject("SpawnEntrarSairCarro", bike.Transform);
        entry.Tag = "SpawnEntrarSairCarro";
        entry.Transform.LocalPosition = new Vector3(1.1f, 0.9f, 0f);
        entry.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.8f, 2.6f), IsTrigger = true });
        return bike;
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

    /// <summary>A stand-in riding camera behind the bike (tagged "MainCamera").</summary>
    public static GameObject CreateCamera(Scene scene, GameObject bike)
    {
        var go = scene.CreateObject("CameraCarro");
        go.Tag = Tags.MainCamera;
        go.Transform.Position = bike.Transform.Position - bike.Transform.Forward * 6.5f + new Vector3(0f, 2.6f, 0f);
        go.Transform.LookAt(bike.Transform.Position + new Vector3(0f, 1f, 0f));
        go.AddComponent(new Camera { FieldOfView = 60f, NearClipPlane = 0.2f, FarClipPlane = 1500f });
        go.AddComponent(new PlaceholderFollowCamera { alvo = bike.Transform });
        return go;
    }

    /// <summary>
    /// Fits a bike for the city: the job giver with the trip button and the backpack (on the bike and as a hint on
    /// the screen), and a small sensor tagged "Player" that arrives at destinations and stands in work zones while
    /// the bike is ridden there.
    /// </summary>
    public static levaentregaa FitForWorld(Scene scene, GameObject bike, CityHud hud)
    {
        var pack = CityModels.Part(bike.Transform, "Mochila", CityModels.Backpack(), new Material(Shader.Standard, "Mochila") { MainTexture = Texture2D.White });
        pack.Transform.LocalPosition = new Vector3(0f, 0.92f, -0.62f);
        var sensor = scene.CreateObject("SensorEntrega", bike.Transform);
        sensor.Tag = "Player";
        sensor.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        sensor.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 1.2f), IsTrigger = true });
        var giver = bike.AddComponent(new levaentregaa { btn_pos = hud.Viagem.GameObject, Mochila = [pack, hud.TripHint] });
        hud.Viagem.Bind(giver, nameof(levaentregaa.Viagem));
        return giver;
    }
}
