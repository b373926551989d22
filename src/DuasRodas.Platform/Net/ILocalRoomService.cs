namespace DuasRodas.Platform.Net;

/// <summary>
/// A room service running on this computer, started for a client that has no server address.
/// The program supplies it (see <see cref="OnlineRoomClient"/>); the engine layer never starts one.
/// </summary>
/// <remarks>Disposing it stops the service; its clients are told it shut down.</remarks>
public interface ILocalRoomService : IDisposable
{
    /// <summary>Where clients connect, as "HOST:PORT".</summary>
    string Address { get; }

    /// <summary>True while the service runs.</summary>
    bool IsRunning { get; }
}
