using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.world;

/// <summary>
/// The random draws of the world's components. A <see cref="Random"/> registered in the engine's services
/// is used when there is one (tests seed it); otherwise the shared one.
/// </summary>
internal static class Sorteio
{
    /// <summary>A whole number from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(Engine engine, int min, int max)
    {
        if (max <= min) return min;
        var random = engine.Services.Find<Random>() ?? Random.Shared;
        return random.Next(min, max);
    }
}
