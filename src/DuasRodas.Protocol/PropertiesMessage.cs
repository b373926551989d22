namespace DuasRodas.Protocol;

/// <summary>
/// Room properties: sent by a client to change them (<see cref="MessageType.SetRoomProperties"/>)
/// and by the server to report the change (<see cref="MessageType.RoomPropertiesChanged"/>).
/// Field: the changed properties.
/// </summary>
public sealed record PropertiesMessage(MessageType Type, IReadOnlyDictionary<string, object> Properties)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(Type);
        writer.WriteProperties(Properties);
    }

    public static bool TryRead(ref WireReader reader, MessageType type, out PropertiesMessage message)
    {
        message = null!;
        if (!reader.TryReadProperties(out var properties))
            return false;
        message = new PropertiesMessage(type, properties);
        return true;
    }
}
