using System.Numerics;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Bikes;

/// <summary>Drawn parts made of the engine's generated meshes, with shared meshes and materials.</summary>
internal static class Shapes
{
    private static readonly Dictionary<string, Mesh> Meshes = [];
    private static readonly Dictionary<(Color, bool), Material> Materials = [];
    private static readonly Lock Gate = new();

    public static Mesh Box => Cached("box", () => MeshShapes.Box(1f));
    public static Mesh Sphere => Cached("sphere", () => MeshShapes.Sphere(0.5f, 20, 12));
    public static Mesh Cylinder => Cached("cylinder", () => MeshShapes.Cylinder(0.5f, 1f, 20));
    public static Mesh Capsule => Cached("capsule", () => MeshShapes.Capsule(0.5f, 2f, 16, 6));

    /// <summary>A tyre: a short cylinder turned so its axis is the object's X.</summary>
    public static Mesh Tyre => Cached("tyre", () => MeshShapes.Cylinder(0.5f, 1f, 28));

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Gate)
        {
            if (!Meshes.TryGetValue(key, out var m))
            {
                m = make();
                Meshes[key] = m;
            }
            return m;
        }
    }

    /// <summary>A lit material of one colour; <paramref name="glow"/> draws it unlit (lights, screens).</summary>
    public static Material Paint(Color color, bool glow = false)
    {
        lock (Gate)
        {
            if (!Materials.TryGetValue((color, glow), out var m))
            {
                m = new Material(glow ? Shader.Unlit : Shader.Standard, glow ? "Luz" : "Pintura") { Color = color };
                Materials[(color, glow)] = m;
            }
            return m;
        }
    }

    /// <summary>A drawn part under <paramref name="parent"/>: mesh, material, local pose and size.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Vector3? euler = null, bool shadows = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Euler.ToQuaternion(euler ?? Vector3.Zero);
        go.Transform.LocalScale = size;
        go.Layer = parent.GameObject.Layer;
        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        var r = go.AddComponent(new MeshRenderer());
        r.SharedMaterial = material;
        r.ShadowCasting = shadows ? ShadowCastingMode.On : ShadowCastingMode.Off;
        return go;
    }

    /// <summary>An empty object under <paramref name="parent"/>.</summary>
    public static GameObject Empty(Transform? parent, string name, Vector3 position, Vector3? euler = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
            go.Layer = parent.GameObject.Layer;
        }
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Euler.ToQuaternion(euler ?? Vector3.Zero);
        return go;
    }

    /// <summary>A rod from <paramref name="a"/> to <paramref name="b"/> (local points) of the given thickness.</summary>
    public static GameObject Rod(Transform parent, string name, Material material, Vector3 a, Vector3 b, float thickness)
    {
        var d = b - a;
        float len = d.Length();
        var go = Part(parent, name, Cylinder, material, (a + b) * 0.5f, new Vector3(thickness, len, thickness));
        go.Transform.LocalRotation = Transform.FromToRotation(Vector3.UnitY, len > 1e-5f ? d / len : Vector3.UnitY);
        return go;
    }
}
