using System.Diagnostics;
using System.Numerics;
using DuasRodas.Bench.Online;
using DuasRodas.Game;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Net;
using DuasRodas.RoomService;
using DuasRodas.RoomService.Server;
using DuasRodas.TestSupport.Net;

namespace DuasRodas.Bench.BadNet;

/// <summary>
/// Twenty riders in one room over the real room server on loopback, every datagram through a bad link: 10 % lost and
/// held 150 ms ± 30 ms, each way. Each rider streams its pose as the game does and every second sends one kept
/// call and one chat line, both numbered. Every client shows every other rider through the game's interpolator.
/// Halfway through, one rider's connection drops and comes back. Reports the distance between the shown rider and the
/// owner's pose at the moment it stands for (p50, p99), the kept calls that arrived out of order, missing or twice,
/// the chat lines that arrived twice or not at all, and how long the dropped rider took to get its place back.
/// </summary>
/// <remarks>One thread drives the clients; bounded to about 45 s.</remarks>
[Bench("badnet")]
internal static class BadNetworkBench
{
    private const int Riders = 20;
    private const double Loss = 0.1;
    private const int MinDelayMs = 120;
    private const int MaxDelayMs = 180;
    private const int Dropped = 5;
    private const double CallInterval = 1.0;
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(12);
    private static readonly TimeSpan SetUpLimit = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(12);
    private static readonly TimeSpan QuietTime = TimeSpan.FromSeconds(1.5);

    public static void Run(Report report)
    {
        using var server = new RoomServer(new RoomServerSettings { Port = 0, BindAddress = "127.0.0.1", DefaultMaxPlayers = Riders, DisconnectTimeout = TimeSpan.FromSeconds(10) });
        server.Start();
        using var link = new BadLink(server.Port, Loss, TimeSpan.FromMilliseconds(MinDelayMs), TimeSpan.FromMilliseconds(MaxDelayMs));
        var run = new Ride(link, Stopwatch.StartNew());
        run.Go();
        report("badnet.riders", run.Seen, "riders in view");
        report("badnet.loss", Loss * 100, "% each way");
        report("badnet.latency", (MinDelayMs + MaxDelayMs) / 2.0, $"ms ± {(MaxDelayMs - MinDelayMs) / 2} each way");
        report("badnet.datagrams.lost", link.Lost, "datagrams");
        report("badnet.error.p50", run.ErrorM.Percentile(0.5), "m");
        report("badnet.error.p99", run.ErrorM.Percentile(0.99), "m");
        report("badnet.kept.sent", run.KeptSent, "calls");
        report("badnet.kept.delay.p50", run.CallDelayMs.Percentile(0.5), "ms");
        report("badnet.kept.delay.p99", run.CallDelayMs.Percentile(0.99), "ms");
        report("badnet.kept.order.violations", run.OrderViolations, "calls");
        report("badnet.kept.missing", run.KeptMissing, "calls");
        report("badnet.kept.twice", run.KeptTwice, "calls");
        report("badnet.kept.lost.at.drop", run.KeptLostAtDrop, "calls");
        report("badnet.chat.twice", run.ChatTwice, "lines");
        report("badnet.chat.missing", run.ChatMissing, "lines");
        report("badnet.drain", run.DrainSeconds, "s until quiet after the last call");
        report("badnet.rejoin.ms", run.RejoinMs, "ms");
        report("badnet.rejoin.same.actor", run.SameActor ? 1 : 0, "bool");
    }

    private sealed class Ride(BadLink link, Stopwatch clock)
    {
        private readonly OnlineRoomClient[] _clients = new OnlineRoomClient[Riders];
        private readonly List<Rider>[] _seen = new List<Rider>[Riders];
        private readonly int[] _ownView = new int[Riders];
        // What client c received from sender s, in arrival order: kept calls and chat lines.
        private readonly List<int>[,] _kept = new List<int>[Riders, Riders];
        private readonly List<int>[,] _chat = new List<int>[Riders, Riders];
        private readonly int[] _keptSentBy = new int[Riders];
        private readonly ManualResetEventSlim _pause = new(false);
        private bool _measuring;
        private int _sentEach;

        public OnlineRidersBench.Samples ErrorM { get; } = new();

        /// <summary>From a kept call's send to its arrival at each other rider (the dropped one left out).</summary>
        public OnlineRidersBench.Samples CallDelayMs { get; } = new();

        public int Seen { get; private set; }

        public long KeptSent { get; private set; }

        public long OrderViolations { get; private set; }

        public long KeptMissing { get; private set; }

        public long KeptTwice { get; private set; }

        /// <summary>Kept calls handed to a connection that then dropped before the server had them: nobody got them.</summary>
        public long KeptLostAtDrop { get; private set; }

        public long ChatTwice { get; private set; }

        public long ChatMissing { get; private set; }

        public double RejoinMs { get; private set; } = double.NaN;

        public bool SameActor { get; private set; }

        /// <summary>How long after the last call the last one arrived (within one quiet period).</summary>
        public double DrainSeconds { get; private set; }

        private double Now => clock.Elapsed.TotalSeconds;

        public void Go()
        {
            for (int i = 0; i < Riders; i++)
            {
                _seen[i] = [];
                for (int s = 0; s < Riders; s++)
                {
                    _kept[i, s] = [];
                    _chat[i, s] = [];
                }
                _clients[i] = new OnlineRoomClient(
                    new RoomClientSettings { ServerAddress = link.Address, StreamSendRate = GameHost.StreamSendRate, DisconnectTimeout = TimeSpan.FromSeconds(10) },
                    manualMode: true, clockMs: () => clock.ElapsedMilliseconds)
                {
                    NickName = $"piloto{i}",
                    ObjectFactory = new Factory(this, i),
                };
                _clients[i].RegisterSceneView(7, new Chat(this, i));
                _clients[i].Connect();
            }

            BenchRoom.SeatAll(_clients, "bench", Riders, () => _seen.All(s => s.Count >= Riders), clock, SetUpLimit);
            Seen = _seen.Min(s => s.Count(r => !r.Mine));

            Drive(TimeSpan.FromSeconds(2), calls: false);
            _measuring = true;
            Drive(Window, calls: true);
            _measuring = false;
            // Let what is still held, queued or being resent arrive before counting: until nothing new came for a while.
            var drainEnd = clock.Elapsed + DrainLimit;
            int heard = Heard();
            while (clock.Elapsed < drainEnd)
            {
                Drive(QuietTime, calls: false);
                int now = Heard();
                if (now == heard) break;
                heard = now;
            }
            DrainSeconds = (clock.Elapsed - drainEnd + DrainLimit).TotalSeconds;
            Count();
            foreach (var c in _clients) c.Dispose();
        }

        private void Drive(TimeSpan span, bool calls)
        {
            var start = clock.Elapsed;
            var end = start + span;
            double nextFrame = Now;
            double nextCall = Now;
            bool dropped = false;
            double droppedAt = 0;
            int actor = _clients[Dropped].LocalPlayer?.ActorNumber ?? 0;
            while (clock.Elapsed < end)
            {
                foreach (var c in _clients) c.Poll();
                double now = Now;
                if (calls && !dropped && clock.Elapsed - start > span / 2)
                {
                    dropped = true;
                    droppedAt = now;
                    _clients[Dropped].DropConnection();
                }
                if (dropped && double.IsNaN(RejoinMs) && _clients[Dropped].InRoom)
                {
                    RejoinMs = (now - droppedAt) * 1000;
                    SameActor = _clients[Dropped].LocalPlayer?.ActorNumber == actor;
                }
                if (calls && now >= nextCall)
                {
                    nextCall += CallInterval;
                    SendCalls();
                }
                if (now >= nextFrame)
                {
                    nextFrame += 1.0 / 60.0;
                    foreach (var seen in _seen)
                        foreach (var rider in seen)
                            if (!rider.Mine) rider.Show(now);
                }
                _pause.Wait(1);
            }
        }

        // Every rider that is in the room sends its next kept call and chat line; one that is away skips its turn,
        // as the game's buttons do nothing while it reconnects.
        private void SendCalls()
        {
            int n = _sentEach++;
            for (int i = 0; i < Riders; i++)
            {
                var c = _clients[i];
                if (!c.InRoom || _ownView[i] == 0) continue;
                if (c.SendCall(_ownView[i], "Parte", CallTarget.AllBuffered, i, n, (int)clock.ElapsedMilliseconds))
                {
                    KeptSent++;
                    _keptSentBy[i]++;
                }
                c.SendCall(7, "GetMessage", CallTarget.All, i, n);
            }
        }

        private int Heard()
        {
            int n = 0;
            foreach (var list in _kept) n += list.Count;
            foreach (var list in _chat) n += list.Count;
            return n;
        }

        private void Count()
        {
            for (int c = 0; c < Riders; c++)
            {
                for (int s = 0; s < Riders; s++)
                {
                    // Numbers the sender sent: the receiver's list must hold them once each, rising.
                    var sentBy = SentBy(s);
                    if (c == 0) KeptLostAtDrop += _keptSentBy[s] - sentBy.Count;
                    var kept = _kept[c, s];
                    for (int k = 1; k < kept.Count; k++)
                    {
                        if (kept[k] < kept[k - 1]) OrderViolations++;
                    }
                    KeptTwice += kept.Count - kept.Distinct().Count();
                    var chat = _chat[c, s];
                    ChatTwice += chat.Count - chat.Distinct().Count();
                    // Calls sent while the receiver was away are still delivered, once, after it comes back.
                    KeptMissing += sentBy.Except(kept).Count();
                    ChatMissing += sentBy.Except(chat).Count();
                }
            }
        }

        // What sender s actually sent, as every client, s included, received it (the sender hears its own calls).
        private HashSet<int> SentBy(int s)
        {
            var all = new HashSet<int>();
            for (int c = 0; c < Riders; c++)
                all.UnionWith(_kept[c, s]);
            return all;
        }

        private sealed class Chat(Ride run, int client) : INetworkViewTarget
        {
            public bool StreamsState => false;

            public void OnReplicatedCall(string name, IReadOnlyList<object> arguments, RoomPlayer? sender)
            {
                run._chat[client, (int)arguments[0]].Add((int)arguments[1]);
            }

            public void OnStreamState(NetStateStream stream)
            {
            }
        }

        private sealed class Factory(Ride run, int client) : INetworkObjectFactory
        {
            public int ViewCountOf(string templateName) => 1;

            public IReadOnlyList<INetworkViewTarget> CreateObject(NetworkObjectInfo info)
            {
                bool mine = info.OwnerActorNumber == run._clients[client].LocalPlayer?.ActorNumber;
                if (mine) run._ownView[client] = info.ObjectId;
                var rider = new Rider(run, client, info.OwnerActorNumber - 1, mine);
                run._seen[client].Add(rider);
                return [rider];
            }

            public void DestroyObject(NetworkObjectInfo info)
            {
            }
        }

        /// <summary>One client's copy of one rider: the owner's writes the game's record, the others show it.</summary>
        private sealed class Rider(Ride run, int client, int index, bool mine) : INetworkViewTarget
        {
            private readonly TransformInterpolator _shown = new() { Delay = JogadorOnline.AtrasoPadrao };

            public bool Mine => mine;

            public bool StreamsState => true;

            public void OnReplicatedCall(string name, IReadOnlyList<object> arguments, RoomPlayer? sender)
            {
                if (name != "Parte") return;
                run._kept[client, (int)arguments[0]].Add((int)arguments[1]);
                if (client != Dropped) run.CallDelayMs.Add(run.Now * 1000 - (int)arguments[2]);
            }

            public void OnStreamState(NetStateStream stream)
            {
                double now = run.Now;
                if (stream.IsWriting)
                {
                    var (p, q) = OnlineRidersBench.Path(index, now);
                    new PoseRecord { SentAtMs = (int)(now * 1000), MotoPosition = p, MotoRotation = q, Seated = true, Grounded = true }.Write(stream);
                    return;
                }
                if (!PoseRecord.TryRead(stream, out var pose)) return;
                _shown.Add(pose.SentAtMs / 1000.0, now, pose.MotoPosition, pose.MotoRotation);
            }

            public void Show(double now)
            {
                if (!_shown.TrySample(now, out var position, out _) || !run._measuring) return;
                double standsFor = _shown.ShownSenderTime(now);
                run.ErrorM.Add(Vector3.Distance(position, OnlineRidersBench.Path(index, standsFor).Position));
            }
        }
    }
}
