namespace DuasRodas.Desktop;

/// <summary>Whether a window can be opened here.</summary>
internal static class Display
{
    /// <summary>On Linux a window needs an X or Wayland display named in the environment; raylib crashes without one.</summary>
    public static bool Available(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        why = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
        return false;
    }

    public const string Advice = "Run it on a desktop, under a virtual display (xvfb-run -s \"-screen 0 1280x720x24\" ...), or with --headless.";
}
