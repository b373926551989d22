namespace DuasRodas.Protocol;

/// <summary>
/// An actor and its nickname: a player entered (<see cref="MessageType.PlayerEntered"/>) or an
/// actor's nickname changed (<see cref="MessageType.NicknameChanged"/>). Fields: actor number, nickname.
/// </summary>
public sealed record ActorMessage(MessageType Type, int Actor, string Nickname)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(Type);
        writer.WriteInt32(Actor);
        writer.WriteString(Nickname);
    }

    public static bool TryRead(ref WireReader reader, MessageType type, out ActorMessage message)
    {
        message = null!;
        if (!reader.TryReadInt32(out int actor)
            || !reader.TryReadString(ProtocolInfo.MaxNicknameLength, out string nickname))
            return false;
        message = new ActorMessage(type, actor, nickname);
        return true;
    }
}
