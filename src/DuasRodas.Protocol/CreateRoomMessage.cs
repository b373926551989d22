/*
 * Carries the settings for a new room from client to server. Write and TryRead must keep the same
 * field order, since nothing in the data names a field. An optional password travels as a flag
 * plus a string.
 */
namespace DuasRodas.Protocol;

/// <summary>
/// Client asks to create a room and join it. Fields: name, maximum players (0 = the server's
/// default), visible, open, has password, password, custom properties, lobby-listed names.
/// </summary>
public sealed record CreateRoomMessage(
    string Name,
    byte MaxPlayers,
    bool IsVisible,
    bool IsOpen,
    string? Password,
    IReadOnlyDictionary<string, object> Properties,
    IReadOnlyList<string> LobbyProperties)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.CreateRoom);
        writer.WriteString(Name);
        writer.WriteByte(MaxPlayers);
        writer.WriteBool(IsVisible);
        writer.WriteBool(IsOpen);
        // The flag keeps null apart from an empty password: null is sent as false and "", an empty
        // one as true and "". The string is written in both cases, so the layout stays fixed.
        writer.WriteBool(Password is not null);
        writer.WriteString(Password ?? string.Empty);
        writer.WriteProperties(Properties);
        writer.WriteStringList(LobbyProperties);
    }

    public static bool TryRead(ref WireReader reader, out CreateRoomMessage message)
    {
        message = null!;
        if (!reader.TryReadString(ProtocolInfo.MaxRoomNameInputLength, out string name)
            || !reader.TryReadByte(out byte maxPlayers)
            || !reader.TryReadBool(out bool visible)
            || !reader.TryReadBool(out bool open)
            || !reader.TryReadBool(out bool hasPassword)
            || !reader.TryReadString(ProtocolInfo.MaxPasswordInputLength, out string password)
            || !reader.TryReadProperties(out var properties)
            || !reader.TryReadStringList(ProtocolInfo.MaxProperties, ProtocolInfo.MaxPropertyKeyLength, out string[] listed))
            return false;
        // The flag decides: when it is false, any password text that was read is dropped and
        // Password becomes null.
        message = new CreateRoomMessage(name, maxPlayers, visible, open, hasPassword ? password : null, properties, listed);
        return true;
    }
}
