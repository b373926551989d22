using System.Numerics;

namespace DuasRodas.Platform.Rendering;

/// <summary>One piece to merge: a sub-mesh of a mesh, where it goes, and the colour baked into its vertices.</summary>
public readonly record struct MeshPart(Mesh Mesh, int SubMesh, Matrix4x4 Transform, Color32 Color);

/// <summary>
/// Merges many meshes into few: all parts are moved by their transforms and written into chunks of at
/// most <see cref="Mesh.MaxChunkVertices"/> vertices (one sub-mesh each). A part that fits in a fresh chunk is
/// never split; a part bigger than a chunk is split at triangle boundaries.
/// </summary>
public static class MeshMerger
{
    /// <summary>Merges <paramref name="parts"/> into chunks of at most <paramref name="maxVertices"/> vertices.</summary>
    public static List<Mesh> Merge(IReadOnlyList<MeshPart> parts, string name = "Combined Mesh", int maxVertices = Mesh.MaxChunkVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var chunks = new List<Mesh>();
        Span<int> idx = stackalloc int[3];
        var chunk = new ChunkBuilder();
        int[] remap = [];
        foreach (var part in parts)
        {
            var mesh = part.Mesh;
            var tris = mesh.GetTriangles(part.SubMesh);
            if (tris.Length == 0) continue;
            int used = CountUsed(tris, mesh.VertexCount, ref remap);
            if (chunk.Count > 0 && chunk.Count + used > maxVertices && used <= maxVertices) Flush();
            Array.Fill(remap, -1, 0, mesh.VertexCount);
            var m = part.Transform;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = m.GetDeterminant() < 0f;
            var verts = mesh.Vertices;
            var normals = mesh.Normals;
            var uv = mesh.Uv;
            var colors = mesh.Colors;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int newVerts = 0;
                for (int k = 0; k < 3; k++)
                    if (remap[tris[t + k]] < 0) newVerts++;
                if (chunk.Count + newVerts > maxVertices)
                {
                    Flush();
                    Array.Fill(remap, -1, 0, mesh.VertexCount);
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (remap[v] < 0)
                    {
                        var n = normals.Length > v ? Vector3.TransformNormal(normals[v], normalMatrix) : Vector3.UnitY;
                        if (n.LengthSquared() > 1e-20f) n = Vector3.Normalize(n);
                        var c = colors is not null && colors.Length > v ? Multiply(colors[v], part.Color) : part.Color;
                        remap[v] = chunk.Add(Vector3.Transform(verts[v], m), n, uv.Length > v ? uv[v] : Vector2.Zero, c);
                    }
                    idx[k] = remap[v];
                }
                // A mirroring transform turns the winding over; turn it back so fronts stay fronts.
                if (mirrored) chunk.Triangle(idx[0], idx[2], idx[1]);
                else chunk.Triangle(idx[0], idx[1], idx[2]);
            }
        }
        Flush();
        return chunks;

        void Flush()
        {
            if (chunk.Count == 0) return;
            chunks.Add(chunk.Build($"{name} {chunks.Count}"));
            chunk = new ChunkBuilder();
        }
    }

    /// <summary>Splits one mesh's sub-mesh into drawable pieces (the mesh itself when it is small enough).</summary>
    public static List<Mesh> SplitForDrawing(Mesh mesh, int subMesh, int maxVertices = Mesh.MaxChunkVertices) =>
        Merge([new MeshPart(mesh, subMesh, Matrix4x4.Identity, new Color32(255, 255, 255))], mesh.Name, maxVertices);

    private static int CountUsed(int[] tris, int vertexCount, ref int[] seen)
    {
        if (seen.Length < vertexCount) seen = new int[vertexCount];
        Array.Fill(seen, -1, 0, vertexCount);
        int used = 0;
        foreach (int v in tris)
        {
            if (seen[v] >= 0) continue;
            seen[v] = 1;
            used++;
        }
        return used;
    }

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private sealed class ChunkBuilder
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector3> _n = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<Color32> _c = [];
        private readonly List<int> _t = [];

        public int Count => _v.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 uv, Color32 c)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            _c.Add(c);
            return _v.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { Vertices = [.. _v], Normals = [.. _n], Uv = [.. _uv], Colors = [.. _c] };
            mesh.Triangles = [.. _t];
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
