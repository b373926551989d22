namespace DuasRodas.Platform.Net;

/// <summary>Connection events. Implement the ones you need; the others do nothing.</summary>
/// <remarks>Delivered on the main thread during <see cref="IRoomClient.Poll"/>, to targets registered with <see cref="IRoomClient.AddCallbackTarget"/>.</remarks>
public interface IConnectionCallbacks
{
    /// <summary>
    /// The client is connected to the master: it may join the lobby or a room. Raised when the
    /// connection is made and again after leaving a room (the client is then back at the master,
    /// outside the lobby).
    /// </summary>
    void OnConnectedToMaster()
    {
    }

    /// <summary>The connection ended, or a connection attempt failed.</summary>
    void OnDisconnected(DisconnectCause cause)
    {
    }
}
