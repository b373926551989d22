/*
 * Turns messages from the server into changes of connection, lobby, room and object state, and
 * sends the state streams of the views this client owns. OnTransportMessage passes each message to
 * Handle, which reads it and calls the handler for its type; a false result is counted as
 * malformed. Handlers such as OnJoinedRoom change the state first and raise callbacks after, so
 * the game sees the new state. OnObjectCreated, RemoveObject and DetachRoom keep _objects and
 * _views in step. SendStreamsWhenDue runs later in the same Poll and shares _stream with OnStream.
 */
using DuasRodas.Protocol;

namespace DuasRodas.Platform.Net;

public abstract partial class RoomClient
{
    private void Handle(ReadOnlySpan<byte> data)
    {
        var reader = new WireReader(data);
        if (!reader.TryReadByte(out byte type))
        {
            MalformedMessages++;
            return;
        }
        // Every reliable message after the rejoin ticket is numbered, as the server numbers it.
        if (_rejoinToken is not null && !_rejoining && RejoinCounting.CountsFromServer((MessageType)type))
            _received++;
        if (!Handle((MessageType)type, ref reader))
            MalformedMessages++;
    }

    // False when the message cannot be read; it is then ignored.
    private bool Handle(MessageType type, ref WireReader reader)
    {
        switch (type)
        {
            case MessageType.Welcome:
                // Welcome is valid only while connecting. It can complete a rejoin, a redirect or
                // a plain connect, and only the last raises OnConnectedToMaster.
                if (!WelcomeMessage.TryRead(ref reader, out _) || !reader.AtEnd || _link != Link.Connecting)
                    return false;
                _link = Link.Up;
                _lastSentMs = _clockMs();
                if (_rejoining && _rejoinToken is not null)
                {
                    // _received tells the server how many numbered messages got through before the
                    // drop. _rejoining stays true until Rejoined arrives, so IsConnected is still
                    // false here and this message is not logged for resending.
                    new RejoinMessage(_rejoinToken, _received).Write(_writer);
                    SendWritten(_writer, sequenced: false);
                    return true;
                }
                if (_redirecting)
                {
                    AskAgainAfterRedirect();
                    return true;
                }
                Raise<IConnectionCallbacks>(c => c.OnConnectedToMaster());
                return true;

            case MessageType.JoinedLobby:
                if (!reader.AtEnd)
                    return false;
                _inLobby = true;
                Raise<ILobbyCallbacks>(c => c.OnJoinedLobby());
                return true;

            case MessageType.LeftLobby:
                if (!reader.AtEnd)
                    return false;
                _inLobby = false;
                Raise<ILobbyCallbacks>(c => c.OnLeftLobby());
                return true;

            case MessageType.RoomList:
                if (!RoomListMessage.TryRead(ref reader, out var list) || !reader.AtEnd)
                    return false;
                OnRoomList(list);
                return true;

            case MessageType.OperationFailed:
                if (!OperationFailedMessage.TryRead(ref reader, out var failed) || !reader.AtEnd)
                    return false;
                OnOperationFailed(failed);
                return true;

            case MessageType.JoinedRoom:
                if (!JoinedRoomMessage.TryRead(ref reader, out var joined) || !reader.AtEnd)
                    return false;
                OnJoinedRoom(joined);
                return true;

            case MessageType.LeftRoom:
                if (!reader.AtEnd)
                    return false;
                OnLeftRoom();
                return true;

            case MessageType.PlayerEntered:
                if (!ActorMessage.TryRead(ref reader, type, out var entered) || !reader.AtEnd)
                    return false;
                OnPlayerEntered(entered);
                return true;

            case MessageType.PlayerLeft:
                if (!NumberMessage.TryRead(ref reader, type, out var left) || !reader.AtEnd)
                    return false;
                OnPlayerLeft(left.Value);
                return true;

            case MessageType.NicknameChanged:
                if (!ActorMessage.TryRead(ref reader, type, out var renamed) || !reader.AtEnd)
                    return false;
                // With no room, or an actor not in it, nothing changes, yet the message was
                // readable and so does not count as malformed.
                if (_room?.Players.GetValueOrDefault(renamed.Actor) is { } player)
                    player.NickName = renamed.Nickname;
                return true;

            case MessageType.ObjectCreated:
                if (!ObjectCreatedMessage.TryRead(ref reader, out var created) || !reader.AtEnd)
                    return false;
                OnObjectCreated(created);
                return true;

            case MessageType.ObjectDestroyed:
                if (!NumberMessage.TryRead(ref reader, type, out var destroyed) || !reader.AtEnd)
                    return false;
                // An unknown id is ignored. RemoveObject runs before the factory is told, so the
                // object is already gone from Objects when DestroyObject runs.
                if (_objects.TryGetValue(destroyed.Value, out var info))
                    DestroyCopies([RemoveObject(info)]);
                return true;

            case MessageType.CallRelayed:
                if (!CallRelayedMessage.TryRead(ref reader, out var call) || !reader.AtEnd)
                    return false;
                OnCall(call);
                return true;

            case MessageType.CallRefused:
                if (!CallRefusedMessage.TryRead(ref reader, out var refused) || !reader.AtEnd)
                    return false;
                OnCallRefused(refused);
                return true;

            case MessageType.StreamRelayed:
                // OnStream checks for the end of the message itself, because it delivers records
                // while it reads them.
                return OnStream(ref reader);

            case MessageType.RejoinTicket:
                // A ticket is taken only while a create or join waits for its answer. Both counts
                // restart at zero here, so the numbering begins with the messages after the
                // ticket; OnJoinedRoom then carries the token over.
                if (!RejoinTicketMessage.TryRead(ref reader, out var ticket) || !reader.AtEnd || _phase != RoomPhase.Joining)
                    return false;
                _rejoinToken = ticket.Token;
                _rejoinGraceMs = ticket.GraceMs;
                _received = 0;
                StartSentLog();
                return true;

            case MessageType.Rejoined:
                // The room and local player are kept during a rejoin, so the server must give back
                // the same actor number.
                if (!RejoinedMessage.TryRead(ref reader, out var back) || !reader.AtEnd || !_rejoining
                    || back.ActorNumber != _local?.ActorNumber)
                    return false;
                // Cleared before the Rejoined event, so that its handlers find InRoom true again.
                _rejoining = false;
                // Handled is how many of this client's numbered messages the server processed.
                // With _sentFirst 3 and _sentCount 8, a value of 5 resends numbers 5, 6 and 7; a
                // value of 2 fails, since number 2 has left the log.
                if (!ResendFrom(back.Handled))
                {
                    // Some of what it sent is gone for good: carrying on would leave the room out of step.
                    _rejoining = true;
                    GiveUpRejoin(_droppedFor);
                    return true;
                }
                if (Rejoined is { } rejoined)
                    Guard(rejoined);
                return true;

            case MessageType.RejoinRefused:
                if (!reader.AtEnd || !_rejoining)
                    return false;
                // The game is told the cause of the first drop, not that the rejoin was refused.
                GiveUpRejoin(_droppedFor);
                return true;

            case MessageType.Redirect:
                if (!RedirectMessage.TryRead(ref reader, out var redirect) || !reader.AtEnd)
                    return false;
                OnRedirect(redirect);
                return true;

            case MessageType.RoomPropertiesChanged:
                if (!PropertiesMessage.TryRead(ref reader, type, out var properties) || !reader.AtEnd)
                    return false;
                OnPropertiesChanged(properties.Properties);
                return true;

            default:
                // Unknown types end up in MalformedMessages.
                return false;
        }
    }

    // Kept out of Handle: a lambda there would cost every message an allocation.
    private void OnPropertiesChanged(IReadOnlyDictionary<string, object> changed)
    {
        // The changes are merged before the callback, so CurrentRoom already holds them; the
        // callback itself receives only what changed.
        if (_room is null)
            return;
        _room.Merge(changed);
        Raise<IInRoomCallbacks>(c => c.OnRoomPropertiesUpdate(changed));
    }

    private void OnCallRefused(CallRefusedMessage refused)
    {
        RefusedCalls++;
        Raise<IInRoomCallbacks>(c => c.OnCallRefused(refused.ViewId, refused.Name, refused.Code));
    }

    /// <summary>
    /// Copies the wire entries into the game's own item type. The client keeps no list, and the
    /// callback targets of one message share the same array.
    /// </summary>
    private void OnRoomList(RoomListMessage list)
    {
        var rooms = new RoomListItem[list.Rooms.Count];
        for (int i = 0; i < rooms.Length; i++)
        {
            var entry = list.Rooms[i];
            rooms[i] = new RoomListItem(entry.Name, entry.PlayerCount, entry.MaxPlayers, entry.IsOpen, entry.Properties);
        }
        Raise<ILobbyCallbacks>(c => c.OnRoomListUpdate(rooms));
    }

    // A node of a cluster sends the create or join to the node the room belongs on: the client moves there and asks
    // again, and the game sees only the answer. The connection callbacks stay quiet unless the move fails.
    private void OnRedirect(RedirectMessage redirect)
    {
        // A redirect counts only as the answer to a pending create or join, whose bytes
        // StartJoining saved.
        if (_phase != RoomPhase.Joining || _joinRequest is null)
            return;
        // StartJoining sets the count to zero for each request. Redirect number MaxRedirects is
        // still followed and the next one fails, which stops nodes from passing a client round for
        // ever. The failure is raised before the transport is closed, so the client stays
        // connected where it is.
        if (++_redirects > ProtocolInfo.MaxRedirects || !RoomClientSettings.TryParseAddress(redirect.Address, out _, out _))
        {
            _phase = RoomPhase.None;
            var failure = redirect.Operation == RoomOperation.CreateRoom ? RoomFailure.ServerFull : RoomFailure.RoomNotFound;
            OnOperationFailed(new OperationFailedMessage(redirect.Operation, failure));
            return;
        }
        CloseTransport();
        // OpenTransport is given no address, so the new one must be in Settings before the call.
        // It stays there after the move.
        Settings = Settings with { ServerAddress = redirect.Address };
        _inLobby = false;
        // _phase stays Joining through the move, while State reports Connecting. The Welcome of
        // the new node then leads to AskAgainAfterRedirect.
        _link = Link.Connecting;
        _redirecting = true;
        if (OpenTransport(_hello))
            return;
        // The move could not start and the old connection is already closed, so the game gets a
        // disconnect instead of a failed create or join.
        _redirecting = false;
        _link = Link.Down;
        _phase = RoomPhase.None;
        Raise<IConnectionCallbacks>(c => c.OnDisconnected(DisconnectCause.ServerUnreachable));
    }

    private void AskAgainAfterRedirect()
    {
        _redirecting = false;
        // Sends the saved bytes, because _writer may have been reused since. If sending fails, the
        // phase stays Joining and its old start time still counts, so the operation time-out ends
        // the wait.
        if (_joinRequest is null || !SendToServer(_joinRequest, sequenced: false))
            return;
        _lastSentMs = _clockMs();
        // The new node gets the full operation time-out, counted from this request.
        _phaseSinceMs = _lastSentMs;
    }

    private void OnOperationFailed(OperationFailedMessage failed)
    {
        // Reset before the callback, because CreateRoom and JoinRoom need phase None; the game can
        // therefore try again from inside it. Operations other than CreateRoom are reported as a
        // failed join.
        if (_phase == RoomPhase.Joining)
            _phase = RoomPhase.None;
        var failure = failed.Code;
        string text = RoomFailureText.Of(failure);
        if (failed.Operation == RoomOperation.CreateRoom)
            Raise<IMatchmakingCallbacks>(c => c.OnCreateRoomFailed(failure, text));
        else
            Raise<IMatchmakingCallbacks>(c => c.OnJoinRoomFailed(failure, text));
    }

    private void OnJoinedRoom(JoinedRoomMessage joined)
    {
        // The rejoin ticket comes just before the room: it stays.
        var ticket = _rejoinToken;
        // DetachRoom also clears the rejoin token, hence the copy taken before it and put back
        // after.
        DestroyCopies(DetachRoom());
        _rejoinToken = ticket;
        _phase = RoomPhase.In;
        _inLobby = false;
        _room = new RoomInfo(joined.Name, joined.MaxPlayers, joined.IsOpen, joined.IsVisible,
            new Dictionary<string, object>(joined.Properties, StringComparer.Ordinal), joined.LobbyProperties);
        foreach (var (actor, nickname) in joined.Actors)
        {
            var player = new RoomPlayer(actor, nickname, actor == joined.ActorNumber);
            _room.AddPlayer(player);
            if (player.IsLocal)
                _local = player;
        }
        // When the actor list lacks this client, its player is built from the nickname, cleaned
        // the same way as when it is sent to the server.
        _local ??= new RoomPlayer(joined.ActorNumber, TextRules.Clean(_nickName, ProtocolInfo.MaxNicknameLength), true);
        _room.AddPlayer(_local);
        // Makes the first stream due at once, so owned views do not wait on a time left from an
        // earlier room.
        _nextStreamAtMs = _clockMs();
        // The creator gets both callbacks, OnCreatedRoom first.
        if (joined.Created)
            Raise<IMatchmakingCallbacks>(c => c.OnCreatedRoom());
        Raise<IMatchmakingCallbacks>(c => c.OnJoinedRoom());
    }

    private void OnLeftRoom()
    {
        // The phase is not checked, so a LeftRoom this client did not ask for ends the room too.
        if (_room is null)
            return;
        DestroyCopies(DetachRoom());
        Raise<IMatchmakingCallbacks>(c => c.OnLeftRoom());
        // The link is still up and the phase is None again, so the game is told it can join or
        // create.
        Raise<IConnectionCallbacks>(c => c.OnConnectedToMaster());
    }

    private void OnPlayerEntered(ActorMessage entered)
    {
        // The local player is added by OnJoinedRoom, so a message about itself is skipped.
        if (_room is null || _local is null || entered.Actor == _local.ActorNumber)
            return;
        var player = new RoomPlayer(entered.Actor, entered.Nickname, false);
        _room.AddPlayer(player);
        Raise<IInRoomCallbacks>(c => c.OnPlayerEnteredRoom(player));
    }

    private void OnPlayerLeft(int actor)
    {
        if (_room?.RemovePlayer(actor) is not { } player)
            return;
        var dropped = new List<NetworkObjectInfo>();
        // Loops over a copy, because RemoveObject changes _objects. The player's objects go before
        // OnPlayerLeftRoom is raised.
        foreach (var info in _objects.Values.ToArray())
        {
            if (info.OwnerActorNumber == actor)
                dropped.Add(RemoveObject(info));
        }
        DestroyCopies(dropped);
        Raise<IInRoomCallbacks>(c => c.OnPlayerLeftRoom(player));
    }

    private void OnObjectCreated(ObjectCreatedMessage created)
    {
        // A repeated id is ignored and the first object stays.
        if (_room is null || _objects.ContainsKey(created.ObjectId))
            return;
        var info = new NetworkObjectInfo(created.ObjectId, created.Owner, created.Owner == _local?.ActorNumber, created.Template,
            created.Position, created.Rotation, created.Group, created.ViewCount, created.Data);
        // Added before the factory runs, so CreateObject can find it in Objects. Its views are
        // bound only afterwards, since their targets are what the factory returns.
        _objects.Add(info.ObjectId, info);

        IReadOnlyList<INetworkViewTarget> targets = [];
        if (ObjectFactory is { } factory)
        {
            try
            {
                targets = factory.CreateObject(info);
            }
            catch (Exception e)
            {
                // The object stays registered even without a copy, so that ownership and its later
                // removal still work.
                Report(e);
            }
        }
        // View ids run on from the object id. With ObjectId 2000, ViewCount 3 and two targets,
        // views 2000 and 2001 are bound and 2002 has a null target; targets beyond ViewCount are
        // ignored.
        for (int i = 0; i < info.ViewCount; i++)
        {
            int viewId = info.ObjectId + i;
            _views[viewId] = new ViewSlot(viewId, info, i < targets.Count ? targets[i] : null);
        }
    }

    private void OnCall(CallRelayedMessage call)
    {
        // Object views are looked up first. A slot with a null target does not fall back to the
        // scene views, so its call counts as undelivered.
        INetworkViewTarget? target = _views.TryGetValue(call.ViewId, out var slot) ? slot.Target : _sceneViews.GetValueOrDefault(call.ViewId);
        if (target is null || _room is null)
        {
            UndeliveredMessages++;
            return;
        }
        // Null when the sender is no longer in the room; the call is delivered all the same.
        var sender = _room.Players.GetValueOrDefault(call.Sender);
        Guard(() => target.OnReplicatedCall(call.Name, call.Arguments, sender));
    }

    private bool OnStream(ref WireReader reader)
    {
        if (!reader.TryReadByte(out byte count))
            return false;
        for (int i = 0; i < count; i++)
        {
            // A record that cannot be read ends the message as malformed, but the records before
            // it have already been delivered.
            if (!reader.TryReadInt32(out int senderActor) || !StreamRecords.TryRead(ref reader, out int viewId, out var record))
                return false;
            // State is taken only from the view's owner, and never for this client's own views.
            // The record has been read in full by now, so skipping it leaves the reader at the
            // next one.
            if (!_views.TryGetValue(viewId, out var slot) || slot.Object.OwnerActorNumber != senderActor
                || slot.Object.IsMine || slot.Target is not { StreamsState: true } target)
            {
                UndeliveredMessages++;
                continue;
            }
            _stream.BeginRead(record, viewId, _room?.Players.GetValueOrDefault(senderActor));
            try
            {
                target.OnStreamState(_stream);
            }
            catch (Exception e)
            {
                Report(e);
            }
            finally
            {
                // _stream serves every read and write, so it is ended even when the target throws.
                _stream.End();
            }
        }
        return reader.AtEnd;
    }

    private void SendStreamsWhenDue()
    {
        if (!InRoom || Settings.StreamSendRate <= 0)
            return;
        long now = _clockMs();
        if (now < _nextStreamAtMs)
            return;
        // Whole milliseconds: a rate of 30 gives 33, and rates above 1000 give 1.
        long interval = System.Math.Max(1, 1000 / Settings.StreamSendRate);
        // Small delays do not add up, and missed sends are not made up. With an interval of 50 and
        // a send due at 1000, a poll at 1010 sets the next to 1050, while one at 1070 is a full
        // interval late and sets 1120.
        _nextStreamAtMs = now - _nextStreamAtMs >= interval ? now + interval : _nextStreamAtMs + interval;

        // Collected first, because OnStreamState is game code that may change _views, for instance
        // by calling Disconnect. The list is reused between sends.
        _streamingViews.Clear();
        foreach (var slot in _views.Values)
        {
            if (slot.Object.IsMine && slot.Target is { StreamsState: true })
                _streamingViews.Add(slot);
        }
        if (_streamingViews.Count == 0)
            return;

        // Streams have their own writer, as a target may call SendCall from OnStreamState, and
        // that overwrites _writer.
        var writer = _streamWriter;
        int countAt = BeginStreamMessage(writer);
        int count = 0;
        foreach (var slot in _streamingViews)
        {
            // A record is the view id, a two-byte length and the state. The length is known only
            // after the target has written, so its place is reserved and filled in later.
            int recordStart = writer.Length;
            writer.WriteInt32(slot.ViewId);
            int lengthAt = writer.ReserveUInt16();
            _stream.BeginWrite(writer, slot.ViewId);
            bool written = false;
            try
            {
                slot.Target!.OnStreamState(_stream);
                written = true;
            }
            catch (Exception e)
            {
                Report(e);
            }
            finally
            {
                _stream.End();
            }
            // The 2 is the length field itself: with lengthAt 44 and the writer at 56, the state
            // takes 10 bytes.
            int length = writer.Length - lengthAt - 2;
            // A target that threw, wrote nothing or wrote too much has its whole record cut off,
            // so no half-written state goes out. Writing nothing is a normal way to skip a turn
            // and is not reported.
            if (!written || length == 0 || length > ProtocolInfo.MaxStreamRecordBytes)
            {
                if (length > ProtocolInfo.MaxStreamRecordBytes)
                    Report(new InvalidOperationException($"View {slot.ViewId} wrote {length} bytes of state; at most {ProtocolInfo.MaxStreamRecordBytes} are sent."));
                writer.Truncate(recordStart);
                continue;
            }
            // The cast keeps the full value only while MaxStreamRecordBytes is at most 65535.
            writer.PatchUInt16(lengthAt, (ushort)length);
            if (count == ProtocolInfo.MaxStreamRecords || writer.Length > ProtocolInfo.MaxStreamMessageBytes)
            {
                // This record does not fit: send what came before it, and start again with it.
                var record = writer.Written[recordStart..].ToArray();
                writer.Truncate(recordStart);
                writer.PatchByte(countAt, (byte)count);
                // Sequenced messages are newest-wins and stay out of the resend log, so old state
                // is not repeated after a rejoin.
                SendWritten(writer, sequenced: true);
                countAt = BeginStreamMessage(writer);
                writer.WriteRaw(record);
                count = 0;
            }
            count++;
        }
        // Sends the last message; when every record was cut off, nothing goes out.
        if (count > 0)
        {
            writer.PatchByte(countAt, (byte)count);
            SendWritten(writer, sequenced: true);
        }
    }

    /// <summary>
    /// Returns the position of the count byte, which the caller must patch before sending.
    /// </summary>
    private static int BeginStreamMessage(WireWriter writer)
    {
        writer.Begin(MessageType.Stream);
        return writer.ReserveByte();
    }

    // Forgets the room (and its objects) and returns the objects whose copies are to be removed.
    private List<NetworkObjectInfo> DetachRoom()
    {
        // The list is taken before the clearing, so callers can destroy the copies once the state
        // is already empty. The link, the lobby flag and the scene views are left alone; callers
        // reset the first two where needed.
        var dropped = new List<NetworkObjectInfo>(_objects.Values);
        _objects.Clear();
        _views.Clear();
        _room = null;
        _local = null;
        _phase = RoomPhase.None;
        _rejoinToken = null;
        return dropped;
    }

    private NetworkObjectInfo RemoveObject(NetworkObjectInfo info)
    {
        _objects.Remove(info.ObjectId);
        // Must cover the same id range that OnObjectCreated filled.
        for (int i = 0; i < info.ViewCount; i++)
            _views.Remove(info.ObjectId + i);
        return info;
    }

    private void DestroyCopies(List<NetworkObjectInfo> dropped)
    {
        if (ObjectFactory is not { } factory)
            return;
        foreach (var info in dropped)
        {
            // Caught for each object, so one failing copy does not keep the others from being
            // removed.
            try
            {
                factory.DestroyObject(info);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
