using System.Numerics;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Custom;

/// <summary>Drawn parts for the customisation content, over the engine's generated meshes (shared between copies).</summary>
internal static class CustomShapes
{
    private static readonly Dictionary<string, Mesh> Meshes = [];
    private static readonly Lock Gate = new();

    public static Mesh Box => Cached("box", () => MeshShapes.Box(1f));
    public static Mesh Sphere => Cached("sphere", () => MeshShapes.Sphere(0.5f, 20, 12));
    public static Mesh Cylinder => Cached("cylinder", () => MeshShapes.Cylinder(0.5f, 1f, 20));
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

    public static Material Solid(string name, Color color) => new(Shader.Standard, name) { Color = color };

    public static GameObject Empty(Transform parent, string name, Vector3? position = null, Vector3? euler = null)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position ?? Vector3.Zero;
        go.Transform.LocalRotation = Euler.ToQuaternion(euler ?? Vector3.Zero);
        return go;
    }

    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 size, Vector3? euler, params Material[] materials)
    {
        var go = Empty(parent, name, position, euler);
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshFilter { SharedMesh = mesh });
        var r = go.AddComponent(new MeshRenderer());
        r.SharedMaterials.AddRange(materials);
        return r;
    }

    /// <summary>A rod between two local points.</summary>
    public static MeshRenderer Rod(Transform parent, string name, Material material, Vector3 a, Vector3 b, float thickness)
    {
        var d = b - a;
        float len = d.Length();
        var r = Part(parent, name, Cylinder, (a + b) * 0.5f, new Vector3(thickness, len, thickness), null, material);
        r.Transform.LocalRotation = Transform.FromToRotation(Vector3.UnitY, len > 1e-5f ? d / len : Vector3.UnitY);
        return r;
    }
}
