/*
 * Builds the whole demonstration scene in code. Build sets the fog and sun, then the city and the
 * moving objects, then the camera with its orbit, image effect and listener, and last the
 * controller and its interface. That order matters: the engine sound needs the bike that
 * BuildMovers returns, and the controller needs the horn and the sun's light before
 * DemoInterface.Build binds controls to it. Lengths are tied to the city's 36-unit grid, so
 * changing the block or street size also affects the bike's path and the camera's view.
 */
using System.Numerics;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Particles;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Demo;

/// <summary>
/// The demonstration scene: a lit city block with shadows and fog, moving objects, 3D text, a sound, and every
/// kind of interface control with Portuguese texts.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public const string Accents = "ç ã õ á é í ó ú â ê ô à —";

    public static void Build(Scene scene)
    {
        var rs = scene.RenderSettings;
        rs.Fog = true;
        rs.FogMode = FogMode.Linear;
        // The camera stays about 108 units from the point it looks at, so the middle of the city
        // is roughly 20% fogged: (108 - 70) / 190.
        rs.FogStartDistance = 70f;
        rs.FogEndDistance = 260f;
        rs.FogColor = new Color(0.74f, 0.8f, 0.87f);
        // Using the fog's colour for the horizon lets the distant ground fade into it without a
        // visible edge.
        rs.HorizonColor = rs.FogColor;

        var sun = scene.CreateObject("Sol");
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Shadows = LightShadows.Soft, Intensity = 1.05f, Color = new Color(1f, 0.96f, 0.88f) });

        BuildCity(scene);
        var moto = BuildMovers(scene);

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Tags.MainCamera;
        var cam = camObj.AddComponent(new Camera { FieldOfView = 55f, FarClipPlane = 600f });
        camObj.AddComponent<AudioListener>();
        // One lap takes 60 s at 6 degrees per second. Height is added to the centre's 4, so the
        // camera flies at 56, clear of the roofs, which stay below 26.
        camObj.AddComponent(new DemoOrbit { Centre = new Vector3(0f, 4f, 0f), Radius = 95f, Height = 52f, DegreesPerSecond = 6f, Angle = 20f });
        camObj.AddComponent(new DemoVignette());
        _ = cam;

        // The horn sits on the camera beside the listener and sounds when TocarBuzina plays it;
        // the engine loop rides on the moving bike.
        var buzina = camObj.AddComponent(new AudioSource { Clip = DemoSounds.Horn(), Volume = 0.8f });
        var motor = moto.AddComponent(new AudioSource { Clip = DemoSounds.EngineLoop(), Volume = 0.25f, Loop = true, PlayOnAwake = true });
        _ = motor;

        // Sol is the same light created above, so the shadow toggle acts on the scene's sun.
        var controller = scene.CreateObject("Demo").AddComponent(new DemoController { Buzina = buzina, Sol = sun.GetComponent<Light>() });
        DemoInterface.Build(scene, controller);
    }

    /// <summary>
    /// Lays a 7 by 7 grid of pavements with four buildings on each but the middle one, which makes
    /// 192 buildings.
    /// </summary>
    private static void BuildCity(Scene scene)
    {
        // The fixed seed gives the same city on each run. Every building draws its height first
        // and its colour second, so an extra draw changes all the buildings after it.
        var random = new Random(7);
        var ground = scene.CreateObject("Chao");
        ground.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Plane(400f, 400f, 1) });
        ground.AddComponent(new MeshRenderer { SharedMaterials = [new Material(name: "asfalto") { Color = new Color(0.3f, 0.31f, 0.33f) }] });

        var city = scene.CreateObject("Cidade");
        var concrete = new Material(name: "concreto");
        var sidewalk = new Material(name: "calcada") { Color = new Color(0.68f, 0.66f, 0.62f) };
        var box = MeshShapes.Box();
        Color[] palette =
        [
            new(0.86f, 0.78f, 0.62f), new(0.75f, 0.45f, 0.35f), new(0.55f, 0.62f, 0.7f), new(0.92f, 0.9f, 0.85f),
            new(0.62f, 0.7f, 0.5f), new(0.8f, 0.6f, 0.3f), new(0.5f, 0.5f, 0.55f),
        ];
        const float block = 24f, street = 12f;
        for (int bx = -3; bx <= 3; bx++)
        {
            for (int bz = -3; bz <= 3; bz++)
            {
                var centre = new Vector3(bx * (block + street), 0f, bz * (block + street));
                Place(scene, city, box, sidewalk, centre + new Vector3(0, 0.1f, 0), new Vector3(block + 3f, 0.2f, block + 3f), null);
                if (bx == 0 && bz == 0) continue; // the square in the middle
                for (int i = 0; i < 4; i++)
                {
                    // i from 0 to 3 picks a quarter of the block, 6 units from its centre on each
                    // axis. Buildings are 10.08 wide, which leaves gaps of 1.92 and keeps them
                    // within the 24-unit block.
                    var offset = new Vector3((i % 2 - 0.5f) * block * 0.5f, 0f, (i / 2 - 0.5f) * block * 0.5f);
                    // Buildings get lower away from the centre: the limit is 25.25 beside the
                    // square and 11.5 at the corner blocks, where the factor is 1 - 6/8.
                    float h = 6f + (float)random.NextDouble() * 22f * (1f - (MathF.Abs(bx) + MathF.Abs(bz)) / 8f);
                    var size = new Vector3(block * 0.42f, h, block * 0.42f);
                    // Half the height plus the pavement's 0.2 stands the box on the pavement, as
                    // its position is its middle.
                    Place(scene, city, box, concrete, centre + offset + new Vector3(0, h * 0.5f + 0.2f, 0), size, palette[random.Next(palette.Length)]);
                }
            }
        }
        // Combining works on what is under the city object, so it must follow the loops that fill
        // it.
        StaticBatching.Combine(city);

        var sign = scene.CreateObject("Letreiro");
        sign.Transform.Position = new Vector3(0f, 24f, 0f);
        sign.AddComponent(new Text3D { Text = "Praça São João — Pão & Café", CharacterSize = 4.5f, Color = new Color(1f, 0.85f, 0.3f), FaceCamera = true });
    }

    private static void Place(Scene scene, GameObject parent, Mesh mesh, Material material, Vector3 position, Vector3 size, Color? tint)
    {
        var go = scene.CreateObject("predio", parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        var r = go.AddComponent(new MeshRenderer { SharedMaterials = [material] });
        // The buildings are all given one concrete material, so the tint goes through this
        // renderer's Material and not through the shared object. A null tint keeps the material's
        // own colour, as for the pavements.
        if (tint is { } c) r.Material!.Color = c;
    }

    private static GameObject BuildMovers(Scene scene)
    {
        var moto = scene.CreateObject("Moto");
        var body = new Material(name: "moto") { Color = new Color(0.85f, 0.1f, 0.12f) };
        var rubber = new Material(name: "pneu") { Color = new Color(0.08f, 0.08f, 0.08f) };
        moto.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Box(new Vector3(0.7f, 0.8f, 2f)) });
        moto.AddComponent(new MeshRenderer { SharedMaterials = [body] });
        foreach (float z in new[] { -0.8f, 0.8f })
        {
            var wheel = scene.CreateObject("Roda", moto.Transform);
            wheel.Transform.LocalPosition = new Vector3(0f, -0.35f, z);
            // The cylinder stands along Y, so a quarter turn about Z lays it along X as an axle.
            wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            wheel.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Cylinder(0.4f, 0.25f, 20) });
            wheel.AddComponent(new MeshRenderer { SharedMaterials = [rubber] });
        }
        // The bike circles the origin, where it was created. A radius of 18 is half the grid step,
        // so it crosses the axes in mid-street, and a height of 0.95 puts the wheels' lowest point
        // at 0.2, level with the pavement.
        moto.AddComponent(new DemoMover { Radius = 18f, Speed = 0.35f, Height = 0.95f });
        var exhaust = scene.CreateObject("Escapamento", moto.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0.25f, -0.2f, -1.05f);
        // About 56 puffs are alive at once (40 per second for 1.4 s). They leave backwards, grow
        // to 3.5 times their size and fade to zero alpha.
        exhaust.AddComponent(new ParticleSystem
        {
            PlayOnAwake = true, RateOverTime = 40f, StartLifetime = 1.4f, StartSpeed = 1.2f, Spread = 0.3f, Direction = -Vector3.UnitZ,
            StartSize = 0.35f, EndSizeFactor = 3.5f, GravityModifier = -0.05f,
            StartColor = new Color(0.75f, 0.75f, 0.78f, 0.75f), EndColor = new Color(0.85f, 0.85f, 0.88f, 0f),
        });

        var ball = scene.CreateObject("Bola");
        ball.Transform.Position = new Vector3(-5f, 3f, 0f);
        ball.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Sphere(1.5f) });
        ball.AddComponent(new MeshRenderer { SharedMaterials = [new Material(name: "bola") { Color = new Color(0.2f, 0.55f, 0.95f) }] });
        // With a zero radius DemoMover turns the ball on the spot while it bounces between heights
        // 3 and 4.5.
        ball.AddComponent(new DemoMover { Radius = 0f, Bounce = 1.5f, Height = 3f, Speed = 2f });

        var person = scene.CreateObject("Pedestre");
        person.Transform.Position = new Vector3(6f, 1.2f, 4f);
        person.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Capsule(0.45f, 1.8f) });
        person.AddComponent(new MeshRenderer { SharedMaterials = [new Material(name: "roupa") { Color = new Color(0.95f, 0.75f, 0.2f) }] });
        // The position set above serves as the circle's centre; its Y is dropped in favour of
        // Height. The circle stays inside the empty middle square.
        person.AddComponent(new DemoMover { Radius = 6f, Speed = -0.5f, Height = 1.1f });

        var post = scene.CreateObject("Poste");
        post.Transform.Position = new Vector3(4f, 3f, -6f);
        post.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Cylinder(0.25f, 6f) });
        post.AddComponent(new MeshRenderer { SharedMaterials = [new Material(name: "metal") { Color = new Color(0.35f, 0.36f, 0.4f) }] });
        return moto;
    }
}
