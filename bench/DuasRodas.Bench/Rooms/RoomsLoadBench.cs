using System.Diagnostics;
using System.Numerics;
using DuasRodas.Platform.Net;
using DuasRodas.RoomService;
using DuasRodas.RoomService.Server;

namespace DuasRodas.Bench.Rooms;

/// <summary>
/// The room server under load on loopback: 2,000 real clients in rooms of 20, each owning one
/// object that streams a timestamped pose 20 times a second. Reports the clients still held at
/// the end, the stream updates delivered per second, and the 99th-percentile time from an
/// owner writing an update to another client reading it.
/// </summary>
/// <remarks>
/// Clients run LiteNetLib without threads of their own, spread over a few worker threads that
/// poll them in turn; the server runs as in production. Everything is on 127.0.0.1. Bounded:
/// at most about 30 s, whatever happens. <c>DUASRODAS_BENCH_CLIENTS</c> changes the number of
/// clients (20 to 4,000); <c>DUASRODAS_BENCH_VERBOSE=1</c> also writes the set-up time, more
/// percentiles and the garbage collections to standard error.
/// </remarks>
[Bench("rooms")]
internal static class RoomsLoadBench
{
    public static void Run(Report report) => RunLoad(report, hostile: false);

    private const int RoomSize = 20;
    private static readonly int Clients =
        int.TryParse(Environment.GetEnvironmentVariable("DUASRODAS_BENCH_CLIENTS"), out int n) && n is >= RoomSize and <= 4000 ? n / RoomSize * RoomSize : 2000;
    private static readonly bool Verbose = Environment.GetEnvironmentVariable("DUASRODAS_BENCH_VERBOSE") == "1";
    private const int SendRate = 20;
    private const string Template = "bench";
    private static readonly TimeSpan SetUpLimit = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan PollPause = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Runs the load; with <paramref name="hostile"/>, twenty hostile clients (<see cref="HostileClients"/>)
    /// attack the server from their own addresses during the window, and the figures are named
    /// <c>rooms.hostile.*</c>.
    /// </summary>
    public static void RunLoad(Report report, bool hostile)
    {
        string prefix = hostile ? "rooms.hostile" : "rooms.load";
        var settings = new RoomServerSettings
        {
            Port = 0,
            BindAddress = "127.0.0.1",
            DefaultMaxPlayers = RoomSize,
            // Room to spare beyond the players, for what the hostile clients may take within their limits.
            MaxClients = Clients + 500,
            MaxRooms = Clients / RoomSize + 100,
            DisconnectTimeout = TimeSpan.FromSeconds(10),
        };
        using var server = new RoomServer(settings);
        server.Start();
        HostileClients? attackers = null;
        Thread? attackThread = null;
        var figures = Measure([server.Address], Clients, stop =>
        {
            if (!hostile)
                return;
            attackers = new HostileClients(server.Port);
            attackThread = new Thread(() => attackers.Run(stop)) { Name = "bench-hostile", IsBackground = true };
            attackThread.Start();
            // Let every pattern get going (rooms grabbed, queues filled) before measuring.
            stop.Wait(TimeSpan.FromSeconds(3));
        }, () =>
        {
            var stats = server.Stats;
            if (Verbose && attackers is not null)
            {
                Console.Error.WriteLine($"hostile: {attackers.Connections} connections opened ({attackers.Accepted} accepted), {attackers.Ended} ended ({HostileClients.EndReasons}); server: {server.SessionCount} sessions, "
                    + $"{stats.Kicked} kicked, {stats.TooSlow} too slow, {stats.RoomListsSent} whole lists, {stats.CallsRefused} calls refused, "
                    + $"{stats.PasswordLimited} guesses limited, {stats.KeptCallsDropped} kept calls dropped");
            }
        });
        attackThread?.Join();

        report($"{prefix}.clients", figures.Held, "clients");
        report($"{prefix}.msgs", figures.MessagesPerSecond, "per s");
        report($"{prefix}.p99", figures.P99Ms, "ms");
        report($"{prefix}.heap", figures.HeapBytes / (1024.0 * 1024.0), "MiB");
        report($"{prefix}.rss", figures.WorkingSetBytes / (1024.0 * 1024.0), "MiB");
    }

    /// <summary>What one run of the load measured.</summary>
    internal readonly record struct Figures(int Held, double MessagesPerSecond, double P99Ms, long HeapBytes, long WorkingSetBytes);

    /// <summary>
    /// Runs <paramref name="clients"/> players in rooms of 20 against the servers at <paramref name="addresses"/> (room
    /// by room in turn) and measures the window. <paramref name="beforeWindow"/> runs after the set-up with the stop
    /// signal (extra load starts there); <paramref name="afterWindow"/> runs before the players disconnect.
    /// </summary>
    internal static Figures Measure(IReadOnlyList<string> addresses, int clients, Action<ManualResetEventSlim>? beforeWindow = null, Action? afterWindow = null)
    {
        var clock = Stopwatch.StartNew();
        var load = new Load(addresses, [.. Enumerable.Range(0, clients / RoomSize)], clock);
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        using var stop = new ManualResetEventSlim(false);
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            int first = w * clients / workers;
            int last = (w + 1) * clients / workers;
            threads[w] = new Thread(() => load.Drive(first, last, stop)) { Name = $"bench-clients-{w}", IsBackground = true };
            threads[w].Start();
        }

        // Set up: everyone connected, seated, and seeing every object of its room.
        var setUpEnd = clock.Elapsed + SetUpLimit;
        while (clock.Elapsed < setUpEnd && load.Ready < clients)
            stop.Wait(TimeSpan.FromMilliseconds(50));

        if (Verbose)
            Console.Error.WriteLine($"set up: {load.Ready} ready, {load.InRoom} in rooms after {clock.Elapsed.TotalSeconds:0.0} s");
        // Setting up leaves garbage and half-grown pools; collect it now so that the window
        // measures the steady state rather than the set-up's delayed collection.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        beforeWindow?.Invoke(stop);
        stop.Wait(TimeSpan.FromMilliseconds(500));
        int collectionsBefore = GC.CollectionCount(0);
        var pausedBefore = GC.GetTotalPauseDuration();
        load.StartMeasuring();
        var windowStart = clock.Elapsed;
        stop.Wait(Window);
        var measured = load.StopMeasuring();
        double seconds = (clock.Elapsed - windowStart).TotalSeconds;
        int held = load.InRoom;
        if (Verbose)
        {
            Console.Error.WriteLine($"window: p50 {measured.Percentile(0.5)} ms, p90 {measured.Percentile(0.9)} ms, p99.9 {measured.Percentile(0.999)} ms; "
                + $"{GC.CollectionCount(0) - collectionsBefore} collections, {(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:0} ms paused; {workers} client threads");
        }

        if (Verbose)
        {
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            Console.Error.WriteLine($"last GC: gen {info.Generation}, heap {info.HeapSizeBytes / 1_000_000} MB, promoted {info.PromotedBytes / 1_000_000} MB, pause {info.PauseDurations[0].TotalMilliseconds:0.0} ms, concurrent {info.Concurrent}");
        }
        long heapBytes = GC.GetGCMemoryInfo(GCKind.Any).HeapSizeBytes;
        long workingSet = Environment.WorkingSet;
        afterWindow?.Invoke();
        stop.Set();
        foreach (var thread in threads)
            thread.Join();
        return new Figures(held, measured.Count / seconds, measured.Percentile(0.99), heapBytes, workingSet);
    }

    /// <summary>
    /// The clients of <paramref name="rooms"/> (room numbers of the whole load, which may be spread over several
    /// processes: room <c>r</c> is named "sala{r}" and lives on <c>addresses[r % addresses.Count]</c>), their per-thread
    /// latency records, and what they are up to.
    /// </summary>
    internal sealed class Load(IReadOnlyList<string> addresses, IReadOnlyList<int> rooms, Stopwatch clock)
    {
        private readonly OnlineRoomClient?[] _clients = new OnlineRoomClient?[rooms.Count * RoomSize];
        private readonly List<Histogram> _histograms = [];
        private readonly int[] _roomReady = new int[rooms.Count];

        /// <summary>How many clients this load drives.</summary>
        public int Clients => _clients.Length;
        private int _ready;
        private int _inRoom;
        private volatile bool _measuring;

        public int Ready => Volatile.Read(ref _ready);

        public int InRoom => Volatile.Read(ref _inRoom);

        public void StartMeasuring()
        {
            lock (_histograms)
            {
                foreach (var histogram in _histograms)
                    histogram.Clear();
            }
            _measuring = true;
        }

        public Histogram StopMeasuring()
        {
            _measuring = false;
            var total = new Histogram();
            lock (_histograms)
            {
                foreach (var histogram in _histograms)
                    total.Add(histogram);
            }
            return total;
        }

        public bool Measuring => _measuring;

        public int NowMicros => (int)(clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency);

        /// <summary>One worker's loop over its clients, from connecting to the end, with <paramref name="pause"/> (1 ms unless given) after each pass.</summary>
        public void Drive(int first, int last, ManualResetEventSlim stop, TimeSpan? pause = null)
        {
            var wait = pause ?? PollPause;
            var histogram = new Histogram();
            lock (_histograms)
                _histograms.Add(histogram);
            var steps = new Step[last - first];
            for (int i = first; i < last; i++)
            {
                int room = rooms[i / RoomSize];
                int player = room * RoomSize + i % RoomSize;
                var client = new OnlineRoomClient(
                    new RoomClientSettings { ServerAddress = addresses[room % addresses.Count], StreamSendRate = SendRate, DisconnectTimeout = TimeSpan.FromSeconds(10) },
                    manualMode: true, clockMs: () => clock.ElapsedMilliseconds)
                {
                    // Players on many addresses, so the server's per-address limits apply as in production.
                    LoopbackAddress = System.Net.IPAddress.Parse($"127.0.1.{player % 250 + 1}"),
                    NickName = $"carga{player}",
                    ObjectFactory = new Factory(this, histogram),
                };
                _clients[i] = client;
                client.Connect();
            }

            while (!stop.IsSet)
            {
                for (int i = first; i < last; i++)
                {
                    var client = _clients[i]!;
                    client.Poll();
                    Advance(i, client, ref steps[i - first]);
                }
                stop.Wait(wait);
            }
            for (int i = first; i < last; i++)
                _clients[i]!.Dispose();
        }

        private void Advance(int index, OnlineRoomClient client, ref Step step)
        {
            int room = index / RoomSize;
            bool creator = index % RoomSize == 0;
            switch (step)
            {
                case Step.Connecting when client.IsConnected:
                    if (creator)
                    {
                        client.CreateRoom($"sala{rooms[room]}", new RoomOptions { MaxPlayers = RoomSize });
                        step = Step.Seating;
                    }
                    else if (Volatile.Read(ref _roomReady[room]) == 1)
                    {
                        client.JoinRoom($"sala{rooms[room]}");
                        step = Step.Seating;
                    }
                    break;
                case Step.Seating when client.InRoom:
                    if (creator)
                        Volatile.Write(ref _roomReady[room], 1);
                    client.Instantiate(Template, Vector3.Zero, Quaternion.Identity);
                    Interlocked.Increment(ref _inRoom);
                    step = Step.Spawned;
                    break;
                case Step.Seating when client.State == RoomClientState.ConnectedToMaster:
                    // Refused (the room was not there yet): try again.
                    step = Step.Connecting;
                    break;
                case Step.Spawned when client.Objects.Count >= RoomSize:
                    Interlocked.Increment(ref _ready);
                    step = Step.Ready;
                    break;
                case Step.Ready or Step.Spawned when !client.InRoom:
                    Interlocked.Decrement(ref _inRoom);
                    step = Step.Lost;
                    break;
            }
        }

        private enum Step
        {
            Connecting,
            Seating,
            Spawned,
            Ready,
            Lost,
        }
    }

    private sealed class Factory(Load load, Histogram histogram) : INetworkObjectFactory
    {
        public int ViewCountOf(string templateName) => 1;

        public IReadOnlyList<INetworkViewTarget> CreateObject(NetworkObjectInfo info) => [new View(load, histogram)];

        public void DestroyObject(NetworkObjectInfo info)
        {
        }
    }

    /// <summary>An object's view: the owner writes its send time and a pose, the others time the trip.</summary>
    private sealed class View(Load load, Histogram histogram) : INetworkViewTarget
    {
        public bool StreamsState => true;

        public void OnReplicatedCall(string name, IReadOnlyList<object> arguments, RoomPlayer? sender)
        {
        }

        public void OnStreamState(NetStateStream stream)
        {
            if (stream.IsWriting)
            {
                stream.Write(load.NowMicros);
                stream.Write(new Vector3(1, 2, 3));
                stream.Write(Quaternion.Identity);
                return;
            }
            if (load.Measuring && stream.TryRead(out int sentAt))
                histogram.Record(load.NowMicros - sentAt);
        }
    }

    /// <summary>Trip times in 50 µs buckets up to 2 s (one per worker thread, merged at the end).</summary>
    internal sealed class Histogram
    {
        private const int BucketMicros = 50;
        private readonly long[] _buckets = new long[2_000_000 / BucketMicros + 1];

        public long Count { get; private set; }

        public void Record(int micros)
        {
            int bucket = Math.Clamp(micros / BucketMicros, 0, _buckets.Length - 1);
            _buckets[bucket]++;
            Count++;
        }

        public void Clear()
        {
            Array.Clear(_buckets);
            Count = 0;
        }

        /// <summary>The counts as text, "bucket:count" pairs of the buckets that hold any, for another process to read.</summary>
        public string Encode()
        {
            var text = new System.Text.StringBuilder();
            for (int i = 0; i < _buckets.Length; i++)
            {
                if (_buckets[i] != 0)
                    text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{(text.Length == 0 ? "" : " ")}{i}:{_buckets[i]}");
            }
            return text.ToString();
        }

        /// <summary>Adds the counts that <see cref="Encode"/> wrote in another process.</summary>
        public void AddEncoded(string text)
        {
            foreach (string pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = pair.IndexOf(':', StringComparison.Ordinal);
                int bucket = int.Parse(pair.AsSpan(0, colon), System.Globalization.CultureInfo.InvariantCulture);
                long count = long.Parse(pair.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
                _buckets[Math.Clamp(bucket, 0, _buckets.Length - 1)] += count;
                Count += count;
            }
        }

        public void Add(Histogram other)
        {
            for (int i = 0; i < _buckets.Length; i++)
                _buckets[i] += other._buckets[i];
            Count += other.Count;
        }

        /// <summary>The trip time, in milliseconds, that <paramref name="fraction"/> of the trips did not exceed.</summary>
        public double Percentile(double fraction)
        {
            if (Count == 0)
                return double.NaN;
            long target = (long)Math.Ceiling(Count * fraction);
            long seen = 0;
            for (int i = 0; i < _buckets.Length; i++)
            {
                seen += _buckets[i];
                if (seen >= target)
                    return (i + 1) * BucketMicros / 1000.0;
            }
            return _buckets.Length * BucketMicros / 1000.0;
        }
    }
}
