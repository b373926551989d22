namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// The tests that run whole games against real sockets and real time: they run alone, after the others, so a loaded
/// machine's other tests do not starve their frames of the time the network gives them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OnlineCollection
{
    public const string Name = "Online, alone";
}
