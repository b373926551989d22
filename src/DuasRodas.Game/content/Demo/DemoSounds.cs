using DuasRodas.Platform.Audio;

namespace DuasRodas.Game.content.Demo;

/// <summary>The demo's sounds, made from waves.</summary>
internal static class DemoSounds
{
    private const int Rate = 22050;

    /// <summary>A two-tone horn, 0.6 s.</summary>
    public static AudioClip Horn() => AudioClip.Generate("buzina", 0.6f, Rate, t =>
    {
        float f = t < 0.3f ? 440f : 370f;
        float env = MathF.Min(1f, t * 40f) * MathF.Min(1f, (0.6f - t) * 20f);
        float s = MathF.Sin(2f * MathF.PI * f * t) + 0.5f * MathF.Sin(2f * MathF.PI * f * 1.5f * t);
        return MathF.Tanh(s * 1.5f) * 0.6f * env;
    });

    /// <summary>A low engine hum that loops without a click (whole periods of each partial).</summary>
    public static AudioClip EngineLoop() => AudioClip.Generate("motor", 1f, Rate, t =>
    {
        float s = 0.6f * MathF.Sin(2f * MathF.PI * 55f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 110f * t) + 0.15f * MathF.Sin(2f * MathF.PI * 165f * t);
        return s * (0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 9f * t));
    });
}
