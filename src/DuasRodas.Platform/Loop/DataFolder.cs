namespace DuasRodas.Platform.Loop;

/// <summary>Where the game keeps the preferences store, the log and settings.</summary>
public static class DataFolder
{
    /// <summary>$DUASRODAS_DATA_DIR when set, else $XDG_DATA_HOME/DuasRodas, else ~/.local/share/DuasRodas.</summary>
    public static string Resolve()
    {
        var explicitDir = Environment.GetEnvironmentVariable("DUASRODAS_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "DuasRodas");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "DuasRodas");
    }
}
