namespace DuasRodas.Game.bike;

/// <summary>
/// The networked rider object as the trick buttons see it: its network view (none offline) and the receiver of
/// "OnManobras", which shows one trick pose of the rider.
/// </summary>
public interface ITrickReceiver
{
    INetworkIdentity? TrickNetView { get; }

    void OnManobras(int Manobra);
}
