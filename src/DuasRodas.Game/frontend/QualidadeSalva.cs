using DuasRodas.Game.progress;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.frontend;

/// <summary>
/// Puts the stored graphics quality ("Quality", 0 when never chosen) into force once per run, when the first scene
/// that holds this component starts; a quality given on the command line wins. The settings panel itself only shows
/// the label, and it reads the same default, so label and level agree from the first run on.
/// </summary>
public class QualidadeSalva : Behaviour
{
    private sealed class Applied;

    protected override void Awake()
    {
        var services = Engine.Services;
        if (services.Find<Applied>() is not null) return;
        services.Register(new Applied());
        if (services.Find<LaunchSettings>() is { Quality: not null }) return;
        Engine.Quality.SetQualityLevel(Engine.Prefs.GetInt(PrefKeys.Quality, 0), true);
    }
}
