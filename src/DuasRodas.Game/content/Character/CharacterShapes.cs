using System.Numerics;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Character;

/// <summary>Drawn parts of the on-foot rider and its scenes, made of the engine's generated meshes (shared meshes and materials).</summary>
internal static class CharacterShapes
{
    // One cache of meshes and plain materials for every drawn thing of the game.
    public static Mesh Box => Shapes.Box;
    public static Mesh Sphere => Shapes.Sphere;
    public static Mesh Cylinder => Shapes.Cylinder;

    /// <summary>A capsule one unit wide and two long before scaling.</summary>
    public static Mesh Capsule => Shapes.Capsule;

    /// <summary>A lit material of one colour; <paramref name="glow"/> draws it unlit.</summary>
    public static Material Paint(Color color, bool glow = false) => Shapes.Paint(color, glow);

    /// <summary>An empty object under <paramref name="parent"/> (or a free one) at a local pose.</summary>
    public static GameObject Empty(Transform? parent, string name, Vector3 position, Vector3? euler = null) =>
        Shapes.Empty(parent, name, position, euler);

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
