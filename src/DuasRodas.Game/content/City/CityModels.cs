using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.City;

/// <summary>The moving things of the city drawn as few meshes each: cars, police cars, pedestrians, beacons.</summary>
public static class CityModels
{
    /// <summary>Adds a drawn mesh as a child of <paramref name="parent"/>.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3? at = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at ?? Vector3.Zero;
        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        go.AddComponent(new MeshRenderer { SharedMaterials = [material] });
        return Attach(go, parent);
    }

    /// <summary>Puts a free object under <paramref name="parent"/>, into its scene when it has one (keeping the local pose).</summary>
    public static GameObject Attach(GameObject go, Transform parent)
    {
        if (parent.GameObject.Scene is { } scene) scene.Add(go, parent);
        else go.Transform.SetParent(parent, false);
        return go;
    }

    private static Mesh One(GeometryWriter w) => w.Finish()[0];

    /// <summary>A car body (no wheels) 1.8 m wide and 4.2 m long, nose along +z, standing on y = 0.</summary>
    public static Mesh CarBody(Color32 paint, bool police = false)
    {
        var w = new GeometryWriter("carro");
        var glass = new Color32(60, 80, 100);
        var dark = new Color32(40, 40, 44);
        w.Box(new Vector3(-0.9f, 0.35f, -2.1f), new Vector3(0.9f, 0.95f, 2.1f), paint, paint);
        w.Box(new Vector3(-0.8f, 0.95f, -1.2f), new Vector3(0.8f, 1.5f, 0.9f), glass, paint);
        w.Box(new Vector3(-0.82f, 0.95f, -0.2f), new Vector3(0.82f, 1.48f, 0.1f), paint, paint);
        w.Box(new Vector3(-0.92f, 0.3f, 2.05f), new Vector3(0.92f, 0.5f, 2.15f), dark, dark);
        w.Box(new Vector3(-0.92f, 0.3f, -2.15f), new Vector3(0.92f, 0.5f, -2.05f), dark, dark);
        w.Box(new Vector3(-0.8f, 0.7f, 2.08f), new Vector3(-0.5f, 0.85f, 2.12f), new Color32(255, 250, 220), new Color32(255, 250, 220));
        w.Box(new Vector3(0.5f, 0.7f, 2.08f), new Vector3(0.8f, 0.85f, 2.12f), new Color32(255, 250, 220), new Color32(255, 250, 220));
        w.Box(new Vector3(-0.8f, 0.7f, -2.12f), new Vector3(-0.5f, 0.85f, -2.08f), new Color32(200, 30, 30), new Color32(200, 30, 30));
        w.Box(new Vector3(0.5f, 0.7f, -2.12f), new Vector3(0.8f, 0.85f, -2.08f), new Color32(200, 30, 30), new Color32(200, 30, 30));
        if (police)
        {
            // The blue stripe, the light bar and "PM" on the doors make it a patrol car from afar.
            w.Box(new Vector3(-0.91f, 0.6f, -2.0f), new Vector3(0.91f, 0.75f, 2.0f), CityPalette.PoliceBlue, CityPalette.PoliceBlue);
            w.Box(new Vector3(-0.6f, 1.5f, -0.35f), new Vector3(-0.02f, 1.68f, -0.05f), new Color32(230, 30, 30), new Color32(255, 60, 60));
            w.Box(new Vector3(0.02f, 1.5f, -0.35f), new Vector3(0.6f, 1.68f, -0.05f), new Color32(30, 60, 230), new Color32(60, 100, 255));
        }
        return One(w);
    }

    /// <summary>A pair of wheels on an axle along x, centred on the object's origin.</summary>
    public static Mesh Axle(float track = 1.6f, float radius = 0.35f)
    {
        var w = new GeometryWriter("eixo");
        var tyre = new Color32(25, 25, 25);
        var rim = new Color32(170, 170, 175);
        w.Cylinder(new Vector3(-track / 2f - 0.12f, 0f, 0f), new Vector3(-track / 2f + 0.12f, 0f, 0f), radius, 12, tyre, rim);
        w.Cylinder(new Vector3(track / 2f - 0.12f, 0f, 0f), new Vector3(track / 2f + 0.12f, 0f, 0f), radius, 12, tyre, rim);
        // A spoke on each side shows the wheels turning.
        w.Box(new Vector3(-track / 2f - 0.13f, -0.05f, -radius * 0.8f), new Vector3(-track / 2f - 0.12f, 0.05f, radius * 0.8f), rim, rim);
        w.Box(new Vector3(track / 2f + 0.12f, -0.05f, -radius * 0.8f), new Vector3(track / 2f + 0.13f, 0.05f, radius * 0.8f), rim, rim);
        return One(w);
    }

    /// <summary>A pedestrian's head and body (1.75 m tall, feet at y = 0, facing +z), without the limbs that swing.</summary>
    public static Mesh PersonBody(Color32 shirt, Color32 skin, Color32 hair)
    {
        var w = new GeometryWriter("pessoa");
        w.Box(new Vector3(-0.22f, 0.9f, -0.12f), new Vector3(0.22f, 1.45f, 0.12f), shirt, shirt);
        w.Box(new Vector3(-0.06f, 1.45f, -0.06f), new Vector3(0.06f, 1.52f, 0.06f), skin, skin);
        w.Box(new Vector3(-0.11f, 1.52f, -0.12f), new Vector3(0.11f, 1.75f, 0.12f), skin, hair);
        w.Box(new Vector3(-0.115f, 1.66f, -0.125f), new Vector3(0.115f, 1.76f, 0.08f), hair, hair);
        return One(w);
    }

    /// <summary>A limb hanging from its joint at the origin, <paramref name="length"/> long.</summary>
    public static Mesh Limb(float width, float length, Color32 colour, Color32 end)
    {
        var w = new GeometryWriter("membro");
        w.Box(new Vector3(-width / 2f, -length, -width / 2f), new Vector3(width / 2f, 0f, width / 2f), colour, colour);
        w.Box(new Vector3(-width / 2f - 0.005f, -length, -width / 2f - 0.005f), new Vector3(width / 2f + 0.005f, -length + 0.1f, width / 2f + 0.04f), end, end);
        return One(w);
    }

    /// <summary>The beacon over a destination: a tall see-through column and a ring on the ground.</summary>
    public static Mesh Beacon(float radius = 1.6f, float height = 60f)
    {
        var w = new GeometryWriter("farol");
        w.Prism(Vector3.Zero, radius, radius * 0.6f, height, 12, new Color32(255, 210, 40, 255), cap: false);
        return One(w);
    }

    /// <summary>An arrow pointing down at a destination, floating over it.</summary>
    public static Mesh Arrow(float size = 1.6f)
    {
        var w = new GeometryWriter("seta");
        var c = new Color32(255, 200, 20);
        var tip = new Vector3(0f, 0f, 0f);
        float h = size, r = size * 0.6f;
        var a = new Vector3(-r, h, -r);
        var b = new Vector3(r, h, -r);
        var cc = new Vector3(r, h, r);
        var d = new Vector3(-r, h, r);
        w.Triangle(tip, a, b, c, -Vector3.UnitZ);
        w.Triangle(tip, b, cc, c, Vector3.UnitX);
        w.Triangle(tip, cc, d, c, Vector3.UnitZ);
        w.Triangle(tip, d, a, c, -Vector3.UnitX);
        w.Floor(new Vector2(-r, -r), new Vector2(r, r), h, c);
        return One(w);
    }

    /// <summary>A flat glowing pad on the ground (work zones, destinations).</summary>
    public static Mesh Pad(Vector2 size, Color32 colour)
    {
        var w = new GeometryWriter("area");
        w.Floor(-size / 2f, size / 2f, 0.03f, colour);
        return One(w);
    }

    /// <summary>The backpack of a delivery trip (on the bike's seat back).</summary>
    public static Mesh Backpack()
    {
        var w = new GeometryWriter("mochila");
        var red = new Color32(210, 30, 40);
        w.Box(new Vector3(-0.22f, 0f, -0.2f), new Vector3(0.22f, 0.44f, 0.2f), red, new Color32(240, 240, 240));
        return One(w);
    }
}
