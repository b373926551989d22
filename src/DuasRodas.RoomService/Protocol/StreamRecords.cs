namespace DuasRodas.RoomService.Protocol;

/// <summary>
/// State-stream updates. A client's update (<see cref="MessageType.Stream"/>) is a record count
/// byte and the records; the server's relay (<see cref="MessageType.StreamRelayed"/>) puts the
/// sender's actor number in front. A record is a view id and a 16-bit-length block of tagged
/// values, which the owner's view wrote and every other copy reads in the same order.
/// </summary>
/// <remarks>These helpers allocate nothing: streams are the busiest traffic of a room.</remarks>
internal static class StreamRecords
{
    /// <summary>Reads one record header and its block.</summary>
    public static bool TryRead(ref WireReader reader, out int viewId, out ReadOnlySpan<byte> record)
    {
        record = default;
        return reader.TryReadInt32(out viewId)
            && reader.TryReadBlock(ProtocolInfo.MaxStreamRecordBytes, out record);
    }

    /// <summary>True when the block is a run of well-formed tagged values and nothing else.</summary>
    public static bool IsWellFormed(ReadOnlySpan<byte> record)
    {
        var reader = new WireReader(record);
        while (!reader.AtEnd)
        {
            if (!reader.TrySkipValue(ProtocolInfo.MaxStreamRecordBytes))
                return false;
        }
        return true;
    }

    public static void Write(WireWriter writer, int viewId, ReadOnlySpan<byte> record)
    {
        writer.WriteInt32(viewId);
        writer.WriteBlock(record);
    }
}
