/*
 * Builds two standalone scenes for looking at the customisation, one with a parked bike and one
 * with the rider's outfit screens. Register hands the two build methods to the scene list under
 * their names. Each method first calls Stage for light, camera, floor and back wall, then adds its
 * own subject and the interface that works on it.
 */
using System.Numerics;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Custom;

/// <summary>
/// Two show scenes of the customisation, outside the game's flow: "oficina" (the chosen bike parked in the workshop
/// bay with its panel open) and "piloto" (the rider screen of the menu with its rider). Run them with
/// <c>--scene oficina</c> or <c>--scene piloto</c> once they are in the scene list.
/// </summary>
public static class CustomScenes
{
    public const string WorkshopName = "oficina";
    public const string RiderName = "piloto";

    public static void Register(SceneList scenes)
    {
        scenes.Add(WorkshopName, BuildWorkshop);
        scenes.Add(RiderName, BuildRider);
    }

    public static void BuildWorkshop(Scene scene)
    {
        // A missing preference gives bike 0, and a stored number outside the catalogue is pulled
        // to the nearest end: -1 becomes 0, and with 5 bikes 9 becomes 4.
        int index = System.Math.Clamp(scene.Engine.Prefs.GetInt(PrefKeys.IdBike, 0), 0, BikeCatalog.Count - 1);
        Stage(scene, new Vector3(-0.9f, 1.45f, -3.9f), new Vector3(1.25f, 0.55f, 0.2f), 42f);
        var template = BikeFactory.Build(index);
        // Decorating comes before the copy is made, so the placed bike already carries its part
        // sets and its swapping component.
        BikePartsDecorator.Decorate(template, index);
        var look = BikeCatalog.All[index];
        // The floor's top is at height 0, so lifting the bike by its rear wheel radius plus 0.01
        // rests it just clear of the ground. The quarter turn shows its side to the camera.
        var bike = scene.Instantiate(template, new Vector3(0f, look.RearRadius + 0.01f, 0f), Euler.ToQuaternion(0f, 90f, 0f));
        bike.Name = template.Name;
        // Parked on its stand: the bay shows the bike still.
        foreach (var body in bike.GetComponentsInChildren<Rigidbody>(true)) body.IsKinematic = true;
        // The panel is built last because it needs the placed bike and the same index its sets
        // were stored under.
        WorkshopBuilder.Build(scene, Vector3.Zero, bike, index);
    }

    public static void BuildRider(Scene scene)
    {
        Stage(scene, new Vector3(0f, 1.35f, -4.2f), new Vector3(0.9f, 0.95f, 0f), 40f);
        var canvas = UiFactory.Canvas(scene, "Canvas Piloto");
        var back = canvas.GameObject.AddComponent(new frontend.MenuTelas());
        // The back action is passed as a target object and a method name; nameof makes a rename of
        // Voltar show up at compile time.
        OutfitScreens.Build(scene, canvas.Transform, back, nameof(frontend.MenuTelas.Voltar), new Vector3(-0.9f, 0f, -0.4f), 165f);
    }

    /// <summary>
    /// Both scenes share this set and differ only in camera position, aim and field of view.
    /// </summary>
    private static void Stage(Scene scene, Vector3 camera, Vector3 lookAt, float fov)
    {
        var rs = scene.RenderSettings;
        rs.Fog = false;
        rs.AmbientSkyColor = new Color(0.45f, 0.47f, 0.55f);
        rs.AmbientGroundColor = new Color(0.22f, 0.2f, 0.18f);
        rs.SkyColor = new Color(0.05f, 0.06f, 0.1f);
        rs.HorizonColor = new Color(0.2f, 0.16f, 0.15f);

        var sun = scene.CreateObject("Sol");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Shadows = LightShadows.Soft, Intensity = 1.15f, Color = new Color(1f, 0.96f, 0.9f) });

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = camera;
        cam.Transform.LookAt(lookAt);
        cam.AddComponent(new Camera { FieldOfView = fov, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.08f, 0.09f, 0.12f), FarClipPlane = 200f });

        var floor = scene.CreateObject("Piso");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The collider is 1 thick and centred at -0.5, so its top lies at height 0. The visible
        // plane is raised by 0.5 to match; move one and the other must follow.
        floor.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 60f) });
        var plane = scene.CreateObject("PisoMalha", floor.Transform);
        plane.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        plane.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Plane(60f, 60f) });
        plane.AddComponent(new MeshRenderer { SharedMaterials = [new Material(name: "piso oficina") { Color = new Color(0.24f, 0.25f, 0.28f) }] });

        var wall = scene.CreateObject("Parede");
        // Centred at height 3 and 6 tall, the wall stands on the floor behind the subject, as both
        // cameras look towards positive Z. It has no collider.
        wall.Transform.Position = new Vector3(0f, 3f, 5f);
        wall.Transform.LocalScale = new Vector3(30f, 6f, 0.4f);
        wall.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Box() });
        wall.AddComponent(new MeshRenderer { SharedMaterials = [new Material(name: "parede oficina") { Color = new Color(0.3f, 0.31f, 0.35f) }] });
    }
}
