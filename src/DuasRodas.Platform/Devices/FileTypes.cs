namespace DuasRodas.Platform.Devices;

/// <summary>File-name endings for the type patterns the game asks for.</summary>
public static class FileTypes
{
    /// <summary>
    /// The endings (with the dot, lower case) that match <paramref name="mimeTypes"/>. Audio means MPEG audio, the
    /// one kind of music file the game plays. Empty: no pattern is known, any file matches.
    /// </summary>
    public static string[] ExtensionsFor(IEnumerable<string> mimeTypes)
    {
        var set = new List<string>();
        foreach (var raw in mimeTypes)
        {
            string m = raw.Trim().ToLowerInvariant();
            string[] ext = m switch
            {
                "audio/*" or "audio/mpeg" or "audio/mp3" => [".mp3"],
                "image/png" => [".png"],
                "image/*" => [".png", ".jpg", ".jpeg"],
                _ => [],
            };
            foreach (var e in ext)
                if (!set.Contains(e)) set.Add(e);
        }
        return [.. set];
    }

    /// <summary>Whether <paramref name="path"/> ends in one of <paramref name="extensions"/> (any case); an empty list matches all.</summary>
    public static bool Matches(string path, IReadOnlyList<string> extensions)
    {
        if (extensions.Count == 0) return true;
        string ext = Path.GetExtension(path);
        foreach (var e in extensions)
            if (string.Equals(ext, e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
