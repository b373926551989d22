using System.Numerics;

namespace DuasRodas.Platform.Navigation;

/// <summary>A way over the mesh: its corners from start to goal, and the graph nodes the corners stand on.</summary>
/// <remarks>Reused between searches; its lists keep their capacity.</remarks>
public sealed class NavMeshPath
{
    private readonly List<Vector3> _corners = [];
    private readonly List<int> _nodes = [];

    /// <summary>The corners in order: the start point, the nodes passed, the goal point.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>For each corner the graph node it stands on, or −1 for the start and goal points.</summary>
    public IReadOnlyList<int> Nodes => _nodes;

    /// <summary>The length of the way along its corners.</summary>
    public float Length { get; internal set; }

    /// <summary>The edge the start point lies on.</summary>
    public int StartEdge { get; internal set; } = -1;

    /// <summary>The edge the goal point lies on.</summary>
    public int GoalEdge { get; internal set; } = -1;

    public bool IsEmpty => _corners.Count == 0;

    public void Clear()
    {
        _corners.Clear();
        _nodes.Clear();
        Length = 0f;
        StartEdge = GoalEdge = -1;
    }

    internal void Add(Vector3 corner, int node)
    {
        if (_corners.Count > 0) Length += Vector3.Distance(_corners[^1], corner);
        _corners.Add(corner);
        _nodes.Add(node);
    }

    /// <summary>Moves the goal point (the last corner) without a new search; for a goal that stays on its edge.</summary>
    internal void MoveGoal(Vector3 goal)
    {
        if (_corners.Count == 0) return;
        var old = _corners[^1];
        _corners[^1] = goal;
        if (_corners.Count >= 2)
        {
            var before = _corners[^2];
            Length += Vector3.Distance(before, goal) - Vector3.Distance(before, old);
        }
    }

    /// <summary>Copies another path into this one.</summary>
    public void CopyFrom(NavMeshPath other)
    {
        Clear();
        _corners.AddRange(other._corners);
        _nodes.AddRange(other._nodes);
        Length = other.Length;
        StartEdge = other.StartEdge;
        GoalEdge = other.GoalEdge;
    }
}
