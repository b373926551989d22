using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Pista;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Character;

/// <summary>Everything a test or a script needs to reach in the on-foot scene.</summary>
public sealed record CharacterSceneParts(
    RiderOnFootParts Rider,
    GameObject Bike,
    GameObject EntryZone,
    GameObject SeatedRider,
    GameObject RidingCamera,
    RidingHudParts RidingControls,
    OnFootControlsParts OnFootControls,
    MarkerOverlay Markers,
    HudReferencia HudReferences);

/// <summary>
/// The on-foot test scene "personagem": a square with a parked bike and its entry zone ("SpawnEntrarSairCarro"), the
/// figure seated on it ("PlayerDentrodoCarro"), the rider on foot a few metres away, both cameras, both control sets,
/// and a few points of interest for the navigation markers.
/// </summary>
/// <remarks>Not in the game's own scene flow; run it with <c>--scene personagem</c>.</remarks>
public static class CharacterScene
{
    public const string Name = "personagem";

    /// <summary>Where the bike stands (its wheels on the ground) and where it points.</summary>
    public static readonly Vector3 BikeAt = new(0f, 0f, 0f);
    public const float BikeHeading = 90f;

    /// <summary>The entry zone's foot relative to the bike's body, in the bike's frame: on its left side (the bike's body sits at the rear axle's height, so the ground is lower by the rear wheel's radius).</summary>
    public const float EntryZoneSide = -1.3f;
    public static readonly Vector3 EntryZoneSize = new(1.6f, 2f, 2.2f);

    /// <summary>Where the rider starts, facing the bike from the bike's left.</summary>
    public static readonly Vector3 RiderAt = new(0f, 0f, 7f);
    public const float RiderHeading = 180f;

    public static void Register(SceneList scenes) => scenes.Add(Name, s => Build(s));

    public static CharacterSceneParts Build(Scene scene) => Build(scene, scene.Engine.Prefs.GetInt(PrefKeys.IdBike, 0));

    public static CharacterSceneParts Build(Scene scene, int bikeIndex)
    {
        bikeIndex = System.Math.Clamp(bikeIndex, 0, BikeCatalog.Count - 1);
        var rs = scene.RenderSettings;
        rs.Fog = true;
        rs.FogStartDistance = 80f;
        rs.FogEndDistance = 400f;

        var sun = scene.CreateObject("Sol");
        sun.Transform.Rotation = Euler.ToQuaternion(50f, -30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 1.1f, Shadows = LightShadows.Soft, Color = new Color(1f, 0.96f, 0.9f) });

        BuildSquare(scene);

        // The bike, its entry zone and the figure that sits on it.
        var bike = PistaScene.PlaceBike(scene, bikeIndex, BikeAt, BikeHeading);
        var seated = bike.Transform.Find("Piloto")!.GameObject;
        seated.Tag = "PlayerDentrodoCarro";
        var spec = BikeCatalog.All[bikeIndex];
        var zone = CharacterShapes.Empty(bike.Transform, "SpawnEntrarSairCarro", new Vector3(EntryZoneSide, -spec.RearRadius, 0f));
        zone.Tag = "SpawnEntrarSairCarro";
        zone.Layer = Layers.IgnoreRaycast;
        zone.AddComponent(new BoxCollider { Size = EntryZoneSize, Center = new Vector3(0f, EntryZoneSize.Y * 0.5f, 0f), IsTrigger = true });

        // Riding: the chase camera and the riding screen.
        var ridingHud = RidingHud.Build(scene);
        RidingHud.Wire(ridingHud, bike);
        var ridingCamera = PistaScene.BuildCamera(scene, bike);
        ridingCamera.Tag = "CameraCarro";

        // On foot: the rider, its camera and its screen.
        var rider = RiderOnFoot.Place(scene, RiderAt, RiderHeading);
        rider.Camera.AddComponent<AudioListener>();
        var (onFoot, markers, references) = WireGetOnOff(scene, rider, ridingCamera, ridingHud);

        return new CharacterSceneParts(rider, bike, zone, seated, ridingCamera, ridingHud, onFoot, markers, references);
    }

    /// <summary>
    /// Hands the rider's get-on component both cameras and both screens, binds the riding screen's get-off button, and
    /// puts the navigation markers (destinations, work zones, the workshop) over both views.
    /// </summary>
    public static (OnFootControlsParts OnFoot, MarkerOverlay Markers, HudReferencia References) WireGetOnOff(
        Scene scene, RiderOnFootParts rider, GameObject ridingCamera, RidingHudParts riding)
    {
        var onFoot = OnFootControls.Build(scene, rider.GetOnOff);
        var getOnOff = rider.GetOnOff;
        getOnOff.CameraPersonagem = rider.Camera;
        getOnOff.CameraMoto = ridingCamera;
        getOnOff.CanvasMoto = riding.Canvas.GameObject;
        getOnOff.CanvasPersonagem = onFoot.Canvas.GameObject;
        getOnOff.botaoEntrar = onFoot.GetOnButton;
        getOnOff.graubotao = riding.WheelieControl;

        // The riding screen's get-off button.
        var getOff = riding.Canvas.GameObject.AddComponent(new descermoto { Player = rider.Rider });
        riding.GetOffButton.GetComponent<Button>()!.Bind(getOff, nameof(descermoto.sair));

        var hudObject = scene.CreateObject("Canvas de tudo um pouco");
        var markers = hudObject.AddComponent(new MarkerOverlay
        {
            Targets =
            [
                new MarkerOverlayTarget { Tag = "entregas", Label = "Entrega", Color = Color.FromHex("#F2C230") },
                new MarkerOverlayTarget { Tag = "Trabalhe", Label = "Trabalho", Color = Color.FromHex("#4FC3F7") },
                new MarkerOverlayTarget { Name = "Spawn-Oficina", Label = "Oficina", Color = Color.FromHex("#EF6C4A") },
            ],
        });
        var references = hudObject.AddComponent(new HudReferencia { hud = markers });
        return (onFoot, markers, references);
    }

    private static void BuildSquare(Scene scene)
    {
        var grass = CharacterShapes.Paint(Color.FromHex("#5B8C3A"));
        var stone = CharacterShapes.Paint(Color.FromHex("#8F887C"));
        var asphalt = CharacterShapes.Paint(Color.FromHex("#3A3D42"));
        var wall = CharacterShapes.Paint(Color.FromHex("#D9C9A8"));
        var roof = CharacterShapes.Paint(Color.FromHex("#9E3B2B"));

        var ground = scene.CreateObject("Chao");
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });
        CharacterShapes.Part(ground.Transform, "Grama", CharacterShapes.Box, grass, Vector3.Zero, new Vector3(400f, 1f, 400f));
        CharacterShapes.Part(ground.Transform, "Praca", CharacterShapes.Box, stone, new Vector3(0f, 0.505f, 0f), new Vector3(40f, 0.01f, 40f));
        CharacterShapes.Part(ground.Transform, "Rua", CharacterShapes.Box, asphalt, new Vector3(0f, 0.506f, -14f), new Vector3(400f, 0.01f, 9f));

        // A few houses around the square, solid so the rider walks round them.
        var random = new Random(11);
        for (int i = 0; i < 10; i++)
        {
            float side = i < 5 ? -1f : 1f;
            var at = new Vector3(-40f + (i % 5) * 20f, 0f, side < 0f ? -30f : 30f);
            var size = new Vector3(9f + (float)random.NextDouble() * 5f, 4f + (float)random.NextDouble() * 5f, 8f);
            var house = scene.CreateObject("Casa");
            house.Transform.Position = at + new Vector3(0f, size.Y * 0.5f, 0f);
            house.AddComponent(new BoxCollider { Size = size });
            CharacterShapes.Part(house.Transform, "Paredes", CharacterShapes.Box, wall, Vector3.Zero, size);
            CharacterShapes.Part(house.Transform, "Telhado", CharacterShapes.Box, roof, new Vector3(0f, size.Y * 0.5f + 0.3f, 0f), new Vector3(size.X + 0.6f, 0.6f, size.Z + 0.6f));
        }

        // Points of interest: a delivery, a work zone and the workshop.
        Point(scene, "Entrega", "entregas", new Vector3(25f, 0f, 15f), Color.FromHex("#F2C230"));
        Point(scene, "Trabalho", "Trabalhe", new Vector3(-22f, 0f, 12f), Color.FromHex("#4FC3F7"));
        Point(scene, "Spawn-Oficina", "Untagged", new Vector3(-60f, 0f, -50f), Color.FromHex("#EF6C4A"));
    }

    private static void Point(Scene scene, string name, string tag, Vector3 at, Color color)
    {
        var go = scene.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        CharacterShapes.Part(go.Transform, "Marco", CharacterShapes.Cylinder, CharacterShapes.Paint(color, glow: true), new Vector3(0f, 0.05f, 0f), new Vector3(3f, 0.1f, 3f));
    }
}
