using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Rooms;

internal sealed partial class RoomHost
{
    /// <summary>Reads and handles one message; false when it cannot be read.</summary>
    private bool Dispatch(ClientSession session, ReadOnlySpan<byte> data)
    {
        var reader = new WireReader(data);
        if (!reader.TryReadByte(out byte type))
            return false;

        switch ((MessageType)type)
        {
            case MessageType.JoinLobby:
                if (!reader.AtEnd)
                    return false;
                if (TakeOperation(session) && session.Room is null)
                    session.Lobby.Join(session);
                return true;

            case MessageType.LeaveLobby:
                if (!reader.AtEnd)
                    return false;
                if (TakeOperation(session) && session.InLobby)
                {
                    session.Lobby.Leave(session);
                    Writer.Begin(MessageType.LeftLobby);
                    Send(session, Delivery.Reliable);
                }
                return true;

            case MessageType.CreateRoom:
                if (!CreateRoomMessage.TryRead(ref reader, out var create) || !reader.AtEnd)
                    return false;
                CreateRoom(session, create);
                return true;

            case MessageType.JoinRoom:
                if (!JoinRoomMessage.TryRead(ref reader, out var join) || !reader.AtEnd)
                    return false;
                JoinRoom(session, join);
                return true;

            case MessageType.LeaveRoom:
                if (!reader.AtEnd)
                    return false;
                if (TakeOperation(session))
                    session.Room?.Leave(session, tellLeaver: true);
                return true;

            case MessageType.SetNickname:
                if (!TextMessage.TryRead(ref reader, MessageType.SetNickname, ProtocolInfo.MaxNicknameLength * 4, out var nick) || !reader.AtEnd)
                    return false;
                if (TakeOperation(session))
                {
                    session.Nickname = TextRules.Clean(nick.Text, ProtocolInfo.MaxNicknameLength);
                    session.Room?.Rename(session);
                }
                return true;

            case MessageType.Instantiate:
                if (!InstantiateMessage.TryRead(ref reader, out var instantiate) || !reader.AtEnd)
                    return false;
                if (session.Room is { } room && TakeOperation(session))
                    room.Instantiate(session, instantiate);
                return true;

            case MessageType.DestroyObject:
                if (!NumberMessage.TryRead(ref reader, MessageType.DestroyObject, out var destroy) || !reader.AtEnd)
                    return false;
                if (session.Room is { } destroyRoom && TakeOperation(session))
                    destroyRoom.Destroy(session, destroy.Value);
                return true;

            case MessageType.Call:
                if (!CallMessage.TryRead(ref reader, out var call) || !reader.AtEnd)
                    return false;
                if (session.Room is { } callRoom)
                {
                    if (session.Calls.TryTake(Settings.CallRate, NowMs))
                        callRoom.Call(session, call);
                    else
                        RateLimited(session);
                }
                return true;

            case MessageType.Stream:
                if (session.Room is not { } streamRoom)
                    return true;
                if (!session.Streams.TryTake(Settings.StreamRate, NowMs))
                {
                    RateLimited(session);
                    return true;
                }
                return streamRoom.Stream(session, ref reader);

            case MessageType.SetRoomProperties:
                if (!PropertiesMessage.TryRead(ref reader, MessageType.SetRoomProperties, out var properties) || !reader.AtEnd)
                    return false;
                if (session.Room is { } propertiesRoom && TakeOperation(session))
                    propertiesRoom.SetProperties(session, properties.Properties);
                return true;

            default:
                return false;
        }
    }

    private bool TakeOperation(ClientSession session)
    {
        if (session.Operations.TryTake(Settings.OperationRate, NowMs))
            return true;
        RateLimited(session);
        return false;
    }

    private void CreateRoom(ClientSession session, CreateRoomMessage message)
    {
        if (session.Room is not null)
        {
            Fail(session, RoomOperation.CreateRoom, RoomFailure.AlreadyInRoom);
            return;
        }
        if (!TakeOperation(session))
        {
            Fail(session, RoomOperation.CreateRoom, RoomFailure.RateLimited);
            return;
        }
        string name = TextRules.Clean(message.Name, int.MaxValue);
        if (name.Length == 0 || name.Length > ProtocolInfo.MaxRoomNameLength)
        {
            Fail(session, RoomOperation.CreateRoom, RoomFailure.InvalidName);
            return;
        }
        var lobby = session.Lobby;
        if (lobby.Find(name) is not null)
        {
            Fail(session, RoomOperation.CreateRoom, RoomFailure.NameTaken);
            return;
        }
        if (RoomCount >= Settings.MaxRooms)
        {
            Fail(session, RoomOperation.CreateRoom, RoomFailure.ServerFull);
            return;
        }

        var properties = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in message.Properties)
        {
            if (key != ProtocolInfo.PasswordProperty)
                properties[key] = value is string s ? TextRules.Clean(s, ProtocolInfo.MaxPropertyStringLength) : value;
        }
        var listed = new List<string>();
        foreach (string key in message.LobbyProperties)
        {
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

        int max = message.MaxPlayers == 0 ? Settings.DefaultMaxPlayers : message.MaxPlayers;
        var room = new Room(this, lobby, name, max, message.IsVisible, message.IsOpen, message.Password, properties, [.. listed]);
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
        if (!TakeOperation(session))
        {
            Fail(session, RoomOperation.JoinRoom, RoomFailure.RateLimited);
            return;
        }
        var room = session.Lobby.Find(TextRules.Clean(message.Name, int.MaxValue));
        if (room is null)
        {
            Fail(session, RoomOperation.JoinRoom, RoomFailure.RoomNotFound);
            return;
        }
        if (room.RefuseJoin(message.Password) is { } code)
        {
            Fail(session, RoomOperation.JoinRoom, code);
            return;
        }
        room.Join(session, created: false);
    }

    private void Fail(ClientSession session, RoomOperation operation, RoomFailure code)
    {
        new OperationFailedMessage(operation, code).Write(Writer);
        Send(session, Delivery.Reliable);
    }
}
