using System.Buffers.Binary;
using System.Text;

namespace DuasRodas.Protocol;

/// <summary>
/// Builds one message into a growable buffer that is reused from message to message.
/// </summary>
/// <remarks>
/// Not thread-safe: each thread (the server loop, a client's main thread) owns its writers.
/// Writing a value of a kind the protocol does not carry, or a string longer than the wire
/// allows, throws <see cref="ArgumentException"/>: that is a fault of the caller, found before
/// anything is sent.
/// </remarks>
public sealed class WireWriter
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 256)
    {
        _buffer = new byte[Math.Max(16, capacity)];
    }

    public int Length => _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Reset() => _length = 0;

    /// <summary>Drops everything written after <paramref name="length"/> bytes.</summary>
    public void Truncate(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, _length);
        _length = length;
    }

    /// <summary>Starts a new message of the given type, dropping what was written before.</summary>
    public void Begin(MessageType type)
    {
        _length = 0;
        WriteByte((byte)type);
    }

    public byte[] ToArray() => Written.ToArray();

    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUInt16(ushort value)
    {
        Ensure(2);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), value);
        _length += 2;
    }

    public void WriteInt32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void WriteSingle(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    /// <summary>Writes a 16-bit byte count and the UTF-8 bytes of <paramref name="value"/>.</summary>
    public void WriteString(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue)
            throw new ArgumentException("String too long for the wire.", nameof(value));
        WriteUInt16((ushort)count);
        Ensure(count);
        _length += Encoding.UTF8.GetBytes(value, _buffer.AsSpan(_length));
    }

    /// <summary>Writes a 16-bit length and the bytes.</summary>
    public void WriteBlock(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentException("Block too long for the wire.", nameof(bytes));
        WriteUInt16((ushort)bytes.Length);
        WriteRaw(bytes);
    }

    public void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    /// <summary>Writes a tagged value: a bool, an int, a finite float or a string.</summary>
    public void WriteValue(object? value)
    {
        switch (value)
        {
            case bool b:
                WriteByte((byte)ValueKind.Bool);
                WriteBool(b);
                break;
            case int i:
                WriteByte((byte)ValueKind.Int);
                WriteInt32(i);
                break;
            case float f:
                if (!float.IsFinite(f))
                    throw new ArgumentException("Only finite floats travel on the wire.", nameof(value));
                WriteByte((byte)ValueKind.Float);
                WriteSingle(f);
                break;
            case string s:
                WriteByte((byte)ValueKind.String);
                WriteString(s);
                break;
            default:
                throw new ArgumentException(
                    $"Values on the wire are bool, int, float or string; got {value?.GetType().Name ?? "null"}.",
                    nameof(value));
        }
    }

    /// <summary>Writes a count byte and each key and tagged value, in the dictionary's order.</summary>
    public void WriteProperties(IReadOnlyDictionary<string, object> properties)
    {
        if (properties.Count > byte.MaxValue)
            throw new ArgumentException("Too many properties.", nameof(properties));
        WriteByte((byte)properties.Count);
        foreach (var pair in properties)
        {
            WriteString(pair.Key);
            WriteValue(pair.Value);
        }
    }

    /// <summary>Writes a count byte and each string.</summary>
    public void WriteStringList(IReadOnlyList<string> values)
    {
        if (values.Count > byte.MaxValue)
            throw new ArgumentException("Too many strings.", nameof(values));
        WriteByte((byte)values.Count);
        foreach (string value in values)
            WriteString(value);
    }

    /// <summary>Writes a count byte and each tagged value.</summary>
    public void WriteValues(IReadOnlyList<object?> values)
    {
        if (values.Count > byte.MaxValue)
            throw new ArgumentException("Too many values.", nameof(values));
        WriteByte((byte)values.Count);
        foreach (object? value in values)
            WriteValue(value);
    }

    /// <summary>Reserves one byte to be filled in later by <see cref="PatchByte"/>.</summary>
    public int ReserveByte()
    {
        WriteByte(0);
        return _length - 1;
    }

    public void PatchByte(int position, byte value) => _buffer[position] = value;

    /// <summary>Reserves two bytes to be filled in later by <see cref="PatchUInt16"/>.</summary>
    public int ReserveUInt16()
    {
        WriteUInt16(0);
        return _length - 2;
    }

    public void PatchUInt16(int position, ushort value) =>
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(position), value);

    private void Ensure(int extra)
    {
        int needed = _length + extra;
        if (needed <= _buffer.Length)
            return;
        int size = _buffer.Length * 2;
        while (size < needed)
            size *= 2;
        Array.Resize(ref _buffer, size);
    }
}
