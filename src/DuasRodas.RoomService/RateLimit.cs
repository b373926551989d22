namespace DuasRodas.RoomService;

/// <summary>A token-bucket allowance: <paramref name="PerSecond"/> messages a second on average, bursts up to <paramref name="Burst"/>.</summary>
/// <param name="PerSecond">Tokens added each second.</param>
/// <param name="Burst">Most tokens held at once.</param>
public readonly record struct RateLimit(double PerSecond, double Burst);
