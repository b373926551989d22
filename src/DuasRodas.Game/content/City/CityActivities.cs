using System.Numerics;
using DuasRodas.Game.world;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Navigation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.City;

/// <summary>The activities of the map: deliveries, the police, traffic, pedestrians, the sleeping spot and the signs.</summary>
public static class CityActivities
{
    /// <summary>How many police units the alarm brings.</summary>
    public const int PoliceUnits = 4;

    /// <summary>Pedestrian spawners, and the most pedestrians each keeps alive.</summary>
    public const int Spawners = 6;
    public const int PedestriansPerSpawner = 5;

    private static Material Plain(CityMaterials m) => m.Plain;

    // ---- deliveries ----

    /// <summary>The destinations, each a beacon with a trigger volume, tagged "entregas" and shown by the job giver.</summary>
    public static GameObject[] Destinations(Scene scene, CityMaterials m, GameObject[] backpack)
    {
        var beacon = CityModels.Beacon(2.2f);
        var arrow = CityModels.Arrow();
        var pad = CityModels.Pad(new Vector2(6f, 6f), new Color32(255, 200, 30, 200));
        var list = new GameObject[CityLayout.Destinations.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var go = scene.CreateObject($"Entrega {i + 1}");
            go.Tag = "entregas";
            go.Transform.Position = CityLayout.Destinations[i];
            go.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.5f, 0f), Size = new Vector3(6f, 3f, 6f), IsTrigger = true });
            go.AddComponent(new Entrega { Mochila = backpack });
            CityModels.Part(go.Transform, "Farol", beacon, m.Marker);
            CityModels.Part(go.Transform, "Area", pad, m.Marker);
            CityModels.Part(go.Transform, "Seta", arrow, m.Lamp, new Vector3(0f, 3.2f, 0f));
            Sign(scene, go.Transform, "Placa", "ENTREGA AQUI", new Vector3(0f, 6.2f, 0f), 1.1f, new Color(1f, 0.9f, 0.2f), faceCamera: true);
            list[i] = go;
        }
        return list;
    }

    /// <summary>The work zones, tagged "Trabalhe", each by a snack bar with its awning and sign.</summary>
    public static GameObject[] WorkZones(Scene scene, CityMaterials m, GameObject hint)
    {
        var list = new GameObject[CityLayout.WorkZones.Count];
        for (int i = 0; i < list.Length; i++) list[i] = WorkZone(scene, m, hint, i + 1, CityLayout.WorkZones[i], CityLayout.WorkZoneSide[i]);
        return list;
    }

    /// <summary>
    /// One work zone, tagged "Trabalhe", on the kerb line at <paramref name="at"/>: half on the sidewalk and half on the
    /// street, its snack bar on <paramref name="side"/> of the kerb (−1 towards −x, +1 towards +x of its own frame).
    /// </summary>
    public static GameObject WorkZone(Scene scene, CityMaterials m, GameObject hint, int number, Vector3 at, int side)
    {
        var pad = CityModels.Pad(new Vector2(CityLayout.WorkZoneSize.X, CityLayout.WorkZoneSize.Z), new Color32(60, 200, 90, 150));
        var go = scene.CreateObject($"Trabalhe {number}");
        go.Tag = "Trabalhe";
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.5f, 0f), Size = CityLayout.WorkZoneSize, IsTrigger = true });
        go.AddComponent(new TriggerPontos { Painel = hint });
        CityModels.Part(go.Transform, "Area", pad, m.Marker);
        var w = new GeometryWriter("toldo");
        float x0 = side < 0 ? -CityLayout.SidewalkWidth - 0.2f : 0.2f, x1 = side < 0 ? -0.2f : CityLayout.SidewalkWidth + 0.2f;
        // Closed underneath: riders stop under it.
        w.OrientedBox(new Vector3((x0 + x1) / 2f, 2.9f, 0f), new Vector3(x1 - x0, 0.2f, 10f), Quaternion.Identity, CityPalette.Awning);
        w.Box(new Vector3(side < 0 ? x0 : x1 - 0.1f, 0f, -5f), new Vector3(side < 0 ? x0 + 0.1f : x1, 2.8f, -4.9f), CityPalette.Pole, CityPalette.Pole);
        w.Box(new Vector3(side < 0 ? x0 : x1 - 0.1f, 0f, 4.9f), new Vector3(side < 0 ? x0 + 0.1f : x1, 2.8f, 5f), CityPalette.Pole, CityPalette.Pole);
        CityModels.Part(go.Transform, "Toldo", w.Finish()[0], Plain(m));
        Sign(scene, go.Transform, "Placa", "LANCHES — ENTREGAS", new Vector3(side * 1.5f, 3.8f, 0f), 0.8f, new Color(1f, 0.95f, 0.5f), faceCamera: true);
        return go;
    }

    // ---- police ----

    /// <summary>The police: the entry point, the units (hidden until the alarm), the dispatcher and the alert zone.</summary>
    public static (Atrair Dispatcher, OffCanvas Zone, GameObject[] Units) Police(Scene scene, CityMaterials m, CityHud hud)
    {
        var spawn = scene.CreateObject("SpawnPM");
        spawn.Tag = "SpawnPM";
        spawn.Transform.Position = CityLayout.PoliceEntry;

        var template = PoliceUnitTemplate(m, hud.Arrest);
        var units = new GameObject[PoliceUnits];
        for (int i = 0; i < units.Length; i++)
        {
            units[i] = scene.Instantiate(template, CityLayout.PoliceEntry, Quaternion.Identity);
            units[i].Name = $"Viatura PM {i + 1}";
            units[i].SetActive(false);
        }
        var dispatcher = scene.CreateObject("Atrair").AddComponent(new Atrair { CANVA = units, TelaPreso = hud.Arrest });
        hud.PayFine.Bind(dispatcher, nameof(Atrair.foipego));

        var (centre, size) = CityLayout.AlertZone;
        var zoneGo = scene.CreateObject("Zona de alerta PM");
        zoneGo.Transform.Position = centre;
        zoneGo.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        var zone = zoneGo.AddComponent(new OffCanvas());
        Sign(scene, zoneGo.Transform, "Placa", "DELEGACIA — PM", new Vector3(0f, 4.5f, 0f), 1.4f, new Color(0.5f, 0.7f, 1f), faceCamera: true);
        hud.Canvas.GameObject.AddComponent(new AvisoPM { zonas = [zone], aviso = hud.PoliceAlert });
        return (dispatcher, zone, units);
    }

    /// <summary>A police unit: a patrol car on a navigation agent, its wheels, a trigger volume and a solid body.</summary>
    public static GameObject PoliceUnitTemplate(CityMaterials m, GameObject arrestScreen)
    {
        var unit = new GameObject("Viatura PM");
        var agent = unit.AddComponent(new NavMeshAgent
        {
            Speed = 17f,
            Acceleration = 9f,
            AngularSpeed = 240f,
            Radius = 2.6f,
            CornerSpeed = 0.4f,
            PlacementDistance = 6f,
            RepathInterval = 0.5f,
        });
        unit.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        unit.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.9f, 0f), Size = new Vector3(1.8f, 1.3f, 4.2f) });
        unit.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.9f, 0f), Size = new Vector3(2.6f, 1.8f, 5.2f), IsTrigger = true });
        CityModels.Part(unit.Transform, "Carroceria", CityModels.CarBody(new Color32(240, 240, 240), police: true), m.Plain);
        var axle = CityModels.Axle();
        var front = CityModels.Part(unit.Transform, "RodaD", axle, m.Plain, new Vector3(0f, 0.35f, 1.35f));
        var rear = CityModels.Part(unit.Transform, "RodaT", axle, m.Plain, new Vector3(0f, 0.35f, -1.35f));
        unit.AddComponent(new Policia { pm = unit, RodaD = front, RodaT = rear, Preso = arrestScreen, navMesh = agent });
        return unit;
    }

    // ---- traffic ----

    /// <summary>The traffic switch and cars "CAR1" to "CAR10", on streets around the middle of town.</summary>
    public static GameObject[] Traffic(Scene scene, CityMaterials m)
    {
        var colours = new Color32[]
        {
            new(200, 40, 40), new(40, 80, 170), new(230, 230, 230), new(30, 30, 34), new(240, 190, 40),
            new(60, 140, 80), new(150, 150, 155), new(120, 30, 90), new(230, 120, 30), new(90, 160, 210),
        };
        var axle = CityModels.Axle();
        var cars = new GameObject[10];
        // Streets near the start: (street line, along x?, block along it, heading forwards?). The first two
        // come down the street of the start, towards the rider.
        (int Line, bool AlongX, int Block, bool Forwards)[] places =
        [
            (10, false, 11, false), (10, false, 12, true), (11, true, 9, true), (9, true, 10, false), (11, false, 8, true),
            (9, false, 11, false), (12, true, 10, true), (8, true, 9, false), (12, false, 12, false), (8, false, 8, true),
        ];
        for (int i = 0; i < cars.Length; i++)
        {
            var (line, alongX, block, forwards) = places[i];
            float at = CityLayout.Line(block) + CityLayout.Pitch / 2f;
            var pos = alongX ? new Vector3(at, 0f, CityLayout.Line(line)) : new Vector3(CityLayout.Line(line), 0f, at);
            var heading = alongX ? (forwards ? Vector3.UnitX : -Vector3.UnitX) : (forwards ? Vector3.UnitZ : -Vector3.UnitZ);
            var car = scene.CreateObject($"Carro {i + 1}");
            car.Tag = $"CAR{i + 1}";
            car.Transform.Position = pos;
            car.Transform.Rotation = Transform.LookRotation(heading);
            car.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            car.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.8f, 0f), Size = new Vector3(1.8f, 1.3f, 4.2f) });
            CityModels.Part(car.Transform, "Carroceria", CityModels.CarBody(colours[i]), m.Plain);
            CityModels.Part(car.Transform, "Eixo dianteiro", axle, m.Plain, new Vector3(0f, 0.35f, 1.35f));
            CityModels.Part(car.Transform, "Eixo traseiro", axle, m.Plain, new Vector3(0f, 0.35f, -1.35f));
            car.AddComponent(new CarroTrafego { velocidade = 8f + i % 3 * 1.5f, faixa = CityLayout.LaneOffset, raioCurva = CityLayout.RoadWidth / 2f });
            cars[i] = car;
        }
        scene.CreateObject("Trafego").AddComponent(new ATIVADESATIVAVEICOLOS { CARS = 0, CAR7 = cars[6] });
        return cars;
    }

    // ---- pedestrians ----

    /// <summary>The pedestrian blocks (their sidewalk routes as waypoints) and the spawners that fill them.</summary>
    public static playansa[] Pedestrians(Scene scene, CityLayout layout, CityMaterials m)
    {
        var templates = new[]
        {
            PedestrianTemplate(m, new(200, 60, 50), new(40, 50, 90), new(224, 172, 130), new(40, 30, 20)),
            PedestrianTemplate(m, new(60, 120, 200), new(60, 60, 64), new(150, 100, 70), new(20, 20, 20)),
            PedestrianTemplate(m, new(240, 200, 60), new(30, 60, 40), new(240, 200, 170), new(160, 110, 50)),
            PedestrianTemplate(m, new(240, 240, 240), new(120, 80, 50), new(110, 70, 50), new(30, 20, 15)),
        };
        var spawners = new playansa[Spawners];
        var groups = layout.PedestrianBlocks;
        for (int g = 0; g < spawners.Length; g++)
        {
            var blocks = new GameObject[groups[g].Length];
            for (int k = 0; k < blocks.Length; k++)
            {
                var (bx, bz) = groups[g][k];
                var block = scene.CreateObject($"Quarteirao {bx},{bz}");
                block.AddComponent<Quarteirao>();
                var route = CityLayout.SidewalkRoute(bx, bz);
                // Each block's walk starts at a different corner, so the crowds do not all bunch at one.
                int first = (bx + bz) % route.Length;
                for (int i = 0; i < route.Length; i++)
                {
                    var w = scene.CreateObject($"Ponto {i}", block.Transform);
                    w.Transform.Position = route[(first + i) % route.Length];
                    w.AddComponent(new awaypoint { inicio = i == 0 });
                }
                blocks[k] = block;
            }
            spawners[g] = scene.CreateObject($"Pedestres {g + 1}").AddComponent(new playansa
            {
                Quarteirao = blocks,
                prefabBotHuman = templates,
                maxBots = PedestriansPerSpawner,
                tempoParaSpawn = 3,
            });
        }
        return spawners;
    }

    /// <summary>A pedestrian: body, swinging arms and legs, a character mover, an animator with "walk", and a walking route.</summary>
    public static GameObject PedestrianTemplate(CityMaterials m, Color32 shirt, Color32 trousers, Color32 skin, Color32 hair)
    {
        var p = new GameObject("Pedestre");
        p.AddComponent(new CharacterController { Radius = 0.3f, Height = 1.75f, Center = new Vector3(0f, 0.88f, 0f), StepOffset = 0.25f });
        var animator = p.AddComponent<Animator>();
        animator.Declare("walk", AnimatorParameterKind.Bool);
        p.AddComponent(new BotHuman { speed = 1.4f, rotationSpeed = 5f, coldownStopWalk = 1.5f, looping = true });
        CityModels.Part(p.Transform, "Corpo", CityModels.PersonBody(shirt, skin, hair), m.Plain);
        var leg = CityModels.Limb(0.16f, 0.9f, trousers, new Color32(30, 30, 30));
        var arm = CityModels.Limb(0.11f, 0.62f, shirt, skin);
        var legL = CityModels.Part(p.Transform, "Perna E", leg, m.Plain, new Vector3(-0.11f, 0.9f, 0f));
        var legR = CityModels.Part(p.Transform, "Perna D", leg, m.Plain, new Vector3(0.11f, 0.9f, 0f));
        var armL = CityModels.Part(p.Transform, "Braco E", arm, m.Plain, new Vector3(-0.29f, 1.42f, 0f));
        var armR = CityModels.Part(p.Transform, "Braco D", arm, m.Plain, new Vector3(0.29f, 1.42f, 0f));
        p.AddComponent(new AnimacaoPedestre
        {
            pernaEsquerda = legL.Transform,
            pernaDireita = legR.Transform,
            bracoEsquerdo = armL.Transform,
            bracoDireito = armR.Transform,
        });
        return p;
    }

    // ---- sleeping spot, panels, workshop ----

    /// <summary>
    /// The sleeping spot in the park's shelter: its moon sign drawn while awake, the made bed's blanket as the awake
    /// look and the night screen as the sleeping one. The rider itself is left alone: it may be riding when it
    /// wakes, and showing the walking rider then would put a second rider in the street.
    /// </summary>
    public static DormirAmanhecer SleepSpot(Scene scene, CityMaterials m, CityHud hud)
    {
        var go = scene.CreateObject("Dormir");
        go.Transform.Position = CityLayout.SleepSpot;
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.5f, 0f), Size = new Vector3(5f, 3f, 4f), IsTrigger = true });
        var w = new GeometryWriter("lua");
        w.OrientedBox(Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), Quaternion.CreateFromYawPitchRoll(0.6f, 0.6f, 0f), new Color32(200, 210, 255));
        var moon = CityModels.Part(go.Transform, "Lua", w.Finish()[0], m.Lamp, new Vector3(0f, 3.9f, 0f));
        Sign(scene, go.Transform, "Placa", "ABRIGO — DORMIR", new Vector3(0f, 4.8f, 0f), 0.7f, new Color(0.85f, 0.9f, 1f), faceCamera: true);
        var bed = new GeometryWriter("coberta");
        bed.Box(new Vector3(-0.95f, 0.5f, -0.45f), new Vector3(0.55f, 0.6f, 0.45f), new Color32(60, 110, 180), new Color32(70, 125, 200));
        bed.Box(new Vector3(0.6f, 0.5f, -0.3f), new Vector3(0.95f, 0.65f, 0.3f), new Color32(240, 240, 240), new Color32(250, 250, 250));
        var blanket = CityModels.Part(go.Transform, "Cama arrumada", bed.Finish()[0], m.Plain);
        var spot = go.AddComponent(new DormirAmanhecer
        {
            tempoDormindo = 8f,
            Painelconfirma = hud.SleepOffer,
            paynormal = blanket,
            playdormindo = hud.Sleeping,
            spriteRenderer = moon.GetComponent<MeshRenderer>(),
        });
        hud.Sleep.Bind(spot, nameof(DormirAmanhecer.dormim));
        return spot;
    }

    /// <summary>
    /// The park's welcome: shown when the player comes in and kept after leaving, until its close button (or X) puts
    /// it away, as the ramp plaza's card.
    /// </summary>
    public static ativagg ParkWelcome(Scene scene, CityHud hud)
    {
        var go = scene.CreateObject("Aviso do parque");
        go.Transform.Position = CityLayout.ParkInfo;
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.5f, 0f), Size = new Vector3(8f, 3f, 10f), IsTrigger = true });
        var welcome = go.AddComponent(new ativagg { Painel = hud.Welcome });
        var close = UiFactory.Button(hud.Welcome.Transform, "Fechar (X)", welcome, nameof(ativagg.fechar), keys: [Key.X]);
        close.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(CityHud.WelcomeButtonRoom - 22f, 40f), new Vector2(-12f, 0f));
        return welcome;
    }

    /// <summary>
    /// The ramp plaza's card: it shows when the rider, on foot or riding, comes onto the plaza and stays until its
    /// close button (or X) is pressed, so it can be read at leisure.
    /// </summary>
    public static character.naoeveicolo PlazaNotice(Scene scene, CityHud hud)
    {
        var card = UiFactory.Panel(hud.Canvas.Transform, "Aviso da praça", new Color(0.1f, 0.2f, 0.5f, 0.9f));
        card.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(360f, 132f), new Vector2(20f, -92f));
        var text = UiFactory.Label(card.Transform, "Texto", "Praça das Rampas\nSuba as rampas com velocidade e faça manobras no ar.", 20f, TextAnchor.MiddleCenter, UiTheme.TextLight, bold: true);
        text.RectTransform.Anchors(new Vector2(0f, 0f), new Vector2(1f, 0.62f), 12f, 6f, 12f, 0f);

        var (min, max) = CityLayout.BlockRect(10, 9);
        var go = scene.CreateObject("Praça das Rampas");
        go.Transform.Position = CityLayout.BlockCentre(10, 9);
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, 2f, 0f), Size = new Vector3(max.X - min.X, 4f, max.Y - min.Y), IsTrigger = true });
        var zone = go.AddComponent(new character.naoeveicolo { Canvas1 = card.GameObject });
        var close = UiFactory.Button(card.Transform, "Fechar (X)", zone, nameof(character.naoeveicolo.sair), keys: [Key.X]);
        close.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(160f, 40f), new Vector2(0f, -8f));
        return zone;
    }

    /// <summary>The workshop's door: the point "Spawn-Oficina" where the workshop is placed, under its sign.</summary>
    public static GameObject Workshop(Scene scene)
    {
        var go = scene.CreateObject("Spawn-Oficina");
        go.Transform.Position = CityLayout.Workshop;
        Sign(scene, go.Transform, "Placa", "OFICINA", new Vector3(0f, 5f, 0f), 1.6f, new Color(1f, 0.6f, 0.2f), faceCamera: true);
        return go;
    }

    private static GameObject Sign(Scene scene, Transform parent, string name, string text, Vector3 at, float size, Color colour, bool faceCamera)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent(new Text3D { Text = text, CharacterSize = size, Color = colour, FaceCamera = faceCamera });
        return go;
    }
}
