namespace DuasRodas.Protocol;

/// <summary>Server refuses a replicated call and relays it to nobody. Fields: view id, call name, the failure code.</summary>
public sealed record CallRefusedMessage(int ViewId, string Name, RoomFailure Code)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.CallRefused);
        writer.WriteInt32(ViewId);
        writer.WriteString(Name);
        writer.WriteByte((byte)Code);
    }

    public static bool TryRead(ref WireReader reader, out CallRefusedMessage message)
    {
        message = null!;
        if (!reader.TryReadInt32(out int viewId)
            || !reader.TryReadString(ProtocolInfo.MaxCallNameLength, out string name)
            || !reader.TryReadByte(out byte code) || !Enum.IsDefined((RoomFailure)code))
            return false;
        message = new CallRefusedMessage(viewId, name, (RoomFailure)code);
        return true;
    }
}
