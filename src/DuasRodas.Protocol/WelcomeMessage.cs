namespace DuasRodas.Protocol;

/// <summary>
/// Server accepts a client: it is now connected to the master and may join the lobby or a room.
/// Fields: protocol version, default maximum players of a room.
/// </summary>
public readonly record struct WelcomeMessage(ushort ProtocolVersion, byte DefaultMaxPlayers)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.Welcome);
        writer.WriteUInt16(ProtocolVersion);
        writer.WriteByte(DefaultMaxPlayers);
    }

    public static bool TryRead(ref WireReader reader, out WelcomeMessage message)
    {
        message = default;
        if (!reader.TryReadUInt16(out ushort version) || !reader.TryReadByte(out byte max))
            return false;
        message = new WelcomeMessage(version, max);
        return true;
    }
}
