namespace DuasRodas.Protocol;

/// <summary>Client asks to join a room by name. Fields: name, password (empty when none was typed).</summary>
public sealed record JoinRoomMessage(string Name, string Password)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.JoinRoom);
        writer.WriteString(Name);
        writer.WriteString(Password);
    }

    public static bool TryRead(ref WireReader reader, out JoinRoomMessage message)
    {
        message = null!;
        if (!reader.TryReadString(ProtocolInfo.MaxRoomNameInputLength, out string name)
            || !reader.TryReadString(ProtocolInfo.MaxPasswordInputLength, out string password))
            return false;
        message = new JoinRoomMessage(name, password);
        return true;
    }
}
