namespace DuasRodas.Platform.Net;

/// <summary>One room as a room-list update reports it.</summary>
/// <param name="Name">The room's name, unique in the lobby.</param>
/// <param name="PlayerCount">Players in the room; 0 means the room closed and leaves the list.</param>
/// <param name="MaxPlayers">The room's maximum number of players.</param>
/// <param name="IsOpen">Whether others may join.</param>
/// <param name="CustomProperties">The room's lobby-listed properties; "password" (empty) marks a protected room.</param>
public sealed record RoomListItem(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    IReadOnlyDictionary<string, object> CustomProperties)
{
    /// <summary>True when the room was closed or emptied: this is its last report.</summary>
    public bool RemovedFromList => PlayerCount == 0;

    /// <summary>True when the room has a password.</summary>
    public bool HasPassword => CustomProperties.ContainsKey("password");
}
