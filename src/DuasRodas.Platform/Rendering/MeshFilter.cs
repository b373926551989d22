using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with every copy of the object.</summary>
    public Mesh? SharedMesh;

    /// <summary>Same as <see cref="SharedMesh"/> (meshes are not copied per object).</summary>
    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
