namespace DuasRodas.Platform.Net;

/// <summary>Who receives a replicated call.</summary>
public enum CallTarget
{
    /// <summary>Every client in the room, the sender included (the sender receives it back from the server, in the same order as everyone).</summary>
    All = 0,

    /// <summary>
    /// Like <see cref="All"/>, and kept by the server: a client that joins later receives the kept
    /// calls in the order they were sent, before any newer traffic. Kept calls are dropped when
    /// their sender leaves the room or their object is destroyed.
    /// </summary>
    AllBuffered = 1,
}
