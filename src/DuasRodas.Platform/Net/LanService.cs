namespace DuasRodas.Platform.Net;

/// <summary>A room service found on the local network.</summary>
/// <param name="Name">The name it answers with.</param>
/// <param name="Address">Where to connect, as "HOST:PORT".</param>
/// <param name="Players">How many players it holds.</param>
public sealed record LanService(string Name, string Address, int Players);
