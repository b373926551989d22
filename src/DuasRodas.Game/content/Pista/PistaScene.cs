using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Pista;

/// <summary>
/// The test track "pista": a long straight ending at a wall, a ring road for curves, a ramp and a raised
/// platform with a drop. The bike ("IdBike", 0 when unset) starts at the foot of the straight, ready to ride.
/// </summary>
/// <remarks>Not in the build list the game's flow uses; run it with <c>--scene pista</c>.</remarks>
public static class PistaScene
{
    public const string Name = "pista";

    /// <summary>Where the bike starts: the foot of the straight, facing +Z.</summary>
    public static readonly Vector3 Start = new(0f, 0f, 5f);

    /// <summary>The wall across the straight, for crash runs: its near face.</summary>
    public const float WallZ = 320f;

    /// <summary>The ramp's lane and the raised platform's lane.</summary>
    public const float RampX = -45f;
    public const float DropX = 45f;
    public const float PlatformHeight = 5f;

    /// <summary>The ring road's centre and radius.</summary>
    public static readonly Vector3 RingCentre = new(-90f, 0f, 120f);
    public const float RingRadius = 30f;

    /// <summary>The same track with the bike 80 m short of the wall, for crash runs.</summary>
    public const string CrashName = "pista-queda";

    public static void Register(SceneList scenes)
    {
        scenes.Add(Name, Build);
        scenes.Add(CrashName, scene => Build(scene, scene.Engine.Prefs.GetInt(PrefKeys.IdBike, 0), new Vector3(0f, 0f, WallZ - 80f)));
    }

    public static void Build(Scene scene) => Build(scene, scene.Engine.Prefs.GetInt(PrefKeys.IdBike, 0), Start);

    public static void Build(Scene scene, int bikeIndex, Vector3 start)
    {
        bikeIndex = System.Math.Clamp(bikeIndex, 0, BikeCatalog.Count - 1);
        var settings = scene.RenderSettings;
        settings.Fog = true;
        settings.FogStartDistance = 150f;
        settings.FogEndDistance = 600f;

        var sun = scene.CreateObject("Sol");
        sun.Transform.Rotation = Euler.ToQuaternion(50f, -30f, 0f);
        sun.AddComponent(new Light { Intensity = 1.1f, Shadows = LightShadows.Soft });

        BuildGround(scene);
        var bike = PlaceBike(scene, bikeIndex, start, 0f);
        var hud = RidingHud.Build(scene);
        RidingHud.Wire(hud, bike);
        // No one walks here: the get-off button puts the bike on its stand and takes it off again.
        var stand = bike.AddComponent(new StandToggle());
        hud.GetOffButton.GetComponent<Button>()!.Bind(stand, nameof(StandToggle.SairdoCarro));
        BuildCamera(scene, bike);
    }

    /// <summary>Puts a copy of bike <paramref name="index"/> on the ground at <paramref name="at"/>, heading <paramref name="heading"/> degrees.</summary>
    public static GameObject PlaceBike(Scene scene, int index, Vector3 at, float heading)
    {
        var spec = BikeCatalog.All[index];
        var template = BikeFactory.Build(spec, index);
        // The body's origin is at the rear axle's height.
        return scene.Instantiate(template, at + new Vector3(0f, spec.RearRadius + 0.01f, 0f), Euler.ToQuaternion(0f, heading, 0f));
    }

    public static GameObject BuildCamera(Scene scene, GameObject bike)
    {
        var cam = scene.CreateObject("CameraCarro");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = bike.Transform.Position + new Vector3(0f, 3f, -8f);
        cam.AddComponent(new Camera { FieldOfView = 60f, FarClipPlane = 900f });
        cam.AddComponent(new camerasScript { distance = 7f, height = 2.4f, heightDamping = 3f, lookAtHeight = 1f, rotationSnapTime = 0.3f });
        cam.AddComponent(new pscamer { target = bike });
        cam.AddComponent(ImageEffectsLook.Create());
        return cam;
    }

    private static void BuildGround(Scene scene)
    {
        var grass = Shapes.Paint(Color.FromHex("#5B8C3A"));
        var asphalt = Shapes.Paint(Color.FromHex("#3A3D42"));
        var paint = Shapes.Paint(Color.FromHex("#F2F2F2"));
        var yellow = Shapes.Paint(Color.FromHex("#F2C230"));
        var concrete = Shapes.Paint(Color.FromHex("#A7A39C"));
        var brick = Shapes.Paint(Color.FromHex("#9E3B2B"));

        // One big ground slab: the whole track is drawn on it.
        var ground = Solid(scene, "Chao", new Vector3(0f, -0.5f, 150f), new Vector3(600f, 1f, 700f), Quaternion.Identity, grass);

        // The straight, with a centre line every 6 m.
        var road = Shapes.Part(ground.Transform, "Reta", Shapes.Box, asphalt, new Vector3(0f, 0.505f, (WallZ - 10f) / 2f - 150f + 5f), Div(new Vector3(12f, 0.01f, WallZ + 10f), ground));
        _ = road;
        for (float z = 0f; z < WallZ; z += 6f)
            Shapes.Part(ground.Transform, "Faixa", Shapes.Box, paint, new Vector3(0f, 0.512f, z - 150f), Div(new Vector3(0.2f, 0.01f, 3f), ground), shadows: false);

        // The ring road.
        const int Segments = 48;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments, am = (a0 + a1) * 0.5f;
            var mid = RingCentre + new Vector3(MathF.Cos(am), 0f, MathF.Sin(am)) * RingRadius;
            float len = 2f * RingRadius * MathF.Sin((a1 - a0) * 0.5f) + 0.3f;
            var seg = Shapes.Part(ground.Transform, "Anel", Shapes.Box, asphalt, new Vector3(mid.X, 0.505f, mid.Z - 150f), Div(new Vector3(10f, 0.01f, len), ground));
            seg.Transform.LocalRotation = Euler.ToQuaternion(0f, -am * Mathx.Rad2Deg, 0f);
            if (i % 2 == 0)
            {
                var line = Shapes.Part(ground.Transform, "FaixaAnel", Shapes.Box, yellow, new Vector3(mid.X, 0.512f, mid.Z - 150f), Div(new Vector3(0.2f, 0.01f, len * 0.6f), ground), shadows: false);
                line.Transform.LocalRotation = seg.Transform.LocalRotation;
            }
        }
        // Link road from the start to the ring.
        Shapes.Part(ground.Transform, "Ligacao", Shapes.Box, asphalt, new Vector3(-30f, 0.505f, 120f - 150f), Div(new Vector3(60f, 0.01f, 10f), ground));

        // The ramp: 12 m up to 2.2 m, on its own lane.
        float rampLen = 12f, rampH = 2.2f;
        float rampAngle = MathF.Atan2(rampH, rampLen) * Mathx.Rad2Deg;
        Shapes.Part(ground.Transform, "PistaRampa", Shapes.Box, asphalt, new Vector3(RampX, 0.505f, 100f - 150f), Div(new Vector3(8f, 0.01f, 200f), ground));
        Solid(scene, "Rampa", new Vector3(RampX, rampH * 0.5f - 0.3f, 60f + rampLen * 0.5f), new Vector3(6f, 0.6f, MathF.Sqrt(rampLen * rampLen + rampH * rampH)),
            Euler.ToQuaternion(-rampAngle, 0f, 0f), concrete);

        // The platform with its entry ramp and the drop at its far end.
        float entry = 30f;
        float entryAngle = MathF.Atan2(PlatformHeight, entry) * Mathx.Rad2Deg;
        Solid(scene, "RampaPlataforma", new Vector3(DropX, PlatformHeight * 0.5f - 0.5f, 15f + entry * 0.5f), new Vector3(8f, 1f, MathF.Sqrt(entry * entry + PlatformHeight * PlatformHeight) + 0.4f),
            Euler.ToQuaternion(-entryAngle, 0f, 0f), concrete);
        Solid(scene, "Plataforma", new Vector3(DropX, PlatformHeight * 0.5f, 15f + entry + 20f), new Vector3(8f, PlatformHeight, 40f), Quaternion.Identity, concrete);
        Shapes.Part(ground.Transform, "PistaQueda", Shapes.Box, asphalt, new Vector3(DropX, 0.505f, 200f - 150f), Div(new Vector3(8f, 0.01f, 200f), ground));

        // The wall at the end of the straight: not ground, so hitting it makes no sparks and does not drop the rider loose.
        Solid(scene, "Muro", new Vector3(0f, 1.5f, WallZ + 0.5f), new Vector3(40f, 3f, 1f), Quaternion.Identity, brick).Tag = Tags.Untagged;

        // Cones along the straight, for a sense of speed.
        var cone = Shapes.Paint(Color.FromHex("#FF6B1A"));
        for (float z = 20f; z < WallZ - 10f; z += 20f)
        {
            foreach (float x in new[] { -7f, 7f })
            {
                var c = scene.CreateObject("Cone");
                c.Transform.Position = new Vector3(x, 0.35f, z);
                Shapes.Part(c.Transform, "Malha", Shapes.Cylinder, cone, Vector3.Zero, new Vector3(0.35f, 0.7f, 0.35f));
            }
        }
    }

    /// <summary>A static ground piece tagged "Ground", drawn as a box.</summary>
    private static GameObject Solid(Scene scene, string name, Vector3 centre, Vector3 size, Quaternion rotation, Material material)
    {
        var go = scene.CreateObject(name);
        go.Tag = "Ground";
        go.Transform.Position = centre;
        go.Transform.Rotation = rotation;
        go.AddComponent(new BoxCollider { Size = size });
        Shapes.Part(go.Transform, "Malha", Shapes.Box, material, Vector3.Zero, size);
        return go;
    }

    // Parts under the ground slab are sized in world units; the slab has no scale of its own.
    private static Vector3 Div(Vector3 size, GameObject _) => size;
}
