/*
 * Checks the settings screen's label, quality, shadows, effects and sound, and how a stored
 * quality is applied when the game starts. Build makes a scene with a configgraficos wired to a
 * label, a dropdown, a light and two effect objects; the tests then call its handlers or move the
 * dropdown and read the outcome from the engine, the prefs or those objects. A value that should
 * count at start has to be in the prefs before the scene is loaded.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Game.Tests.Progress;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

public sealed class SettingsTests : IDisposable
{
    private readonly MenuTestEngine _t = new();
    private configgraficos _settings = null!;
    private Text _label = null!;
    private Dropdown _som = null!;
    private Light _sun = null!;
    private readonly List<GameObject> _effects = [];

    public void Dispose() => _t.Dispose();

    private void Build()
    {
        _t.Load(scene =>
        {
            _label = scene.CreateObject("qualityState").AddComponent(new Text { Value = "Gráfico" });
            _som = scene.CreateObject("Som").AddComponent(new Dropdown { Options = ["Som ligado", "Som desligado", "Outro"] });
            var sun = scene.CreateObject("Sol");
            _sun = sun.AddComponent(new Light { Shadows = LightShadows.Soft });
            // The list outlives a scene, so it is emptied first and holds just the two objects
            // made by this load.
            _effects.Clear();
            _effects.Add(scene.CreateObject("fumaca"));
            _effects.Add(scene.CreateObject("faiscas"));
            _settings = scene.CreateObject("config").AddComponent(new configgraficos
            {
                qualityState = _label,
                Som = _som,
                DirectionalLight = sun,
                ATIVAOUDESATIVAEFEITOS = [.. _effects],
            });
        });
        // One step after the load, so that tests look at the screen once its components have run.
        _t.Step();
    }

    [Theory]
    [InlineData(null, "Gráfico: Baixo")]
    [InlineData(0, "Gráfico: Baixo")]
    [InlineData(3, "Gráfico: Médio")]
    [InlineData(5, "Gráfico: Ultra")]
    [InlineData(2, "Gráfico")]
    public void The_label_follows_the_stored_quality_at_start(int? stored, string label)
    {
        // Null leaves the key out of the prefs, and that case must read the same as a stored 0. A
        // stored 2 has no text of its own, so the label keeps the "Gráfico" it was built with.
        if (stored is { } q) _t.Engine.Prefs.SetInt("Quality", q);
        int levelBefore = _t.Engine.Quality.CurrentLevel;
        Build();
        Assert.Equal(label, _label.Value);
        // Showing the stored quality must not apply it: the screen only writes the label at start,
        // and the level stays as it was before Build.
        Assert.Equal(levelBefore, _t.Engine.Quality.CurrentLevel);
    }

    [Theory]
    [InlineData(0, "Gráfico: Baixo")]
    [InlineData(3, "Gráfico: Médio")]
    [InlineData(5, "Gráfico: Ultra")]
    public void The_quality_buttons_store_and_switch_the_level(int level, string label)
    {
        Build();
        _settings.SetQualityLevel(level);
        // The default of -1 tells a missing key from a stored 0; with a default of 0 the case for
        // level 0 would pass even if nothing were written.
        Assert.Equal(level, _t.Engine.Prefs.GetInt("Quality", -1));
        Assert.Equal(level, _t.Engine.Quality.CurrentLevel);
        Assert.Equal(label, _label.Value);
    }

    [Fact]
    public void Level_2_is_stored_and_switched_with_the_label_unchanged()
    {
        Build();
        // Level 5 goes first to give the label a known text, so "Gráfico: Ultra" at the end shows
        // that level 2 did not touch it.
        _settings.SetQualityLevel(5);
        _settings.SetQualityLevel(2);
        Assert.Equal(2, _t.Engine.Prefs.GetInt("Quality", -1));
        Assert.Equal(2, _t.Engine.Quality.CurrentLevel);
        Assert.Equal("Gráfico: Ultra", _label.Value);
    }

    [Fact]
    public void The_levels_change_what_is_drawn()
    {
        Build();
        _settings.SetQualityLevel(0);
        var low = _t.Engine.Quality.Current;
        // The light itself stays on Soft throughout. EffectiveShadows combines the light's own
        // setting with the current level, so Soft becomes None at level 0 and is Soft again at
        // level 5.
        Assert.Equal(LightShadows.None, _t.Engine.Quality.EffectiveShadows(_sun.Shadows));
        _settings.SetQualityLevel(5);
        var ultra = _t.Engine.Quality.Current;
        Assert.Equal(LightShadows.Soft, _t.Engine.Quality.EffectiveShadows(_sun.Shadows));
        Assert.True(ultra.DrawDistance > low.DrawDistance && ultra.ImageEffects && !low.ImageEffects && ultra.AntiAliasing > low.AntiAliasing);
    }

    [Fact]
    public void Shadows_and_effects_switch_on_and_off()
    {
        Build();
        // Here the light's own Shadows value changes, unlike the quality levels, which leave it
        // alone and limit what is drawn.
        _settings.SombraDESLIGADO();
        Assert.Equal(LightShadows.None, _sun.Shadows);
        _settings.SombraLIGADO();
        Assert.Equal(LightShadows.Soft, _sun.Shadows);
        _settings.EFEITOSDESLIGADO();
        Assert.All(_effects, e => Assert.False(e.ActiveSelf));
        _settings.EFEITOSaLIGADO();
        Assert.All(_effects, e => Assert.True(e.ActiveSelf));
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(0, 1f)]
    [InlineData(2, 0.4f)]
    public void The_sound_choice_sets_the_global_volume(int choice, float volume)
    {
        Build();
        // The dropdown starts on option 0; move away first so every choice is a change.
        _som.SetValue(2);
        // Choices 0 and 1 set 1 and 0, so 0.4 can only be the value put here: the case for option
        // 2 passes because the volume is left as it was.
        _t.Engine.Audio.Volume = 0.4f;
        _som.SetValue(choice);
        Assert.Equal(volume, _t.Engine.Audio.Volume);
    }

    [Fact]
    public void Sound_off_is_not_stored()
    {
        Build();
        _som.SetValue(1);
        _t.Step();
        // A second engine on the same data folder stands for a restart: it must begin at full
        // volume although the sound was switched off in the first.
        using var next = new MenuTestEngine(dataDir: _t.DataDir);
        Assert.Equal(1f, next.Engine.Audio.Volume);
        // Searches every key for "Som" in any case, so a stored sound choice is caught whatever
        // its exact key.
        Assert.DoesNotContain(next.Engine.Prefs.Values.Keys, k => k.Contains("Som", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(5, null, 5)]
    [InlineData(0, null, 0)]
    [InlineData(null, null, 0)]
    [InlineData(5, 1, 1)]
    public void The_stored_quality_is_applied_once_when_the_game_starts_unless_the_command_line_says_otherwise(int? stored, int? commandLine, int expected)
    {
        if (stored is { } s) _t.Engine.Prefs.SetInt("Quality", s);
        if (commandLine is { } q)
        {
            _t.Engine.Services.Register(new LaunchSettings { Quality = q });
            // The level is set by hand because QualidadeSalva must leave it alone when
            // LaunchSettings carries a quality: with 5 stored and 1 asked for, the level stays 1.
            _t.Engine.Quality.SetQualityLevel(q);
        }
        _t.Load(s => s.CreateObject("q").AddComponent(new QualidadeSalva()));
        Assert.Equal(expected, _t.Engine.Quality.CurrentLevel);
        // No case expects 4, so finding it after a second load with a new QualidadeSalva proves
        // that the stored value was not applied again.
        _t.Engine.Quality.SetQualityLevel(4);
        _t.Load(s => s.CreateObject("q").AddComponent(new QualidadeSalva()));
        Assert.Equal(4, _t.Engine.Quality.CurrentLevel);
    }
}
