using System.Numerics;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Character;
using DuasRodas.Game.content.City;
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.progress;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Online;

/// <summary>
/// The online map (build index 2): the city and its activities, the room session, the start points, and one player
/// template per bike. The local player's own object is fitted in with cameras and screens when the room service makes
/// it (<see cref="OnlinePlayerRig"/>); the other players' objects are passive copies.
/// </summary>
public static class OnlineMap
{
    /// <summary>The name of the player template of bike <paramref name="index"/>, as the room service creates it.</summary>
    public static string TemplateName(int index) => "JogadorOnline" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Where the bikes start, along the kerb north of the offline start, each rider on the sidewalk beside its bike; close
    /// enough that the players see each other's bikes from the start.
    /// </summary>
    public static readonly Vector3[] SpawnSpots = [.. Enumerable.Range(0, 6).Select(k => CityLayout.BikeStart + new Vector3(0f, 0f, 3.5f * k))];

    /// <summary>
    /// The online map's work points, where riders meet to take deliveries: the kerb just ahead of the start, where every
    /// player sees the first one on arriving, the kerb south of the first crossing, and the kerb across the street from
    /// the workshop. A heading of 0 puts the snack bar east of its kerb, 180 west.
    /// </summary>
    public static readonly (Vector3 At, float Heading)[] WorkPoints =
    [
        (new Vector3(CityLayout.RoadWidth / 2f, CityLayout.KerbHeight, 62f), 0f),
        (CityLayout.WorkZones[0], 180f),
        (new Vector3(CityLayout.Line(11) - CityLayout.RoadWidth / 2f, CityLayout.KerbHeight, 18f), 180f),
    ];

    /// <summary>The id of the online map's view that the work zones carry.</summary>
    public const int WorkViewId = 1;

    /// <summary>What <see cref="Build"/> made, for tests.</summary>
    public sealed record Parts(StartGameNewScene Session, RoomPlayerCount Count, GameObject WaitingCamera, Text Notice);

    public static void Register(SceneList scenes) => scenes.Add(GameScenes.OnlineMapName, s => Build(s));

    public static Parts Build(Scene scene)
    {
        var layout = CityScenes.Layout;
        var materials = new CityMaterials();
        var sun = CityScenes.Sky(scene);

        // Until the room service makes this player's object, the map is seen from above the start.
        var waiting = scene.CreateObject("CameraEspera");
        waiting.Transform.Position = CityLayout.BikeStart + new Vector3(-14f, 12f, -16f);
        waiting.Transform.LookAt(CityLayout.BikeStart + new Vector3(0f, 0f, 10f));
        waiting.AddComponent(new Camera { FieldOfView = 60f, FarClipPlane = 900f });

        var hud = CityHud.Build(scene);
        scene.CreateObject("Carteira").AddComponent(new moedanoBolso { dinheirotxt = hud.Money });
        CityActivities.Police(scene, materials, hud);
        // The destinations belong to each player object: an arrival is sent on the player's own destination.
        // The work zones are made where they stand in no city; the work points below place them.
        var work = new GameObject[WorkPoints.Length];
        for (int i = 0; i < work.Length; i++) work[i] = CityActivities.WorkZone(scene, materials, hud.WorkHint, i + 1, Vector3.Zero, side: 1);
        CityActivities.SleepSpot(scene, materials, hud);
        CityActivities.ParkWelcome(scene, hud);
        var workshop = CityActivities.Workshop(scene);
        scene.CreateObject("AdsController").AddComponent(new frontend.AdsController());
        CityActivities.Traffic(scene, materials);
        CityActivities.Pedestrians(scene, layout, materials);
        CityStatic.NavSurface(scene);
        CityStatic.Collision(scene, layout);
        CityStatic.Drawn(scene, layout, materials);
        MapOverlays.Add(scene, sun, [], CityScenes.Help);
        CityScenes.MiniMap(scene, layout);

        // The start points: the online start by the kerb (its children are where riders are put), the workshop, and
        // the first work zone.
        var spawn = scene.CreateObject("Position-Online-Spanw");
        spawn.Transform.Position = SpawnSpots[0];
        foreach (var spot in SpawnSpots)
        {
            var child = scene.CreateObject("Local", spawn.Transform);
            child.Transform.Position = spot;
        }
        // The work points: the zones are put at its children when the map starts, and only the local player's own
        // rider shows the work panel in them.
        var job = scene.CreateObject(world.TriggerPontos.PontosOnline);
        job.Transform.Position = WorkPoints[0].At;
        foreach (var (at, heading) in WorkPoints)
        {
            var point = scene.CreateObject("Local", job.Transform);
            point.Transform.Position = at;
            point.Transform.Rotation = Platform.Math.Euler.ToQuaternion(0f, heading, 0f);
        }
        var workView = job.AddComponent(new NetworkView { SceneViewId = WorkViewId });
        job.AddComponent(new world.TriggerPontos { netView = workView, Objetos = [.. work.Select(w => w.Transform)] });
        foreach (var zone in work) zone.GetComponent<world.TriggerPontos>()!.netView = workView;

        var templates = new List<GameObject>(BikeCatalog.Count);
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            var template = OnlinePlayerTemplate.Build(i);
            scene.Engine.Templates.Register(template.Name, template);
            templates.Add(template);
        }

        var screen = UiFactory.Canvas(scene, "CanvasSessao", 5);
        var panel = UiFactory.Panel(screen.Transform, "Sala", UiTheme.Panel, 10f);
        // Under the wallet, clear of the on-foot and riding controls.
        panel.RectTransform.Place(Vector2.Zero, new Vector2(230f, 96f), new Vector2(20f, 144f));
        var p = panel.Transform;
        UiFactory.Label(p, "Rotulo", "Jogadores", 16f, color: MenuUi.Muted).At(12f, 6f, 110f, 24f);
        var count = UiFactory.Label(p, "Contagem", "", 24f, TextAnchor.MiddleRight, MenuUi.Title, bold: true).At(110f, 4f, 106f, 28f);
        var notice = UiFactory.Label(screen.Transform, "Aviso", "Entrando na sala…", 26f, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.5f));
        notice.Shadow = true;
        notice.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 60f), new Vector2(0f, 120f));

        ChatLayout.Build(scene);

        var sessionObject = scene.CreateObject("StartGameNewScene");
        var session = sessionObject.AddComponent(new StartGameNewScene
        {
            JogadorOn = templates,
            LocalPlayer = [spawn.Transform, workshop.Transform, job.Transform],
            Aviso = notice,
        });
        var roomCount = panel.GameObject.AddComponent(new RoomPlayerCount { playerCountText = count });
        UiFactory.Button(p, "Sair da sala", session, nameof(StartGameNewScene.Desconectar)).At(12f, 40f, 206f, 46f);

        scene.Engine.Services.Register<IMontagemJogador>(new OnlinePlayerRig(hud, waiting, notice));
        return new Parts(session, roomCount, waiting, notice);
    }
}
