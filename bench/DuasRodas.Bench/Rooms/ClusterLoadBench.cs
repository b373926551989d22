using System.Diagnostics;
using System.Globalization;
using DuasRodas.RoomService.Cluster;
using DuasRodas.TestSupport.Redis;

namespace DuasRodas.Bench.Rooms;

/// <summary>
/// How many players a cluster holds on this machine: the load of <see cref="RoomsLoadBench"/> (rooms of 20, each
/// player streaming a timestamped pose 20 times a second) over one node and over three nodes sharing a real
/// redis-server, raised while the 99th-percentile stream trip stays under 50 ms and every player stays seated.
/// Reports each cluster's clients held within the bound, its p99 there, the processor time its nodes used, and the
/// ratio of three nodes to one.
/// </summary>
/// <remarks>
/// <para>
/// Every node is the stand-alone room service in a process of its own, pinned to cores of its own (the same number of
/// cores for the one node as for each of the three: <see cref="CorePlan"/>); Redis has one core, and the load
/// generator runs in a few processes on the remaining cores, at least twice the nodes' (its players cost it about twice
/// what they cost the nodes). How busy the generator was at each limit is reported, and said when it may be the limit.
/// <c>DUASRODAS_BENCH_NODE_ARGS</c> adds options to every node's command line. Everything still shares one machine's memory, caches
/// and loopback, and the generator is on the same machine: the figure says how the service scales with cores given
/// to it, not what separate machines over a real network would hold.
/// </para>
/// <para>
/// Each count is one trial with fresh nodes and a fresh Redis: set up (at most 20 s), a 6 s window. Counts are
/// climbed 1,000 players a node at a time (up to 5,000 a node), then halved between the last held and the first
/// failed down to 100 a node. A count is held when most of three tries hold (two that agree settle it), so neither
/// one disturbance from elsewhere on the machine nor one lucky try sets the figure; the p99 reported is the middle
/// try's, with how many tries held. The one-node and the three-node searches take turns, a try each, so that a
/// quieter or busier spell of the machine falls on both. Rooms are spread over the nodes in turn: each room's players
/// connect to its node, as the lobby's redirects would send them. Bounded: no new try starts after eight minutes; a
/// run usually takes about four.
/// </para>
/// </remarks>
[Bench("cluster")]
internal static class ClusterLoadBench
{
    private const int RoomSize = 20;
    private const double P99LimitMs = 50;
    private const int MostClients = 15000;
    private const int MostPerNode = 5000;
    private const double MostLoadBusyPercent = 70;
    private static readonly TimeSpan SearchLimit = TimeSpan.FromMinutes(8);
    private const int ClimbPerNode = 1000;
    private const int FinestPerNode = 100;
    private const int Tries = 3;
    private static readonly TimeSpan SetUpLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(int.TryParse(Environment.GetEnvironmentVariable("DUASRODAS_BENCH_WINDOW_S"), out int s) && s is > 0 and <= 60 ? s : 6);

    public static void Run(Report report)
    {
        var plan = CorePlan.For(Environment.ProcessorCount);
        Console.Error.WriteLine($"cluster: cores pinned: {plan.Describe(3)}; niceness {BenchProcess.Niceness?.ToString(CultureInfo.InvariantCulture) ?? "unchanged"}; load average {LoadAverage()}");
        report("cluster.node.cores", plan.NodeCores, "cores");
        report("cluster.load.cores", plan.LoadCores, "cores");
        report("cluster.load.processes", plan.LoadProcesses, "processes");

        // DUASRODAS_BENCH_CLUSTER_TRIAL=NODES:CLIENTS runs that one count (three tries), to look at one load.
        if (Environment.GetEnvironmentVariable("DUASRODAS_BENCH_CLUSTER_TRIAL")?.Split(':') is [var n, var c])
        {
            int nodes = Math.Clamp(int.Parse(n, CultureInfo.InvariantCulture), 1, 3);
            int clients = Math.Clamp(Round(int.Parse(c, CultureInfo.InvariantCulture), nodes), RoomSize * nodes, MostClients);
            for (int attempt = 1; attempt <= 3; attempt++)
                Log($"trial {nodes} nodes", clients, attempt, Trial(plan, nodes, clients));
            return;
        }

        // A first trial that is not counted: the first processes pay for loading and compiling.
        Trial(plan, nodes: 1, clients: 500);

        // The two searches take turns, a try each, so that a quieter or a busier spell of the machine falls on both
        // rather than on one of them and the ratio.
        Search[] searches = [new(1, "cluster.1node"), new(3, "cluster.3nodes")];
        var searching = Stopwatch.StartNew();
        while (searching.Elapsed < SearchLimit && searches.Any(s => s.Count > 0))
        {
            foreach (var search in searches.Where(s => s.Count > 0))
            {
                int clients = search.Count;
                var figures = Trial(plan, search.Nodes, clients);
                Log(search.Prefix, clients, search.Try, figures);
                search.Add(figures);
            }
        }
        foreach (var search in searches)
            Report(report, plan, search.Prefix, search.Held);
        var (one, three) = (searches[0].Held, searches[1].Held);
        report("cluster.scaling", one.Clients == 0 ? 0 : (double)three.Clients / one.Clients, "x");
        Console.Error.WriteLine($"cluster: load average at the end {LoadAverage()}");
    }

    private static void Report(Report report, CorePlan plan, string prefix, Figures held)
    {
        report($"{prefix}.clients", held.Clients, "clients");
        report($"{prefix}.p99", held.P99Ms, "ms");
        report($"{prefix}.tries.held", held.TriesHeld, $"of {held.Tries}");
        report($"{prefix}.node.cpu", held.NodeCores, "cores");
        report($"{prefix}.load.cpu", held.LoadCores, "cores");
        // The figure is the nodes' only while the generator keeps up; a busy generator delays the trips itself.
        double busy = 100 * held.LoadCores / plan.LoadCores;
        report($"{prefix}.load.busy", busy, "%");
        if (busy > MostLoadBusyPercent)
            Console.Error.WriteLine($"cluster: the generator used {busy:0} % of its cores at {prefix}'s limit: the limit may be the generator's, not the nodes'");
    }

    /// <summary>
    /// The search for the most players a cluster of <see cref="Nodes"/> holds, one try at a time: counts climbed
    /// <see cref="ClimbPerNode"/> a node at a time, then halved between the last held and the first failed down to
    /// <see cref="FinestPerNode"/> a node. A count holds when most of <see cref="Tries"/> tries hold (it moves on as
    /// soon as the outcome is sure).
    /// </summary>
    private sealed class Search
    {
        private readonly List<Figures> _tries = [];
        private int _failed;
        private int _perNode = ClimbPerNode;
        private bool _climbing = true;

        public Search(int nodes, string prefix)
        {
            Nodes = nodes;
            Prefix = prefix;
            Count = NextCount();
        }

        public int Nodes { get; }

        public string Prefix { get; }

        /// <summary>The count the next try runs; 0 when the search is over.</summary>
        public int Count { get; private set; }

        /// <summary>Which try of <see cref="Count"/> the next one is, from 1.</summary>
        public int Try => _tries.Count + 1;

        /// <summary>The figures of the highest count held so far (of its middle try, by p99).</summary>
        public Figures Held { get; private set; } = new(0, double.NaN, 0, 0, []);

        public void Add(Figures figures)
        {
            _tries.Add(figures);
            int needed = Tries / 2 + 1;
            int held = _tries.Count(t => t.Clients == Count && t.P99Ms < P99LimitMs);
            if (held >= needed)
            {
                // Seated players count only when all are; of an even number of tries, the worse middle one.
                var middle = _tries.OrderBy(t => t.Clients == Count ? t.P99Ms : double.PositiveInfinity).ElementAt(_tries.Count / 2);
                Held = middle with { Clients = Count, TriesHeld = held, Tries = _tries.Count };
                if (_climbing)
                    _perNode += ClimbPerNode;
            }
            else if (_tries.Count - held >= needed)
            {
                _failed = Count;
                _climbing = false;
            }
            else
            {
                return;
            }
            _tries.Clear();
            Count = NextCount();
        }

        private int NextCount()
        {
            if (_climbing)
                return _perNode <= MostPerNode && _perNode * Nodes <= MostClients ? Round(_perNode * Nodes, Nodes) : 0;
            if (_failed == 0 || _failed - Held.Clients <= FinestPerNode * Nodes)
                return 0;
            int clients = Round((Held.Clients + _failed) / 2, Nodes);
            return clients > Held.Clients && clients < _failed ? clients : 0;
        }
    }

    private static void Log(string prefix, int clients, int attempt, Figures figures) =>
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{prefix}: {clients} players (try {attempt}) -> {figures.Clients} held, p99 {figures.P99Ms:0.0} ms (p50 {figures.P50Ms:0.0}, p90 {figures.P90Ms:0.0}, p99.9 {figures.P999Ms:0.0}); nodes used {figures.NodeCores:0.00} cores, "
            + $"load {figures.LoadCores:0.00}; players by node {string.Join("/", figures.PlayersByNode)}; load average {LoadAverage()}"));

    /// <summary>What one trial measured: players still seated at the end, p99 of the stream trips, processor cores in use.</summary>
    private readonly record struct Figures(int Clients, double P99Ms, double NodeCores, double LoadCores, IReadOnlyList<int> PlayersByNode)
    {
        /// <summary>The middle, 90th and 99.9th percentiles of the same trips, for the log.</summary>
        public double P50Ms { get; init; }

        public double P90Ms { get; init; }

        public double P999Ms { get; init; }

        /// <summary>Of the tries of one count, how many held (set on the figures of a held count).</summary>
        public int TriesHeld { get; init; }

        public int Tries { get; init; }
    }

    private static Figures Trial(CorePlan plan, int nodes, int clients)
    {
        using var redis = RedisServer.StartAsync().GetAwaiter().GetResult();
        Pin(redis.ProcessId, plan.RedisCore.ToString(CultureInfo.InvariantCulture));
        var started = new List<BenchProcess>();
        try
        {
            var nodeProcesses = new List<BenchProcess>();
            var addresses = new List<string>();
            for (int n = 0; n < nodes; n++)
            {
                int port = DuasRodas.TestSupport.Net.Ports.FreeUdp();
                var node = BenchProcess.Start($"node{n + 1}", plan.Nodes[n], Path.Combine(AppContext.BaseDirectory, "DuasRodas.RoomService"),
                [
                    "--port", $"{port}", "--bind", "127.0.0.1", "--redis", redis.Endpoint, "--node-id", $"bench{n + 1}",
                    "--max-players", $"{RoomSize}", "--max-clients", $"{clients + 100}", "--max-rooms", $"{clients / RoomSize + 10}",
                    "--max-clients-per-address", "1000", "--max-rooms-per-address", "1000", "--timeout-ms", "10000",
                    .. (Environment.GetEnvironmentVariable("DUASRODAS_BENCH_NODE_ARGS") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries),
                ], Env("DUASRODAS_BENCH_NODE_ENV"));
                started.Add(node);
                nodeProcesses.Add(node);
                addresses.Add($"127.0.0.1:{port}");
            }
            foreach (var node in nodeProcesses)
            {
                if (!node.WaitFor("cluster: node", TimeSpan.FromSeconds(15)))
                    throw new InvalidOperationException($"{node.Name} did not join the directory: {node.Tail()}");
            }

            string program = Environment.ProcessPath ?? throw new InvalidOperationException("No path to this program.");
            var prefix = Path.GetFileNameWithoutExtension(program) == "dotnet" ? new[] { typeof(ClusterLoadBench).Assembly.Location } : [];
            var shares = new List<BenchProcess>();
            for (int p = 0; p < plan.LoadProcesses; p++)
            {
                var share = BenchProcess.Start($"load{p + 1}", plan.Load[p], program,
                    [.. prefix, LoadShare.Command, string.Join(',', addresses), $"{clients / RoomSize}", $"{p}", $"{plan.LoadProcesses}",
                        $"{CorePlan.Count(plan.Load[p])}"], Env("DUASRODAS_BENCH_LOAD_ENV"));
                started.Add(share);
                shares.Add(share);
            }

            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < SetUpLimit && shares.Sum(s => Ready(s).Ready) < clients && shares.All(s => !s.HasExited))
                Pause(TimeSpan.FromMilliseconds(100));
            foreach (var share in shares)
                share.Tell("settle");
            foreach (var share in shares)
                share.WaitFor("settled", TimeSpan.FromSeconds(10));
            Pause(TimeSpan.FromMilliseconds(500));

            var nodesBefore = nodeProcesses.Select(n => n.ProcessorTime).ToList();
            var loadBefore = shares.Select(s => s.ProcessorTime).ToList();
            var windowStart = clock.Elapsed;
            foreach (var share in shares)
                share.Tell("measure");
            Pause(Window);
            var playersByNode = PlayersByNode(redis.Endpoint, nodes);
            foreach (var share in shares)
                share.Tell("stop");
            double seconds = (clock.Elapsed - windowStart).TotalSeconds;
            double nodeCores = nodeProcesses.Select((n, i) => (n.ProcessorTime - nodesBefore[i]).TotalSeconds).Sum() / seconds;
            double loadCores = shares.Select((s, i) => (s.ProcessorTime - loadBefore[i]).TotalSeconds).Sum() / seconds;

            var trips = new RoomsLoadBench.Histogram();
            int held = 0;
            foreach (var share in shares)
            {
                if (!share.WaitFor("hist", TimeSpan.FromSeconds(20)))
                    throw new InvalidOperationException($"{share.Name} did not report: {share.Tail()}");
                held += int.Parse(share.Last("held ")!.AsSpan(5), CultureInfo.InvariantCulture);
                trips.AddEncoded(share.Last("hist")!.Length > 5 ? share.Last("hist")![5..] : "");
            }
            foreach (var share in shares)
                share.WaitFor("done", TimeSpan.FromSeconds(20));
            return new Figures(held, trips.Percentile(0.99), nodeCores, loadCores, playersByNode)
            {
                P50Ms = trips.Percentile(0.5),
                P90Ms = trips.Percentile(0.9),
                P999Ms = trips.Percentile(0.999),
            };
        }
        finally
        {
            foreach (var process in started)
                process.Kill();
            foreach (var process in started)
                process.Dispose();
        }
    }

    private static (int Ready, int InRoom) Ready(BenchProcess share)
    {
        if (share.Last("ready ") is not { } line || line.Split(' ') is not [_, var ready, var inRoom])
            return (0, 0);
        return (int.Parse(ready, CultureInfo.InvariantCulture), int.Parse(inRoom, CultureInfo.InvariantCulture));
    }

    /// <summary>Players on each node as the directory has them (the nodes publish them at every heartbeat).</summary>
    private static IReadOnlyList<int> PlayersByNode(string redis, int nodes)
    {
        try
        {
            var directory = RedisDirectory.ConnectAsync(redis, TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
            try
            {
                var states = directory.ReadAsync().GetAwaiter().GetResult();
                return [.. Enumerable.Range(1, nodes).Select(n => states.FirstOrDefault(s => s.NodeId == $"bench{n}")?.Players ?? -1)];
            }
            finally
            {
                directory.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        catch (StackExchange.Redis.RedisException)
        {
            return [];
        }
    }

    /// <summary>Moves every thread of process <paramref name="pid"/> onto <paramref name="cores"/>.</summary>
    private static void Pin(int pid, string cores)
    {
        using var taskset = Process.Start(new ProcessStartInfo("taskset", ["-a", "-p", "-c", cores, $"{pid}"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("taskset did not start.");
        taskset.WaitForExit();
    }

    private static Dictionary<string, string>? Env(string variable) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } text
            ? text.Split(';').Select(p => p.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1])
            : null;

    private static int Round(int clients, int nodes) => Math.Max(1, clients / (RoomSize * nodes)) * RoomSize * nodes;

    private static void Pause(TimeSpan time)
    {
        using var wait = new ManualResetEventSlim(false);
        wait.Wait(time);
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
