namespace DuasRodas.Protocol;

/// <summary>
/// Server puts a client in a room, after creating or joining it. Fields: room name, created
/// (this client made the room), the client's actor number, maximum players, open, visible,
/// custom properties ("password" present with an empty value when the room has one),
/// lobby-listed names, then the actors (number and nickname) in the room, the client included.
/// The room's existing objects and its kept calls follow as their own messages.
/// </summary>
public sealed record JoinedRoomMessage(
    string Name,
    bool Created,
    int ActorNumber,
    byte MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, object> Properties,
    IReadOnlyList<string> LobbyProperties,
    IReadOnlyList<(int Actor, string Nickname)> Actors)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.JoinedRoom);
        writer.WriteString(Name);
        writer.WriteBool(Created);
        writer.WriteInt32(ActorNumber);
        writer.WriteByte(MaxPlayers);
        writer.WriteBool(IsOpen);
        writer.WriteBool(IsVisible);
        writer.WriteProperties(Properties);
        writer.WriteStringList(LobbyProperties);
        writer.WriteByte((byte)Actors.Count);
        foreach (var (actor, nickname) in Actors)
        {
            writer.WriteInt32(actor);
            writer.WriteString(nickname);
        }
    }

    public static bool TryRead(ref WireReader reader, out JoinedRoomMessage message)
    {
        message = null!;
        if (!reader.TryReadString(ProtocolInfo.MaxRoomNameLength, out string name)
            || !reader.TryReadBool(out bool created)
            || !reader.TryReadInt32(out int actorNumber)
            || !reader.TryReadByte(out byte max)
            || !reader.TryReadBool(out bool open)
            || !reader.TryReadBool(out bool visible)
            || !reader.TryReadProperties(out var properties)
            || !reader.TryReadStringList(ProtocolInfo.MaxProperties, ProtocolInfo.MaxPropertyKeyLength, out string[] listed)
            || !reader.TryReadByte(out byte actorCount))
            return false;
        var actors = new List<(int, string)>(actorCount);
        for (int i = 0; i < actorCount; i++)
        {
            if (!reader.TryReadInt32(out int actor) || !reader.TryReadString(ProtocolInfo.MaxNicknameLength, out string nick))
                return false;
            actors.Add((actor, nick));
        }
        message = new JoinedRoomMessage(name, created, actorNumber, max, open, visible, properties, listed, actors);
        return true;
    }
}
