namespace DuasRodas.Protocol;

/// <summary>
/// Server reports rooms to a client in the lobby: all of them right after joining the lobby,
/// then only the rooms that changed. Fields: entry count (16-bit), the entries.
/// </summary>
public sealed record RoomListMessage(IReadOnlyList<RoomListEntry> Rooms)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.RoomList);
        writer.WriteUInt16((ushort)Rooms.Count);
        foreach (var room in Rooms)
            room.Write(writer);
    }

    public static bool TryRead(ref WireReader reader, out RoomListMessage message)
    {
        message = null!;
        if (!reader.TryReadUInt16(out ushort count))
            return false;
        var rooms = new List<RoomListEntry>(Math.Min((int)count, 1024));
        for (int i = 0; i < count; i++)
        {
            if (!RoomListEntry.TryRead(ref reader, out var entry))
                return false;
            rooms.Add(entry);
        }
        message = new RoomListMessage(rooms);
        return true;
    }
}
