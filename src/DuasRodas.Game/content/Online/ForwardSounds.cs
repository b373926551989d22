using DuasRodas.Platform.Audio;

namespace DuasRodas.Game.content.Online;

/// <summary>The forward control's two sounds on a player's bike: a rising blip as it is pressed, a falling one as it is let go.</summary>
internal static class ForwardSounds
{
    public static AudioClip Press { get; } = AudioClip.Generate("acelera", 0.3f, 22050, t =>
        0.35f * MathF.Exp(-t * 6f) * MathF.Sin(2f * MathF.PI * (180f + 400f * t) * t));

    public static AudioClip Release { get; } = AudioClip.Generate("solta", 0.3f, 22050, t =>
        0.35f * MathF.Exp(-t * 6f) * MathF.Sin(2f * MathF.PI * (300f - 250f * t) * t));
}
