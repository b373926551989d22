/*
 * Encodes and checks the data a client presents when connecting. Unlike the room messages it
 * starts with Reset and a greeting string, not a type code, and TryRead builds its own reader over
 * the whole span.
 */
namespace DuasRodas.Protocol;

/// <summary>
/// The data of a connection request: greeting, protocol version, application identifier, game
/// version and nickname, in this order.
/// </summary>
public sealed record ClientHello(ushort ProtocolVersion, string AppId, string GameVersion, string Nickname)
{
    public void Write(WireWriter writer)
    {
        writer.Reset();
        writer.WriteString(ProtocolInfo.Greeting);
        writer.WriteUInt16(ProtocolVersion);
        writer.WriteString(AppId);
        writer.WriteString(GameVersion);
        writer.WriteString(Nickname);
    }

    /// <summary>Reads a connection request; <paramref name="reason"/> says why one is refused.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out ClientHello hello, out CloseReason reason)
    {
        // A refused request still yields a non-null hello, with version 0 and blank texts.
        hello = new ClientHello(0, "", "", "");
        var reader = new WireReader(data);
        if (!reader.TryReadString(ProtocolInfo.Greeting.Length, out string greeting)
            || greeting != ProtocolInfo.Greeting
            || !reader.TryReadUInt16(out ushort version))
        {
            reason = CloseReason.BadGreeting;
            return false;
        }
        // Checked before the later fields are read, so a client whose version lays them out
        // differently gets VersionMismatch, not BadGreeting.
        if (version != ProtocolInfo.Version)
        {
            reason = CloseReason.VersionMismatch;
            return false;
        }
        // The nickname may be four times MaxNicknameLength at this point. Bytes left after it make
        // the request fail.
        if (!reader.TryReadString(ProtocolInfo.MaxIdentifierLength, out string appId)
            || !reader.TryReadString(ProtocolInfo.MaxIdentifierLength, out string gameVersion)
            || !reader.TryReadString(ProtocolInfo.MaxNicknameLength * 4, out string nickname)
            || !reader.AtEnd)
        {
            reason = CloseReason.BadGreeting;
            return false;
        }
        hello = new ClientHello(version, appId, gameVersion, nickname);
        reason = CloseReason.Unspecified;
        return true;
    }
}
