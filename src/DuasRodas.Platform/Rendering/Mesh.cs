using System.Numerics;

namespace DuasRodas.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional vertex colours, and one
/// index list per sub-mesh (one material each).
/// </summary>
/// <remarks>
/// Front faces wind clockwise as seen from outside, in the world's left-handed frame (X right,
/// Y up, Z forward): the front of triangle (a, b, c) is the side that Cross(b − a, c − a) points to.
/// The arrays are held, not copied: after changing one in place call <see cref="MarkChanged"/> so the
/// desktop uploads it again. A mesh the desktop draws in one piece holds at most
/// <see cref="MaxChunkVertices"/> vertices; bigger meshes are split when uploaded.
/// </remarks>
public sealed class Mesh
{
    /// <summary>The most vertices one drawn piece may hold (16-bit indices).</summary>
    public const int MaxChunkVertices = 65535;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[]? _colors;
    private readonly List<int[]> _subMeshes = [[]];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows on every change; the desktop re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    /// <summary>Vertex positions in the mesh's own frame.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>One normal per vertex (empty: worked out by <see cref="RecalculateNormals"/> or drawn flat up).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates, (0, 0) at the texture's bottom left.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Per-vertex colours multiplied with the material colour; null for none (white).</summary>
    public Color32[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkChanged();
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh has at least one sub-mesh.");
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            MarkChanged();
        }
    }

    /// <summary>Every sub-mesh's indices in one list (setting it leaves one sub-mesh).</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Count == 1) return _subMeshes[0];
            var all = new int[_subMeshes.Sum(s => s.Length)];
            int o = 0;
            foreach (var s in _subMeshes)
            {
                s.CopyTo(all, o);
                o += s.Length;
            }
            return all;
        }
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(Checked(value));
            MarkChanged();
        }
    }

    /// <summary>The index list of one sub-mesh (three indices a triangle); held, not copied.</summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (subMesh >= _subMeshes.Count) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = Checked(triangles);
        MarkChanged();
    }

    private int[] Checked(int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Index {i} is past the {_vertices.Length} vertices.", nameof(triangles));
        return triangles;
    }

    /// <summary>Says that an array was changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Sets <see cref="Bounds"/> to the box around the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the front directions of its triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = null;
        _subMeshes.Clear();
        _subMeshes.Add([]);
        Bounds = default;
        MarkChanged();
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {SubMeshCount} sub-meshes)";
}
