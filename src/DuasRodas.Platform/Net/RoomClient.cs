using System.Diagnostics;
using System.Numerics;
using DuasRodas.Protocol;

namespace DuasRodas.Platform.Net;

/// <summary>
/// The room client's logic, shared by every transport: connection state, lobby, room,
/// networked objects, views, replicated calls and state streams. A transport subclass only opens,
/// sends, polls and closes.
/// </summary>
/// <remarks>
/// Main thread only (see <see cref="IRoomClient"/>). Callbacks run inside <see cref="Poll"/>; an
/// exception thrown by one is caught, reported through <see cref="CallbackFailed"/>, and the
/// client carries on with the next. Messages from the server that cannot be read are counted
/// in <see cref="MalformedMessages"/> and ignored.
/// </remarks>
public abstract partial class RoomClient : IRoomClient, IDisposable
{
    private enum Link
    {
        Down,
        Connecting,
        Up,
    }

    private enum RoomPhase
    {
        None,
        Joining,
        In,
        Leaving,
    }

    private readonly Func<long> _clockMs;
    private readonly WireWriter _writer = new(512);
    private readonly WireWriter _streamWriter = new(1024);
    private readonly NetStateStream _stream = new();
    private readonly List<object> _targets = [];
    private readonly Queue<Action> _pending = new();
    private readonly Dictionary<int, NetworkObjectInfo> _objects = [];
    private readonly Dictionary<int, ViewSlot> _views = [];
    private readonly Dictionary<int, INetworkViewTarget> _sceneViews = [];
    private readonly List<ViewSlot> _streamingViews = [];
    private Link _link;
    private bool _inLobby;
    private RoomPhase _phase;
    private RoomInfo? _room;
    private RoomPlayer? _local;
    private string _nickName = string.Empty;
    private long _nextStreamAtMs;
    private long _lastSentMs;
    private long _phaseSinceMs;
    private bool _disposed;
    private byte[] _hello = [];
    private byte[]? _joinRequest;
    private int _redirects;
    private bool _redirecting;
    private byte[]? _rejoinToken;
    private int _rejoinGraceMs;
    private int _received;
    private bool _rejoining;
    private long _rejoinUntilMs;
    private long _nextRejoinAtMs;
    private DisconnectCause _droppedFor;
    private readonly Queue<byte[]> _sentLog = new();
    private int _sentFirst;
    private int _sentCount;
    private int _sentBytes;

    /// <summary>Bytes of the latest reliable messages kept to send again after a rejoin; older ones make way.</summary>
    private const int SentLogBytes = 64 * 1024;

    /// <summary>Creates a disconnected client.</summary>
    /// <param name="settings">The connection settings.</param>
    /// <param name="clockMs">Milliseconds of a steady clock, for the stream send rate; the process clock when null.</param>
    protected RoomClient(RoomClientSettings settings, Func<long>? clockMs = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        _clockMs = clockMs ?? (() => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency);
    }

    /// <summary>Raised (on the main thread) when a callback, a factory or a view target threw; the client carries on.</summary>
    public event Action<Exception>? CallbackFailed;

    /// <inheritdoc/>
    public RoomClientSettings Settings { get; private set; }

    /// <inheritdoc/>
    public RoomClientState State => _rejoining ? RoomClientState.Reconnecting : _link switch
    {
        Link.Down => RoomClientState.Disconnected,
        Link.Connecting => RoomClientState.Connecting,
        _ => _phase switch
        {
            RoomPhase.Joining => RoomClientState.JoiningRoom,
            RoomPhase.In => RoomClientState.InRoom,
            RoomPhase.Leaving => RoomClientState.LeavingRoom,
            _ => _inLobby ? RoomClientState.InLobby : RoomClientState.ConnectedToMaster,
        },
    };

    /// <inheritdoc/>
    public bool IsConnected => _link == Link.Up && !_rejoining;

    /// <inheritdoc/>
    public bool OfflineMode => _link == Link.Down;

    /// <inheritdoc/>
    public bool InLobby => IsConnected && _inLobby;

    /// <inheritdoc/>
    public bool InRoom => IsConnected && _phase == RoomPhase.In;

    /// <inheritdoc/>
    public RoomInfo? CurrentRoom => InRoom ? _room : null;

    /// <inheritdoc/>
    public RoomPlayer? LocalPlayer => InRoom ? _local : null;

    /// <inheritdoc/>
    public INetworkObjectFactory? ObjectFactory { get; set; }

    /// <inheritdoc/>
    public IReadOnlyDictionary<int, NetworkObjectInfo> Objects => _objects;

    /// <summary>Messages from the server that could not be read and were ignored.</summary>
    public long MalformedMessages { get; private set; }

    /// <summary>Calls and stream records that arrived for views this client has no copy of.</summary>
    public long UndeliveredMessages { get; private set; }

    /// <summary>Replicated calls this client sent that the server refused to relay.</summary>
    public long RefusedCalls { get; private set; }

    /// <inheritdoc/>
    public bool IsServerResponding => IsConnected && !TransportSilent;

    /// <summary>Raised (on the main thread) when a dropped connection got its place in the room back.</summary>
    public event Action? Rejoined;

    /// <inheritdoc/>
    public string NickName
    {
        get => _nickName;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _nickName = value;
            if (_link != Link.Up)
                return;
            new TextMessage(MessageType.SetNickname, TextRules.Clean(value, ProtocolInfo.MaxNicknameLength)).Write(_writer);
            Send(Delivery.Reliable);
        }
    }

    /// <inheritdoc/>
    public bool Connect()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_link != Link.Down)
            return false;
        new ClientHello(ProtocolInfo.Version, Settings.AppId, Settings.GameVersion, TextRules.Clean(_nickName, ProtocolInfo.MaxNicknameLength))
            .Write(_writer);
        byte[] hello = _writer.ToArray();
        _hello = hello;
        _link = Link.Connecting;
        if (OpenTransport(hello))
            return true;
        _link = Link.Down;
        return false;
    }

    /// <inheritdoc/>
    public void Disconnect()
    {
        if (_link == Link.Down && !_rejoining)
            return;
        _rejoining = false;
        _rejoinToken = null;
        CloseTransport();
        _link = Link.Down;
        _inLobby = false;
        var dropped = DetachRoom();
        _pending.Enqueue(() =>
        {
            DestroyCopies(dropped);
            Raise<IConnectionCallbacks>(c => c.OnDisconnected(DisconnectCause.ClientRequest));
        });
    }

    /// <inheritdoc/>
    public void SetAppId(AppIdKind kind, string appId)
    {
        ArgumentNullException.ThrowIfNull(appId);
        Settings = kind == AppIdKind.Voice ? Settings with { VoiceAppId = appId } : Settings with { AppId = appId };
    }

    /// <inheritdoc/>
    public void AddCallbackTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_targets.Contains(target))
            _targets.Add(target);
    }

    /// <inheritdoc/>
    public void RemoveCallbackTarget(object target) => _targets.Remove(target);

    /// <inheritdoc/>
    public bool JoinLobby()
    {
        if (_link != Link.Up || _phase != RoomPhase.None)
            return false;
        _writer.Begin(MessageType.JoinLobby);
        return Send(Delivery.Reliable);
    }

    /// <inheritdoc/>
    public bool LeaveLobby()
    {
        if (!InLobby)
            return false;
        _writer.Begin(MessageType.LeaveLobby);
        return Send(Delivery.Reliable);
    }

    /// <inheritdoc/>
    public bool CreateRoom(string name, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(options);
        if (options.MaxPlayers is < 0 or > byte.MaxValue)
            throw new ArgumentException("A room holds 0 (the server's default) to 255 players.", nameof(options));

        string? password = options.Password;
        var properties = new Dictionary<string, object>(StringComparer.Ordinal);
        if (options.CustomProperties is not null)
        {
            foreach (var (key, value) in options.CustomProperties)
            {
                if (key == ProtocolInfo.PasswordProperty)
                {
                    // The password travels only to the server, never as a property others can read.
                    password ??= value as string;
                    continue;
                }
                properties[key] = value;
            }
        }
        // Written first so that a bad value is refused the same way whether or not the client is connected.
        var lobbyProperties = options.LobbyProperties ?? [];
        new CreateRoomMessage(name, (byte)options.MaxPlayers, options.IsVisible, options.IsOpen, password,
            properties, lobbyProperties).Write(_writer);
        if (_link != Link.Up || _phase != RoomPhase.None)
            return false;
        if (RoomRules.CheckCreate(name, password, properties, lobbyProperties) is { } refused)
        {
            // The server would refuse it: answer as it would, without asking.
            RefuseLocally(RoomOperation.CreateRoom, refused);
            return true;
        }
        return StartJoining();
    }

    /// <inheritdoc/>
    public bool JoinRoom(string name, string? password = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_link != Link.Up || _phase != RoomPhase.None)
            return false;
        if (RoomRules.CheckJoin(name, password ?? string.Empty) is { } refused)
        {
            RefuseLocally(RoomOperation.JoinRoom, refused);
            return true;
        }
        new JoinRoomMessage(name, password ?? string.Empty).Write(_writer);
        return StartJoining();
    }

    /// <inheritdoc/>
    public bool LeaveRoom()
    {
        if (!InRoom)
            return false;
        _writer.Begin(MessageType.LeaveRoom);
        if (!Send(Delivery.Reliable))
            return false;
        _phase = RoomPhase.Leaving;
        _phaseSinceMs = _clockMs();
        return true;
    }

    /// <inheritdoc/>
    public bool SetRoomProperties(IReadOnlyDictionary<string, object> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (!InRoom || changes.Count == 0)
            return false;
        foreach (var (key, value) in changes)
        {
            if (RoomRules.CheckProperty(key, value) is not null)
                return false;
        }
        new PropertiesMessage(MessageType.SetRoomProperties, changes).Write(_writer);
        return Send(Delivery.Reliable);
    }

    /// <inheritdoc/>
    public bool Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0, IReadOnlyList<object>? data = null)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        new InstantiateMessage(templateName, position, rotation, group, 1, [.. data ?? []]).Write(_writer);
        if (!InRoom || RoomRules.CheckInstantiate(templateName, position, rotation, data ?? []) is not null)
            return false;
        int views = ObjectFactory?.ViewCountOf(templateName) ?? 1;
        if (views is < 1 or > ProtocolInfo.MaxViewsPerObject)
            return false;
        new InstantiateMessage(templateName, position, rotation, group, (byte)views, [.. data ?? []]).Write(_writer);
        return Send(Delivery.Reliable);
    }

    /// <inheritdoc/>
    public bool Destroy(int objectId)
    {
        if (!InRoom || !_objects.TryGetValue(objectId, out var info) || !info.IsMine)
            return false;
        new NumberMessage(MessageType.DestroyObject, objectId).Write(_writer);
        return Send(Delivery.Reliable);
    }

    /// <inheritdoc/>
    public bool SendCall(int viewId, string name, CallTarget target, params object[] arguments)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(arguments);
        new CallMessage(viewId, (WireTarget)target, name, arguments).Write(_writer);
        if (!InRoom || !MaySend(viewId) || RoomRules.CheckCall(name, arguments) is not null)
            return false;
        return Send(Delivery.Reliable);
    }

    /// <inheritdoc/>
    public void RegisterSceneView(int viewId, INetworkViewTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (viewId is < 1 or >= ProtocolInfo.FirstObjectViewId)
            throw new ArgumentOutOfRangeException(nameof(viewId), viewId, "Scene views have ids 1 to 999.");
        _sceneViews[viewId] = target;
    }

    /// <inheritdoc/>
    public void UnregisterSceneView(int viewId, INetworkViewTarget target)
    {
        if (_sceneViews.TryGetValue(viewId, out var bound) && bound == target)
            _sceneViews.Remove(viewId);
    }

    /// <inheritdoc/>
    public RoomPlayer? GetViewOwner(int viewId) =>
        _views.TryGetValue(viewId, out var slot) && _room is not null
            ? _room.Players.GetValueOrDefault(slot.Object.OwnerActorNumber)
            : null;

    /// <inheritdoc/>
    public bool IsMine(int viewId) => _views.TryGetValue(viewId, out var slot) && slot.Object.IsMine;

    /// <inheritdoc/>
    public void Poll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        while (_pending.TryDequeue(out var action))
            action();
        PollTransport();
        WatchForAGoneServer();
        TryRejoin();
        GiveUpOnUnansweredOperation();
        SendStreamsWhenDue();
        KeepAlive();
        FlushTransport();
    }

    /// <summary>Disconnects without callbacks and releases the transport.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (_link != Link.Down)
            CloseTransport();
        _link = Link.Down;
        DestroyCopies(DetachRoom());
        _pending.Clear();
        _disposed = true;
        ReleaseTransport();
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts connecting with the connection-request data <paramref name="hello"/>; false when it cannot start.</summary>
    protected abstract bool OpenTransport(byte[] hello);

    /// <summary>
    /// Sends one message to the server, reliable and ordered or newest-wins; false (nothing sent)
    /// when the connection cannot carry it (closed, or the server has gone silent).
    /// </summary>
    protected abstract bool SendToServer(ReadOnlySpan<byte> message, bool sequenced);

    /// <summary>True while the server has been silent longer than a live one ever is (see <see cref="RoomClientSettings.SilenceLimit"/>).</summary>
    protected virtual bool TransportSilent => false;

    /// <summary>Delivers what arrived: calls <see cref="OnTransportMessage"/> and <see cref="OnTransportClosed"/>.</summary>
    protected abstract void PollTransport();

    /// <summary>Ends the connection at the game's request (tell the server if possible); no event follows.</summary>
    protected abstract void CloseTransport();

    /// <summary>Pushes out what was sent during this poll.</summary>
    protected virtual void FlushTransport()
    {
    }

    /// <summary>Releases the transport for good (the client is being disposed).</summary>
    protected virtual void ReleaseTransport()
    {
    }

    /// <summary>A message arrived from the server. The bytes are valid during the call only.</summary>
    protected void OnTransportMessage(ReadOnlySpan<byte> message) => Handle(message);

    /// <summary>The connection ended for <paramref name="cause"/> (not at the game's request).</summary>
    protected void OnTransportClosed(DisconnectCause cause)
    {
        _redirecting = false;
        if (_link == Link.Down && !_rejoining)
            return;
        if (_rejoining)
        {
            _link = Link.Down;
            // A server that answers the new connection with a refusal, or a port nobody listens on, is gone for good.
            if (cause is not (DisconnectCause.Timeout or DisconnectCause.ConnectFailed))
                GiveUpRejoin(cause);
            return;
        }
        if (_phase == RoomPhase.In && _rejoinToken is not null && cause is DisconnectCause.Timeout or DisconnectCause.ConnectFailed)
        {
            // The connection dropped in a room: the service keeps the place for a while, so try to get it back.
            _link = Link.Down;
            _rejoining = true;
            _droppedFor = cause;
            long now = _clockMs();
            _rejoinUntilMs = now + _rejoinGraceMs;
            _nextRejoinAtMs = now;
            return;
        }
        _link = Link.Down;
        _inLobby = false;
        DestroyCopies(DetachRoom());
        Raise<IConnectionCallbacks>(c => c.OnDisconnected(cause));
    }

    /// <summary>
    /// Ends the connection as a network that failed would, without a word to the server (for tests of dropped
    /// connections); the client then behaves as on any dropped connection.
    /// </summary>
    public void DropConnection()
    {
        if (_link == Link.Down)
            return;
        AbandonTransport();
        OnTransportClosed(DisconnectCause.Timeout);
    }

    /// <summary>Closes the connection without telling the server (the default tells it).</summary>
    protected virtual void AbandonTransport() => CloseTransport();

    /// <summary>
    /// True once it is known that nothing listens at the server's address any more (the machine answered that the
    /// port is closed): the service stopped or crashed, as opposed to a network that lost packets for a while.
    /// </summary>
    protected virtual bool ServerPortClosed() => false;

    /// <summary>Forgets what <see cref="ServerPortClosed"/> learnt (a new connection starts).</summary>
    protected virtual void ForgetServerPort()
    {
    }

    // A silent server, or one the client is trying to get back to, is asked whether it still listens: a service that
    // crashed is given up at once, without waiting out the time-out or the rejoin grace.
    private void WatchForAGoneServer()
    {
        bool silent = _link == Link.Up && TransportSilent;
        if (!silent && !_rejoining)
        {
            ForgetServerPort();
            return;
        }
        if (!ServerPortClosed())
            return;
        ForgetServerPort();
        if (_rejoining)
        {
            GiveUpRejoin(DisconnectCause.ServerUnreachable);
            return;
        }
        CloseTransport();
        _link = Link.Down;
        _inLobby = false;
        _rejoinToken = null;
        DestroyCopies(DetachRoom());
        Raise<IConnectionCallbacks>(c => c.OnDisconnected(DisconnectCause.ServerUnreachable));
    }

    // Opens a new connection at once and again every second while the place is kept; gives up after the grace.
    private void TryRejoin()
    {
        if (!_rejoining)
            return;
        long now = _clockMs();
        if (now >= _rejoinUntilMs)
        {
            GiveUpRejoin(_droppedFor);
            return;
        }
        if (_link != Link.Down || now < _nextRejoinAtMs)
            return;
        _nextRejoinAtMs = now + ProtocolInfo.RejoinRetryIntervalMs;
        _link = Link.Connecting;
        if (!OpenTransport(_hello))
            _link = Link.Down;
    }

    private void GiveUpRejoin(DisconnectCause cause)
    {
        _rejoining = false;
        _rejoinToken = null;
        if (_link != Link.Down)
            CloseTransport();
        _link = Link.Down;
        _inLobby = false;
        DestroyCopies(DetachRoom());
        Raise<IConnectionCallbacks>(c => c.OnDisconnected(cause));
    }

    private bool Send(Delivery delivery) => SendWritten(_writer, delivery == Delivery.Sequenced);

    private bool SendWritten(WireWriter writer, bool sequenced)
    {
        if (!SendToServer(writer.Written, sequenced))
            return false;
        _lastSentMs = _clockMs();
        if (!sequenced && _rejoinToken is not null && !_rejoining && RejoinCounting.CountsFromClient((MessageType)writer.Written[0]))
            LogSent(writer.Written);
        return true;
    }

    // What was handed to the connection may be lost with it: kept, numbered, until the server says what it handled.
    private void LogSent(ReadOnlySpan<byte> message)
    {
        _sentLog.Enqueue(message.ToArray());
        _sentBytes += message.Length;
        _sentCount++;
        while (_sentBytes > SentLogBytes && _sentLog.Count > 0)
        {
            _sentBytes -= _sentLog.Dequeue().Length;
            _sentFirst++;
        }
    }

    private void StartSentLog()
    {
        _sentLog.Clear();
        _sentFirst = 0;
        _sentCount = 0;
        _sentBytes = 0;
    }

    // Back in the room: sends again what the server did not handle; false when some of it is no longer kept.
    private bool ResendFrom(int handled)
    {
        if (handled < _sentFirst || handled > _sentCount)
            return false;
        int number = _sentFirst;
        foreach (byte[] message in _sentLog)
        {
            if (number++ >= handled)
                SendToServer(message, sequenced: false);
        }
        _lastSentMs = _clockMs();
        return true;
    }

    private bool StartJoining()
    {
        if (!Send(Delivery.Reliable))
            return false;
        // Kept for a node of a cluster that sends the request on to the node the room belongs on.
        _joinRequest = _writer.ToArray();
        _redirects = 0;
        _phase = RoomPhase.Joining;
        _phaseSinceMs = _clockMs();
        return true;
    }

    // A request that breaks a limit both sides know: its failure callback comes in the next poll.
    private void RefuseLocally(RoomOperation operation, RoomFailure failure)
    {
        string text = RoomFailureText.Of(failure);
        _pending.Enqueue(() =>
        {
            if (operation == RoomOperation.CreateRoom)
                Raise<IMatchmakingCallbacks>(c => c.OnCreateRoomFailed(failure, text));
            else
                Raise<IMatchmakingCallbacks>(c => c.OnJoinRoomFailed(failure, text));
        });
    }

    // The server answers every create, join and leave; when no answer comes within the operation
    // time-out, the link is not working and the client lets it go rather than wait for good.
    private void GiveUpOnUnansweredOperation()
    {
        if (_link != Link.Up || _phase is not (RoomPhase.Joining or RoomPhase.Leaving))
            return;
        if (_clockMs() - _phaseSinceMs < (long)Settings.OperationTimeout.TotalMilliseconds)
            return;
        CloseTransport();
        _link = Link.Down;
        _inLobby = false;
        DestroyCopies(DetachRoom());
        Raise<IConnectionCallbacks>(c => c.OnDisconnected(DisconnectCause.Timeout));
    }

    // Tells the server this client is still there when nothing else went out for a while: the
    // server drops clients it does not hear from, such as a game that stopped polling.
    private void KeepAlive()
    {
        if (_link != Link.Up || _clockMs() - _lastSentMs < ProtocolInfo.KeepAliveIntervalMs)
            return;
        _writer.Begin(MessageType.KeepAlive);
        SendWritten(_writer, sequenced: false);
    }

    private bool MaySend(int viewId) =>
        viewId is > 0 and < ProtocolInfo.FirstObjectViewId
        || (_views.TryGetValue(viewId, out var slot) && slot.Object.IsMine);

    private void Raise<T>(Action<T> action)
        where T : class
    {
        if (_targets.Count == 0)
            return;
        foreach (object target in _targets.ToArray())
        {
            if (target is T typed && _targets.Contains(target))
                Guard(() => action(typed));
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    private void Report(Exception e)
    {
        if (CallbackFailed is { } handler)
            handler(e);
        else
            Console.Error.WriteLine($"Room service callback failed: {e}");
    }

    private sealed record ViewSlot(int ViewId, NetworkObjectInfo Object, INetworkViewTarget? Target);
}
