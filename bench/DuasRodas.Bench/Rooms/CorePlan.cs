using System.Globalization;

namespace DuasRodas.Bench.Rooms;

/// <summary>
/// Which cores of this machine each part of the cluster benchmark may run on: every node its own cores (the same
/// number for the one-node run and for each of three nodes), Redis one core, and the load generator's processes the
/// rest, split evenly. Pinned with <c>taskset</c>, so the parts do not take each other's cores; other programs on the
/// machine still may.
/// </summary>
internal sealed class CorePlan
{
    private const int MostNodes = 3;

    /// <summary>Generator cores the plan leaves for each core of the nodes.</summary>
    public const int LoadCoresPerNodeCore = 2;

    private CorePlan(int nodeCores, int loadProcesses, int cores)
    {
        NodeCores = nodeCores;
        Nodes = [.. Enumerable.Range(0, MostNodes).Select(n => Range(n * nodeCores, nodeCores))];
        RedisCore = MostNodes * nodeCores;
        int first = RedisCore + 1;
        LoadCores = cores - first;
        LoadProcesses = Math.Clamp(loadProcesses, 1, LoadCores);
        Load = [.. Enumerable.Range(0, LoadProcesses).Select(p =>
        {
            int from = first + p * LoadCores / LoadProcesses;
            int to = first + (p + 1) * LoadCores / LoadProcesses;
            return Range(from, to - from);
        })];
    }

    /// <summary>Cores each node runs on.</summary>
    public int NodeCores { get; }

    /// <summary>The cores of node 0, 1 and 2, as <c>taskset</c> lists ("0-1").</summary>
    public IReadOnlyList<string> Nodes { get; }

    /// <summary>The core Redis runs on.</summary>
    public int RedisCore { get; }

    /// <summary>Cores the load generator runs on, over all its processes.</summary>
    public int LoadCores { get; }

    /// <summary>How many processes the load generator is split over.</summary>
    public int LoadProcesses { get; }

    /// <summary>The cores of each load process, as <c>taskset</c> lists.</summary>
    public IReadOnlyList<string> Load { get; }

    /// <summary>Cores in one load process's list.</summary>
    public static int Count(string list) =>
        list.Split(',').Sum(part => part.Split('-') is [var from, var to] ? int.Parse(to, CultureInfo.InvariantCulture) - int.Parse(from, CultureInfo.InvariantCulture) + 1 : 1);

    /// <summary>
    /// The plan for <paramref name="cores"/> cores: <c>DUASRODAS_BENCH_NODE_CORES</c> cores a node, else the most that
    /// leave the generator <see cref="LoadCoresPerNodeCore"/> cores for every core of the three nodes (at least 1), and
    /// <c>DUASRODAS_BENCH_LOAD_PROCESSES</c> generator processes (one per 2 cores).
    /// </summary>
    /// <remarks>
    /// A player costs the generator about twice the processor time it costs its node (1.7 to 2.3 times, measured at
    /// both clusters' limits): every player is a whole client there, polled on its own socket. With less than that the
    /// generator shares the three-node limit with the nodes: on 15 cores, two cores a node left the generator 8 cores,
    /// at 70 % of them by 6,600 players, and three nodes held less than twice one node's players.
    /// </remarks>
    /// <exception cref="InvalidOperationException">Too few cores for three nodes, Redis and a generator.</exception>
    public static CorePlan For(int cores)
    {
        int nodeCores = int.TryParse(Environment.GetEnvironmentVariable("DUASRODAS_BENCH_NODE_CORES"), out int n) && n > 0
            ? n
            : Math.Max(1, (cores - 1) / (MostNodes * (1 + LoadCoresPerNodeCore)));
        int loadCores = cores - MostNodes * nodeCores - 1;
        if (loadCores < 2)
            throw new InvalidOperationException($"{cores} cores are too few for three nodes of {nodeCores}, Redis and a load generator of 2.");
        int processes = int.TryParse(Environment.GetEnvironmentVariable("DUASRODAS_BENCH_LOAD_PROCESSES"), out int p) && p > 0 ? p : Math.Max(1, loadCores / 2);
        return new CorePlan(nodeCores, processes, cores);
    }

    /// <summary>The plan in one line, for the log.</summary>
    public string Describe(int nodes) =>
        $"nodes {string.Join(" | ", Nodes.Take(nodes))}, redis {RedisCore}, load {string.Join(" | ", Load)} ({LoadProcesses} processes)";

    private static string Range(int first, int count) => count == 1 ? $"{first}" : $"{first}-{first + count - 1}";
}
