namespace DuasRodas.Protocol;

/// <summary>
/// Server sends a create or join to another node of its cluster: the room is (or goes) there.
/// The client connects to that node and asks again; the player sees nothing of it.
/// Fields: the operation, the node's address as "HOST:PORT".
/// </summary>
public readonly record struct RedirectMessage(RoomOperation Operation, string Address)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.Redirect);
        writer.WriteByte((byte)Operation);
        writer.WriteString(Address);
    }

    public static bool TryRead(ref WireReader reader, out RedirectMessage message)
    {
        message = default;
        if (!reader.TryReadByte(out byte operation) || (RoomOperation)operation is not (RoomOperation.CreateRoom or RoomOperation.JoinRoom)
            || !reader.TryReadString(ProtocolInfo.MaxServerAddressLength, out string address) || address.Length == 0)
            return false;
        message = new RedirectMessage((RoomOperation)operation, address);
        return true;
    }
}
