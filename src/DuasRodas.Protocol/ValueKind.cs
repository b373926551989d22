namespace DuasRodas.Protocol;

/// <summary>The tag byte in front of every value of a call, a property or a state stream.</summary>
public enum ValueKind : byte
{
    /// <summary>No value: the end of a stream record.</summary>
    None = 0,

    /// <summary>A boolean, one byte 0 or 1.</summary>
    Bool = 1,

    /// <summary>A 32-bit signed integer, little-endian.</summary>
    Int = 2,

    /// <summary>A finite 32-bit float, little-endian.</summary>
    Float = 3,

    /// <summary>A string: 16-bit byte count then UTF-8.</summary>
    String = 4,
}
