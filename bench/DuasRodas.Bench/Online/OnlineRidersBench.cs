using System.Diagnostics;
using System.Net;
using System.Numerics;
using DuasRodas.Game;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Net;
using DuasRodas.RoomService;
using DuasRodas.RoomService.Server;

namespace DuasRodas.Bench.Online;

/// <summary>
/// Twenty riders in one room over the real room server on loopback, each streaming its pose as the game does (the
/// game's record, at the game's stream rate) while riding at 20 m/s round a bend of 40 m radius, all within 50 m of each
/// other. Every client shows every other rider through the game's interpolator. Reports the bytes per second each client
/// sends and receives (UDP payloads, LiteNetLib's headers included), and, with every client's link holding its
/// datagrams 100 ms each way (<see cref="DelayLink"/>), the distance between the shown rider and the owner's pose at the moment it stands for
/// (p50, p99), how long records take to arrive, and how far behind that the riders are shown. Then the same room
/// spread out, every rider more than 50 m from all others, where poses go one update in three.
/// </summary>
/// <remarks>One thread drives the clients; bounded to about 25 s.</remarks>
[Bench("online")]
internal static class OnlineRidersBench
{
    private const int Riders = 20;
    private const float Speed = 20f;
    private const float Radius = 40f;
    private const int AddedLatencyMs = 100;
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(8);
    private static readonly TimeSpan SetUpLimit = TimeSpan.FromSeconds(12);

    public static void Run(Report report)
    {
        using var server = new RoomServer(new RoomServerSettings { Port = 0, BindAddress = "127.0.0.1", DefaultMaxPlayers = Riders, DisconnectTimeout = TimeSpan.FromSeconds(10) });
        server.Start();
        var clock = Stopwatch.StartNew();
        var load = new Room(server.Address, clock, spacing: NearSpacing);
        load.Run();
        report("online.riders", load.Seen, "riders in view");
        report("online.stream.rate", GameHost.StreamSendRate, "per s");
        report("online.bytes.sent", load.BytesSentPerSecond / 1024.0, "KB/s per client");
        report("online.bytes.received", load.BytesReceivedPerSecond / 1024.0, "KB/s per client");
        report("online.latency.added", AddedLatencyMs, "ms each way");
        report("online.trip.p50", load.TripMs.Percentile(0.5), "ms");
        report("online.error.p50", load.ErrorM.Percentile(0.5), "m");
        report("online.error.p99", load.ErrorM.Percentile(0.99), "m");
        report("online.behind.p50", load.BehindMs.Percentile(0.5), "ms");
        report("online.behind.beyond.latency", load.BehindMs.Percentile(0.5) - load.TripMs.Percentile(0.5), "ms");

        // The same room spread over the city, every rider more than 50 m from every other: poses go less often.
        var far = new Room(server.Address, clock, spacing: 120f);
        far.Run();
        report("online.far.riders", far.Seen, "riders seen");
        report("online.far.bytes.received", far.BytesReceivedPerSecond / 1024.0, "KB/s per client");
        report("online.far.error.p99", far.ErrorM.Percentile(0.99), "m");
    }

    /// <summary>Where rider <paramref name="k"/> is at <paramref name="t"/> seconds: round its own bend, leaning into it.</summary>
    internal static (Vector3 Position, Quaternion Rotation) Path(int k, double t) => Path(k, t, NearSpacing);

    /// <summary>How far apart the bends of neighbouring riders are, in the room where everyone is in view.</summary>
    internal const float NearSpacing = 9f;

    internal static (Vector3 Position, Quaternion Rotation) Path(int k, double t, float spacing)
    {
        var centre = new Vector3(k % 5 * spacing, 0f, k / 5 * spacing);
        double angle = t * Speed / Radius + k;
        var at = centre + new Vector3((float)Math.Cos(angle) * Radius, 0.6f, (float)Math.Sin(angle) * Radius);
        float heading = (float)(-angle);
        float lean = MathF.Atan(Speed * Speed / (9.81f * Radius));
        return (at, Quaternion.CreateFromYawPitchRoll(heading, 0f, lean));
    }

    private sealed class Room(string address, Stopwatch clock, float spacing)
    {
        private readonly float _spacing = spacing;

        private string RoomName => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"bench{_spacing:0}");
        private readonly OnlineRoomClient[] _clients = new OnlineRoomClient[Riders];
        private readonly DelayLink[] _links = new DelayLink[Riders];
        private readonly List<Rider>[] _seen = new List<Rider>[Riders];
        private readonly ManualResetEventSlim pause = new(false);
        private bool _measuring;

        public Samples TripMs { get; } = new();

        public Samples ErrorM { get; } = new();

        public Samples BehindMs { get; } = new();

        public double BytesSentPerSecond { get; private set; }

        public double BytesReceivedPerSecond { get; private set; }

        public int Seen { get; private set; }

        private double Now => clock.Elapsed.TotalSeconds;

        public void Run()
        {
            for (int i = 0; i < Riders; i++)
            {
                _seen[i] = [];
                _links[i] = new DelayLink(IPEndPoint.Parse(address), TimeSpan.FromMilliseconds(AddedLatencyMs), IPAddress.Parse($"127.0.2.{i + (int)_spacing % 200 + 1}"));
                _clients[i] = new OnlineRoomClient(
                    new RoomClientSettings { ServerAddress = _links[i].Address, StreamSendRate = GameHost.StreamSendRate, DisconnectTimeout = TimeSpan.FromSeconds(10) },
                    manualMode: true, clockMs: () => clock.ElapsedMilliseconds)
                {
                    NickName = $"piloto{i}",
                    ObjectFactory = new Factory(this, i),
                    CountBytes = true,
                };
                _clients[i].Connect();
            }

            BenchRoom.SeatAll(_clients, RoomName, Riders, () => _seen.All(s => s.Count >= Riders), clock, SetUpLimit);
            Seen = _seen.Min(s => s.Count(r => !r.Mine));

            // Settle, then measure: every client shows every other rider at 60 frames a second.
            Drive(TimeSpan.FromSeconds(2));
            long sent0 = _clients.Sum(c => c.BytesSent), received0 = _clients.Sum(c => c.BytesReceived);
            var start = clock.Elapsed;
            _measuring = true;
            Drive(Window);
            _measuring = false;
            double seconds = (clock.Elapsed - start).TotalSeconds;
            BytesSentPerSecond = (_clients.Sum(c => c.BytesSent) - sent0) / seconds / Riders;
            BytesReceivedPerSecond = (_clients.Sum(c => c.BytesReceived) - received0) / seconds / Riders;
            foreach (var c in _clients) c.Dispose();
            foreach (var l in _links) l.Dispose();
        }

        private void Drive(TimeSpan span)
        {
            var end = clock.Elapsed + span;
            double nextFrame = Now;
            while (clock.Elapsed < end)
            {
                foreach (var c in _clients) c.Poll();
                double now = Now;
                if (now >= nextFrame)
                {
                    nextFrame += 1.0 / 60.0;
                    foreach (var seen in _seen)
                        foreach (var rider in seen)
                            if (!rider.Mine) rider.Show(now);
                }
                pause.Wait(1);
            }
        }

        private sealed class Factory(Room room, int client) : INetworkObjectFactory
        {
            public int ViewCountOf(string templateName) => 1;

            public IReadOnlyList<INetworkViewTarget> CreateObject(NetworkObjectInfo info)
            {
                var rider = new Rider(room, info.OwnerActorNumber - 1, info.OwnerActorNumber == room._clients[client].LocalPlayer?.ActorNumber);
                room._seen[client].Add(rider);
                return [rider];
            }

            public void DestroyObject(NetworkObjectInfo info)
            {
            }
        }

        /// <summary>One client's copy of one rider: the owner's writes the game's record, the others show it.</summary>
        private sealed class Rider(Room room, int index, bool mine) : INetworkViewTarget
        {
            private readonly TransformInterpolator _shown = new() { Delay = JogadorOnline.AtrasoPadrao };
            private int _updates;

            public bool Mine => mine;

            public bool StreamsState => true;

            public void OnReplicatedCall(string name, IReadOnlyList<object> arguments, RoomPlayer? sender)
            {
            }

            public void OnStreamState(NetStateStream stream)
            {
                double now = room.Now;
                if (stream.IsWriting)
                {
                    var (p, q) = Path(index, now, room._spacing);
                    // As the game decides: every update near another rider, fewer far from all.
                    float nearest = float.PositiveInfinity;
                    for (int k = 0; k < Riders; k++)
                        if (k != index) nearest = MathF.Min(nearest, Vector3.Distance(p, Path(k, now, room._spacing).Position));
                    if (!PoseRecord.Due(_updates++, nearest)) return;
                    new PoseRecord { SentAtMs = (int)(now * 1000), MotoPosition = p, MotoRotation = q, Seated = true, Grounded = true }.Write(stream);
                    return;
                }
                if (!PoseRecord.TryRead(stream, out var pose)) return;
                if (room._measuring) room.TripMs.Add(now * 1000 - pose.SentAtMs);
                _shown.Add(pose.SentAtMs / 1000.0, now, pose.MotoPosition, pose.MotoRotation);
            }

            public void Show(double now)
            {
                if (!_shown.TrySample(now, out var position, out _) || !room._measuring) return;
                double standsFor = _shown.ShownSenderTime(now);
                room.ErrorM.Add(Vector3.Distance(position, Path(index, standsFor, room._spacing).Position));
                room.BehindMs.Add((now - standsFor) * 1000);
            }
        }
    }

    internal sealed class Samples
    {
        private readonly List<double> _values = [];

        public void Add(double v) => _values.Add(v);

        public double Percentile(double p)
        {
            if (_values.Count == 0) return double.NaN;
            _values.Sort();
            return _values[Math.Clamp((int)(p * (_values.Count - 1)), 0, _values.Count - 1)];
        }
    }
}
