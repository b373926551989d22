/*
 * Records where the clouds are, runs the map for two seconds and compares each cloud's movement
 * with CloudDrift, taken as units per second.
 */
using DuasRodas.Game.character;
using DuasRodas.Game.content.City;
using DuasRodas.Game.Tests.World;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>The clouds over the single-player map.</summary>
public class CloudDriftTests
{
    [Fact]
    public void The_clouds_drift_with_the_breeze_high_over_the_town()
    {
        using var t = WorldTestEngine.InGame();
        t.Step(2);
        // Kept as a list so that index i means the same cloud before and after the run.
        var clouds = t.Engine.ActiveScene.FindAll<Movement>().ToList();
        Assert.NotEmpty(clouds);
        var before = clouds.Select(c => c.Transform.Position).ToList();
        t.Run(2f, 0.02f);
        for (int i = 0; i < clouds.Count; i++)
        {
            var moved = clouds[i].Transform.Position - before[i];
            // The distance covers all three axes, so sideways or vertical wandering fails too.
            Assert.InRange(System.Numerics.Vector3.Distance(moved, CityScenes.CloudDrift * 2f), 0f, 0.1f);
            Assert.True(clouds[i].Transform.Position.Y > 100f, "clouds stay high over the rooftops");
        }
    }
}
