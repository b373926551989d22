namespace DuasRodas.Platform.Net;

/// <summary>The options of a room to create.</summary>
/// <remarks>
/// A room with a password is checked by the server when others join; the password itself never
/// reaches another client. Its custom properties and its lobby entry carry "password" with an
/// empty value, which says the room is protected. For convenience a string under "password" in
/// <see cref="CustomProperties"/> is taken as the password when <see cref="Password"/> is not set.
/// </remarks>
public sealed record RoomOptions
{
    /// <summary>Maximum players, 1 to 255; 0 (the default) is the server's default.</summary>
    public int MaxPlayers { get; init; }

    /// <summary>Whether the room appears in the lobby's room list.</summary>
    public bool IsVisible { get; init; } = true;

    /// <summary>Whether others may join.</summary>
    public bool IsOpen { get; init; } = true;

    /// <summary>The room's password; null for a room without one.</summary>
    public string? Password { get; init; }

    /// <summary>Custom properties (values: bool, int, float or string).</summary>
    public IReadOnlyDictionary<string, object>? CustomProperties { get; init; }

    /// <summary>The names of the custom properties that the lobby's room list shows.</summary>
    public IReadOnlyList<string>? LobbyProperties { get; init; }
}
