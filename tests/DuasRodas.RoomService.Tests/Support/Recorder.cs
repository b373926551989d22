/*
 * Turns client callbacks into lists a test can query. Each callback adds a short name to Events,
 * and those with a payload worth checking also append it to a list of its own. Events therefore
 * gives the order across all kinds of callback, while the other lists give the order within one
 * kind.
 */
using DuasRodas.Protocol;
using DuasRodas.Platform.Net;

namespace DuasRodas.RoomService.Tests.Support;

/// <summary>Records every callback a client raises, in order.</summary>
internal sealed class Recorder : IConnectionCallbacks, ILobbyCallbacks, IMatchmakingCallbacks, IInRoomCallbacks
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Updates are kept apart, not merged; LatestListing scans them all and takes the last entry
    /// with the name.
    /// </summary>
    public List<IReadOnlyList<RoomListItem>> RoomLists { get; } = [];

    public List<DisconnectCause> Disconnects { get; } = [];

    /// <summary>
    /// Shared by failed creates and failed joins, and filled in step with FailureMessages, so the
    /// same index in both describes one failure.
    /// </summary>
    public List<RoomFailure> Failures { get; } = [];

    public List<string> FailureMessages { get; } = [];

    public List<RoomPlayer> Entered { get; } = [];

    public List<RoomPlayer> Left { get; } = [];

    /// <summary>
    /// Names must match the strings added below exactly; a misspelt one simply counts 0.
    /// </summary>
    public int Count(string name) => Events.Count(e => e == name);

    /// <summary>The latest report of a room across all list updates, or null.</summary>
    public RoomListItem? LatestListing(string room) =>
        RoomLists.SelectMany(list => list).LastOrDefault(item => item.Name == room);

    public void OnConnectedToMaster() => Events.Add("connected");

    public void OnDisconnected(DisconnectCause cause)
    {
        Events.Add("disconnected");
        Disconnects.Add(cause);
    }

    public void OnJoinedLobby() => Events.Add("joinedLobby");

    public void OnLeftLobby() => Events.Add("leftLobby");

    public void OnRoomListUpdate(IReadOnlyList<RoomListItem> rooms)
    {
        Events.Add("roomList");
        RoomLists.Add(rooms);
    }

    public void OnCreatedRoom() => Events.Add("created");

    public void OnCreateRoomFailed(RoomFailure failure, string message)
    {
        Events.Add("createFailed");
        Failures.Add(failure);
        FailureMessages.Add(message);
    }

    public void OnJoinedRoom() => Events.Add("joined");

    public void OnJoinRoomFailed(RoomFailure failure, string message)
    {
        Events.Add("joinFailed");
        Failures.Add(failure);
        FailureMessages.Add(message);
    }

    public void OnLeftRoom() => Events.Add("leftRoom");

    public void OnPlayerEnteredRoom(RoomPlayer player)
    {
        Events.Add("playerEntered");
        Entered.Add(player);
    }

    public void OnPlayerLeftRoom(RoomPlayer player)
    {
        Events.Add("playerLeft");
        Left.Add(player);
    }

    /// <summary>
    /// Only the fact of the update is kept, not the changed values.
    /// </summary>
    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) => Events.Add("properties");

    /// <summary>
    /// Kept apart from Failures, so a refused call doesn't look like a failed create or join to
    /// code that watches that list.
    /// </summary>
    public List<RoomFailure> RefusedCalls { get; } = [];

    public void OnCallRefused(int viewId, string name, RoomFailure reason)
    {
        Events.Add("callRefused");
        RefusedCalls.Add(reason);
    }
}
