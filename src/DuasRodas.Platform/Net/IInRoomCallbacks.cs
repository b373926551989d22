namespace DuasRodas.Platform.Net;

/// <summary>Events inside the current room. Implement the ones you need; the others do nothing.</summary>
/// <remarks>Delivered on the main thread during <see cref="IRoomClient.Poll"/>.</remarks>
public interface IInRoomCallbacks
{
    /// <summary>Another player entered the room.</summary>
    void OnPlayerEnteredRoom(RoomPlayer player)
    {
    }

    /// <summary>A player left the room; its networked objects are already gone.</summary>
    void OnPlayerLeftRoom(RoomPlayer player)
    {
    }

    /// <summary>Some of the room's custom properties changed (only the changed ones are given).</summary>
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed)
    {
    }

    /// <summary>The server refused to relay a call this client sent on <paramref name="viewId"/> (nobody received it).</summary>
    void OnCallRefused(int viewId, string name, DuasRodas.Protocol.RoomFailure reason)
    {
    }
}
