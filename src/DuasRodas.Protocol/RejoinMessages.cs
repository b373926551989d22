namespace DuasRodas.Protocol;

/// <summary>
/// Server gives a client that enters a room the token that gets its place back if its connection drops
/// (<see cref="MessageType.RejoinTicket"/>), just before it puts it in the room. Fields: the token, then how long, in
/// milliseconds, the place is kept. From here on both sides count the reliable messages each sends the other
/// (<see cref="RejoinCounting"/>), so that after a rejoin each sends again exactly what the other missed.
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

/// <summary>
/// Server gives a client on a new connection its kept place back (<see cref="MessageType.Rejoined"/>). Fields: its
/// actor number, then how many counted messages of the client's it had handled since the ticket, so the client sends
/// again only the rest. The messages the client missed follow.
/// </summary>
public readonly record struct RejoinedMessage(int ActorNumber, int Handled)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.Rejoined);
        writer.WriteInt32(ActorNumber);
        writer.WriteInt32(Handled);
    }

    public static bool TryRead(ref WireReader reader, out RejoinedMessage message)
    {
        message = default;
        if (!reader.TryReadInt32(out int actor) || !reader.TryReadInt32(out int handled) || handled < 0)
            return false;
        message = new RejoinedMessage(actor, handled);
        return true;
    }
}

/// <summary>Which messages count for a rejoin: every reliable one but keep-alives and the rejoin exchange itself.</summary>
public static class RejoinCounting
{
    /// <summary>True when a client-to-server message of <paramref name="type"/> is counted (streams never are).</summary>
    public static bool CountsFromClient(MessageType type) =>
        type is not (MessageType.Stream or MessageType.KeepAlive or MessageType.Rejoin);

    /// <summary>True when a server-to-client message of <paramref name="type"/> is counted (streams never are).</summary>
    public static bool CountsFromServer(MessageType type) =>
        type is not (MessageType.StreamRelayed or MessageType.Welcome or MessageType.RejoinTicket
            or MessageType.Rejoined or MessageType.RejoinRefused);
}
