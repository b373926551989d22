using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.frontend;

/// <summary>
/// Puts the stored graphics quality ("Quality") into force once per run, when the first scene that holds this
/// component starts; a quality given on the command line wins. The settings panel itself only shows the label.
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
        if (!Engine.Prefs.HasKey("Quality")) return;
        Engine.Quality.SetQualityLevel(Engine.Prefs.GetInt("Quality", 0), true);
    }
}
