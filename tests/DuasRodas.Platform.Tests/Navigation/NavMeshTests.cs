/*
 * Checks the street mesh by itself: finding the nearest point of a road and finding the shortest
 * path between two points. Grid builds the square street nets used here and by the agent tests.
 * Small cases have answers worked out by hand, while larger random ones are compared with slow but
 * simple references: a try of every edge for SamplePosition and Dijkstra for CalculatePath. The
 * last test searches one mesh from eight threads and expects the paths found on a separate mesh by
 * a single thread.
 */
using System.Numerics;
using DuasRodas.Platform.Navigation;

namespace DuasRodas.Platform.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>A square street grid of <paramref name="n"/> × <paramref name="n"/> crossings <paramref name="pitch"/> apart.</summary>
    internal static NavMesh Grid(int n, float pitch, float halfWidth = 5f, Func<int, int, int, int, bool>? keep = null)
    {
        var mesh = new NavMesh();
        // Crossings are added row by row, so the one at column x and row z gets number z * n + x.
        // The tests rely on that: in a 3 × 3 grid (100, 100) is 4 and (200, 100) is 5.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                mesh.AddNode(new Vector3(x * pitch, 0f, z * pitch));
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Each crossing is joined only to its neighbours at higher x and higher z, so no
                // road is added twice. The filter gets the lower crossing first, and without a
                // filter all roads are kept.
                if (x + 1 < n && (keep?.Invoke(x, z, x + 1, z) ?? true)) mesh.AddEdge(z * n + x, z * n + x + 1, halfWidth);
                if (z + 1 < n && (keep?.Invoke(x, z, x, z + 1) ?? true)) mesh.AddEdge(z * n + x, (z + 1) * n + x, halfWidth);
            }
        }
        return mesh;
    }

    [Theory]
    [InlineData(50f, 0f, 3f, 100f, 0f, 3f)] // inside the ribbon: the point itself
    [InlineData(50f, 0f, 8f, 100f, 3f, 5f)] // 3 m beside it: pulled to its edge
    [InlineData(50f, 5f, 0f, 100f, 3f, 0f)] // 5 m above with 2 m of height tolerance
    [InlineData(-4f, 0f, 0f, 100f, 0f, 0f)] // round end of the ribbon past the first node
    public void Sample_finds_the_nearest_point_of_the_ribbons(float x, float y, float z, float max, float distance, float expectedZ)
    {
        var mesh = Grid(3, 100f);
        Assert.True(mesh.SamplePosition(new Vector3(x, y, z), max, out var hit), "a point near the grid is found");
        Assert.True(MathF.Abs(hit.Distance - distance) < 1e-3f, $"distance {hit.Distance}, expected {distance}");
        Assert.True(MathF.Abs(hit.Position.Z - expectedZ) < 1e-3f, $"z {hit.Position.Z}, expected {expectedZ}");
        // Also holds for the point 5 m up: the hit lies on the mesh itself, not at the height
        // asked about.
        Assert.Equal(0f, hit.Position.Y);
    }

    [Fact]
    public void Sample_fails_beyond_the_distance_asked_and_finds_far_points_without_a_limit()
    {
        var mesh = Grid(3, 100f);
        // The middle of a block is 50 m from the centre lines around it, so 45 m from the edge of
        // the nearest road.
        var middleOfABlock = new Vector3(50f, 0f, 50f);
        Assert.False(mesh.SamplePosition(middleOfABlock, 10f, out _), "45 m from the nearest road is not within 10 m");
        Assert.True(mesh.SamplePosition(middleOfABlock, float.PositiveInfinity, out var hit), "without a limit some road is found");
        Assert.True(MathF.Abs(hit.Distance - 45f) < 1e-3f, $"distance {hit.Distance}");
        var outside = new Vector3(5000f, 0f, -3000f);
        Assert.True(mesh.SamplePosition(outside, float.PositiveInfinity, out var far), "far outside the grid");
        var corner = new Vector3(200f, 0f, 0f);
        // The nearest place is the round end at the corner (200, 0), so the distance is the
        // straight line to that corner, about 5660 m, less the half width of 5. At this size
        // floats are coarser, hence the wider tolerance.
        Assert.True(MathF.Abs(far.Distance - (Vector3.Distance(outside, corner) - 5f)) < 1e-2f, $"the round end of the corner road: {far.Distance}");
        Assert.True(MathF.Abs(Vector3.Distance(far.Position, corner) - 5f) < 1e-3f, $"on the rim of the round end: {far.Position}");
    }

    [Fact]
    public void Sample_of_a_point_agrees_with_trying_every_edge()
    {
        var mesh = Grid(12, 37f, 4f);
        var rng = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            // The grid covers 0 to 407 in x and z, while the points range from -100 to 500 and 3 m
            // up or down, so some lie outside it and some above or below the 2 m height tolerance.
            var p = new Vector3(rng.NextSingle() * 600f - 100f, rng.NextSingle() * 6f - 3f, rng.NextSingle() * 600f - 100f);
            float best = float.PositiveInfinity;
            for (int e = 0; e < mesh.EdgeCount; e++)
            {
                // The smallest distance over all edges is the reference, found without whatever
                // shortcut SamplePosition takes.
                mesh.ClosestOnEdge(e, p, out float d);
                best = MathF.Min(best, d);
            }
            Assert.True(mesh.SamplePosition(p, float.PositiveInfinity, out var hit), $"point {p}");
            Assert.True(MathF.Abs(hit.Distance - best) < 1e-3f, $"point {p}: grid search {hit.Distance}, every edge {best}");
        }
    }

    [Fact]
    public void A_path_on_one_edge_is_the_straight_line()
    {
        var mesh = Grid(3, 100f);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(10f, 0f, 2f), new Vector3(90f, 0f, -2f), path));
        // Only start and goal: a path that stays on one road passes through no crossing.
        Assert.Equal(2, path.Corners.Count);
        Assert.True(MathF.Abs(path.Length - Vector3.Distance(new Vector3(10f, 0f, 2f), new Vector3(90f, 0f, -2f))) < 1e-3f, $"length {path.Length}");
    }

    [Fact]
    public void A_path_goes_round_a_missing_road_through_the_crossings()
    {
        // 3 × 3 crossings 100 m apart; the road from (0,0) to (100,0) is missing.
        var mesh = Grid(3, 100f, keep: (x0, z0, x1, z1) => !(x0 == 0 && z0 == 0 && x1 == 1 && z1 == 0));
        var path = new NavMeshPath();
        var from = new Vector3(0f, 0f, 30f);   // on the road x = 0, between z = 0 and 100
        var to = new Vector3(150f, 0f, 0f);    // on the road z = 0, between x = 100 and 200
        Assert.True(mesh.CalculatePath(from, to, path));
        // Up to (0,100), across to (100,100), down to (100,0), then to the goal: 70 + 100 + 100 + 50.
        Assert.True(MathF.Abs(path.Length - 320f) < 1e-3f, $"length {path.Length}");
        // The -1 stands at start and goal, which are not crossings. The others are 3 at (0, 100),
        // 4 at (100, 100) and 1 at (100, 0).
        Assert.Equal(new[] { -1, 3, 4, 1, -1 }, path.Nodes.ToArray());
    }

    [Fact]
    public void A_start_in_a_crossing_that_is_already_on_the_next_street_does_not_go_back_to_the_crossing_centre()
    {
        var mesh = Grid(3, 100f);
        var path = new NavMeshPath();
        // 3 m past the crossing at (100, 100) along the street to (200, 100), but also within the cross street.
        var from = new Vector3(103f, 0f, 101f);
        var to = new Vector3(200f, 0f, 150f);
        Assert.True(mesh.CalculatePath(from, to, path));
        // Crossing 4 at (100, 100) lies behind the start. A search that took the start to be on
        // the cross street would first lead back there; the right way has only crossing 5, at
        // (200, 100).
        Assert.DoesNotContain(4, path.Nodes);
        Assert.Equal(new[] { -1, 5, -1 }, path.Nodes.ToArray());
    }

    [Fact]
    public void Disconnected_parts_have_no_path()
    {
        var mesh = new NavMesh();
        int a = mesh.AddNode(Vector3.Zero), b = mesh.AddNode(new Vector3(50f, 0f, 0f));
        int c = mesh.AddNode(new Vector3(0f, 0f, 200f)), d = mesh.AddNode(new Vector3(50f, 0f, 200f));
        mesh.AddEdge(a, b, 3f);
        mesh.AddEdge(c, d, 3f);
        var path = new NavMeshPath();
        // Both ends lie on a road, so the failure comes from the missing connection and not from a
        // point off the mesh.
        Assert.False(mesh.CalculatePath(new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 200f), path), "no road joins the two");
        Assert.True(path.IsEmpty);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Paths_are_as_short_as_an_exhaustive_search_finds(int seed)
    {
        var rng = new Random(seed);
        // Leaves out about a quarter of the roads, so detours and unreachable parts occur. The
        // filter draws from the same generator as the points below, so the order of the draws is
        // part of what a seed stands for.
        var mesh = Grid(9, 50f, 4f, keep: (_, _, _, _) => rng.NextDouble() > 0.25);
        var path = new NavMeshPath();
        for (int i = 0; i < 40; i++)
        {
            var from = new Vector3(rng.NextSingle() * 400f, 0f, rng.NextSingle() * 400f);
            var to = new Vector3(rng.NextSingle() * 400f, 0f, rng.NextSingle() * 400f);
            // Random points mostly fall inside blocks, so both are first moved to the nearest
            // road. The search and the reference then start from the same two hits.
            mesh.SamplePosition(from, float.PositiveInfinity, out var s);
            mesh.SamplePosition(to, float.PositiveInfinity, out var g);
            float expected = Dijkstra(mesh, s, g);
            bool found = mesh.CalculatePath(s, g, path);
            // An infinite reference means no way exists, and then the search must report failure
            // too.
            Assert.Equal(float.IsFinite(expected), found);
            if (!found) continue;
            // Never longer than the best way through the crossings; shorter only by cutting across the crossings
            // at its two ends, which saves at most a road's width at each.
            Assert.True(path.Length <= expected + 1e-2f, $"A* {path.Length}, exhaustive {expected}");
            // With a half width of 4 m a road is 8 m wide, so the saving at both ends is at most 2
            // × 8 = 16 m, written here as 4 × 4.
            Assert.True(path.Length >= expected - 4f * 4f - 1e-2f, $"A* {path.Length} is shorter than any way: exhaustive {expected}");
            Assert.True(path.Length >= Vector3.Distance(s.Position, g.Position) - 1e-3f);
            // Tests 21 points on each leg, both ends included, as a leg whose ends are on the
            // roads could still cut across a block.
            for (int k = 0; k + 1 < path.Corners.Count; k++)
                for (int j = 0; j <= 20; j++)
                {
                    var p = Vector3.Lerp(path.Corners[k], path.Corners[k + 1], j / 20f);
                    Assert.True(mesh.IsOnMesh(p, 1e-3f), $"the way leaves the mesh at {p}");
                }
        }
    }

    [Fact]
    public void One_mesh_searched_from_many_threads_at_once_gives_each_the_path_it_gives_alone()
    {
        // One street mesh serves every engine of a process; the first queries may also race to freeze it.
        var rng = new Random(11);
        // The array fixes the 300 pairs; left as a lazy query, each use would draw new random
        // points.
        var pairs = Enumerable.Range(0, 300)
            .Select(_ => (new Vector3(rng.NextSingle() * 950f, 0f, rng.NextSingle() * 950f), new Vector3(rng.NextSingle() * 950f, 0f, rng.NextSingle() * 950f)))
            .ToArray();
        // The expected paths come from a mesh of their own, so that the shared one has not been
        // queried before the threads start on it.
        var alone = Grid(20, 50f);
        var expected = pairs.Select(p =>
        {
            var path = new NavMeshPath();
            Assert.True(alone.CalculatePath(p.Item1, p.Item2, path));
            return path.Corners.ToArray();
        }).ToArray();

        var shared = Grid(20, 50f);
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            // Each thread writes into a path of its own; only the mesh is shared.
            var path = new NavMeshPath();
            for (int round = 0; round < 5; round++)
            {
                for (int i = 0; i < pairs.Length; i++)
                {
                    // Each thread starts 37 pairs further on than the one before, so at any moment
                    // they tend to search different pairs, while each still covers all 300 in a
                    // round.
                    int k = (i + t * 37) % pairs.Length;
                    // An exception that escapes a thread would end the whole test process, so it
                    // is noted as a wrong answer and the thread goes on.
                    try
                    {
                        if (!shared.CalculatePath(pairs[k].Item1, pairs[k].Item2, path) || !path.Corners.SequenceEqual(expected[k]))
                            wrong.Add($"pair {k}: {path.Corners.Count} corners, expected {expected[k].Length}");
                    }
                    catch (Exception e)
                    {
                        wrong.Add($"pair {k}: {e.GetType().Name}");
                    }
                }
            }
        })).ToArray();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        Assert.True(wrong.IsEmpty, string.Join("; ", wrong.Take(5)));
    }

    /// <summary>
    /// Length of the shortest way from s to g through the centres of the crossings, or infinity if
    /// there is none. It scans all crossings for the nearest open one in each round, with no queue
    /// or estimate, which is slow but easy to trust as a reference. It does not cut corners, so a
    /// real path may be a little shorter.
    /// </summary>
    private static float Dijkstra(NavMesh mesh, NavMeshHit s, NavMeshHit g)
    {
        if (s.Edge == g.Edge) return Vector3.Distance(s.Position, g.Position);
        int n = mesh.NodeCount;
        var dist = Enumerable.Repeat(float.PositiveInfinity, n).ToArray();
        var done = new bool[n];
        var se = mesh.GetEdge(s.Edge);
        // The start lies between two crossings, so both ends of its road are seeded with their
        // distance from it, and the search may leave in either direction.
        dist[se.A] = Vector3.Distance(s.Position, mesh.GetNode(se.A));
        dist[se.B] = MathF.Min(dist[se.B], Vector3.Distance(s.Position, mesh.GetNode(se.B)));
        for (int iter = 0; iter < n; iter++)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
                if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            // If the nearest open crossing is infinitely far, the rest cannot be reached from the
            // start.
            if (u < 0 || float.IsPositiveInfinity(dist[u])) break;
            done[u] = true;
            foreach (int e in mesh.EdgesOf(u))
            {
                int v = mesh.OtherEnd(e, u);
                dist[v] = MathF.Min(dist[v], dist[u] + mesh.GetEdge(e).Length);
            }
        }
        var ge = mesh.GetEdge(g.Edge);
        // The goal can be entered from either end of its road, and the shorter sum counts. If
        // neither end was reached the result stays infinite, which the caller reads as no path.
        return MathF.Min(dist[ge.A] + Vector3.Distance(mesh.GetNode(ge.A), g.Position), dist[ge.B] + Vector3.Distance(mesh.GetNode(ge.B), g.Position));
    }
}
