using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace DuasRodas.Protocol;

/// <summary>
/// Reads one message from bytes that came off the network. Every read checks what is left and
/// reports failure instead of throwing, so a short, long or garbled message is simply refused.
/// </summary>
/// <remarks>
/// A reader lives on the stack of the thread that received the bytes and never outlives them.
/// </remarks>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Remaining => _data.Length - _position;

    public readonly bool AtEnd => _position == _data.Length;

    public readonly int Position => _position;

    public bool TryReadByte(out byte value)
    {
        if (Remaining < 1)
        {
            value = 0;
            return false;
        }
        value = _data[_position++];
        return true;
    }

    /// <summary>Reads a boolean; only the bytes 0 and 1 are booleans.</summary>
    public bool TryReadBool(out bool value)
    {
        value = false;
        if (!TryReadByte(out byte raw) || raw > 1)
            return false;
        value = raw == 1;
        return true;
    }

    public bool TryReadUInt16(out ushort value)
    {
        if (Remaining < 2)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadUInt16LittleEndian(_data[_position..]);
        _position += 2;
        return true;
    }

    public bool TryReadInt32(out int value)
    {
        if (Remaining < 4)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadInt32LittleEndian(_data[_position..]);
        _position += 4;
        return true;
    }

    /// <summary>Reads a float and refuses NaN and the infinities, which no sender means.</summary>
    public bool TryReadFiniteSingle(out float value)
    {
        if (Remaining < 4)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadSingleLittleEndian(_data[_position..]);
        _position += 4;
        return float.IsFinite(value);
    }

    /// <summary>Reads a length-prefixed UTF-8 string of at most <paramref name="maxChars"/> UTF-16 characters.</summary>
    public bool TryReadString(int maxChars, out string value)
    {
        value = string.Empty;
        if (!TryReadBlock(maxChars * 3, out var bytes))
            return false;
        if (!Utf8.IsValid(bytes))
            return false;
        value = bytes.IsEmpty ? string.Empty : Encoding.UTF8.GetString(bytes);
        return value.Length <= maxChars;
    }

    /// <summary>Reads a 16-bit length and that many bytes, refusing lengths over <paramref name="maxBytes"/>.</summary>
    public bool TryReadBlock(int maxBytes, out ReadOnlySpan<byte> bytes)
    {
        bytes = default;
        if (!TryReadUInt16(out ushort length) || length > maxBytes || length > Remaining)
            return false;
        bytes = _data.Slice(_position, length);
        _position += length;
        return true;
    }

    /// <summary>Reads a tagged value (bool, int, float or string) as an object.</summary>
    public bool TryReadValue(int maxStringChars, out object value)
    {
        value = false;
        if (!TryReadByte(out byte tag))
            return false;
        switch ((ValueKind)tag)
        {
            case ValueKind.Bool:
                if (!TryReadBool(out bool b))
                    return false;
                value = b;
                return true;
            case ValueKind.Int:
                if (!TryReadInt32(out int i))
                    return false;
                value = i;
                return true;
            case ValueKind.Float:
                if (!TryReadFiniteSingle(out float f))
                    return false;
                value = f;
                return true;
            case ValueKind.String:
                if (!TryReadString(maxStringChars, out string s))
                    return false;
                value = s;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Checks one tagged value without building it (used to vet stream records).</summary>
    public bool TrySkipValue(int maxStringChars)
    {
        if (!TryReadByte(out byte tag))
            return false;
        switch ((ValueKind)tag)
        {
            case ValueKind.Bool:
                return TryReadBool(out _);
            case ValueKind.Int:
                return TryReadInt32(out _);
            case ValueKind.Float:
                return TryReadFiniteSingle(out _);
            case ValueKind.String:
                if (!TryReadBlock(maxStringChars * 3, out var bytes))
                    return false;
                return Utf8.IsValid(bytes);
            default:
                return false;
        }
    }

    /// <summary>Reads a count byte and that many tagged values.</summary>
    public bool TryReadValues(int maxCount, int maxStringChars, out object[] values)
    {
        values = [];
        if (!TryReadByte(out byte count) || count > maxCount)
            return false;
        if (count == 0)
            return true;
        var result = new object[count];
        for (int i = 0; i < count; i++)
        {
            if (!TryReadValue(maxStringChars, out result[i]))
                return false;
        }
        values = result;
        return true;
    }

    /// <summary>Reads a count byte and that many key and tagged-value pairs; a repeated key fails.</summary>
    public bool TryReadProperties(out Dictionary<string, object> properties)
    {
        properties = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!TryReadByte(out byte count) || count > ProtocolInfo.MaxProperties)
            return false;
        for (int i = 0; i < count; i++)
        {
            if (!TryReadString(ProtocolInfo.MaxPropertyKeyLength, out string key) || key.Length == 0)
                return false;
            if (!TryReadValue(ProtocolInfo.MaxPropertyStringLength, out object value))
                return false;
            if (!properties.TryAdd(key, value))
                return false;
        }
        return true;
    }

    /// <summary>Reads a count byte and that many strings.</summary>
    public bool TryReadStringList(int maxCount, int maxChars, out string[] values)
    {
        values = [];
        if (!TryReadByte(out byte count) || count > maxCount)
            return false;
        if (count == 0)
            return true;
        var result = new string[count];
        for (int i = 0; i < count; i++)
        {
            if (!TryReadString(maxChars, out result[i]))
                return false;
        }
        values = result;
        return true;
    }
}
