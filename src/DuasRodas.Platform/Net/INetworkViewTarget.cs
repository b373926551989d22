namespace DuasRodas.Platform.Net;

/// <summary>
/// This client's copy of one network view: where replicated calls and state streams of that view
/// arrive. The engine's network-view component implements it.
/// </summary>
/// <remarks>Called on the main thread during <see cref="IRoomClient.Poll"/>.</remarks>
public interface INetworkViewTarget
{
    /// <summary>True when the view streams state: the owner's copy writes it, every other copy reads it.</summary>
    bool StreamsState { get; }

    /// <summary>A replicated call arrived for this view (from <paramref name="sender"/>; null when the sender already left).</summary>
    void OnReplicatedCall(string name, IReadOnlyList<object> arguments, RoomPlayer? sender);

    /// <summary>
    /// On the owner's copy, write the state (<see cref="NetStateStream.IsWriting"/>); on the others,
    /// read what the owner wrote, in the same order.
    /// </summary>
    void OnStreamState(NetStateStream stream);
}
