namespace DuasRodas.RoomService;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("DuasRodas room service: not built yet.");
        return 1;
    }
}
