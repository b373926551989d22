using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Rendering;

public enum LightType
{
    /// <summary>The sun: parallel rays along the object's forward.</summary>
    Directional,
    Point,
    Spot,
}

/// <summary>What shadows a light throws.</summary>
public enum LightShadows
{
    None,
    Hard,

    /// <summary>Filtered, soft-edged shadows.</summary>
    Soft,
}

/// <summary>A light; the desktop lights the scene with its first enabled directional light and its ambient colours.</summary>
/// <remarks>While switched on the light is in its scene's <c>Registry&lt;Light&gt;()</c>.</remarks>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;

    public Color Color = Color.White;

    public float Intensity = 1f;

    /// <summary>The shadows thrown; the quality level may still turn them off or make them hard.</summary>
    public LightShadows Shadows = LightShadows.Soft;

    /// <summary>How dark shadows are, 0 (none) to 1 (no light at all).</summary>
    public float ShadowStrength = 0.8f;

    public float ShadowBias = 0.05f;

    /// <summary>Reach of point and spot lights.</summary>
    public float Range = 10f;

    public float SpotAngle = 30f;

    /// <summary>The first enabled directional light of the scene, else null.</summary>
    public static Light? GetSun(Scenes.Scene scene)
    {
        foreach (var l in scene.Registry<Light>().Items)
            if (l.Type == LightType.Directional) return l;
        return null;
    }

    protected internal override void OnEnable() => Scene?.Registry<Light>().Add(this);

    protected internal override void OnDisable() => Scene?.Registry<Light>().Remove(this);
}
