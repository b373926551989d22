/*
 * Carries the refusal of a create or join as two bytes after the message type; Write and TryRead
 * must keep the same field order.
 */
namespace DuasRodas.RoomService.Protocol;

/// <summary>Server refuses a create or join. Fields: the operation, the failure code.</summary>
internal readonly record struct OperationFailedMessage(RoomOperation Operation, FailureCode Code)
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
        // A byte outside either enum fails like a missing one, so a reader built without a newly
        // added FailureCode rejects the whole message.
        if (!reader.TryReadByte(out byte operation) || !Enum.IsDefined((RoomOperation)operation)
            || !reader.TryReadByte(out byte code) || !Enum.IsDefined((FailureCode)code))
            return false;
        message = new OperationFailedMessage((RoomOperation)operation, (FailureCode)code);
        return true;
    }
}
