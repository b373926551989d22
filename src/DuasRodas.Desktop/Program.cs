namespace DuasRodas.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("DuasRodas: not built yet.");
        return 1;
    }
}
