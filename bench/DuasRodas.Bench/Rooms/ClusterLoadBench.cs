using DuasRodas.RoomService;
using DuasRodas.RoomService.Server;
using DuasRodas.TestSupport.Redis;

namespace DuasRodas.Bench.Rooms;

/// <summary>
/// How many players a cluster holds on this machine: the load of <see cref="RoomsLoadBench"/> over one node and
/// over three nodes sharing a real redis-server, raised step by step while the 99th-percentile stream trip stays
/// under 50 ms and every player stays seated. Reports each cluster's clients held within the bound, its p99 there,
/// and the ratio of three nodes to one.
/// </summary>
/// <remarks>
/// Rooms are spread over the nodes in turn (each room's players connect to its node, as the lobby's redirects would
/// send them). Nodes, Redis and the players all run on this machine, so the players' own work competes with the
/// nodes'. Bounded: at most eight steps of about 30 s.
/// </remarks>
[Bench("cluster")]
internal static class ClusterLoadBench
{
    private const double P99LimitMs = 50;
    private static readonly int[] StepsPerNode = [2000, 3500, 5000];
    private const int MostClients = 15000;

    public static void Run(Report report)
    {
        using var redis = RedisServer.StartAsync().GetAwaiter().GetResult();
        // A first run that is not counted: the process's first load pays for compiling the code it runs.
        Trial(redis, nodes: 1, clients: 1000);
        int one = Capacity(report, redis, nodes: 1, "cluster.1node");
        int three = Capacity(report, redis, nodes: 3, "cluster.3nodes");
        report("cluster.ratio", one == 0 ? 0 : (double)three / one, "x");
    }

    private static int Capacity(Report report, RedisServer redis, int nodes, string prefix)
    {
        int best = 0;
        double bestP99 = double.NaN;
        foreach (int perNode in StepsPerNode)
        {
            int clients = Math.Min(perNode * nodes, MostClients);
            if (clients <= best)
                break;
            var figures = Trial(redis, nodes, clients);
            Console.Error.WriteLine($"{prefix}: {clients} players -> {figures.Held} held, p99 {figures.P99Ms:0.0} ms");
            if (figures.Held < clients || figures.P99Ms >= P99LimitMs)
                break;
            best = clients;
            bestP99 = figures.P99Ms;
        }
        report($"{prefix}.clients", best, "clients");
        report($"{prefix}.p99", bestP99, "ms");
        return best;
    }

    private static RoomsLoadBench.Figures Trial(RedisServer redis, int nodes, int clients)
    {
        var servers = new List<RoomServer>();
        try
        {
            for (int i = 0; i < nodes; i++)
            {
                var server = new RoomServer(new RoomServerSettings
                {
                    Port = 0,
                    BindAddress = "127.0.0.1",
                    DefaultMaxPlayers = 20,
                    MaxClients = clients + 100,
                    MaxRooms = clients / 20 + 10,
                    DisconnectTimeout = TimeSpan.FromSeconds(10),
                    RedisAddress = redis.Endpoint,
                    NodeId = $"bench-{i}",
                    MaxClientsPerAddress = 1000,
                    MaxRoomsPerAddress = 1000,
                });
                server.Start();
                servers.Add(server);
                server.JoinClusterAsync(_ => { }).GetAwaiter().GetResult();
            }
            return RoomsLoadBench.Measure([.. servers.Select(s => s.Address)], clients);
        }
        finally
        {
            foreach (var server in servers)
            {
                server.LeaveClusterAsync().GetAwaiter().GetResult();
                server.Dispose();
            }
        }
    }
}
