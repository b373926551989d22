namespace DuasRodas.Platform.Net;

/// <summary>
/// A component whose state a <see cref="NetworkView"/> streams: the owner's copy writes it, every
/// other copy reads it back in the same order, at the client's stream send rate.
/// </summary>
/// <remarks>Called on the main thread during the room client's poll.</remarks>
public interface INetworkStateObserver
{
    /// <summary>Write the state when <see cref="NetStateStream.IsWriting"/>, else read it.</summary>
    void OnStreamState(NetStateStream stream);
}
