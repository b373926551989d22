using System.Security.Cryptography;
using System.Text;
using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Rooms;

/// <summary>
/// One room: its options, its actors in join order, its networked objects and its kept calls.
/// A state machine fed by the <see cref="RoomHost"/> with messages from actors; every answer goes
/// out through the host to actors, never to a socket.
/// </summary>
/// <remarks>
/// Only the server's thread touches a room. The password never leaves the room: the public
/// properties carry "password" with an empty value, which is all the lobby and the members see.
/// </remarks>
internal sealed class Room
{
    private readonly RoomHost _host;
    private readonly byte[]? _password;
    private readonly List<ClientSession> _members = [];
    private readonly List<NetworkObjectRecord> _objects = [];
    private readonly Dictionary<int, NetworkObjectRecord> _objectByView = [];
    private readonly List<KeptCall> _kept = [];
    // The kinds of call (view, name, first argument) seen while looking for the kept call that makes way.
    private readonly HashSet<(int, string, object?)> _later = [];
    private readonly WireWriter _pendingStreams = new(1024);
    private readonly List<PendingRecord> _pendingRecords = [];
    // Enough for a full room's updates over several flush intervals; beyond it they go at once.
    private const int MaxPendingRecords = 1024;

    private readonly AddressRecord _creator;
    private TokenBucket _passwordTries;
    private int _keptBytes;
    private bool _closed;
    private int _nextActor = 1;
    private int _nextViewId = ProtocolInfo.FirstObjectViewId;

    public Room(
        RoomHost host,
        Lobby lobby,
        AddressRecord creator,
        string name,
        int maxPlayers,
        bool isVisible,
        bool isOpen,
        string? password,
        Dictionary<string, object> properties,
        string[] lobbyProperties)
    {
        _host = host;
        Lobby = lobby;
        _creator = creator;
        creator.Rooms++;
        _passwordTries = new TokenBucket(host.Settings.PasswordRatePerRoom, host.NowMs);
        Name = name;
        Key = TextRules.NameKey(name);
        MaxPlayers = maxPlayers;
        IsVisible = isVisible;
        IsOpen = isOpen;
        _password = password is null ? null : Encoding.UTF8.GetBytes(password);
        Properties = properties;
        LobbyProperties = lobbyProperties;
    }

    public Lobby Lobby { get; }

    public string Name { get; }

    /// <summary>The name as rooms are compared (<see cref="TextRules.NameKey"/>).</summary>
    public string Key { get; }

    public int MaxPlayers { get; }

    public bool IsVisible { get; }

    public bool IsOpen { get; }

    public bool HasPassword => _password is not null;

    public Dictionary<string, object> Properties { get; }

    public string[] LobbyProperties { get; }

    public int PlayerCount => _members.Count;

    public IReadOnlyList<ClientSession> Members => _members;

    public IReadOnlyList<NetworkObjectRecord> Objects => _objects;

    public int KeptCallCount => _kept.Count;

    public int KeptBytes => _keptBytes;

    public RoomListEntry ListEntry()
    {
        var listed = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (string key in LobbyProperties)
        {
            if (Properties.TryGetValue(key, out object? value))
                listed[key] = value;
        }
        return new RoomListEntry(Name, (byte)_members.Count, (byte)MaxPlayers, IsOpen, listed);
    }

    /// <summary>
    /// Why <paramref name="session"/> cannot join with <paramref name="password"/> now, or null when
    /// it can. Every try at a protected room spends one of the address's and one of the room's
    /// allowance of guesses, right or wrong, so guessing is slow from one address and from many.
    /// </summary>
    public RoomFailure? RefuseJoin(ClientSession session, string password)
    {
        if (!IsOpen)
            return RoomFailure.RoomClosed;
        if (_members.Count >= MaxPlayers)
            return RoomFailure.RoomFull;
        if (_password is null)
            return null;
        long now = _host.NowMs;
        var address = session.Address;
        address.LastUsedMs = now;
        if (!address.PasswordTries.TryTake(_host.Settings.PasswordRatePerAddress, now)
            || !_passwordTries.TryTake(_host.Settings.PasswordRatePerRoom, now))
        {
            _host.Stats.CountPasswordLimited();
            return RoomFailure.RateLimited;
        }
        if (!CryptographicOperations.FixedTimeEquals(_password, Encoding.UTF8.GetBytes(password)))
            return RoomFailure.WrongPassword;
        return null;
    }

    /// <summary>
    /// Seats the session: it receives the room, then every existing object, then every kept call
    /// in order, all before any newer traffic; the others are told a player entered.
    /// </summary>
    public void Join(ClientSession session, bool created)
    {
        Lobby.Leave(session);
        int actor = _nextActor++;
        _members.Add(session);
        session.Room = this;
        session.ActorNumber = actor;

        _host.GiveRejoinTicket(session);
        var writer = _host.Writer;
        var actors = new List<(int, string)>(_members.Count);
        foreach (var member in _members)
            actors.Add((member.ActorNumber, member.Nickname));
        new JoinedRoomMessage(Name, created, actor, (byte)MaxPlayers, IsOpen, IsVisible, Properties, LobbyProperties, actors)
            .Write(writer);
        _host.Send(session, Delivery.Reliable);

        foreach (var record in _objects)
        {
            record.Created.Write(writer);
            _host.Send(session, Delivery.Reliable);
        }
        foreach (var kept in _kept)
            _host.Send(session, kept.Message, Delivery.Reliable);

        new ActorMessage(MessageType.PlayerEntered, actor, session.Nickname).Write(writer);
        SendToAll(Delivery.Reliable, except: session);
        Lobby.MarkChanged(this);
    }

    /// <summary>
    /// Removes the session with its objects and kept calls; the others are told it left (and drop
    /// its objects on their side). An empty room closes.
    /// </summary>
    public void Leave(ClientSession session, bool tellLeaver)
    {
        if (!_members.Remove(session))
            return;
        int actor = session.ActorNumber;
        session.Room = null;
        session.ActorNumber = 0;
        RoomHost.TearUpRejoinTicket(session);

        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            if (_objects[i].Owner == actor)
                RemoveObjectAt(i);
        }
        for (int i = _kept.Count - 1; i >= 0; i--)
        {
            if (_kept[i].Sender == actor)
                RemoveKeptAt(i);
        }
        // Its waiting stream records would reach the others after they were told it left.
        _pendingRecords.RemoveAll(r => r.Sender == actor);

        var writer = _host.Writer;
        if (tellLeaver)
        {
            writer.Begin(MessageType.LeftRoom);
            _host.Send(session, Delivery.Reliable);
        }
        if (_members.Count > 0)
        {
            new NumberMessage(MessageType.PlayerLeft, actor).Write(writer);
            SendToAll(Delivery.Reliable);
            Lobby.MarkChanged(this);
        }
        else
        {
            DropPending(0, 0);
            Lobby.Remove(this);
            if (!_closed)
            {
                _closed = true;
                _creator.Rooms--;
                _creator.LastUsedMs = _host.NowMs;
            }
        }
    }

    public void Rename(ClientSession session)
    {
        new ActorMessage(MessageType.NicknameChanged, session.ActorNumber, session.Nickname).Write(_host.Writer);
        SendToAll(Delivery.Reliable);
    }

    public void Instantiate(ClientSession session, InstantiateMessage message)
    {
        int owned = 0;
        foreach (var record in _objects)
        {
            if (record.Owner == session.ActorNumber)
                owned++;
        }
        if (message.ViewCount == 0 || message.ViewCount > ProtocolInfo.MaxViewsPerObject
            || owned >= _host.Settings.MaxObjectsPerActor
            || RoomRules.CheckInstantiate(message.Template, message.Position, message.Rotation, message.Data) is not null
            || _nextViewId > int.MaxValue - ProtocolInfo.MaxViewsPerObject)
        {
            _host.Refused(session, weight: 1);
            return;
        }

        int objectId = _nextViewId;
        _nextViewId += message.ViewCount;
        var created = new ObjectCreatedMessage(
            objectId, session.ActorNumber, message.Template, message.Position, message.Rotation,
            message.Group, message.ViewCount, CleanValues(message.Data, ProtocolInfo.MaxPropertyStringLength));
        var record2 = new NetworkObjectRecord(created);
        _objects.Add(record2);
        for (int i = 0; i < message.ViewCount; i++)
            _objectByView.Add(objectId + i, record2);

        created.Write(_host.Writer);
        SendToAll(Delivery.Reliable);
    }

    public void Destroy(ClientSession session, int objectId)
    {
        int index = _objects.FindIndex(o => o.ObjectId == objectId);
        if (index < 0 || _objects[index].Owner != session.ActorNumber)
        {
            _host.NotOwner(session);
            return;
        }
        RemoveObjectAt(index);
        new NumberMessage(MessageType.ObjectDestroyed, objectId).Write(_host.Writer);
        SendToAll(Delivery.Reliable);
    }

    /// <summary>
    /// Relays a call to every member, the sender included, stamped with the sender's actor
    /// number. Views of networked objects take calls from their owner only; scene views (ids
    /// below <see cref="ProtocolInfo.FirstObjectViewId"/>) belong to the room and take calls
    /// from any member.
    /// </summary>
    public void Call(ClientSession session, CallMessage message)
    {
        if (!MaySend(session, message.ViewId))
        {
            RefuseCall(session, message, RoomFailure.NotOwner);
            _host.NotOwner(session);
            return;
        }
        if (RoomRules.CheckCall(message.Name, message.Arguments) is { } refused)
        {
            RefuseCall(session, message, refused);
            _host.Refused(session, weight: 0.1);
            return;
        }

        var writer = _host.Writer;
        new CallRelayedMessage(session.ActorNumber, message.ViewId, message.Name,
            CleanValues(message.Arguments, ProtocolInfo.MaxStringArgumentLength)).Write(writer);
        if (message.Target == WireTarget.AllBuffered)
            Keep(session.ActorNumber, message.ViewId, writer.ToArray(), message.Name, message.Arguments.Length > 0 ? message.Arguments[0] : null);
        SendToAll(Delivery.Reliable);
        _host.Stats.CountCallRelayed();
    }

    /// <summary>
    /// Takes the stream records of views the sender owns (records of other views are dropped) to
    /// be relayed with the room's next <see cref="FlushStreams"/>. Returns false when the update
    /// cannot be read; then none of it is kept.
    /// </summary>
    public bool Stream(ClientSession session, ref WireReader reader)
    {
        if (!reader.TryReadByte(out byte count) || count > ProtocolInfo.MaxStreamRecords)
            return false;

        int rollback = _pendingStreams.Length;
        int rollbackCount = _pendingRecords.Count;
        int foreign = 0;
        for (int i = 0; i < count; i++)
        {
            if (!StreamRecords.TryRead(ref reader, out int viewId, out var record) || !StreamRecords.IsWellFormed(record))
            {
                DropPending(rollback, rollbackCount);
                return false;
            }
            if (!Owns(session, viewId))
            {
                foreign++;
                continue;
            }
            int at = _pendingStreams.Length;
            StreamRecords.Write(_pendingStreams, viewId, record);
            _pendingRecords.Add(new PendingRecord(session.ActorNumber, at, _pendingStreams.Length - at));
        }
        if (!reader.AtEnd)
        {
            DropPending(rollback, rollbackCount);
            return false;
        }
        if (foreign > 0)
            _host.NotOwner(session);
        if (_pendingRecords.Count > rollbackCount && rollbackCount == 0)
        {
            PendingSinceMs = _host.NowMs;
            _host.StreamsWaiting(this);
        }
        if (_pendingRecords.Count >= MaxPendingRecords)
            FlushStreams();
        return true;
    }

    /// <summary>True while stream records wait to be relayed.</summary>
    public bool HasPendingStreams => _pendingRecords.Count > 0;

    /// <summary>True while the host holds this room in its list of rooms to flush.</summary>
    public bool QueuedForFlush { get; set; }

    /// <summary>When the oldest waiting stream record arrived.</summary>
    public long PendingSinceMs { get; private set; }

    /// <summary>
    /// Relays the waiting stream records: each member receives those of the others (never its
    /// own), in arrival order, packed into as few messages as fit a datagram.
    /// </summary>
    public void FlushStreams()
    {
        if (_pendingRecords.Count == 0)
            return;
        var writer = _host.Writer;
        var pending = _pendingStreams.Written;
        foreach (var member in _members)
        {
            int countAt = BeginRelay(writer);
            int count = 0;
            foreach (var record in _pendingRecords)
            {
                if (record.Sender == member.ActorNumber)
                    continue;
                if (count == ProtocolInfo.MaxStreamRecords || writer.Length + 4 + record.Length > ProtocolInfo.MaxStreamMessageBytes)
                {
                    EndRelay(writer, countAt, count, member);
                    countAt = BeginRelay(writer);
                    count = 0;
                }
                writer.WriteInt32(record.Sender);
                writer.WriteRaw(pending.Slice(record.Offset, record.Length));
                count++;
            }
            EndRelay(writer, countAt, count, member);
        }
        _host.Stats.CountStreamRecordsRelayed(_pendingRecords.Count);
        DropPending(0, 0);
    }

    private static int BeginRelay(WireWriter writer)
    {
        writer.Begin(MessageType.StreamRelayed);
        return writer.ReserveByte();
    }

    private void EndRelay(WireWriter writer, int countAt, int count, ClientSession member)
    {
        if (count == 0)
            return;
        writer.PatchByte(countAt, (byte)count);
        _host.Send(member, Delivery.Sequenced);
    }

    private void DropPending(int length, int count)
    {
        _pendingStreams.Truncate(length);
        _pendingRecords.RemoveRange(count, _pendingRecords.Count - count);
    }

    /// <summary>Merges changed properties and reports them to every member. "password" cannot be changed.</summary>
    public void SetProperties(ClientSession session, IReadOnlyDictionary<string, object> changes)
    {
        var accepted = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in changes)
        {
            if (key == ProtocolInfo.PasswordProperty)
                continue;
            if (!Properties.ContainsKey(key) && Properties.Count + accepted.Count >= ProtocolInfo.MaxProperties)
                continue;
            accepted[key] = value is string s ? TextRules.Clean(s, ProtocolInfo.MaxPropertyStringLength) : value;
        }
        if (accepted.Count == 0)
        {
            _host.Refused(session, weight: 0.1);
            return;
        }
        bool listedChanged = false;
        foreach (var (key, value) in accepted)
        {
            Properties[key] = value;
            listedChanged |= Array.IndexOf(LobbyProperties, key) >= 0;
        }
        new PropertiesMessage(MessageType.RoomPropertiesChanged, accepted).Write(_host.Writer);
        SendToAll(Delivery.Reliable);
        if (listedChanged)
            Lobby.MarkChanged(this);
    }

    private void RefuseCall(ClientSession session, CallMessage message, RoomFailure code)
    {
        _host.Stats.CountCallRefused();
        new CallRefusedMessage(message.ViewId, message.Name, code).Write(_host.Writer);
        _host.Send(session, Delivery.Reliable);
    }

    private bool MaySend(ClientSession session, int viewId) =>
        viewId is > 0 and < ProtocolInfo.FirstObjectViewId || Owns(session, viewId);

    private bool Owns(ClientSession session, int viewId) =>
        _objectByView.TryGetValue(viewId, out var record) && record.Owner == session.ActorNumber;

    /// <summary>
    /// Keeps a call for later joiners within the caps: per actor (calls and bytes) and per room
    /// (calls and bytes) the sender's kept calls make way, first the oldest that a later call of the
    /// same kind stands for (same view, name and first argument: a later joiner replaying them ends
    /// in the same state without it), then the oldest; past the server's total the call is relayed
    /// but not kept.
    /// </summary>
    /// <remarks>
    /// So a player who gets on and off, or starts and ends trips, all session long does not push
    /// out the calls that dressed and painted the rider when it was made.
    /// </remarks>
    private void Keep(int sender, int viewId, byte[] message, string name, object? firstArgument)
    {
        var settings = _host.Settings;
        int mine = 0;
        int mineBytes = 0;
        foreach (var kept in _kept)
        {
            if (kept.Sender != sender)
                continue;
            mine++;
            mineBytes += kept.Message.Length;
        }
        while (mine > 0
            && (mine >= settings.MaxKeptCallsPerActor
                || mineBytes + message.Length > settings.MaxKeptBytesPerActor
                || _kept.Count >= settings.MaxKeptCallsPerRoom
                || _keptBytes + message.Length > settings.MaxKeptBytesPerRoom))
        {
            int victim = MakingWay(sender, viewId, name, firstArgument);
            mineBytes -= _kept[victim].Message.Length;
            mine--;
            RemoveKeptAt(victim);
            _host.Stats.CountKeptCallDropped();
        }
        if (_kept.Count >= settings.MaxKeptCallsPerRoom
            || _keptBytes + message.Length > settings.MaxKeptBytesPerRoom
            || message.Length > settings.MaxKeptBytesPerActor
            || _host.KeptBytes + message.Length > settings.MaxKeptBytes)
        {
            _host.Stats.CountKeptCallDropped();
            return;
        }
        _kept.Add(new KeptCall(sender, viewId, message, name, firstArgument));
        _keptBytes += message.Length;
        _host.AddKeptBytes(message.Length);
    }

    /// <summary>
    /// Which of <paramref name="sender"/>'s kept calls makes way for a new one: the oldest that a
    /// later kept call of the same kind (or the new one) stands for, else the oldest.
    /// </summary>
    private int MakingWay(int sender, int viewId, string name, object? firstArgument)
    {
        _later.Clear();
        _later.Add((viewId, name, firstArgument));
        int oldest = -1, superseded = -1;
        for (int i = _kept.Count - 1; i >= 0; i--)
        {
            var k = _kept[i];
            if (k.Sender != sender)
                continue;
            oldest = i;
            if (!_later.Add((k.ViewId, k.Name, k.FirstArgument)))
                superseded = i;
        }
        return superseded >= 0 ? superseded : oldest;
    }

    private void RemoveKeptAt(int index)
    {
        int bytes = _kept[index].Message.Length;
        _kept.RemoveAt(index);
        _keptBytes -= bytes;
        _host.AddKeptBytes(-bytes);
    }

    private void RemoveObjectAt(int index)
    {
        var record = _objects[index];
        _objects.RemoveAt(index);
        for (int i = 0; i < record.ViewCount; i++)
            _objectByView.Remove(record.ObjectId + i);
        for (int i = _kept.Count - 1; i >= 0; i--)
        {
            if (record.HasView(_kept[i].ViewId))
                RemoveKeptAt(i);
        }
    }

    private void SendToAll(Delivery delivery, ClientSession? except = null)
    {
        foreach (var member in _members)
        {
            if (member != except)
                _host.Send(member, delivery);
        }
    }

    private static object[] CleanValues(object[] values, int maxStringLength)
    {
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] is string s)
                values[i] = TextRules.Clean(s, maxStringLength);
        }
        return values;
    }

    // A stream record waiting in the pending buffer: its sender and where its view id and block lie.
    private readonly record struct PendingRecord(int Sender, int Offset, int Length);
}
