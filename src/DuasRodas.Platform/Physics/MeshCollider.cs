using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics.Internal;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DuasRodas.Platform.Physics;

/// <summary>
/// A static triangle mesh (city geometry) from plain vertex and index arrays in the object's frame.
/// </summary>
/// <remarks>
/// Mesh colliders are always static: they never move with a rigid body, and moving their object teleports them.
/// Both faces of a triangle collide. Degenerate triangles are dropped. The arrays are
/// shared with the caller (and between copies); call <see cref="SetMesh"/> again after changing them.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Three indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Replaces the mesh: <paramref name="indices"/> holds three vertex indices per triangle.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes, one triple per triangle.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        _vertices = vertices;
        _indices = indices;
        ShapeChanged();
    }

    internal override bool CanAttach => false;

    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            if (_vertices.Length == 0) return new Bounds(t.Position, Vector3.Zero);
            var m = t.LocalToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in _vertices)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override RigidBodyShape[] CreateShapes()
    {
        if (_indices.Length == 0) return [];
        var scale = Transform.LossyScale;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = JitterMath.J(_vertices[i] * scale);
        var mesh = new TriangleMesh(verts, _indices, ignoreDegenerated: true);
        if (mesh.Indices.Length == 0) return [];
        var shapes = new RigidBodyShape[mesh.Indices.Length];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = new MeshTriangleShape(mesh, i, this);
        return shapes;
    }

    internal override void PlaceShapes(Vector3 centerOfMass)
    {
        // The triangles live in the mesh body's frame, which is the object's own pose.
    }

    public override void CopyFrom(Component source, CopyContext context)
    {
        base.CopyFrom(source, context);
        var s = (MeshCollider)source;
        _vertices = s._vertices;
        _indices = s._indices;
    }
}
