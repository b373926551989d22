namespace DuasRodas.Desktop;

internal static class Program
{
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
        return DesktopApp.Run(options, Console.Error);
    }
}
