namespace DuasRodas.Protocol;

/// <summary>Who receives a replicated call.</summary>
public enum WireTarget : byte
{
    /// <summary>Every client in the room, the sender included.</summary>
    All = 0,

    /// <summary>
    /// Every client in the room, the sender included, and kept by the server: a client that joins
    /// later receives the kept calls, in the order they were sent, before any newer traffic.
    /// Kept calls are dropped when their sender leaves the room.
    /// </summary>
    AllBuffered = 1,
}
