namespace DuasRodas.Protocol;

/// <summary>
/// One room as the lobby sees it. Fields: name, player count, maximum players, open, the
/// lobby-listed properties. A room that was closed or emptied is reported once with 0 players.
/// </summary>
public sealed record RoomListEntry(
    string Name,
    byte PlayerCount,
    byte MaxPlayers,
    bool IsOpen,
    IReadOnlyDictionary<string, object> Properties)
{
    public void Write(WireWriter writer)
    {
        writer.WriteString(Name);
        writer.WriteByte(PlayerCount);
        writer.WriteByte(MaxPlayers);
        writer.WriteBool(IsOpen);
        writer.WriteProperties(Properties);
    }

    public static bool TryRead(ref WireReader reader, out RoomListEntry entry)
    {
        entry = null!;
        if (!reader.TryReadString(ProtocolInfo.MaxRoomNameLength, out string name)
            || !reader.TryReadByte(out byte count)
            || !reader.TryReadByte(out byte max)
            || !reader.TryReadBool(out bool open)
            || !reader.TryReadProperties(out var properties))
            return false;
        entry = new RoomListEntry(name, count, max, open, properties);
        return true;
    }
}
