using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.content.Menu;

/// <summary>How a bike of the menu looks: its proportions and colours.</summary>
internal enum BikeStyle
{
    Street,
    Sport,
    Trail,
    Scooter,
    Custom,
}

/// <summary>One bike of the menu.</summary>
internal sealed record MenuBike(string Name, BikeStyle Style, Color Paint, int Locked);

/// <summary>
/// The bikes of the menu, in bike-index order, with their first-run lock flags, and the show models made from
/// simple shapes until the bikes' own models are there.
/// </summary>
internal static class MenuBikes
{
    public static readonly MenuBike[] All =
    [
        new("Cidade 125", BikeStyle.Street, new Color(0.85f, 0.12f, 0.12f), 0),
        new("Pop 110", BikeStyle.Scooter, new Color(0.95f, 0.8f, 0.2f), 0),
        new("Trilha 250", BikeStyle.Trail, new Color(0.2f, 0.7f, 0.3f), 1),
        new("Naked 300", BikeStyle.Street, new Color(0.15f, 0.35f, 0.85f), 0),
        new("Esportiva 600", BikeStyle.Sport, new Color(0.95f, 0.45f, 0.05f), 1),
        new("Canal 160", BikeStyle.Street, new Color(0.9f, 0.2f, 0.2f), 1),
        new("Scooter 150", BikeStyle.Scooter, new Color(0.9f, 0.9f, 0.92f), 1),
        new("Custom 800", BikeStyle.Custom, new Color(0.1f, 0.1f, 0.12f), 1),
        new("Enduro 450", BikeStyle.Trail, new Color(0.95f, 0.55f, 0.1f), 1),
        new("Café Racer 400", BikeStyle.Custom, new Color(0.2f, 0.45f, 0.35f), 1),
        new("Street 200", BikeStyle.Street, new Color(0.55f, 0.2f, 0.7f), 1),
        new("Super 1000", BikeStyle.Sport, new Color(0.1f, 0.3f, 0.9f), 1),
        new("Insta 300", BikeStyle.Sport, new Color(0.85f, 0.25f, 0.6f), 1),
        new("Touring 1200", BikeStyle.Custom, new Color(0.6f, 0.6f, 0.65f), 1),
    ];

    public static List<string> Names => [.. All.Select(b => b.Name)];

    public static List<int> InitialLocks => [.. All.Select(b => b.Locked)];

    private static readonly Mesh Box = MeshShapes.Box();
    private static readonly Mesh Wheel = MeshShapes.Cylinder(0.5f, 1f, 28);
    private static readonly Mesh Rod = MeshShapes.Cylinder(0.5f, 1f, 12);
    private static readonly Mesh Ball = MeshShapes.Sphere(0.5f, 16, 10);
    private static readonly Material Rubber = new(name: "pneu") { Color = new Color(0.07f, 0.07f, 0.08f) };
    private static readonly Material Metal = new(name: "metal") { Color = new Color(0.72f, 0.74f, 0.78f) };
    private static readonly Material Seat = new(name: "banco") { Color = new Color(0.12f, 0.1f, 0.09f) };
    private static readonly Material Lamp = new(Shader.Unlit, "farol") { Color = new Color(1f, 0.97f, 0.8f) };

    /// <summary>Makes the show model of <paramref name="bike"/> under <paramref name="parent"/>, front towards +Z.</summary>
    public static GameObject BuildModel(Scene scene, Transform parent, MenuBike bike, int index)
    {
        var root = scene.CreateObject("moto" + index, parent);
        var paint = new Material(name: "Bike-Color " + bike.Name) { Color = bike.Paint };
        var (wheelR, wheelbase, seatH, tankLen) = bike.Style switch
        {
            BikeStyle.Sport => (0.31f, 1.42f, 0.82f, 0.62f),
            BikeStyle.Trail => (0.38f, 1.48f, 0.95f, 0.5f),
            BikeStyle.Scooter => (0.24f, 1.3f, 0.72f, 0.0f),
            BikeStyle.Custom => (0.33f, 1.6f, 0.66f, 0.55f),
            _ => (0.31f, 1.36f, 0.8f, 0.55f),
        };
        float rear = -wheelbase / 2f, front = wheelbase / 2f;
        Part(scene, root, "RodaTraseira", Wheel, Rubber, new Vector3(0f, wheelR, rear), new Vector3(wheelR * 2f, 0.16f, wheelR * 2f), new Vector3(0f, 0f, 90f));
        Part(scene, root, "RodaDianteira", Wheel, Rubber, new Vector3(0f, wheelR, front), new Vector3(wheelR * 2f, 0.14f, wheelR * 2f), new Vector3(0f, 0f, 90f));
        Part(scene, root, "CuboTraseiro", Wheel, Metal, new Vector3(0f, wheelR, rear), new Vector3(wheelR * 1.1f, 0.18f, wheelR * 1.1f), new Vector3(0f, 0f, 90f));
        Part(scene, root, "CuboDianteiro", Wheel, Metal, new Vector3(0f, wheelR, front), new Vector3(wheelR * 1.1f, 0.16f, wheelR * 1.1f), new Vector3(0f, 0f, 90f));

        if (bike.Style == BikeStyle.Scooter)
        {
            Part(scene, root, "Assoalho", Box, paint, new Vector3(0f, wheelR + 0.12f, -0.05f), new Vector3(0.34f, 0.12f, 0.8f));
            Part(scene, root, "Carenagem", Box, paint, new Vector3(0f, wheelR + 0.34f, rear + 0.3f), new Vector3(0.4f, 0.42f, 0.7f));
            Part(scene, root, "Escudo", Box, paint, new Vector3(0f, wheelR + 0.45f, front - 0.32f), new Vector3(0.38f, 0.75f, 0.14f), new Vector3(-12f, 0f, 0f));
        }
        else
        {
            Part(scene, root, "Quadro", Box, paint, new Vector3(0f, wheelR + 0.32f, -0.05f), new Vector3(0.24f, 0.3f, wheelbase * 0.62f), new Vector3(-6f, 0f, 0f));
            Part(scene, root, "Tanque", Box, paint, new Vector3(0f, seatH - 0.02f, 0.18f), new Vector3(0.36f, 0.24f, tankLen));
            Part(scene, root, "Motor", Box, Metal, new Vector3(0f, wheelR + 0.05f, 0.02f), new Vector3(0.3f, 0.3f, 0.4f));
            Part(scene, root, "Escape", Rod, Metal, new Vector3(0.2f, wheelR - 0.02f, rear + 0.3f), new Vector3(0.1f, 0.7f, 0.1f), new Vector3(80f, 0f, 0f));
            Part(scene, root, "Rabeta", Box, paint, new Vector3(0f, seatH + 0.02f, rear + 0.25f), new Vector3(0.26f, 0.12f, 0.5f), new Vector3(-8f, 0f, 0f));
        }
        if (bike.Style == BikeStyle.Sport)
            Part(scene, root, "Carenagem", Box, paint, new Vector3(0f, seatH - 0.12f, front - 0.38f), new Vector3(0.4f, 0.46f, 0.34f), new Vector3(-20f, 0f, 0f));

        Part(scene, root, "Banco", Box, Seat, new Vector3(0f, seatH + 0.04f, bike.Style == BikeStyle.Scooter ? rear + 0.3f : -0.28f), new Vector3(0.3f, 0.08f, 0.55f));
        float forkTop = seatH + (bike.Style == BikeStyle.Trail ? 0.25f : 0.15f);
        float forkMid = (forkTop + wheelR) / 2f;
        foreach (float x in new[] { -0.1f, 0.1f })
            Part(scene, root, "Garfo", Rod, Metal, new Vector3(x, forkMid, front - 0.1f), new Vector3(0.05f, forkTop - wheelR, 0.05f), new Vector3(-18f, 0f, 0f));
        Part(scene, root, "Guidao", Rod, Metal, new Vector3(0f, forkTop + 0.05f, front - 0.24f), new Vector3(0.04f, bike.Style == BikeStyle.Custom ? 0.9f : 0.7f, 0.04f), new Vector3(0f, 0f, 90f));
        Part(scene, root, "Farol", Ball, Lamp, new Vector3(0f, forkTop - 0.08f, front - 0.02f), new Vector3(0.16f, 0.16f, 0.1f));
        return root;
    }

    private static void Part(Scene scene, GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        go.AddComponent(new MeshRenderer { SharedMaterials = [material] });
    }
}
