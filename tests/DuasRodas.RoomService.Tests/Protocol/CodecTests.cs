/*
 * Checks the binary message format by writing with WireWriter and reading back with the Try
 * methods, which answer bad input with false. Samples holds one encoder per message name, and
 * Messages feeds those names to the round-trip theory, which passes the bytes to Read. Read acts
 * as the receiver: it picks a message reader by the leading type byte and accepts the bytes only
 * if nothing is left over. The remaining tests use the reader or writer directly for bad values,
 * text limits, repeated keys and the greeting.
 */
using System.Numerics;
using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Tests.Protocol;

/// <summary>The wire codec: what is written reads back, and anything cut short or bent is refused without a throw.</summary>
public sealed class CodecTests
{
    /// <summary>
    /// Computed on access, so Samples is filled by then although it is declared below. A static
    /// initializer here would run first, in textual order, and find Samples null.
    /// </summary>
    public static TheoryData<string> Messages => [.. Samples.Keys];

    /// <summary>
    /// A message type added here also needs a case in Read, or its round trip fails on the default
    /// branch.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Samples = new()
    {
        ["create"] = () => Write(w => new CreateRoomMessage("Sala", 4, true, false, "s", new Dictionary<string, object> { ["a"] = 1, ["b"] = "x" }, ["a"]).Write(w)),
        ["join"] = () => Write(w => new JoinRoomMessage("Sala", "s").Write(w)),
        ["instantiate"] = () => Write(w => new InstantiateMessage("Moto", new Vector3(1, 2, 3), Quaternion.Identity, 0, 2, [1, 2.5f, "t", true]).Write(w)),
        ["call"] = () => Write(w => new CallMessage(1000, WireTarget.AllBuffered, "ApplyTexture", [0, 3, 1]).Write(w)),
        ["relayed"] = () => Write(w => new CallRelayedMessage(2, 1000, "SicroColor", [1f, 0.5f, 0f, 1f]).Write(w)),
        ["list"] = () => Write(w => new RoomListMessage([new RoomListEntry("Sala", 2, 8, true, new Dictionary<string, object> { ["password"] = "" })]).Write(w)),
        ["joined"] = () => Write(w => new JoinedRoomMessage("Sala", true, 1, 8, true, true, new Dictionary<string, object>(), [], [(1, "Ana"), (2, "Bia")]).Write(w)),
        ["created"] = () => Write(w => new ObjectCreatedMessage(1000, 1, "Moto", Vector3.One, Quaternion.Identity, 0, 3, [9]).Write(w)),
        ["properties"] = () => Write(w => new PropertiesMessage(MessageType.RoomPropertiesChanged, new Dictionary<string, object> { ["k"] = false }).Write(w)),
        ["actor"] = () => Write(w => new ActorMessage(MessageType.PlayerEntered, 3, "Cris").Write(w)),
        ["failed"] = () => Write(w => new OperationFailedMessage(RoomOperation.JoinRoom, RoomFailure.RoomFull).Write(w)),
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void AMessageReadsBackAndEveryShorterCutIsRefused(string name)
    {
        byte[] bytes = Samples[name]();
        Assert.True(Read(bytes), $"{name} reads back whole");
        // Starts at 0, where even the type byte is missing, and ends one byte short of the whole
        // message, so a field reader that accepts a partial value is caught wherever the cut
        // falls.
        for (int cut = 0; cut < bytes.Length; cut++)
            Assert.False(Read(bytes[..cut]), $"{name} cut to {cut} bytes");
        // The message itself still parses here; it is the AtEnd check in Read that refuses the
        // surplus byte.
        Assert.False(Read([.. bytes, 0]), $"{name} with a byte too many");
    }

    [Fact]
    public void ValuesReadBackWithTheirKinds()
    {
        byte[] bytes = Write(w => new CallMessage(1, WireTarget.All, "x", [true, -7, 1.25f, "ção"]).Write(w));
        var reader = new WireReader(bytes);
        // CallMessage.TryRead expects the reader to stand after the type byte, so that byte is
        // consumed first.
        reader.TryReadByte(out _);
        Assert.True(CallMessage.TryRead(ref reader, out var call));
        Assert.Equal([true, -7, 1.25f, "ção"], call.Arguments);
    }

    /// <summary>
    /// The first byte names the kind and the rest is its payload, low byte first. A Bool may not be
    /// 2, the two Float rows are NaN and positive infinity, 0xC3 must not be followed by 0x28 in
    /// UTF-8, and the Int brings three of its four bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)ValueKind.Bool, 2 })]
    [InlineData(new byte[] { (byte)ValueKind.Float, 0, 0, 192, 127 })]
    [InlineData(new byte[] { (byte)ValueKind.Float, 0, 0, 128, 127 })]
    [InlineData(new byte[] { (byte)ValueKind.String, 2, 0, 0xC3, 0x28 })]
    [InlineData(new byte[] { 9, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)ValueKind.Int, 1, 2, 3 })]
    public void BadValuesAreRefused(byte[] value)
    {
        var reader = new WireReader(value);
        Assert.False(reader.TryReadValue(100, out _));
        // The stream check must agree with TryReadValue, otherwise a value could pass one and be
        // refused by the other.
        Assert.False(StreamRecords.IsWellFormed(value));
    }

    [Fact]
    public void AStringLongerThanItsLimitIsRefused()
    {
        // 25 characters are one over the limit of 24 given to the reader. WriteString accepts
        // them, so this limit is enforced on reading.
        byte[] bytes = Write(w => w.WriteString(new string('x', 25)));
        var reader = new WireReader(bytes);
        Assert.False(reader.TryReadString(24, out _));
    }

    [Fact]
    public void ARepeatedPropertyKeyIsRefused()
    {
        // Written by hand, because a Dictionary cannot hold the same key twice and so
        // PropertiesMessage could not produce these bytes. The layout is a count byte followed by
        // pairs of key and value.
        byte[] bytes = Write(w =>
        {
            w.WriteByte(2);
            w.WriteString("a");
            w.WriteValue(1);
            w.WriteString("a");
            w.WriteValue(2);
        });
        var reader = new WireReader(bytes);
        Assert.False(reader.TryReadProperties(out _));
    }

    /// <summary>
    /// The writer refuses by throwing, unlike the reader, which returns false.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(3.5)]
    public void TheWriterRefusesWhatTheWireDoesNotCarry(double value)
    {
        object bad = double.IsNaN(value) ? float.NaN : value;
        Assert.Throws<ArgumentException>(() => new WireWriter().WriteValue(bad));
    }

    [Fact]
    public void TheGreetingCarriesVersionAndIdentity()
    {
        var writer = new WireWriter();
        new ClientHello(ProtocolInfo.Version, "duasrodas", "1.0", "Ana").Write(writer);
        Assert.True(ClientHello.TryRead(writer.Written, out var hello, out _));
        Assert.Equal(("duasrodas", "1.0", "Ana"), (hello.AppId, hello.GameVersion, hello.Nickname));

        // The same writer takes the second greeting, so the test relies on Write replacing the
        // earlier bytes instead of appending to them.
        new ClientHello(ProtocolInfo.Version + 1, "duasrodas", "1.0", "Ana").Write(writer);
        Assert.False(ClientHello.TryRead(writer.Written, out _, out var reason));
        Assert.Equal(CloseReason.VersionMismatch, reason);
    }

    private static byte[] Write(Action<WireWriter> write)
    {
        var writer = new WireWriter(4);
        write(writer);
        return writer.ToArray();
    }

    // Reads any sample back the way its receiver does: type byte, fields, nothing left over.
    private static bool Read(byte[] bytes)
    {
        var reader = new WireReader(bytes);
        if (!reader.TryReadByte(out byte type))
            return false;
        // The reader goes by ref so that AtEnd below sees how far the message was read.
        // PropertiesMessage and ActorMessage are told the type, since it is a parameter of theirs
        // and not fixed by the class.
        bool ok = (MessageType)type switch
        {
            MessageType.CreateRoom => CreateRoomMessage.TryRead(ref reader, out _),
            MessageType.JoinRoom => JoinRoomMessage.TryRead(ref reader, out _),
            MessageType.Instantiate => InstantiateMessage.TryRead(ref reader, out _),
            MessageType.Call => CallMessage.TryRead(ref reader, out _),
            MessageType.CallRelayed => CallRelayedMessage.TryRead(ref reader, out _),
            MessageType.RoomList => RoomListMessage.TryRead(ref reader, out _),
            MessageType.JoinedRoom => JoinedRoomMessage.TryRead(ref reader, out _),
            MessageType.ObjectCreated => ObjectCreatedMessage.TryRead(ref reader, out _),
            MessageType.RoomPropertiesChanged => PropertiesMessage.TryRead(ref reader, MessageType.RoomPropertiesChanged, out _),
            MessageType.PlayerEntered => ActorMessage.TryRead(ref reader, MessageType.PlayerEntered, out _),
            MessageType.OperationFailed => OperationFailedMessage.TryRead(ref reader, out _),
            _ => false,
        };
        return ok && reader.AtEnd;
    }
}
