namespace DuasRodas.TestSupport;

/// <summary>Where the repository's files are, for tests and benchmarks that read sources or run its scripts.</summary>
public static class Repository
{
    /// <summary>The folder that holds DuasRodas.slnx, found above the running program's folder.</summary>
    /// <exception cref="DirectoryNotFoundException">The program does not run from inside the repository.</exception>
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "DuasRodas.slnx")))
                    return d.FullName;
            }
            throw new DirectoryNotFoundException("DuasRodas.slnx was not found above " + AppContext.BaseDirectory);
        }
    }
}
