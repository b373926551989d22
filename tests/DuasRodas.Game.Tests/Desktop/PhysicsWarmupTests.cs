using DuasRodas.Game.content;
using DuasRodas.Game.progress;

namespace DuasRodas.Game.Tests.Desktop;

public class PhysicsWarmupTests
{
    [Fact]
    public void The_throwaway_world_rides_walks_and_senses_without_a_fault_and_leaves_the_wallet_alone()
    {
        var wallet = moedanoBolso.dinheiro;
        var outcome = PhysicsWarmup.Run();

        Assert.Equal(0, outcome.Exceptions);
        // Contacts of every kind were made: the bike rolled on its wheels, the mover walked, the car passed the sensor.
        Assert.True(outcome.BikeTravel > 0.05f, $"the bike moved {outcome.BikeTravel} m");
        Assert.True(outcome.WalkerTravel > 0.1f, $"the walker moved {outcome.WalkerTravel} m");
        Assert.Equal(1, outcome.SensorEntries);
        Assert.Same(wallet, moedanoBolso.dinheiro);
    }
}
