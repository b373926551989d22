using DuasRodas.Game.bike;
using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.content.Bikes;

/// <summary>The run report's <c>bike</c> field: the first bike of the active scene, or null when there is none.</summary>
public static class BikeReport
{
    public static object? Bike(Engine engine)
    {
        var moto = engine.ActiveScene.FindFirst<davidamotofisi>();
        if (moto is null) return null;
        var tele = moto.GetComponent<BikeTelemetry>();
        var crash = moto.GetComponent<scriptqueda>();
        return new Dictionary<string, object?>
        {
            ["speed"] = moto.currentSpeed,
            ["maxSpeed"] = tele?.maxSpeed,
            ["gear"] = moto.engineSettings.currentGear,
            ["maxGear"] = tele?.maxGear,
            ["airborne"] = moto.isAirborne,
            ["stuntMode"] = moto.stuntMode,
            ["wheelieTime"] = tele?.wheelieTime,
            ["crashes"] = crash?.Crashes,
        };
    }

    /// <summary>"riding" or "thrownOff" on a bike scene without an on-foot rider (the test track); null elsewhere.</summary>
    public static string? RiderState(Engine engine)
    {
        var crash = engine.ActiveScene.FindFirst<scriptqueda>();
        if (crash is null) return null;
        return crash.dislodged ? "thrownOff" : crash.onBike ? "riding" : "onFoot";
    }
}
