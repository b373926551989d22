/*
 * Small helpers that put drawn parts together for the customisation content. Empty makes the named
 * object, Part adds a mesh and materials to it, and Rod uses Part to stretch a cylinder between
 * two points.
 */
using System.Numerics;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Custom;

/// <summary>Drawn parts for the customisation content, over the engine's generated meshes (shared between copies).</summary>
internal static class CustomShapes
{
    // The game's one cache of generated meshes.
    public static Mesh Box => Shapes.Box;
    public static Mesh Sphere => Shapes.Sphere;
    public static Mesh Cylinder => Shapes.Cylinder;
    public static Mesh Capsule => Shapes.Capsule;

    /// <summary>
    /// Each call makes a new material, even for the same name; keep the result to share it.
    /// </summary>
    public static Material Solid(string name, Color color) => new(Shader.Standard, name) { Color = color };

    public static GameObject Empty(Transform parent, string name, Vector3? position = null, Vector3? euler = null) =>
        Shapes.Empty(parent, name, position ?? Vector3.Zero, euler);

    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 size, Vector3? euler, params Material[] materials)
    {
        var go = Empty(parent, name, position, euler);
        // Size is applied as local scale, so anything later parented to the part is scaled too.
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
        // The cylinder's length runs along Y and is turned towards b. Points that coincide keep it
        // upright, avoiding a division by zero.
        r.Transform.LocalRotation = Transform.FromToRotation(Vector3.UnitY, len > 1e-5f ? d / len : Vector3.UnitY);
        return r;
    }
}
