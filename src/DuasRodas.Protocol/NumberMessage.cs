namespace DuasRodas.Protocol;

/// <summary>
/// A message of one 32-bit number: an object to destroy (<see cref="MessageType.DestroyObject"/>),
/// a destroyed object (<see cref="MessageType.ObjectDestroyed"/>) or an actor that left
/// (<see cref="MessageType.PlayerLeft"/>).
/// </summary>
public readonly record struct NumberMessage(MessageType Type, int Value)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(Type);
        writer.WriteInt32(Value);
    }

    public static bool TryRead(ref WireReader reader, MessageType type, out NumberMessage message)
    {
        message = default;
        if (!reader.TryReadInt32(out int value))
            return false;
        message = new NumberMessage(type, value);
        return true;
    }
}
