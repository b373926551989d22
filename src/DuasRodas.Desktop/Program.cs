using DuasRodas.Platform.Loop;

namespace DuasRodas.Desktop;

internal static class Program
{
    /// <summary>The exit code when the game stopped on an error nobody caught.</summary>
    public const int ExitCrashed = 70;

    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"DuasRodas: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 1;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        try
        {
            return DesktopApp.Run(options, Console.Error);
        }
        catch (Exception e)
        {
            // The player gets one line; the details go to a file beside the log, for a bug report.
            Console.Error.WriteLine($"DuasRodas: the game stopped because of an unexpected error ({e.GetType().Name}: {e.Message}). {WriteCrashReport(e)}");
            return ExitCrashed;
        }
    }

    private static string WriteCrashReport(Exception e)
    {
        try
        {
            string path = Path.Combine(DataFolder.Resolve(), "duasrodas-crash.log");
            File.WriteAllText(path, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} {e}\n");
            return $"The details are in {path}.";
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            return "The details could not be saved.";
        }
    }
}
