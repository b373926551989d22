/*
 * Carries a call to the receiving clients, with the sender's actor number ahead of the fields.
 * TryRead does not read the type code that Write begins with, so its caller must already have
 * consumed it.
 */
namespace DuasRodas.Protocol;

/// <summary>Server delivers a replicated call. Fields: sender actor, view id, call name, argument values.</summary>
public sealed record CallRelayedMessage(int Sender, int ViewId, string Name, object[] Arguments)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.CallRelayed);
        writer.WriteInt32(Sender);
        writer.WriteInt32(ViewId);
        writer.WriteString(Name);
        writer.WriteValues(Arguments);
    }

    public static bool TryRead(ref WireReader reader, out CallRelayedMessage message)
    {
        message = null!;
        // Strings among the arguments are held to MaxStringArgumentLength here, whereas
        // CallMessage reads them against MaxStringArgumentInputLength.
        if (!reader.TryReadInt32(out int sender)
            || !reader.TryReadInt32(out int viewId)
            || !reader.TryReadString(ProtocolInfo.MaxCallNameLength, out string name)
            || !reader.TryReadValues(ProtocolInfo.MaxCallArguments, ProtocolInfo.MaxStringArgumentLength, out object[] args))
            return false;
        message = new CallRelayedMessage(sender, viewId, name, args);
        return true;
    }
}
