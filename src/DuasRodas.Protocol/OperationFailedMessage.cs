/*
 * Carries a refusal as two bytes, operation then code; TryRead takes them in the order Write puts
 * them, after the message type.
 */
namespace DuasRodas.Protocol;

/// <summary>Server refuses a create or join. Fields: the operation, the failure code.</summary>
public readonly record struct OperationFailedMessage(RoomOperation Operation, RoomFailure Code)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.OperationFailed);
        writer.WriteByte((byte)Operation);
        writer.WriteByte((byte)Code);
    }

    public static bool TryRead(ref WireReader reader, out OperationFailedMessage message)
    {
        message = default;
        // Casting a byte to an enum never fails, so IsDefined rejects undefined values: operation
        // 3 returns false before the code is read.
        if (!reader.TryReadByte(out byte operation) || !Enum.IsDefined((RoomOperation)operation)
            || !reader.TryReadByte(out byte code) || !Enum.IsDefined((RoomFailure)code))
            return false;
        message = new OperationFailedMessage((RoomOperation)operation, (RoomFailure)code);
        return true;
    }
}
