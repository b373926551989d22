using System.Diagnostics;
using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Rooms;

/// <summary>
/// The whole room service without its transport: the sessions, one lobby per game version, and
/// the rooms. A transport hands it connection requests, message bytes and disconnections; it
/// answers through <see cref="IServerTransport"/>.
/// </summary>
/// <remarks>
/// Single-threaded: the thread that calls one method must call them all (the server loop, or a
/// test). Nothing it is given makes it throw: a message that cannot be read is dropped and
/// counted, and a client that keeps sending such messages is disconnected.
/// </remarks>
internal sealed partial class RoomHost
{
    private readonly IServerTransport _transport;
    private readonly Func<long> _clockMs;
    private readonly Dictionary<int, ClientSession> _sessions = [];
    private readonly Dictionary<string, Lobby> _lobbies = new(StringComparer.Ordinal);
    private readonly List<Room> _streaming = [];
    private readonly Dictionary<string, AddressRecord> _addresses = new(StringComparer.Ordinal);
    private readonly List<ClientSession> _backlogged = [];
    private readonly List<ClientSession> _away = [];
    private readonly List<int> _tooSlow = [];
    private long _nextSweepMs;
    private long _keptBytes;
    private long _directoryVersion;
    private readonly Cluster.RoomPlacement _placement = new();
    private int _publishedSessions;

    /// <summary>Waiting packets above which a client's queue counts as not draining (one window's worth).</summary>
    internal const int StalledQueueLength = 64;

    /// <summary>Most game versions served at once: each has its own lobby.</summary>
    internal const int MaxLobbies = 32;

    public RoomHost(RoomServerSettings settings, IServerTransport transport, Func<long>? clockMs = null)
    {
        Settings = settings;
        _transport = transport;
        _clockMs = clockMs ?? StopwatchMs;
    }

    public RoomServerSettings Settings { get; }

    public ServerStats Stats { get; } = new();

    /// <summary>Scratch writer for the message being sent; every send goes out before the next message is written.</summary>
    internal WireWriter Writer { get; } = new(1024);

    public int SessionCount => _sessions.Count;

    /// <summary>Clients whose connection dropped in a room and whose place is kept for them.</summary>
    public int AwayCount => _away.Count;

    /// <summary>Bytes of recent messages kept per client in a room, to send again after it comes back on a new connection.</summary>
    internal const int ResendLogBytes = 64 * 1024;

    public int RoomCount
    {
        get
        {
            int count = 0;
            foreach (var lobby in _lobbies.Values)
                count += lobby.RoomCount;
            return count;
        }
    }

    internal long NowMs => _clockMs();

    /// <summary>
    /// What this node knows of the other nodes of its cluster (see <see cref="Cluster.ClusterNode.View"/>); null on a
    /// server of its own. Read at every tick; the lobbies take the other nodes' rooms when the view changes.
    /// </summary>
    internal Func<Cluster.DirectoryView>? Directory { get; set; }

    private Cluster.DirectoryView View => Directory?.Invoke() ?? Cluster.DirectoryView.Empty;

    /// <summary>This node's state for the cluster's directory: its clients and its visible rooms.</summary>
    internal Cluster.NodeState DirectoryState(string nodeId, string address)
    {
        var rooms = new List<Cluster.DirectoryRoom>();
        foreach (var lobby in _lobbies.Values)
        {
            foreach (var entry in lobby.OwnListing())
                rooms.Add(new Cluster.DirectoryRoom(lobby.GameVersion, entry));
        }
        _publishedSessions = _sessions.Count;
        return new Cluster.NodeState(nodeId, address, _sessions.Count, rooms, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// This node's players to weigh against the other nodes' when placing a room: as the directory last had them (the
    /// others' counts are as old) plus the client asking, at most those connected now. Weighing the live count against
    /// counts a heartbeat old would make every node look busiest while players pour in, and send rooms away for nothing.
    /// </summary>
    private int PlacementPlayers => Math.Min(_sessions.Count, _publishedSessions + 1);

    private void SyncDirectory()
    {
        var view = View;
        if (view.Version == _directoryVersion)
            return;
        _directoryVersion = view.Version;
        foreach (var lobby in _lobbies.Values)
            lobby.SyncRemote(view.RoomsOf(lobby.GameVersion));
    }

    /// <summary>Bytes of kept calls held by every room together.</summary>
    internal long KeptBytes => _keptBytes;

    internal void AddKeptBytes(long bytes) => _keptBytes += bytes;

    /// <summary>
    /// Decides on a connection request from its data. Returns null and the greeting when the
    /// client may connect, else the reason to give it.
    /// </summary>
    public CloseReason? Admit(ReadOnlySpan<byte> requestData, string address, out ClientHello hello)
    {
        if (!ClientHello.TryRead(requestData, out hello, out var reason))
            return reason;
        if (Settings.AppId.Length > 0 && hello.AppId != Settings.AppId)
            return CloseReason.WrongAppId;
        if (_sessions.Count >= Settings.MaxClients)
            return CloseReason.ServerFull;
        if (_addresses.TryGetValue(address, out var record))
        {
            if (record.RefusedUntilMs > NowMs)
                return CloseReason.ProtocolViolation;
            if (record.Connections >= Settings.MaxClientsPerAddress)
                return CloseReason.TooManyConnections;
        }
        if (!_lobbies.ContainsKey(hello.GameVersion) && _lobbies.Count >= MaxLobbies)
            return CloseReason.VersionMismatch;
        return null;
    }

    /// <summary>Opens a session for an admitted client and welcomes it to the master.</summary>
    public void Open(int sessionId, ClientHello hello, string address)
    {
        if (_sessions.ContainsKey(sessionId))
            return;
        long now = NowMs;
        if (!_addresses.TryGetValue(address, out var record))
        {
            record = new AddressRecord(address, Settings, now);
            _addresses.Add(address, record);
        }
        record.Connections++;
        record.LastUsedMs = now;
        if (!_lobbies.TryGetValue(hello.GameVersion, out var lobby))
        {
            lobby = new Lobby(this, hello.GameVersion);
            _lobbies.Add(hello.GameVersion, lobby);
            lobby.SyncRemote(View.RoomsOf(hello.GameVersion));
        }
        var session = new ClientSession(sessionId, TextRules.Clean(hello.Nickname, ProtocolInfo.MaxNicknameLength), lobby, record, Settings, now);
        _sessions.Add(sessionId, session);
        lobby.SessionCount++;
        new WelcomeMessage(ProtocolInfo.Version, (byte)Settings.DefaultMaxPlayers).Write(Writer);
        Send(session, Delivery.Reliable);
    }

    /// <summary>
    /// The transport lost the session (the client left, timed out, or was closed). With <paramref name="keepPlace"/>
    /// (the connection dropped rather than being ended) a client in a room keeps its place there for the rejoin
    /// grace: its actor, objects and kept calls stay, the others simply stop hearing from it.
    /// </summary>
    public void Close(int sessionId, bool keepPlace = false)
    {
        if (!_sessions.Remove(sessionId, out var session))
            return;
        session.Closed = true;
        if (keepPlace && session.Room is not null && session.RejoinToken is not null && Settings.RejoinGrace > TimeSpan.Zero)
        {
            session.Away = true;
            session.AwayUntilMs = NowMs + (long)Settings.RejoinGrace.TotalMilliseconds;
            _away.Add(session);
            Stats.CountAway();
            Release(session);
            return;
        }
        session.Room?.Leave(session, tellLeaver: false);
        session.Lobby.Leave(session);
        Release(session);
    }

    // What a session holds only while it has a connection.
    private void Release(ClientSession session)
    {
        session.Lobby.SessionCount--;
        session.Deferred.Clear();
        session.DeferredBytes = 0;
        session.Address.Connections--;
        session.Address.LastUsedMs = NowMs;
    }

    /// <summary>Gives a client that entered a room its rejoin token; what it is sent from now on is kept to send again.</summary>
    internal void GiveRejoinTicket(ClientSession session)
    {
        if (Settings.RejoinGrace <= TimeSpan.Zero)
            return;
        session.RejoinToken = System.Security.Cryptography.RandomNumberGenerator.GetBytes(ProtocolInfo.RejoinTokenLength);
        session.Resend = null;
        new RejoinTicketMessage(session.RejoinToken, (int)Settings.RejoinGrace.TotalMilliseconds).Write(Writer);
        Send(session, Delivery.Reliable);
        session.Resend = new ResendLog(ResendLogBytes);
        // The request being handled, which seats the client, is counted as it completes: it makes this 0.
        session.HandledSinceTicket = -1;
    }

    /// <summary>The session left its room: no place to get back any more.</summary>
    internal static void TearUpRejoinTicket(ClientSession session)
    {
        session.RejoinToken = null;
        session.Resend = null;
    }

    // A client on a new connection asks for the place of an earlier one. The token is compared in constant time with
    // every ticket held; a refusal is answered, and a wrong token is charged like any refused request.
    private void Rejoin(ClientSession fresh, RejoinMessage request)
    {
        var kept = FindByToken(request.Token);
        if (kept is null || kept == fresh || fresh.Room is not null || kept.Lobby != fresh.Lobby
            || kept.Resend is not { } resend || !resend.Covers(request.Received))
        {
            Stats.CountRejoinRefused();
            Writer.Begin(MessageType.RejoinRefused);
            Send(fresh, Delivery.Reliable);
            if (kept is null)
                Refused(fresh, weight: 1);
            return;
        }

        if (kept.Away)
        {
            _away.Remove(kept);
        }
        else
        {
            // Its old connection has not timed out here yet, but the client has already given it up.
            _sessions.Remove(kept.Id);
            _transport.Close(kept.Id, CloseReason.Rejoined);
            Release(kept);
        }

        // The new connection carries on as the kept session: the fresh one goes, its connection stays counted.
        _sessions.Remove(fresh.Id);
        fresh.Closed = true;
        fresh.Lobby.Leave(fresh);
        fresh.Lobby.SessionCount--;
        fresh.Deferred.Clear();
        fresh.DeferredBytes = 0;

        kept.Id = fresh.Id;
        kept.Address = fresh.Address;
        kept.Away = false;
        kept.Closed = false;
        kept.LastHeardMs = NowMs;
        kept.StalledSinceMs = 0;
        kept.Lobby.SessionCount++;
        _sessions.Add(kept.Id, kept);
        Stats.CountRejoined();

        new RejoinedMessage(kept.ActorNumber, kept.HandledSinceTicket).Write(Writer);
        _transport.Send(kept.Id, Writer.Written, Delivery.Reliable);
        foreach (byte[] message in resend.From(request.Received))
            _transport.Send(kept.Id, message, Delivery.Reliable);
    }

    private ClientSession? FindByToken(byte[] token)
    {
        ClientSession? found = null;
        foreach (var session in _sessions.Values)
        {
            if (session.RejoinToken is { } held && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(held, token))
                found = session;
        }
        foreach (var session in _away)
        {
            if (session.RejoinToken is { } held && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(held, token))
                found = session;
        }
        return found;
    }

    // Places kept longer than the grace are given up: the others see the player leave.
    private void ExpireAway(long now)
    {
        for (int i = _away.Count - 1; i >= 0; i--)
        {
            var session = _away[i];
            if (now < session.AwayUntilMs)
                continue;
            _away.RemoveAt(i);
            session.Away = false;
            session.Room?.Leave(session, tellLeaver: false);
        }
    }

    /// <summary>
    /// The transport holds more for the session than <see cref="RoomServerSettings.MaxQueuedPackets"/>:
    /// it is disconnected at the next <see cref="Tick"/> (not at once: the caller may be in the middle
    /// of sending to a whole room).
    /// </summary>
    internal void TooSlow(int sessionId)
    {
        if (!_tooSlow.Contains(sessionId))
            _tooSlow.Add(sessionId);
    }

    /// <summary>Time-driven work: stream relays and room-list updates. Call it often (every loop of the server).</summary>
    public void Tick()
    {
        long now = NowMs;
        DropSlowSessions();
        RunDeferred();
        if (now >= _nextSweepMs)
        {
            _nextSweepMs = now + 250;
            Sweep(now);
            ExpireAway(now);
        }

        long flushAfter = (long)Settings.StreamFlushInterval.TotalMilliseconds;
        for (int i = _streaming.Count - 1; i >= 0; i--)
        {
            var room = _streaming[i];
            if (room.HasPendingStreams && now - room.PendingSinceMs < flushAfter)
                continue;
            room.FlushStreams();
            room.QueuedForFlush = false;
            _streaming.RemoveAt(i);
        }

        SyncDirectory();
        long interval = (long)Settings.RoomListInterval.TotalMilliseconds;
        List<string>? idle = null;
        foreach (var lobby in _lobbies.Values)
        {
            lobby.Flush(now, interval);
            if (lobby.IsIdle)
                (idle ??= []).Add(lobby.GameVersion);
        }
        if (idle is not null)
        {
            foreach (string version in idle)
                _lobbies.Remove(version);
        }
    }

    /// <summary>Handles one message from a session. Never throws.</summary>
    public void Receive(int sessionId, ReadOnlySpan<byte> data)
    {
        if (!_sessions.TryGetValue(sessionId, out var session))
            return;
        Stats.CountReceived();
        session.LastHeardMs = NowMs;
        // A reliable message never overtakes one that waits for the allowance: order holds.
        if (session.Deferred.Count > 0 && IsOrdered(data))
            Defer(session, data);
        else if (Handle(session, data) == Outcome.Deferred)
            Defer(session, data);
        else
            CountHandled(session, data);
        DropSlowSessions();
    }

    // A client in a room counts what it sends, as the server counts what it handled, for a rejoin to resend the rest.
    private static void CountHandled(ClientSession session, ReadOnlySpan<byte> data)
    {
        if (session.RejoinToken is not null && data.Length > 0 && RejoinCounting.CountsFromClient((MessageType)data[0]))
            session.HandledSinceTicket++;
    }

    // Streams and keep-alives travel unordered and are never held back.
    private static bool IsOrdered(ReadOnlySpan<byte> data) =>
        data.Length > 0 && (MessageType)data[0] is not (MessageType.Stream or MessageType.KeepAlive);

    private Outcome Handle(ClientSession session, ReadOnlySpan<byte> data)
    {
        try
        {
            var outcome = Dispatch(session, data);
            if (outcome == Outcome.Unreadable)
            {
                Stats.CountMalformed();
                Violation(session, 1);
            }
            return outcome;
        }
        catch (Exception)
        {
            // A fault of ours must not take the server down; the client is charged as for
            // garbage, since it is what it sent that led here.
            Stats.CountFault();
            Violation(session, 1);
            return Outcome.Done;
        }
    }

    private void Defer(ClientSession session, ReadOnlySpan<byte> data)
    {
        if (session.Closed)
            return;
        Stats.CountRateLimited();
        if (session.Deferred.Count >= Settings.MaxDeferredMessages || session.DeferredBytes + data.Length > Settings.MaxDeferredBytes)
        {
            // Far more than any backlog of resent messages: the client floods.
            Stats.CountKicked();
            KickForMisbehaviour(session);
            return;
        }
        if (session.Deferred.Count == 0)
            _backlogged.Add(session);
        session.Deferred.Enqueue(data.ToArray());
        session.DeferredBytes += data.Length;
    }

    // Handles waiting messages, oldest first, while the sessions' allowances last.
    private void RunDeferred()
    {
        for (int i = _backlogged.Count - 1; i >= 0; i--)
        {
            var session = _backlogged[i];
            while (!session.Closed && session.Deferred.TryPeek(out var message))
            {
                if (Handle(session, message) == Outcome.Deferred)
                    break;
                CountHandled(session, message);
                session.Deferred.Dequeue();
                session.DeferredBytes -= message.Length;
            }
            if (session.Closed || session.Deferred.Count == 0)
                _backlogged.RemoveAt(i);
        }
    }

    private void DropSlowSessions()
    {
        if (_tooSlow.Count == 0)
            return;
        foreach (int sessionId in _tooSlow.ToArray())
        {
            if (_sessions.TryGetValue(sessionId, out var session))
            {
                Stats.CountTooSlow();
                Kick(session, CloseReason.TooSlow);
            }
        }
        _tooSlow.Clear();
    }

    // Drops silent clients and clients whose queue never drains, and forgets addresses that hold
    // nothing and whose allowance is whole again.
    private void Sweep(long now)
    {
        long idleMs = (long)Settings.IdleTimeout.TotalMilliseconds;
        long stalledMs = (long)Settings.StalledClientTimeout.TotalMilliseconds;
        List<(ClientSession, CloseReason)>? dropped = null;
        foreach (var session in _sessions.Values)
        {
            if (now - session.LastHeardMs > idleMs)
            {
                (dropped ??= []).Add((session, CloseReason.Idle));
                continue;
            }
            // One window of packets in flight and as many waiting is a healthy client catching up.
            if (_transport.QueuedPackets(session.Id) <= StalledQueueLength)
                session.StalledSinceMs = 0;
            else if (session.StalledSinceMs == 0)
                session.StalledSinceMs = now;
            else if (now - session.StalledSinceMs > stalledMs)
                (dropped ??= []).Add((session, CloseReason.TooSlow));
        }
        if (dropped is not null)
        {
            foreach (var (session, reason) in dropped)
            {
                if (reason == CloseReason.Idle)
                    Stats.CountIdleDropped();
                else
                    Stats.CountTooSlow();
                Kick(session, reason);
            }
        }

        double refillMs = Settings.PasswordRatePerAddress.Burst / Math.Max(0.001, Settings.PasswordRatePerAddress.PerSecond) * 1000;
        List<string>? forgotten = null;
        foreach (var record in _addresses.Values)
        {
            if (record.Connections == 0 && record.Rooms == 0 && now - record.LastUsedMs > refillMs)
                (forgotten ??= []).Add(record.Address);
        }
        if (forgotten is not null)
        {
            foreach (string address in forgotten)
                _addresses.Remove(address);
        }
    }

    private void Kick(ClientSession session, CloseReason reason)
    {
        if (session.Closed)
            return;
        _transport.Close(session.Id, reason);
        Close(session.Id);
    }

    /// <summary>A room has stream records waiting; <see cref="Tick"/> relays them when their interval is up.</summary>
    internal void StreamsWaiting(Room room)
    {
        if (room.QueuedForFlush)
            return;
        room.QueuedForFlush = true;
        _streaming.Add(room);
    }

    internal void Send(ClientSession session, Delivery delivery) => Send(session, Writer.Written, delivery);

    internal void Send(ClientSession session, ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (delivery == Delivery.Reliable && (session.Away || !session.Closed))
            session.Resend?.Add(message);
        if (!session.Closed)
            _transport.Send(session.Id, message, delivery);
    }

    /// <summary>A request was readable but not acceptable (limits, bad template): drop it and charge a little.</summary>
    internal void Refused(ClientSession session, double weight)
    {
        Stats.CountMalformed();
        Violation(session, weight);
    }

    internal void NotOwner(ClientSession session)
    {
        Stats.CountNotOwner();
        Violation(session, 0.1);
    }

    private void Violation(ClientSession session, double weight)
    {
        if (session.Closed)
            return;
        long now = NowMs;
        double drained = (now - session.ViolationsAtMs) / 1000.0;
        session.ViolationsAtMs = now;
        session.Violations = Math.Max(0, session.Violations - drained) + weight;
        if (session.Violations <= Settings.ViolationLimit)
            return;
        Stats.CountKicked();
        KickForMisbehaviour(session);
    }

    private void KickForMisbehaviour(ClientSession session)
    {
        long until = NowMs + (long)Settings.KickCooldown.TotalMilliseconds;
        session.Address.RefusedUntilMs = until;
        session.Address.LastUsedMs = Math.Max(session.Address.LastUsedMs, until);
        Kick(session, CloseReason.ProtocolViolation);
    }

    private static long StopwatchMs() => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;
}
