namespace DuasRodas.Platform.Rendering;

/// <summary>What shadows a quality level allows.</summary>
public enum ShadowQuality
{
    Disable,
    HardOnly,
    All,
}

/// <summary>One graphics quality level.</summary>
public sealed record QualityLevel
{
    public required string Name { get; init; }

    public ShadowQuality Shadows { get; init; }

    /// <summary>The side of the shadow map in pixels.</summary>
    public int ShadowResolution { get; init; } = 2048;

    /// <summary>How far from the camera shadows are drawn.</summary>
    public float ShadowDistance { get; init; } = 80f;

    /// <summary>Objects further than this from the camera are not drawn (the camera's far plane still holds).</summary>
    public float DrawDistance { get; init; } = 500f;

    /// <summary>Whether the scene's fog is drawn.</summary>
    public bool Fog { get; init; } = true;

    /// <summary>Whether cameras run their image effects.</summary>
    public bool ImageEffects { get; init; }

    /// <summary>Objects that would cover fewer pixels than this on the screen (their height) are not drawn.</summary>
    public float MinPixelSize { get; init; } = 2f;

    /// <summary>Samples per pixel for edge smoothing: 0 (off), 2, 4 or 8; takes effect when the window opens.</summary>
    public int AntiAliasing { get; init; }
}

/// <summary>
/// The graphics quality levels 0..5 and the current one. The level is engine-wide: it survives scene loads.
/// </summary>
/// <remarks>Reached as <c>engine.Quality</c>. Main thread only.</remarks>
public sealed class QualitySettings
{
    private readonly List<QualityLevel> _levels;
    private int _current;

    public QualitySettings()
    {
        _levels =
        [
            new() { Name = "Muito baixo", Shadows = ShadowQuality.Disable, DrawDistance = 150f, Fog = false, MinPixelSize = 4f },
            new() { Name = "Baixo", Shadows = ShadowQuality.Disable, DrawDistance = 200f, MinPixelSize = 3.5f },
            new() { Name = "Médio", Shadows = ShadowQuality.HardOnly, ShadowResolution = 1024, ShadowDistance = 50f, DrawDistance = 280f, MinPixelSize = 3f },
            new() { Name = "Alto", Shadows = ShadowQuality.All, ShadowResolution = 2048, ShadowDistance = 70f, DrawDistance = 380f, ImageEffects = true, MinPixelSize = 3f },
            new() { Name = "Muito alto", Shadows = ShadowQuality.All, ShadowResolution = 2048, ShadowDistance = 90f, DrawDistance = 500f, ImageEffects = true, AntiAliasing = 2, MinPixelSize = 2f },
            new() { Name = "Ultra", Shadows = ShadowQuality.All, ShadowResolution = 4096, ShadowDistance = 110f, DrawDistance = 800f, ImageEffects = true, AntiAliasing = 4, MinPixelSize = 1f },
        ];
        _current = 3;
    }

    /// <summary>The levels, lowest first; a project may change them before the first frame.</summary>
    public IReadOnlyList<QualityLevel> Levels => _levels;

    public string[] Names => [.. _levels.Select(l => l.Name)];

    public int CurrentLevel => _current;

    public QualityLevel Current => _levels[_current];

    /// <summary>Raised after the level changed, with the new index and whether the expensive changes were asked for.</summary>
    public event Action<int, bool>? Changed;

    /// <summary>
    /// Switches to level <paramref name="index"/> (clamped to the levels there are). Without
    /// <paramref name="applyExpensiveChanges"/> the changes that need the window reopened (anti-aliasing) wait
    /// for the next start.
    /// </summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _current = System.Math.Clamp(index, 0, _levels.Count - 1);
        Changed?.Invoke(_current, applyExpensiveChanges);
    }

    /// <summary>Replaces one level's settings.</summary>
    public void SetLevel(int index, QualityLevel level) => _levels[index] = level;

    /// <summary>The shadows a light of the wanted kind actually throws at the current level.</summary>
    public LightShadows EffectiveShadows(LightShadows wanted) => Current.Shadows switch
    {
        ShadowQuality.Disable => LightShadows.None,
        ShadowQuality.HardOnly => wanted == LightShadows.None ? LightShadows.None : LightShadows.Hard,
        _ => wanted,
    };
}
