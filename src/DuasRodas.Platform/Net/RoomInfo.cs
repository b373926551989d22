namespace DuasRodas.Platform.Net;

/// <summary>The room this client is in: its options, properties and players.</summary>
/// <remarks>
/// A live object owned by the client and updated as the server reports changes (during
/// <see cref="IRoomClient.Poll"/>); read it on the main thread. It is dropped when the client
/// leaves the room.
/// </remarks>
public sealed class RoomInfo
{
    private readonly Dictionary<string, object> _properties;
    private readonly SortedDictionary<int, RoomPlayer> _players = [];

    internal RoomInfo(string name, int maxPlayers, bool isOpen, bool isVisible, Dictionary<string, object> properties, IReadOnlyList<string> lobbyProperties)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        _properties = properties;
        LobbyProperties = lobbyProperties;
    }

    /// <summary>The room's name.</summary>
    public string Name { get; }

    /// <summary>Players in the room now, this client included.</summary>
    public int PlayerCount => _players.Count;

    /// <summary>The room's maximum number of players.</summary>
    public int MaxPlayers { get; }

    /// <summary>Whether others may join.</summary>
    public bool IsOpen { get; }

    /// <summary>Whether the room appears in the lobby.</summary>
    public bool IsVisible { get; }

    /// <summary>The room's custom properties; "password" is present, empty, when the room has one.</summary>
    public IReadOnlyDictionary<string, object> CustomProperties => _properties;

    /// <summary>The property names the lobby shows.</summary>
    public IReadOnlyList<string> LobbyProperties { get; }

    /// <summary>True when the room has a password.</summary>
    public bool HasPassword => _properties.ContainsKey("password");

    /// <summary>The players by actor number, in order of entry.</summary>
    public IReadOnlyDictionary<int, RoomPlayer> Players => _players;

    internal void AddPlayer(RoomPlayer player) => _players[player.ActorNumber] = player;

    internal RoomPlayer? RemovePlayer(int actor) => _players.Remove(actor, out var player) ? player : null;

    internal void Merge(IReadOnlyDictionary<string, object> changes)
    {
        foreach (var (key, value) in changes)
            _properties[key] = value;
    }
}
