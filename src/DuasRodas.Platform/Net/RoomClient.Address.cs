/*
 * Accepts a server address, trimmed, if it is empty or parses; anything else returns false and
 * leaves Settings as they were.
 */
namespace DuasRodas.Platform.Net;

public abstract partial class RoomClient
{
    /// <inheritdoc/>
    public bool SetServerAddress(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        address = address.Trim();
        if (address.Length > 0 && !RoomClientSettings.TryParseAddress(address, out _, out _))
            return false;
        Settings = Settings with { ServerAddress = address };
        return true;
    }
}
