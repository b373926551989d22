using System.Numerics;
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.progress;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.content.City;

/// <summary>The single-player map "MAPAOOOO": the city, the player at the start, and every activity.</summary>
public static class CityScenes
{
    public const string MapName = "MAPAOOOO";

    /// <summary>Adds the map to the scene list at the next build index.</summary>
    public static void Register(SceneList scenes) => scenes.Add(MapName, BuildMap);

    /// <summary>The plan every load of the map uses.</summary>
    public static CityLayout Layout => _layout ??= new CityLayout();

    private static CityLayout? _layout;

    /// <summary>What <see cref="BuildMap"/> made, for tests, tools and the benchmark.</summary>
    public sealed record Built(
        GameObject Bike,
        GameObject Rider,
        GameObject Camera,
        CityHud Hud,
        world.levaentregaa Jobs,
        GameObject[] Destinations,
        GameObject[] WorkZones,
        world.Atrair Police,
        world.OffCanvas AlertZone,
        GameObject[] Units,
        GameObject[] Cars,
        world.playansa[] Spawners,
        world.DormirAmanhecer Sleep);

    public static void BuildMap(Scene scene) => Build(scene);

    public static Built Build(Scene scene)
    {
        var layout = Layout;
        var materials = new CityMaterials();
        var sun = Sky(scene);

        // Objects that are looked up by tag every frame or step go first: lookups walk the scene in order. The rider
        // comes before the bike, whose delivery sensor is tagged "Player" too: a lookup of "Player" finds the rider.
        int idBike = scene.Engine.Prefs.GetInt(PrefKeys.IdBike, 0);
        var rider = CityPlayer.CreateRider(scene, CityLayout.PlayerStart, CityLayout.PlayerHeading);
        var bike = CityPlayer.CreateBike(scene, idBike, CityLayout.BikeStart, Quaternion.Identity);
        var camera = CityPlayer.CreateCamera(scene, bike);
        var riding = CityPlayer.CreateRidingScreen(scene, bike);
        CityPlayer.WireRiderAndBike(scene, rider, bike, idBike, camera, riding);
        CityPlayer.AddHelmetView(scene, bike, camera, riding);
        var hud = CityHud.Build(scene);
        scene.CreateObject("Carteira").AddComponent(new moedanoBolso { dinheirotxt = hud.Money });
        var jobs = CityPlayer.FitForWorld(scene, bike, hud);

        var (police, zone, units) = CityActivities.Police(scene, materials, hud);
        var destinations = CityActivities.Destinations(scene, materials, jobs.Mochila);
        var work = CityActivities.WorkZones(scene, materials, hud.WorkHint);
        var sleep = CityActivities.SleepSpot(scene, materials, hud);
        // Sleeping reads as a night passing: the light dims, and the rider wakes to a dawn sun.
        sleep.GameObject.AddComponent(new world.LuzDoSono { dormir = sleep, tela = hud.Sleeping.GetComponent<Platform.Ui.Image>(), sol = sun.GetComponent<Light>() });
        CityActivities.ParkWelcome(scene, hud);
        var plaza = CityActivities.PlazaNotice(scene, hud);
        CityActivities.Workshop(scene);
        GameObject? workshopPanel = null;
        // The workshop's panel switches the riding controls between the arrow buttons and the joystick.
        if (Custom.WorkshopBuilder.BuildAtSpawn(scene, bike, idBike, [riding.Arrows, riding.Analog]) is { } shop)
        {
            // The riding screen's own switch stores the choice too, so the workshop's settings never switch it back.
            var options = riding.Canvas.Transform.Find("Opcoes")!;
            options.Find("seletesetas")!.GameObject.GetComponent<Platform.Ui.Button>()!.Bind(shop.Settings, nameof(oficinamoto.buttonSetas));
            options.Find("seletejoy")!.GameObject.GetComponent<Platform.Ui.Button>()!.Bind(shop.Settings, nameof(oficinamoto.buttonJoystick));
            // In the bay the option and trick bars make way for the workshop's panel.
            shop.Panel.AddComponent(new frontend.EscondeComTela { esconder = options.GameObject });
            shop.Panel.AddComponent(new frontend.EscondeComTela { esconder = riding.Canvas.Transform.Find("Manobras")!.GameObject });
            workshopPanel = shop.Panel;
        }
        Custom.RiderOutfitBuilder.DressInMap(rider.Rider, rider.Rider, bike);
        // The workshop, the pause menu and the scene changes find the ads controller in the scene (banner, videos, interstitials).
        scene.CreateObject("AdsController").AddComponent(new frontend.AdsController());
        var cars = CityActivities.Traffic(scene, materials);
        var spawners = CityActivities.Pedestrians(scene, layout, materials);

        CityStatic.NavSurface(scene);
        CityStatic.Collision(scene, layout);
        CityStatic.Drawn(scene, layout, materials);

        var pause = MapOverlays.Add(scene, sun, [], Help);
        // The arrest and the night cover the whole screen: the pause button steps aside while they are up.
        pause.GameObject.AddComponent(new frontend.EscondeSobTelas { esconder = pause.Transform.Find("Pausar")?.GameObject, telas = [hud.Arrest, hud.Sleeping] });
        // Under the pause menu the map's own buttons keep still: their keys pay no fine and start no trip while paused.
        var groups = new[] { hud.Canvas.GameObject, hud.Arrest.Transform.Parent!.GameObject }.Select(c => c.AddComponent(new Platform.Ui.CanvasGroup())).ToArray();
        pause.GameObject.AddComponent(new frontend.BloqueiaNaPausa { pausa = pause, grupos = groups });
        // Scenery last: objects looked up by order come before it.
        Clouds(scene);
        MiniMap(scene, layout);
        KeepMarkersOffControls(scene, riding, hud, [hud.Welcome, plaza.Canvas1, workshopPanel]);
        return new Built(bike, rider.Rider, camera, hud, jobs, destinations, work, police, zone, units, cars, spawners, sleep);
    }

    /// <summary>The map in the corner: every street and the green blocks, following the player the markers follow.</summary>
    internal static void MiniMap(Scene scene, CityLayout layout)
    {
        var streets = new List<System.Numerics.Vector4>();
        float from = CityLayout.Line(0) - CityLayout.RoadWidth / 2f, length = CityLayout.Line(CityLayout.Blocks) - from + CityLayout.RoadWidth / 2f;
        for (int i = 0; i <= CityLayout.Blocks; i++)
        {
            float at = CityLayout.Line(i) - CityLayout.RoadWidth / 2f;
            streets.Add(new(at, from, CityLayout.RoadWidth, length));
            streets.Add(new(from, at, length, CityLayout.RoadWidth));
        }
        var green = new List<System.Numerics.Vector4>();
        for (int bz = 0; bz < CityLayout.Blocks; bz++)
            for (int bx = 0; bx < CityLayout.Blocks; bx++)
            {
                if (layout.Kind(bx, bz) is not (BlockKind.Park or BlockKind.Plaza)) continue;
                var (min, max) = CityLayout.BlockRect(bx, bz);
                green.Add(new(min.X, min.Y, max.X - min.X, max.Y - min.Y));
            }
        var markers = scene.FindFirst<Platform.Devices.MarkerOverlay>();
        var map = scene.CreateObject("MiniMapa").AddComponent(new frontend.MiniMapa { marcadores = markers, ruas = streets, parques = green });
        // The markers of places off to the left line up beside the map, not over it.
        if (markers is not null) markers.LeftInset = map.posicao.X + map.tamanho;
    }

    /// <summary>
    /// The distance markers keep off every control of the map, off the speed and money readouts, and off the
    /// <paramref name="panels"/> while they show (the park's and the plaza's cards, the workshop's panel: their texts
    /// and the gaps between their buttons are theirs too).
    /// </summary>
    private static void KeepMarkersOffControls(Scene scene, Bikes.RidingHudParts riding, CityHud hud, GameObject?[] panels)
    {
        if (scene.FindFirst<Platform.Devices.MarkerOverlay>() is not { } markers) return;
        foreach (var control in scene.FindAll<Platform.Ui.Selectable>(includeInactive: true))
            if ((control.TargetGraphic?.RectTransform ?? control.GetComponent<Platform.Ui.RectTransform>()) is { } rect) markers.Avoid.Add(rect);
        if (riding.Speed.Transform.Parent?.GameObject.GetComponent<Platform.Ui.RectTransform>() is { } speed) markers.Avoid.Add(speed);
        if (hud.Money.Transform.Parent?.GameObject.GetComponent<Platform.Ui.RectTransform>() is { } wallet) markers.Avoid.Add(wallet);
        if (hud.MoneyNotice.GetComponent<Platform.Ui.RectTransform>() is { } notice) markers.Avoid.Add(notice);
        foreach (var panel in panels)
            if (panel?.GetComponent<Platform.Ui.RectTransform>() is { } rect) markers.Avoid.Add(rect);
    }

    /// <summary>A clear morning: the sun low in the east, a pale sky, haze over the far streets.</summary>
    /// <summary>How the clouds drift, in metres per second: a light breeze from the west.</summary>
    public static readonly Vector3 CloudDrift = new(1.6f, 0f, 0.4f);

    /// <summary>
    /// A few flat clouds high over the town drifting with the breeze. At this pace they take more than half an hour to
    /// cross the town, and they throw no shadow.
    /// </summary>
    internal static void Clouds(Scene scene)
    {
        var white = new Material(Shader.Unlit, "nuvem") { Color = new Color(0.97f, 0.98f, 1f) };
        var mesh = MeshShapes.Box();
        var spots = new Vector3[] { new(-260f, 150f, -120f), new(-40f, 165f, 180f), new(180f, 155f, -260f), new(320f, 170f, 120f), new(60f, 160f, 420f), new(-380f, 158f, 360f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var cloud = scene.CreateObject("Nuvem " + (i + 1));
            cloud.Transform.Position = spots[i];
            cloud.Transform.LocalScale = new Vector3(70f + 12f * i, 6f, 34f + 5f * i);
            cloud.AddComponent(new MeshFilter { SharedMesh = mesh });
            cloud.AddComponent(new MeshRenderer { SharedMaterials = [white], ShadowCasting = ShadowCastingMode.Off });
            cloud.AddComponent(new character.Movement { naoseipraqkk = CloudDrift });
        }
    }

    internal static GameObject Sky(Scene scene)
    {
        var sun = scene.CreateObject("Sol");
        sun.Transform.Rotation = Platform.Math.Euler.ToQuaternion(42f, -35f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 1.1f, Shadows = LightShadows.Soft });
        var rs = scene.RenderSettings;
        rs.SkyColor = new Color(0.42f, 0.62f, 0.9f);
        rs.HorizonColor = new Color(0.82f, 0.87f, 0.93f);
        rs.AmbientSkyColor = new Color(0.55f, 0.6f, 0.7f);
        rs.AmbientGroundColor = new Color(0.35f, 0.32f, 0.28f);
        rs.Fog = true;
        rs.FogMode = FogMode.Linear;
        rs.FogColor = new Color(0.8f, 0.85f, 0.92f);
        rs.FogStartDistance = 180f;
        rs.FogEndDistance = 900f;
        return sun;
    }

    /// <summary>Where the map's own buttons show, for its help screen (their keys are in its lists, as the player set them).</summary>
    public static readonly string[] Help =
    [
        "Iniciar entrega: num ponto de entregas    Dormir: no abrigo do parque    Pagar a multa: preso pela polícia",
    ];
}
