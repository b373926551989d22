using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using LiteNetLib;

namespace DuasRodas.RoomService.Tests.Support;

/// <summary>
/// Catches every warning and error LiteNetLib writes while the tests run. Socket fixtures check
/// it when they close: a complaint from the library fails the test.
/// </summary>
internal sealed class LibraryLog : INetLogger
{
    private static readonly ConcurrentQueue<string> Problems = new();

    [ModuleInitializer]
    internal static void Install() => NetDebug.Logger = new LibraryLog();

    public static IReadOnlyCollection<string> Logged => Problems;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level is NetLogLevel.Warning or NetLogLevel.Error)
            Problems.Enqueue($"{level}: {(args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args))}");
    }
}
