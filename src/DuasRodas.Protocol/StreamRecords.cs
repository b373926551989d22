namespace DuasRodas.Protocol;

/// <summary>
/// State-stream updates. A client's update (<see cref="MessageType.Stream"/>) is a record count
/// byte and the records, each a view id and a 16-bit-length block of tagged values that the
/// owner's view wrote. The server's relay (<see cref="MessageType.StreamRelayed"/>) gathers the
/// records of a room's members over a short interval: a record count byte and the records, each
/// with the sending actor's number in front. Every other copy reads a block in the order written.
/// </summary>
/// <remarks>These helpers allocate nothing: streams are the busiest traffic of a room.</remarks>
public static class StreamRecords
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
