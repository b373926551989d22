/*
 * Carries a client's call request as a fixed run of fields. Write begins with the type code;
 * TryRead takes back the remaining fields in the same order, so both must change together.
 */
namespace DuasRodas.Protocol;

/// <summary>Client sends a replicated call. Fields: view id, target, call name, argument values.</summary>
public sealed record CallMessage(int ViewId, WireTarget Target, string Name, object[] Arguments)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.Call);
        writer.WriteInt32(ViewId);
        writer.WriteByte((byte)Target);
        writer.WriteString(Name);
        writer.WriteValues(Arguments);
    }

    public static bool TryRead(ref WireReader reader, out CallMessage message)
    {
        message = null!;
        // The target byte is range-checked before the cast, because casting to an enum accepts
        // undefined values. An empty name is refused too.
        if (!reader.TryReadInt32(out int viewId)
            || !reader.TryReadByte(out byte target) || target > (byte)WireTarget.AllBuffered
            || !reader.TryReadString(ProtocolInfo.MaxCallNameLength, out string name) || name.Length == 0
            || !reader.TryReadValues(ProtocolInfo.MaxCallArguments, ProtocolInfo.MaxStringArgumentInputLength, out object[] args))
            return false;
        message = new CallMessage(viewId, (WireTarget)target, name, args);
        return true;
    }
}
