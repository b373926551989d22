using DuasRodas.Platform.Audio;

namespace DuasRodas.Game.content.Menu;

/// <summary>The menu's sounds, made in code.</summary>
internal static class MenuSounds
{
    /// <summary>A bright two-note chime for a purchase.</summary>
    public static AudioClip Purchase() => AudioClip.Generate("compra", 0.35f, 22050, t =>
    {
        float f = t < 0.12f ? 988f : 1319f;
        float env = MathF.Exp(-(t < 0.12f ? t : t - 0.12f) * 14f);
        return 0.4f * env * MathF.Sin(2f * MathF.PI * f * t);
    });
}
