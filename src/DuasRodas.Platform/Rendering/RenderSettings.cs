using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Rendering;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>From none at <see cref="RenderSettings.FogStartDistance"/> to full at <see cref="RenderSettings.FogEndDistance"/>.</summary>
    Linear,

    /// <summary>1 − e^(−density × distance).</summary>
    Exponential,

    /// <summary>1 − e^(−(density × distance)²).</summary>
    ExponentialSquared,
}

/// <summary>A scene's lighting and fog, and the textures every shader may read.</summary>
/// <remarks>Reached as <c>scene.RenderSettings</c>; each scene has its own, made with these defaults.</remarks>
public sealed class RenderSettings
{
    private readonly Dictionary<string, Texture?> _globalTextures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _globalFloats = new(StringComparer.Ordinal);

    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    public float FogDensity { get; set; } = 0.01f;

    public float FogStartDistance { get; set; } = 60f;

    public float FogEndDistance { get; set; } = 300f;

    /// <summary>The light from the sky on surfaces facing up.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.5f, 0.56f, 0.65f);

    /// <summary>The light bounced from the ground on surfaces facing down.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.3f, 0.28f, 0.25f);

    /// <summary>The sky gradient's top colour (cameras that clear to the sky).</summary>
    public Color SkyColor { get; set; } = new(0.36f, 0.56f, 0.85f);

    /// <summary>The sky gradient's colour at the horizon.</summary>
    public Color HorizonColor { get; set; } = new(0.78f, 0.85f, 0.92f);

    /// <summary>How much of the fog a distance gives, 0 (clear) to 1 (fog only).</summary>
    public float FogFactor(float distance) => !Fog ? 0f : FogMode switch
    {
        FogMode.Linear => System.Math.Clamp((distance - FogStartDistance) / MathF.Max(1e-4f, FogEndDistance - FogStartDistance), 0f, 1f),
        FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
        _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
    };

    /// <summary>Sets a texture every shader can read by name (a material's own property of that name wins).</summary>
    public void SetGlobalTexture(string name, Texture? texture) => _globalTextures[name] = texture;

    public Texture? GetGlobalTexture(string name) => _globalTextures.TryGetValue(name, out var t) ? t : null;

    public void SetGlobalFloat(string name, float value) => _globalFloats[name] = value;

    public float GetGlobalFloat(string name) => _globalFloats.TryGetValue(name, out var v) ? v : 0f;

    public DictionaryView<string, Texture?> GlobalTextures => new(_globalTextures);

    public IReadOnlyDictionary<string, float> GlobalFloats => _globalFloats;

    /// <summary>The ambient light for a surface whose normal is <paramref name="normal"/>.</summary>
    public Color AmbientFor(Vector3 normal)
    {
        float t = System.Math.Clamp(normal.Y * 0.5f + 0.5f, 0f, 1f);
        return Color.Lerp(AmbientGroundColor, AmbientSkyColor, t);
    }
}
