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
    /// Decides on a connection request from its data. Returns null and the greeting when the
    /// client may connect, else the reason to give it.
    /// </summary>
    public CloseReason? Admit(ReadOnlySpan<byte> requestData, out ClientHello hello)
    {
        if (!ClientHello.TryRead(requestData, out hello, out var reason))
            return reason;
        if (Settings.AppId.Length > 0 && hello.AppId != Settings.AppId)
            return CloseReason.WrongAppId;
        if (_sessions.Count >= Settings.MaxClients)
            return CloseReason.ServerFull;
        if (!_lobbies.ContainsKey(hello.GameVersion) && _lobbies.Count >= MaxLobbies)
            return CloseReason.VersionMismatch;
        return null;
    }

    /// <summary>Opens a session for an admitted client and welcomes it to the master.</summary>
    public void Open(int sessionId, ClientHello hello)
    {
        if (_sessions.ContainsKey(sessionId))
            return;
        if (!_lobbies.TryGetValue(hello.GameVersion, out var lobby))
        {
            lobby = new Lobby(this, hello.GameVersion);
            _lobbies.Add(hello.GameVersion, lobby);
        }
        var session = new ClientSession(sessionId, TextRules.Clean(hello.Nickname, ProtocolInfo.MaxNicknameLength), lobby, Settings, NowMs);
        _sessions.Add(sessionId, session);
        lobby.SessionCount++;
        new WelcomeMessage(ProtocolInfo.Version, (byte)Settings.DefaultMaxPlayers).Write(Writer);
        Send(session, Delivery.Reliable);
    }

    /// <summary>The transport lost the session (the client left, timed out, or was closed).</summary>
    public void Close(int sessionId)
    {
        if (!_sessions.Remove(sessionId, out var session))
            return;
        session.Closed = true;
        session.Room?.Leave(session, tellLeaver: false);
        session.Lobby.Leave(session);
        session.Lobby.SessionCount--;
    }

    /// <summary>Time-driven work: stream relays and room-list updates. Call it often (every loop of the server).</summary>
    public void Tick()
    {
        long now = NowMs;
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
        try
        {
            if (!Dispatch(session, data))
            {
                Stats.CountMalformed();
                Violation(session, 1);
            }
        }
        catch (Exception)
        {
            // A fault of ours must not take the server down; the client is charged as for
            // garbage, since it is what it sent that led here.
            Stats.CountFault();
            Violation(session, 1);
        }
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

    private void RateLimited(ClientSession session)
    {
        Stats.CountRateLimited();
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
        _transport.Close(session.Id, CloseReason.ProtocolViolation);
        Close(session.Id);
    }

    private static long StopwatchMs() => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;
}
