namespace DuasRodas.Desktop;

/// <summary>
/// Where the player's own screenshots (F12) go: the XDG pictures folder ($XDG_PICTURES_DIR, else its line in
/// $XDG_CONFIG_HOME/user-dirs.dirs, else ~/Pictures), in a "DuasRodas" folder of its own.
/// </summary>
internal static class PicturesFolder
{
    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable, ReadOrNull,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder, from the environment and the user-dirs file as given (pure, for tests).</summary>
    public static string Resolve(Func<string, string?> env, Func<string, string?> readFile, string home)
    {
        string? pictures = env("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures))
        {
            string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            pictures = FromUserDirs(readFile(Path.Combine(config, "user-dirs.dirs")), home);
        }
        if (string.IsNullOrWhiteSpace(pictures) || !Path.IsPathRooted(pictures)) pictures = Path.Combine(home, "Pictures");
        return Path.Combine(pictures, "DuasRodas");
    }

    /// <summary>The XDG_PICTURES_DIR="$HOME/…" line of a user-dirs file, with $HOME filled in; null without one.</summary>
    public static string? FromUserDirs(string? text, string home)
    {
        if (text is null) return null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            // The file may only name a folder; anything else in it (other variables, commands) is not ours to expand.
            return value.Contains('$', StringComparison.Ordinal) ? null : value;
        }
        return null;
    }

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken at <paramref name="when"/>.</summary>
    public static string NewShot(string folder, DateTime when)
    {
        string stem = "DuasRodas-" + when.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path) && i < 1000; i++) path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
