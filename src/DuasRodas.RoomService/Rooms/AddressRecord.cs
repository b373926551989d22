namespace DuasRodas.RoomService.Rooms;

/// <summary>
/// What one IP address holds on the server: its connections, the open rooms it created, and its
/// allowance of password guesses. Kept while the address holds anything, and a little longer
/// so that reconnecting does not refill the allowance.
/// </summary>
internal sealed class AddressRecord(string address, RoomServerSettings settings, long nowMs)
{
    public string Address { get; } = address;

    public int Connections { get; set; }

    public int Rooms { get; set; }

    public TokenBucket PasswordTries = new(settings.PasswordRatePerAddress, nowMs);

    /// <summary>Until when new connections from the address are refused, after one of its clients was kicked.</summary>
    public long RefusedUntilMs { get; set; }

    /// <summary>When the address last held or did anything.</summary>
    public long LastUsedMs { get; set; } = nowMs;
}
