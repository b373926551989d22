namespace DuasRodas.Protocol;

/// <summary>
/// Server gives a client that entered a room the token that gets its place back if its connection drops
/// (<see cref="MessageType.RejoinTicket"/>). Fields: the token, then how long, in milliseconds, the place is kept.
/// Every reliable message the server sends the client after this one is counted on both sides.
/// </summary>
public sealed record RejoinTicketMessage(byte[] Token, int GraceMs)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.RejoinTicket);
        writer.WriteRaw(Token);
        writer.WriteInt32(GraceMs);
    }

    public static bool TryRead(ref WireReader reader, out RejoinTicketMessage message)
    {
        message = null!;
        if (!RejoinMessage.TryReadToken(ref reader, out byte[] token) || !reader.TryReadInt32(out int grace) || grace < 0)
            return false;
        message = new RejoinTicketMessage(token, grace);
        return true;
    }
}

/// <summary>
/// A client on a new connection asks for its place back (<see cref="MessageType.Rejoin"/>). Fields: the token of its
/// ticket, then how many counted messages it received since the ticket, so the server sends again only the rest.
/// </summary>
public sealed record RejoinMessage(byte[] Token, int Received)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.Rejoin);
        writer.WriteRaw(Token);
        writer.WriteInt32(Received);
    }

    public static bool TryRead(ref WireReader reader, out RejoinMessage message)
    {
        message = null!;
        if (!TryReadToken(ref reader, out byte[] token) || !reader.TryReadInt32(out int received) || received < 0)
            return false;
        message = new RejoinMessage(token, received);
        return true;
    }

    internal static bool TryReadToken(ref WireReader reader, out byte[] token)
    {
        token = new byte[ProtocolInfo.RejoinTokenLength];
        for (int i = 0; i < token.Length; i++)
        {
            if (!reader.TryReadByte(out token[i]))
                return false;
        }
        return true;
    }
}
