using DuasRodas.Game.frontend;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Ui;
using Raylib_cs;

namespace DuasRodas.Desktop;

/// <summary>
/// Puts the saved display settings on the window, at start and whenever the settings screen changes them: size,
/// full screen, vertical sync and the frame-rate cap (the game sets the interface size itself). A size named on the command line wins at start.
/// </summary>
internal sealed class DisplaySettings(bool sizeFromCommandLine)
{
    private int _size = -1, _full = -1, _vsync = -1, _cap = -1;
    private bool _first = true;

    public void Apply(Engine engine)
    {
        var p = engine.Prefs;
        int size = p.HasKey(PrefKeys.WindowSize) ? Math.Clamp(p.GetInt(PrefKeys.WindowSize), 0, TelaExibicao.Tamanhos.Length - 1) : -1;
        if (size != _size)
        {
            if (size >= 0 && !(_first && sizeFromCommandLine))
            {
                var (w, h) = TelaExibicao.Tamanhos[size];
                Raylib.SetWindowSize(w, h);
                engine.Log.Info($"window size: {w}x{h}");
            }
            _size = size;
        }

        int full = p.GetInt(PrefKeys.FullScreen, 0) == 1 ? 1 : 0;
        if (full != _full)
        {
            if (full == 1 != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            _full = full;
        }

        int vsync = p.GetInt(PrefKeys.VSync, 1) == 0 ? 0 : 1;
        if (vsync != _vsync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }

        int cap = Math.Clamp(p.GetInt(PrefKeys.FrameCap, 0), 0, 1000);
        if (cap != _cap)
        {
            Raylib.SetTargetFPS(cap);
            _cap = cap;
        }
        _first = false;
    }

    /// <summary>F11: full screen on or off, kept as the saved choice.</summary>
    public void ToggleFullScreen(Engine engine)
    {
        Raylib.ToggleBorderlessWindowed();
        _full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? 1 : 0;
        engine.Prefs.SetInt(PrefKeys.FullScreen, _full);
    }
}
