using System.Numerics;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Character;

/// <summary>Drawn parts of the on-foot rider and its scenes, made of the engine's generated meshes (shared meshes and materials).</summary>
internal static class CharacterShapes
{
    private static readonly Dictionary<string, Mesh> Meshes = [];
    private static readonly Dictionary<(Color, bool), Material> Materials = [];
    private static readonly Lock Gate = new();

    public static Mesh Box => Cached("box", () => MeshShapes.Box(1f));
    public static Mesh Sphere => Cached("sphere", () => MeshShapes.Sphere(0.5f, 20, 12));
    public static Mesh Cylinder => Cached("cylinder", () => MeshShapes.Cylinder(0.5f, 1f, 16));

    /// <summary>A capsule one unit wide and two long before scaling.</summary>
    public static Mesh Capsule => Cached("capsule", () => MeshShapes.Capsule(0.5f, 2f, 16, 6));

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

    /// <summary>A lit material of one colour; <paramref name="glow"/> draws it unlit.</summary>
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

    /// <summary>An empty object under <paramref name="parent"/> (or a free one) at a local pose.</summary>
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

    /// <summary>A drawn part under <paramref name="parent"/>: mesh, material, local pose and size.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Vector3? euler = null)
    {
        var go = Empty(parent, name, position, euler);
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        go.AddComponent(new MeshRenderer { SharedMaterial = material });
        return go;
    }
}
