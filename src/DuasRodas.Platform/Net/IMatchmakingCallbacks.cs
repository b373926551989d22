using DuasRodas.Protocol;

namespace DuasRodas.Platform.Net;

/// <summary>Room creation, joining and leaving. Implement the ones you need; the others do nothing.</summary>
/// <remarks>Delivered on the main thread during <see cref="IRoomClient.Poll"/>.</remarks>
public interface IMatchmakingCallbacks
{
    /// <summary>The room this client asked for was created; <see cref="OnJoinedRoom"/> follows.</summary>
    void OnCreatedRoom()
    {
    }

    /// <summary>The room could not be created; <paramref name="message"/> is the player-facing text.</summary>
    void OnCreateRoomFailed(RoomFailure failure, string message)
    {
    }

    /// <summary>The client is in a room (after creating or joining it); <see cref="IRoomClient.CurrentRoom"/> is set.</summary>
    void OnJoinedRoom()
    {
    }

    /// <summary>The room could not be joined (not found, full, closed, wrong password…).</summary>
    void OnJoinRoomFailed(RoomFailure failure, string message)
    {
    }

    /// <summary>The client left the room it asked to leave.</summary>
    void OnLeftRoom()
    {
    }
}
