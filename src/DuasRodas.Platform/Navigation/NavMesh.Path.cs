using System.Numerics;

namespace DuasRodas.Platform.Navigation;

public sealed partial class NavMesh
{
    // A* buffers, reused by every search; a generation stamp marks which entries belong to this search.
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _stamp = [];
    private bool[] _closed = [];
    private int _generation;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _nodePath = [];
    private readonly Lock _searchGate = new();

    /// <summary>How many searches have run (for tests and figures).</summary>
    public long SearchCount { get; private set; }

    /// <summary>
    /// The shortest way over the mesh from <paramref name="from"/> to <paramref name="to"/>, both first moved
    /// to the nearest point of the mesh within <paramref name="maxSnap"/>.
    /// </summary>
    /// <returns>False (and an empty path) when either end is too far from the mesh or the two are not connected.</returns>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path, float maxSnap = float.PositiveInfinity)
    {
        path.Clear();
        if (!SamplePosition(from, maxSnap, out var start) || !SamplePosition(to, maxSnap, out var goal)) return false;
        return CalculatePath(start, goal, path);
    }

    /// <summary>The shortest way between two points already on the mesh (results of <see cref="SamplePosition"/>).</summary>
    public bool CalculatePath(NavMeshHit start, NavMeshHit goal, NavMeshPath path)
    {
        Freeze();
        lock (_searchGate) return Search(start, goal, path);
    }

    private bool Search(NavMeshHit start, NavMeshHit goal, NavMeshPath path)
    {
        path.Clear();
        SearchCount++;
        path.StartEdge = start.Edge;
        path.GoalEdge = goal.Edge;
        if (start.Edge == goal.Edge || OnEdge(start.Edge, goal.Position) || OnEdge(goal.Edge, start.Position))
        {
            // A ribbon is convex: the straight line between two of its points stays on it (both may lie on one
            // ribbon though sampled on different ones, where ribbons overlap at a crossing).
            path.Add(start.Position, -1);
            path.Add(goal.Position, -1);
            return true;
        }

        int n = _nodes.Count;
        int goalId = n;
        EnsureSearchBuffers(n);
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        _open.Clear();
        var goalPos = goal.Position;
        var se = _edges[start.Edge];
        var ge = _edges[goal.Edge];
        Seed(se.A, Vector3.Distance(start.Position, _nodes[se.A]), goalPos);
        Seed(se.B, Vector3.Distance(start.Position, _nodes[se.B]), goalPos);

        bool found = false;
        while (_open.TryDequeue(out int u, out _))
        {
            if (_closed[u]) continue;
            _closed[u] = true;
            if (u == goalId)
            {
                found = true;
                break;
            }
            float gu = _g[u];
            if (u == ge.A || u == ge.B)
                Relax(u, goalId, gu + Vector3.Distance(_nodes[u], goalPos), goalPos);
            for (int k = _adjStart[u]; k < _adjStart[u + 1]; k++)
            {
                int ei = _adjEdges[k];
                var e = _edges[ei];
                int v = e.A == u ? e.B : e.A;
                Relax(u, v, gu + e.Length, goalPos);
            }
        }
        if (!found) return false;

        _nodePath.Clear();
        for (int v = _parent[goalId]; v >= 0; v = _parent[v]) _nodePath.Add(v);
        _nodePath.Reverse();
        // A start (or goal) standing where two ribbons overlap, at a crossing, already lies on the ribbon
        // after the first node (or before the last): going to that node first would turn back on the way.
        while (_nodePath.Count >= 2 && OnRibbon(_nodePath[0], _nodePath[1], start.Position)) _nodePath.RemoveAt(0);
        while (_nodePath.Count >= 2 && OnRibbon(_nodePath[^2], _nodePath[^1], goalPos)) _nodePath.RemoveAt(_nodePath.Count - 1);
        path.Add(start.Position, -1);
        foreach (int node in _nodePath) path.Add(_nodes[node], node);
        path.Add(goalPos, -1);
        return true;
    }

    private bool OnEdge(int edge, Vector3 point)
    {
        ClosestOnEdge(edge, point, out float d);
        return d <= 1e-4f;
    }

    private bool OnRibbon(int a, int b, Vector3 point)
    {
        for (int k = _adjStart[a]; k < _adjStart[a + 1]; k++)
        {
            int ei = _adjEdges[k];
            if (OtherEnd(ei, a) != b) continue;
            ClosestOnEdge(ei, point, out float d);
            return d <= 1e-4f;
        }
        return false;
    }

    private void Seed(int node, float cost, Vector3 goal)
    {
        Touch(node);
        if (cost >= _g[node]) return;
        _g[node] = cost;
        _parent[node] = -1;
        _open.Enqueue(node, cost + Vector3.Distance(_nodes[node], goal));
    }

    private void Relax(int from, int to, float cost, Vector3 goal)
    {
        Touch(to);
        if (_closed[to] || cost >= _g[to]) return;
        _g[to] = cost;
        _parent[to] = from;
        float h = to == _nodes.Count ? 0f : Vector3.Distance(_nodes[to], goal);
        _open.Enqueue(to, cost + h);
    }

    private void Touch(int node)
    {
        if (_stamp[node] == _generation) return;
        _stamp[node] = _generation;
        _g[node] = float.PositiveInfinity;
        _parent[node] = -1;
        _closed[node] = false;
    }

    private void EnsureSearchBuffers(int nodes)
    {
        // One extra slot for the goal point, which is not a node of the graph.
        int size = nodes + 1;
        if (_g.Length >= size) return;
        _g = new float[size];
        _parent = new int[size];
        _stamp = new int[size];
        _closed = new bool[size];
        _generation = 0;
    }
}
