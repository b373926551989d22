/*
 * Turns one client message into work on the server. Dispatch reads the type byte, parses the rest
 * as that type, charges the session's allowance where one applies, and hands over to the session's
 * room, its lobby, or CreateRoom and JoinRoom. The returned Outcome tells the caller whether the
 * message is finished, could not be read, or has to be dispatched again later. Creating or joining
 * runs through a series of checks that ends in a Fail answer, a Redirect, or Room.Join, which
 * seats the session. Answers are built in the Writer shared with the rooms, so each must be sent
 * before the next is begun.
 */
using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Rooms;

internal sealed partial class RoomHost
{
    /// <summary>
    /// Deferred is returned only before any room, lobby or nickname has changed and before any
    /// answer is sent, so the same bytes can be dispatched again from the start. Keep that order
    /// when adding a case.
    /// </summary>
    private enum Outcome
    {
        /// <summary>Handled (done, refused with an answer, or ignored).</summary>
        Done,

        /// <summary>The message could not be read.</summary>
        Unreadable,

        /// <summary>Over the client's allowance: to be handled, in order, when it refills.</summary>
        Deferred,
    }

    /// <summary>Reads and handles one message.</summary>
    private Outcome Dispatch(ClientSession session, ReadOnlySpan<byte> data)
    {
        var reader = new WireReader(data);
        // An empty message has no type byte and is unreadable.
        if (!reader.TryReadByte(out byte type))
            return Outcome.Unreadable;

        switch ((MessageType)type)
        {
            case MessageType.KeepAlive:
                // Bytes left over after the expected content make a message unreadable, here and
                // in the cases below.
                return reader.AtEnd ? Outcome.Done : Outcome.Unreadable;

            case MessageType.Rejoin:
                if (!RejoinMessage.TryRead(ref reader, out var rejoin) || !reader.AtEnd)
                    return Outcome.Unreadable;
                // The allowance is charged after parsing, so a malformed message spends nothing; a
                // deferred one is parsed again on its next turn.
                if (!TakeOperation(session))
                    return Outcome.Deferred;
                Rejoin(session, rejoin);
                return Outcome.Done;

            case MessageType.JoinLobby:
                if (!reader.AtEnd)
                    return Outcome.Unreadable;
                if (!TakeOperation(session))
                    return Outcome.Deferred;
                // A session seated in a room is not put in the lobby as well: the request is
                // ignored without an answer, though it has spent an operation.
                if (session.Room is null)
                    session.Lobby.Join(session);
                return Outcome.Done;

            case MessageType.LeaveLobby:
                if (!reader.AtEnd)
                    return Outcome.Unreadable;
                if (!TakeOperation(session))
                    return Outcome.Deferred;
                if (session.InLobby)
                {
                    session.Lobby.Leave(session);
                    Writer.Begin(MessageType.LeftLobby);
                    Send(session, Delivery.Reliable);
                }
                return Outcome.Done;

            case MessageType.CreateRoom:
                if (!CreateRoomMessage.TryRead(ref reader, out var create) || !reader.AtEnd)
                {
                    // Besides being reported as unreadable, a malformed create request is
                    // answered, so the client learns that its operation failed.
                    Fail(session, RoomOperation.CreateRoom, RoomFailure.InvalidRequest);
                    return Outcome.Unreadable;
                }
                // A session already in a room skips the allowance and is never deferred here:
                // CreateRoom answers at once with AlreadyInRoom.
                if (session.Room is null && !TakeOperation(session))
                    return Outcome.Deferred;
                CreateRoom(session, create);
                return Outcome.Done;

            case MessageType.JoinRoom:
                if (!JoinRoomMessage.TryRead(ref reader, out var join) || !reader.AtEnd)
                {
                    Fail(session, RoomOperation.JoinRoom, RoomFailure.InvalidRequest);
                    return Outcome.Unreadable;
                }
                // Same rule as for CreateRoom: only a session outside any room spends an
                // operation.
                if (session.Room is null && !TakeOperation(session))
                    return Outcome.Deferred;
                JoinRoom(session, join);
                return Outcome.Done;

            case MessageType.LeaveRoom:
                if (!reader.AtEnd)
                    return Outcome.Unreadable;
                if (!TakeOperation(session))
                    return Outcome.Deferred;
                session.Room?.Leave(session, tellLeaver: true);
                return Outcome.Done;

            case MessageType.SetNickname:
                if (!TextMessage.TryRead(ref reader, MessageType.SetNickname, ProtocolInfo.MaxNicknameLength * 4, out var nick) || !reader.AtEnd)
                    return Outcome.Unreadable;
                if (!TakeOperation(session))
                    return Outcome.Deferred;
                // The nickname is stored before Rename, which announces whatever session.Nickname
                // holds. Outside a room it is just kept, and Room.Join reports it later.
                session.Nickname = TextRules.Clean(nick.Text, ProtocolInfo.MaxNicknameLength);
                session.Room?.Rename(session);
                return Outcome.Done;

            case MessageType.Instantiate:
                if (!InstantiateMessage.TryRead(ref reader, out var instantiate) || !reader.AtEnd)
                    return Outcome.Unreadable;
                // Without a room there is nothing to act on; the message is dropped before it can
                // spend an operation.
                if (session.Room is not { } room)
                    return Outcome.Done;
                if (!TakeOperation(session))
                    return Outcome.Deferred;
                room.Instantiate(session, instantiate);
                return Outcome.Done;

            case MessageType.DestroyObject:
                if (!NumberMessage.TryRead(ref reader, MessageType.DestroyObject, out var destroy) || !reader.AtEnd)
                    return Outcome.Unreadable;
                if (session.Room is not { } destroyRoom)
                    return Outcome.Done;
                if (!TakeOperation(session))
                    return Outcome.Deferred;
                destroyRoom.Destroy(session, destroy.Value);
                return Outcome.Done;

            case MessageType.Call:
            {
                // The allowance is looked at before the call is read: a flood over the rate costs
                // the server a copy, not the building of every argument.
                if (session.Room is not null && !session.Calls.TryTake(Settings.CallRate, NowMs))
                    return Outcome.Deferred;
                // Inside a room, a call that turns out to be unreadable has already spent its
                // allowance. Outside one, the call is still parsed, then ignored.
                if (!CallMessage.TryRead(ref reader, out var call) || !reader.AtEnd)
                    return Outcome.Unreadable;
                session.Room?.Call(session, call);
                return Outcome.Done;
            }

            case MessageType.Stream:
                if (session.Room is not { } streamRoom)
                    return Outcome.Done;
                if (!session.Streams.TryTake(Settings.StreamRate, NowMs))
                {
                    // Streams travel newest-wins: an update over the rate is dropped, the next replaces it.
                    Stats.CountRateLimited();
                    Violation(session, 0.1);
                    return Outcome.Done;
                }
                // The room reads the records straight from this reader, checks that the end is
                // reached, and drops what it had taken from this update before returning false.
                return streamRoom.Stream(session, ref reader) ? Outcome.Done : Outcome.Unreadable;

            case MessageType.SetRoomProperties:
                if (!PropertiesMessage.TryRead(ref reader, MessageType.SetRoomProperties, out var properties) || !reader.AtEnd)
                    return Outcome.Unreadable;
                if (session.Room is not { } propertiesRoom)
                    return Outcome.Done;
                if (!TakeOperation(session))
                    return Outcome.Deferred;
                propertiesRoom.SetProperties(session, properties.Properties);
                return Outcome.Done;

            default:
                return Outcome.Unreadable;
        }
    }

    /// <summary>
    /// One allowance covers all the operations that pass through here, so a burst of renames can
    /// delay a join. Calls and streams have their own.
    /// </summary>
    private bool TakeOperation(ClientSession session) => session.Operations.TryTake(Settings.OperationRate, NowMs);

    private void CreateRoom(ClientSession session, CreateRoomMessage message)
    {
        if (session.Room is not null)
        {
            Fail(session, RoomOperation.CreateRoom, RoomFailure.AlreadyInRoom);
            return;
        }
        if (RoomRules.CheckCreate(message.Name, message.Password, message.Properties, message.LobbyProperties) is { } refused)
        {
            Fail(session, RoomOperation.CreateRoom, refused);
            return;
        }
        // The lookup below uses the cleaned name, the same one the room will bear.
        string name = TextRules.Clean(message.Name, ProtocolInfo.MaxRoomNameLength);
        var lobby = session.Lobby;
        if (lobby.Find(name) is not null || lobby.IsHeldElsewhere(name))
        {
            Fail(session, RoomOperation.CreateRoom, RoomFailure.NameTaken);
            return;
        }
        // In a cluster a listed room goes to the node with the fewest players; one that is not listed can only be
        // found here, so it stays.
        int max = message.MaxPlayers == 0 ? Settings.DefaultMaxPlayers : message.MaxPlayers;
        // Runs before the limits below, so a server at its room limit can still send the client to
        // another node. A null choice means the room is created here.
        if (message.IsVisible && _placement.Choose(View, PlacementPlayers, max) is { } quieter)
        {
            Redirect(session, RoomOperation.CreateRoom, quieter.Address);
            return;
        }
        if (RoomCount >= Settings.MaxRooms)
        {
            Fail(session, RoomOperation.CreateRoom, RoomFailure.ServerFull);
            return;
        }
        // The Room constructor raises this count and the room's closing lowers it, so a room still
        // counts after its creator has left while others stay. With a limit of 3, a fourth room is
        // refused.
        if (session.Address.Rooms >= Settings.MaxRoomsPerAddress)
        {
            Fail(session, RoomOperation.CreateRoom, RoomFailure.TooManyRooms);
            return;
        }

        var properties = new Dictionary<string, object>(StringComparer.Ordinal);
        // A password entry sent among the properties is dropped; only the password field of the
        // message decides whether that property exists.
        foreach (var (key, value) in message.Properties)
        {
            if (key != ProtocolInfo.PasswordProperty)
                properties[key] = value is string s ? TextRules.Clean(s, ProtocolInfo.MaxPropertyStringLength) : value;
        }
        var listed = new List<string>();
        foreach (string key in message.LobbyProperties)
        {
            // Keeps the first of repeated keys, so the single Remove below is enough: "map", "map"
            // and the password key, with no password given, end as "map" alone.
            if (!listed.Contains(key))
                listed.Add(key);
        }
        if (message.Password is not null)
        {
            // Present with an empty value: enough for everyone to see the room is protected,
            // nothing to learn the password from.
            properties[ProtocolInfo.PasswordProperty] = string.Empty;
            if (!listed.Contains(ProtocolInfo.PasswordProperty))
                listed.Add(ProtocolInfo.PasswordProperty);
        }
        else
        {
            listed.Remove(ProtocolInfo.PasswordProperty);
        }

        var room = new Room(this, lobby, session.Address, name, max, message.IsVisible, message.IsOpen, message.Password, properties, [.. listed]);
        // The room is in its lobby before Join, which marks it changed there. Join must follow,
        // since a room closes only when its last member leaves.
        lobby.Add(room);
        room.Join(session, created: true);
    }

    private void JoinRoom(ClientSession session, JoinRoomMessage message)
    {
        if (session.Room is not null)
        {
            Fail(session, RoomOperation.JoinRoom, RoomFailure.AlreadyInRoom);
            return;
        }
        if (RoomRules.CheckJoin(message.Name, message.Password) is { } refused)
        {
            Fail(session, RoomOperation.JoinRoom, refused);
            return;
        }
        var room = session.Lobby.Find(message.Name);
        if (room is null)
        {
            // The other nodes are consulted only when this session's own lobby does not hold the
            // room, and only for its game version.
            if (View.FindRoom(session.Lobby.GameVersion, message.Name, out _) is { } holder)
                Redirect(session, RoomOperation.JoinRoom, holder.Address);
            else
                Fail(session, RoomOperation.JoinRoom, RoomFailure.RoomNotFound);
            return;
        }
        // RefuseJoin can spend password tries, so call it once per attempt. Room.Join does not
        // repeat its checks for an open room, a free seat or the password.
        if (room.RefuseJoin(session, message.Password) is { } code)
        {
            Fail(session, RoomOperation.JoinRoom, code);
            return;
        }
        room.Join(session, created: false);
    }

    private void Redirect(ClientSession session, RoomOperation operation, string address)
    {
        Stats.CountRedirect();
        // Only tells the client where to go: the session keeps its place here, and no room is
        // created or joined for it.
        new RedirectMessage(operation, address).Write(Writer);
        Send(session, Delivery.Reliable);
    }

    private void Fail(ClientSession session, RoomOperation operation, RoomFailure code)
    {
        new OperationFailedMessage(operation, code).Write(Writer);
        Send(session, Delivery.Reliable);
    }
}
