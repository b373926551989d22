using System.Numerics;

namespace DuasRodas.Platform.Navigation;

/// <summary>
/// A walkable graph: nodes joined by straight ribbons of a given half width (roads, paths). A point is on the
/// mesh when it lies within a ribbon horizontally and close to its surface vertically.
/// </summary>
/// <remarks>
/// Built once (<see cref="AddNode"/>, <see cref="AddEdge"/>), then frozen by the first query; adding after that
/// re-freezes on the next query. A frozen mesh may be queried from several threads at once (one street mesh serves
/// every engine of a process): the freeze and each search hold a lock, since a search reuses the mesh's buffers.
/// Adding nodes or edges is for the one thread that builds the mesh.
/// </remarks>
public sealed partial class NavMesh
{
    private readonly List<Vector3> _nodes = [];
    private readonly List<Edge> _edges = [];
    private volatile bool _frozen;
    private readonly Lock _freezeGate = new();

    // Adjacency in compressed rows: the edges of node i are _adjEdges[_adjStart[i] .. _adjStart[i + 1]).
    private int[] _adjStart = [];
    private int[] _adjEdges = [];

    // Spatial hash of edges over the horizontal plane.
    private float _cellSize = 32f;
    private float _minX, _minZ;
    private int _cellsX, _cellsZ;
    private int[] _cellStart = [];
    private int[] _cellEdges = [];

    /// <param name="heightTolerance">How far above or below a ribbon's surface a point still counts as on it.</param>
    public NavMesh(float heightTolerance = 2f)
    {
        HeightTolerance = heightTolerance;
    }

    /// <summary>How far above or below a ribbon's surface a point still counts as on it.</summary>
    public float HeightTolerance { get; }

    public int NodeCount => _nodes.Count;

    public int EdgeCount => _edges.Count;

    public Vector3 GetNode(int index) => _nodes[index];

    public Edge GetEdge(int index) => _edges[index];

    /// <summary>Adds a node and returns its index.</summary>
    public int AddNode(Vector3 position)
    {
        _nodes.Add(position);
        _frozen = false;
        return _nodes.Count - 1;
    }

    /// <summary>Joins two nodes by a ribbon of <paramref name="halfWidth"/> either side of the line between them.</summary>
    public int AddEdge(int a, int b, float halfWidth)
    {
        if ((uint)a >= (uint)_nodes.Count) throw new ArgumentOutOfRangeException(nameof(a));
        if ((uint)b >= (uint)_nodes.Count) throw new ArgumentOutOfRangeException(nameof(b));
        if (a == b) throw new ArgumentException("An edge needs two different nodes.", nameof(b));
        if (!(halfWidth > 0f)) throw new ArgumentOutOfRangeException(nameof(halfWidth), "The half width must be positive.");
        _edges.Add(new Edge(a, b, halfWidth, Vector3.Distance(_nodes[a], _nodes[b])));
        _frozen = false;
        return _edges.Count - 1;
    }

    /// <summary>The edges that meet at <paramref name="node"/>.</summary>
    public ReadOnlySpan<int> EdgesOf(int node)
    {
        Freeze();
        return _adjEdges.AsSpan(_adjStart[node], _adjStart[node + 1] - _adjStart[node]);
    }

    /// <summary>The node at the other end of <paramref name="edge"/> from <paramref name="node"/>.</summary>
    public int OtherEnd(int edge, int node)
    {
        var e = _edges[edge];
        return e.A == node ? e.B : e.A;
    }

    /// <summary>The nearest point of the mesh to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    /// <returns>False when no part of the mesh is that close.</returns>
    public bool SamplePosition(Vector3 position, float maxDistance, out NavMeshHit hit)
    {
        Freeze();
        hit = default;
        if (_edges.Count == 0) return false;
        float best = float.PositiveInfinity;
        int bestEdge = -1;
        Vector3 bestPoint = default;

        // Search the cells around the point in growing rings until no nearer edge can lie further out.
        int cx = CellX(position.X), cz = CellZ(position.Z);
        int maxRing = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e6f) / _cellSize) + 1;
        maxRing = System.Math.Min(maxRing, System.Math.Max(_cellsX, _cellsZ) + 1);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // A cell of ring r is at least (r - 1) cells away from the point.
            if (ring > 1 && (ring - 1) * _cellSize > MathF.Min(best, maxDistance)) break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if ((uint)z >= (uint)_cellsZ) continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if ((uint)x < (uint)_cellsX)
                    {
                        int cell = z * _cellsX + x;
                        for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                        {
                            int ei = _cellEdges[k];
                            var p = ClosestOnEdge(ei, position, out float d);
                            if (d < best)
                            {
                                best = d;
                                bestEdge = ei;
                                bestPoint = p;
                            }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        if (bestEdge < 0 || best > maxDistance) return false;
        hit = new NavMeshHit(bestPoint, best, bestEdge);
        return true;
    }

    /// <summary>True when <paramref name="position"/> lies on the mesh (within <paramref name="tolerance"/>).</summary>
    public bool IsOnMesh(Vector3 position, float tolerance = 0.01f) => SamplePosition(position, tolerance, out _);

    /// <summary>The nearest point of one edge's ribbon to <paramref name="position"/>, and the distance to it.</summary>
    public Vector3 ClosestOnEdge(int edgeIndex, Vector3 position, out float distance)
    {
        var e = _edges[edgeIndex];
        var a = _nodes[e.A];
        var b = _nodes[e.B];
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(position.X - a.X, position.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? System.Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        var centre = new Vector2(a.X + ab.X * t, a.Z + ab.Y * t);
        float y = a.Y + (b.Y - a.Y) * t;
        var off = new Vector2(position.X, position.Z) - centre;
        float h = off.Length();
        Vector2 flat = h <= e.HalfWidth ? new Vector2(position.X, position.Z) : centre + off * (e.HalfWidth / h);
        float horizontal = MathF.Max(0f, h - e.HalfWidth);
        float vertical = MathF.Max(0f, MathF.Abs(position.Y - y) - HeightTolerance);
        distance = MathF.Sqrt(horizontal * horizontal + vertical * vertical);
        return new Vector3(flat.X, y, flat.Y);
    }

    private void Freeze()
    {
        if (_frozen) return;
        lock (_freezeGate)
        {
            if (_frozen) return;
            BuildAdjacency();
            BuildCells();
            _frozen = true;
        }
    }

    private void BuildAdjacency()
    {
        int n = _nodes.Count;
        var count = new int[n + 1];
        foreach (var e in _edges)
        {
            count[e.A]++;
            count[e.B]++;
        }
        _adjStart = new int[n + 1];
        for (int i = 0; i < n; i++) _adjStart[i + 1] = _adjStart[i] + count[i];
        _adjEdges = new int[_adjStart[n]];
        var fill = new int[n];
        for (int ei = 0; ei < _edges.Count; ei++)
        {
            var e = _edges[ei];
            _adjEdges[_adjStart[e.A] + fill[e.A]++] = ei;
            _adjEdges[_adjStart[e.B] + fill[e.B]++] = ei;
        }
        EnsureSearchBuffers(n);
    }

    private void BuildCells()
    {
        if (_edges.Count == 0)
        {
            _cellsX = _cellsZ = 0;
            _cellStart = [0];
            _cellEdges = [];
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue, widest = 0f;
        foreach (var e in _edges)
        {
            var a = _nodes[e.A];
            var b = _nodes[e.B];
            minX = MathF.Min(minX, MathF.Min(a.X, b.X) - e.HalfWidth);
            maxX = MathF.Max(maxX, MathF.Max(a.X, b.X) + e.HalfWidth);
            minZ = MathF.Min(minZ, MathF.Min(a.Z, b.Z) - e.HalfWidth);
            maxZ = MathF.Max(maxZ, MathF.Max(a.Z, b.Z) + e.HalfWidth);
            widest = MathF.Max(widest, e.HalfWidth);
        }
        // About one edge per cell on a street grid; never more than a few thousand cells a side.
        float extent = MathF.Max(maxX - minX, maxZ - minZ);
        _cellSize = MathF.Max(MathF.Max(4f * widest, extent / 2048f), extent / MathF.Max(1f, MathF.Sqrt(_edges.Count) * 2f));
        _minX = minX;
        _minZ = minZ;
        _cellsX = System.Math.Max(1, (int)MathF.Ceiling((maxX - minX) / _cellSize));
        _cellsZ = System.Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / _cellSize));
        var lists = new List<int>[_cellsX * _cellsZ];
        for (int ei = 0; ei < _edges.Count; ei++)
        {
            var e = _edges[ei];
            var a = _nodes[e.A];
            var b = _nodes[e.B];
            int x0 = CellX(MathF.Min(a.X, b.X) - e.HalfWidth), x1 = CellX(MathF.Max(a.X, b.X) + e.HalfWidth);
            int z0 = CellZ(MathF.Min(a.Z, b.Z) - e.HalfWidth), z1 = CellZ(MathF.Max(a.Z, b.Z) + e.HalfWidth);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    (lists[z * _cellsX + x] ??= []).Add(ei);
        }
        _cellStart = new int[lists.Length + 1];
        for (int i = 0; i < lists.Length; i++) _cellStart[i + 1] = _cellStart[i] + (lists[i]?.Count ?? 0);
        _cellEdges = new int[_cellStart[^1]];
        for (int i = 0; i < lists.Length; i++) lists[i]?.CopyTo(_cellEdges, _cellStart[i]);
    }

    private int CellX(float x) => System.Math.Clamp((int)MathF.Floor((x - _minX) / _cellSize), 0, System.Math.Max(0, _cellsX - 1));

    private int CellZ(float z) => System.Math.Clamp((int)MathF.Floor((z - _minZ) / _cellSize), 0, System.Math.Max(0, _cellsZ - 1));

    /// <summary>A ribbon between two nodes.</summary>
    public readonly record struct Edge(int A, int B, float HalfWidth, float Length);
}

/// <summary>The result of a mesh query: the point on the mesh, how far it was, and the edge it lies on.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, int Edge);
