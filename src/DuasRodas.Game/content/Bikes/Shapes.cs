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

    /// <summary>
    /// Merges the lit drawn parts under <paramref name="root"/> into one mesh (their colours baked into the
    /// vertices) on a new child "Assado", and drops the part objects. Objects that carry anything else (bones with
    /// bodies, lights, text, triggers) are kept, and so is everything below them. Fewer objects make every move of
    /// the bike cheaper: a moved body marks its whole hierarchy.
    /// </summary>
    public static void Bake(Transform root)
    {
        var parts = new List<MeshPart>();
        var leaves = new List<Transform>();
        var toRoot = root.WorldToLocalMatrix;
        Collect(root, root, parts, leaves, toRoot);
        if (parts.Count < 2) return;
        foreach (var leaf in leaves) leaf.SetParent(null, false);
        int n = 0;
        foreach (var mesh in MeshMerger.Merge(parts, root.Name + " assado"))
        {
            var go = Empty(root, n++ == 0 ? "Assado" : "Assado" + n, Vector3.Zero);
            go.AddComponent(new MeshFilter { SharedMesh = mesh });
            go.AddComponent(new MeshRenderer()).SharedMaterial = Paint(Color.White);
        }
    }

    private static void Collect(Transform root, Transform at, List<MeshPart> parts, List<Transform> leaves, Matrix4x4 toRoot)
    {
        foreach (var child in at.Children)
        {
            var go = child.GameObject;
            var filter = go.GetComponent<MeshFilter>();
            var renderer = go.GetComponent<MeshRenderer>();
            bool drawnOnly = go.Components.Count == 2 && filter?.SharedMesh is not null && renderer?.SharedMaterial?.Shader == Shader.Standard;
            if (drawnOnly && child.ChildCount == 0 && go.ActiveSelf)
            {
                parts.Add(new MeshPart(filter!.SharedMesh!, 0, child.LocalToWorldMatrix * toRoot, renderer!.SharedMaterial!.Color));
                leaves.Add(child);
            }
            else if (go.Components.Count == 0 && go.ActiveSelf && !IsBone(go.Name))
            {
                Collect(root, child, parts, leaves, toRoot);
            }
        }
    }

    private static bool IsBone(string name) => name.StartsWith("mixamorig:", StringComparison.Ordinal);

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
