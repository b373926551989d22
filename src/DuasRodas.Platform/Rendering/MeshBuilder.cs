using System.Numerics;

namespace DuasRodas.Platform.Rendering;

/// <summary>Collects vertices and triangles and turns them into a <see cref="Mesh"/>; the shape generators use it.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];

    public int VertexCount => _vertices.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>Adds triangle (a, b, c), turned if needed so that its front faces <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Adds the quad with corners (a, b, c, d) in order around it, facing <paramref name="outward"/>.</summary>
    public void AddQuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangleFacing(a, b, c, outward);
        AddTriangleFacing(a, c, d, outward);
    }

    /// <summary>A flat rectangle: corner <paramref name="origin"/>, sides <paramref name="u"/> and <paramref name="v"/>, facing <paramref name="normal"/>.</summary>
    public void AddRectangle(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal, Vector2 uvScale)
    {
        int a = AddVertex(origin, normal, Vector2.Zero);
        int b = AddVertex(origin + u, normal, new Vector2(uvScale.X, 0f));
        int c = AddVertex(origin + u + v, normal, uvScale);
        int d = AddVertex(origin + v, normal, new Vector2(0f, uvScale.Y));
        AddQuadFacing(a, b, c, d, normal);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _vertices],
            Normals = [.. _normals],
            Uv = [.. _uv],
        };
        mesh.Triangles = [.. _triangles];
        mesh.RecalculateBounds();
        return mesh;
    }
}
