using System.Numerics;
using DuasRodas.Game.content.City;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.World;

/// <summary>The police come from where a player on the station's forecourt can see them coming.</summary>
public class PoliceArrivalTests
{
    [Fact]
    public void Riding_onto_the_forecourt_calls_units_that_wait_well_away_up_the_street_and_then_come()
    {
        var (t, map) = WorldTestEngine.InMap();
        using var _ = t;
        t.Step(2);
        var (centre, size) = CityLayout.AlertZone;
        map.Bike.Transform.Position = centre with { Y = CityLayout.KerbHeight + 0.05f };
        t.Run(1f);
        Assert.True(map.AlertZone.ToDentro);
        foreach (var unit in map.Units)
        {
            Assert.True(unit.ActiveSelf, $"{unit.Name} is called");
            float away = Vector2.Distance(new(unit.Transform.Position.X, unit.Transform.Position.Z), new(map.Bike.Transform.Position.X, map.Bike.Transform.Position.Z));
            Assert.InRange(away, 60f, 150f);
        }

        // Out of the zone, stopped on the street before the station: the units drive down to the bike.
        map.Bike.Transform.Position = new Vector3(CityLayout.Line(12) + CityLayout.LaneOffset, 0.05f, centre.Z - size.Z);
        t.Step(2);
        float start = map.Units.Min(u => Vector3.Distance(u.Transform.Position, map.Bike.Transform.Position));
        t.Run(3f);
        float later = map.Units.Min(u => Vector3.Distance(u.Transform.Position, map.Bike.Transform.Position));
        Assert.True(later < start - 20f, $"the police come: {start} m, then {later} m");
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }
}
