using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DuasRodas.Platform.Physics.Internal;

/// <summary>A primitive placed in its body's frame, owned by one collider.</summary>
internal sealed class ColliderShape(RigidBodyShape inner, Collider owner) : TransformedShape(inner, JVector.Zero, JMatrix.Identity)
{
    public readonly Collider Owner = owner;
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index)
{
    public readonly Collider Owner = owner;
}

internal static class ShapeOwner
{
    public static Collider? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape c => c.Owner,
        MeshTriangleShape m => m.Owner,
        _ => null,
    };
}
