using System.Text;

namespace DuasRodas.Protocol;

/// <summary>
/// The two datagrams of discovery on the local network: a lobby broadcasts a question to
/// <see cref="Port"/>, and every room service open to the network answers with its name, the
/// port where it takes connections and how many players it holds.
/// </summary>
/// <remarks>
/// Both start with a tag of their own and the protocol version, so stray datagrams and services
/// of other versions are ignored. An answer is read with every length checked; a service name is
/// cleaned like every text a player can make others see. Pure and thread-safe.
/// </remarks>
public static class LanDiscovery
{
    /// <summary>The UDP port where room services open to the network hear questions.</summary>
    public const int Port = 5056;

    /// <summary>The port a room service of this game takes connections on when nothing else is said.</summary>
    public const int ServicePort = 5055;

    /// <summary>Longest service name, in characters.</summary>
    public const int MaxNameLength = 32;

    private static readonly byte[] QuestionTag = Encoding.ASCII.GetBytes("DRQ?");
    private static readonly byte[] AnswerTag = Encoding.ASCII.GetBytes("DRA!");

    /// <summary>The question a lobby broadcasts.</summary>
    public static byte[] Question()
    {
        var w = new WireWriter(16);
        w.WriteRaw(QuestionTag);
        w.WriteUInt16(ProtocolInfo.Version);
        return w.ToArray();
    }

    /// <summary>True when <paramref name="data"/> is a question of this protocol version.</summary>
    public static bool IsQuestion(ReadOnlySpan<byte> data)
    {
        if (!data.StartsWith(QuestionTag))
            return false;
        var r = new WireReader(data[QuestionTag.Length..]);
        return r.TryReadUInt16(out ushort version) && version == ProtocolInfo.Version && r.AtEnd;
    }

    /// <summary>The answer of a service called <paramref name="name"/> taking connections on <paramref name="servicePort"/>.</summary>
    public static byte[] Answer(string name, int servicePort, int players)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(servicePort, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(servicePort, 65535);
        var w = new WireWriter(64);
        w.WriteRaw(AnswerTag);
        w.WriteUInt16(ProtocolInfo.Version);
        w.WriteString(TextRules.Clean(name, MaxNameLength));
        w.WriteUInt16((ushort)servicePort);
        w.WriteInt32(Math.Max(0, players));
        return w.ToArray();
    }

    /// <summary>Reads an answer; false for anything else (another version, a short or long datagram, a bad value).</summary>
    public static bool TryReadAnswer(ReadOnlySpan<byte> data, out string name, out int servicePort, out int players)
    {
        name = string.Empty;
        servicePort = 0;
        players = 0;
        if (!data.StartsWith(AnswerTag))
            return false;
        var r = new WireReader(data[AnswerTag.Length..]);
        if (!r.TryReadUInt16(out ushort version) || version != ProtocolInfo.Version)
            return false;
        if (!r.TryReadString(MaxNameLength, out string text) || !r.TryReadUInt16(out ushort port) || !r.TryReadInt32(out int count) || !r.AtEnd)
            return false;
        if (port == 0 || count < 0)
            return false;
        name = TextRules.Clean(text, MaxNameLength);
        servicePort = port;
        players = count;
        return true;
    }
}
