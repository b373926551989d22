using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Rooms;

/// <summary>
/// What the room logic needs from a transport: deliver a message to a session, and close one.
/// </summary>
/// <remarks>
/// Called only from the thread that drives the <see cref="RoomHost"/>. The bytes are valid only
/// during the call; a transport that keeps them must copy them.
/// </remarks>
internal interface IServerTransport
{
    void Send(int sessionId, ReadOnlySpan<byte> message, Delivery delivery);

    void Close(int sessionId, CloseReason reason);

    /// <summary>Reliable packets to the session that wait to be sent (beyond those in flight).</summary>
    int QueuedPackets(int sessionId);
}
