using System.Numerics;
using DuasRodas.Platform.Rendering;
using Raylib_cs;
using PMesh = DuasRodas.Platform.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace DuasRodas.Desktop.Render;

/// <summary>
/// Joins small moving meshes that look alike into one mesh a frame, moved and coloured on the CPU, so a crowd of
/// bikes and pedestrians costs one draw instead of one each. Software OpenGL pays more for each draw (and each
/// instance) than for the vertices themselves, which is why this pays there.
/// </summary>
internal sealed unsafe class DynamicBatcher : IDisposable
{
    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    public const int MaxSourceVertices = 400;

    private const int VertexCapacity = 8192;

    /// <summary>Frames a batch mesh rests before it is written again, so the device is done drawing it.</summary>
    private const int Rings = 3;
    private const int IndexCapacity = VertexCapacity * 3;

    private readonly List<RMesh>[] _rings = [[], [], []];
    private List<RMesh> _pool = [];
    private int _frame;
    private int _used;
    private RMesh _current;
    private int _vertices;
    private int _indices;

    /// <summary>Starts a frame: every batch mesh is free again.</summary>
    public void BeginFrame()
    {
        _pool = _rings[_frame++ % Rings];
        _used = 0;
    }

    /// <summary>Starts a new batch.</summary>
    public void Begin()
    {
        if (_used == _pool.Count) _pool.Add(Create());
        _current = _pool[_used++];
        _vertices = 0;
        _indices = 0;
    }

    public int Vertices => _vertices;

    /// <summary>True when a part of <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices still fits.</summary>
    public bool Fits(int vertexCount, int indexCount) => _vertices + vertexCount <= VertexCapacity && _indices + indexCount <= IndexCapacity;

    /// <summary>Adds a sub-mesh moved by <paramref name="model"/> and tinted by <paramref name="tint"/>.</summary>
    public void Add(PMesh mesh, int subMesh, in Matrix4x4 model, Color32 tint)
    {
        var tris = mesh.GetTriangles(subMesh);
        int n = mesh.VertexCount;
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        float* pv = _current.Vertices + _vertices * 3;
        float* pn = _current.Normals + _vertices * 3;
        float* pt = _current.TexCoords + _vertices * 2;
        byte* pc = _current.Colors + _vertices * 4;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(verts[i], model);
            pv[0] = p.X;
            pv[1] = p.Y;
            pv[2] = p.Z;
            pv += 3;
            var nn = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            float len = nn.Length();
            if (len > 1e-8f) nn /= len;
            pn[0] = nn.X;
            pn[1] = nn.Y;
            pn[2] = nn.Z;
            pn += 3;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            pt[0] = t.X;
            pt[1] = t.Y;
            pt += 2;
            if (colors is not null && i < colors.Length)
            {
                var c = colors[i];
                pc[0] = (byte)(c.R * tint.R / 255);
                pc[1] = (byte)(c.G * tint.G / 255);
                pc[2] = (byte)(c.B * tint.B / 255);
                pc[3] = (byte)(c.A * tint.A / 255);
            }
            else
            {
                pc[0] = tint.R;
                pc[1] = tint.G;
                pc[2] = tint.B;
                pc[3] = tint.A;
            }
            pc += 4;
        }
        bool mirrored = model.GetDeterminant() < 0f;
        ushort* pi = _current.Indices + _indices;
        int baseIndex = _vertices;
        // Turned over for OpenGL as at upload; a mirroring transform turns it back.
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            pi[0] = (ushort)(baseIndex + tris[k]);
            pi[1] = (ushort)(baseIndex + (mirrored ? tris[k + 1] : tris[k + 2]));
            pi[2] = (ushort)(baseIndex + (mirrored ? tris[k + 2] : tris[k + 1]));
            pi += 3;
        }
        _vertices += n;
        _indices += tris.Length - tris.Length % 3;
    }

    /// <summary>Sends the batch to the device and returns the mesh to draw (with the identity transform).</summary>
    public RMesh End()
    {
        int v = _vertices;
        Raylib.UpdateMeshBuffer(_current, RMesh.VboIdIndexVertices, _current.Vertices, v * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_current, RMesh.VboIdIndexNormals, _current.Normals, v * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_current, RMesh.VboIdIndexTexCoords, _current.TexCoords, v * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_current, RMesh.VboIdIndexColors, _current.Colors, v * 4, 0);
        Raylib.UpdateMeshBuffer(_current, RMesh.VboIdIndexIndices, _current.Indices, _indices * sizeof(ushort), 0);
        var draw = _current;
        draw.VertexCount = v;
        draw.TriangleCount = _indices / 3;
        return draw;
    }

    private static RMesh Create()
    {
        var m = new RMesh
        {
            VertexCount = VertexCapacity,
            TriangleCount = IndexCapacity / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(VertexCapacity * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(IndexCapacity * sizeof(ushort))),
        };
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    public void Dispose()
    {
        foreach (var ring in _rings)
        {
            foreach (var m in ring) Raylib.UnloadMesh(m);
            ring.Clear();
        }
    }
}
