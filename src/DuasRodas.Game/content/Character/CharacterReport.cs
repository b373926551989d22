using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.content.Character;

/// <summary>The run report's "player" field: whether the player is on foot, riding or thrown off, and where.</summary>
public static class CharacterReport
{
    /// <summary>
    /// On foot while the on-foot rider is shown (its position); otherwise riding, or thrown off while the bike's crash
    /// component says so (the bike's position). "none" in a scene without an on-foot rider or a bike.
    /// </summary>
    public static object Player(Engine engine)
    {
        var scene = engine.ActiveScene;
        var rider = scene.FindFirst<subirmotoca>(includeInactive: true);
        if (rider is not null && rider.GameObject.ActiveInHierarchy)
            return Describe("onFoot", rider.Transform.Position);

        var crash = rider?.MotoStatusst ?? scene.FindFirst<scriptqueda>();
        if (crash is null) return new { state = "none", position = (float[]?)null };
        return Describe(crash.dislodged ? "thrownOff" : "riding", crash.Transform.Position);
    }

    private static object Describe(string state, System.Numerics.Vector3 p) => new { state, position = new[] { p.X, p.Y, p.Z } };
}
