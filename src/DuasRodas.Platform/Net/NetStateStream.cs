using System.Numerics;
using DuasRodas.Protocol;

namespace DuasRodas.Platform.Net;

/// <summary>
/// One view's state in one stream update: the owner's copy writes values, every other copy reads
/// them back in the same order. Each value carries its kind, so a reader that expects a boolean
/// and finds something else can tell, and stop there.
/// </summary>
/// <remarks>
/// Lent to <see cref="INetworkViewTarget.OnStreamState"/> for the length of that call only, on
/// the main thread; do not keep it. Values are bool, int, finite float and string (a vector or
/// rotation is written as its floats). One view's record holds at most 512 bytes.
/// </remarks>
public sealed class NetStateStream
{
    private readonly byte[] _record = new byte[ProtocolInfo.MaxStreamRecordBytes];
    private WireWriter? _writer;
    private int _length;
    private int _position;

    internal NetStateStream()
    {
    }

    /// <summary>True on the owner's copy, which writes.</summary>
    public bool IsWriting => _writer is not null;

    /// <summary>True on the other copies, which read.</summary>
    public bool IsReading => _writer is null;

    /// <summary>The view this state belongs to.</summary>
    public int ViewId { get; private set; }

    /// <summary>When reading: the player who wrote the state (the view's owner).</summary>
    public RoomPlayer? Sender { get; private set; }

    /// <summary>When reading: true while values are left.</summary>
    public bool HasMore => IsReading && _position < _length;

    /// <summary>Appends a boolean.</summary>
    public void Write(bool value)
    {
        var writer = Writer();
        writer.WriteByte((byte)ValueKind.Bool);
        writer.WriteBool(value);
    }

    /// <summary>Appends a 32-bit integer.</summary>
    public void Write(int value)
    {
        var writer = Writer();
        writer.WriteByte((byte)ValueKind.Int);
        writer.WriteInt32(value);
    }

    /// <summary>Appends a finite 32-bit float.</summary>
    /// <exception cref="ArgumentException">The value is NaN or infinite.</exception>
    public void Write(float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentException("Only finite floats can be streamed.", nameof(value));
        var writer = Writer();
        writer.WriteByte((byte)ValueKind.Float);
        writer.WriteSingle(value);
    }

    /// <summary>Appends a string.</summary>
    public void Write(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var writer = Writer();
        writer.WriteByte((byte)ValueKind.String);
        writer.WriteString(value);
    }

    /// <summary>Appends a vector as three floats.</summary>
    public void Write(Vector3 value)
    {
        Write(value.X);
        Write(value.Y);
        Write(value.Z);
    }

    /// <summary>Appends a rotation as four floats.</summary>
    public void Write(Quaternion value)
    {
        Write(value.X);
        Write(value.Y);
        Write(value.Z);
        Write(value.W);
    }

    /// <summary>Reads the next value when it is a boolean; otherwise returns false and stays put.</summary>
    public bool TryRead(out bool value)
    {
        value = false;
        var reader = Peek(ValueKind.Bool);
        if (!reader.TryReadBool(out value))
            return false;
        _position += reader.Position;
        return true;
    }

    /// <summary>Reads the next value when it is an integer; otherwise returns false and stays put.</summary>
    public bool TryRead(out int value)
    {
        value = 0;
        var reader = Peek(ValueKind.Int);
        if (!reader.TryReadInt32(out value))
            return false;
        _position += reader.Position;
        return true;
    }

    /// <summary>Reads the next value when it is a float; otherwise returns false and stays put.</summary>
    public bool TryRead(out float value)
    {
        value = 0;
        var reader = Peek(ValueKind.Float);
        if (!reader.TryReadFiniteSingle(out value))
            return false;
        _position += reader.Position;
        return true;
    }

    /// <summary>Reads the next value when it is a string; otherwise returns false and stays put.</summary>
    public bool TryRead(out string value)
    {
        value = string.Empty;
        var reader = Peek(ValueKind.String);
        if (!reader.TryReadString(ProtocolInfo.MaxStreamRecordBytes, out value))
            return false;
        _position += reader.Position;
        return true;
    }

    /// <summary>Reads three floats as a vector; stays put unless all three are there.</summary>
    public bool TryRead(out Vector3 value)
    {
        value = default;
        int start = _position;
        if (TryRead(out float x) && TryRead(out float y) && TryRead(out float z))
        {
            value = new Vector3(x, y, z);
            return true;
        }
        _position = start;
        return false;
    }

    /// <summary>Reads four floats as a rotation; stays put unless all four are there.</summary>
    public bool TryRead(out Quaternion value)
    {
        value = Quaternion.Identity;
        int start = _position;
        if (TryRead(out float x) && TryRead(out float y) && TryRead(out float z) && TryRead(out float w))
        {
            value = new Quaternion(x, y, z, w);
            return true;
        }
        _position = start;
        return false;
    }

    internal void BeginWrite(WireWriter writer, int viewId)
    {
        _writer = writer;
        ViewId = viewId;
        Sender = null;
        _length = 0;
        _position = 0;
    }

    internal void BeginRead(ReadOnlySpan<byte> record, int viewId, RoomPlayer? sender)
    {
        _writer = null;
        ViewId = viewId;
        Sender = sender;
        record.CopyTo(_record);
        _length = record.Length;
        _position = 0;
    }

    internal void End()
    {
        _writer = null;
        Sender = null;
        _length = 0;
        _position = 0;
    }

    private WireWriter Writer() =>
        _writer ?? throw new InvalidOperationException("This copy of the view reads the stream; only the owner's copy writes.");

    // A reader past the tag of the next value when it has the wanted kind, else an empty reader.
    private WireReader Peek(ValueKind kind)
    {
        if (IsWriting || _position >= _length || _record[_position] != (byte)kind)
            return new WireReader([]);
        var reader = new WireReader(_record.AsSpan(_position, _length - _position));
        reader.TryReadByte(out _);
        return reader;
    }
}
