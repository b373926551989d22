using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Cluster;

/// <summary>One room of a node as the directory holds it: the game version whose lobby lists it, and its list entry.</summary>
public sealed record DirectoryRoom(string GameVersion, RoomListEntry Entry);

/// <summary>
/// What one node of the cluster publishes at each heartbeat: who it is, where clients reach it,
/// how loaded it is, and its visible rooms.
/// </summary>
/// <param name="NodeId">The node's name in the directory, unique in the cluster.</param>
/// <param name="Address">Where clients reach the node, as "HOST:PORT".</param>
/// <param name="Players">Clients connected to the node now.</param>
/// <param name="Rooms">The node's visible rooms.</param>
/// <param name="HeartbeatUnixMs">When the node wrote this state, in milliseconds since 1970 (UTC).</param>
public sealed record NodeState(string NodeId, string Address, int Players, IReadOnlyList<DirectoryRoom> Rooms, long HeartbeatUnixMs)
{
    /// <summary>Longest node id, in characters.</summary>
    public const int MaxNodeIdLength = 64;

    /// <summary>Longest public address, in characters.</summary>
    public const int MaxAddressLength = 128;

    /// <summary>The rooms in the directory's value format (the wire format's fields, so a room reads back as it was listed).</summary>
    public byte[] EncodeRooms()
    {
        var writer = new WireWriter(64 + Rooms.Count * 48);
        writer.WriteInt32(Rooms.Count);
        foreach (var room in Rooms)
        {
            writer.WriteString(room.GameVersion);
            room.Entry.Write(writer);
        }
        return writer.ToArray();
    }

    /// <summary>Reads rooms written by <see cref="EncodeRooms"/>; false, with nothing, when the value is not of that form.</summary>
    public static bool TryDecodeRooms(ReadOnlySpan<byte> data, out List<DirectoryRoom> rooms)
    {
        rooms = [];
        var reader = new WireReader(data);
        if (!reader.TryReadInt32(out int count) || count < 0 || count > 100_000)
            return false;
        for (int i = 0; i < count; i++)
        {
            if (!reader.TryReadString(ProtocolInfo.MaxIdentifierLength, out string version) || !RoomListEntry.TryRead(ref reader, out var entry))
            {
                rooms = [];
                return false;
            }
            rooms.Add(new DirectoryRoom(version, entry));
        }
        if (reader.AtEnd)
            return true;
        rooms = [];
        return false;
    }
}
