namespace DuasRodas.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("no benchmarks yet");
        return 1;
    }
}
