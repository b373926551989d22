using System.Diagnostics;
using System.Globalization;

namespace DuasRodas.Bench.Rooms;

/// <summary>
/// One process of the cluster benchmark's load generator: the players of every <c>shares</c>-th room, driven by a
/// few threads, told by the benchmark on standard input when to measure and when to stop.
/// </summary>
/// <remarks>
/// Started as <c>DuasRodas.Bench cluster-load SERVERS ROOMS SHARE SHARES THREADS</c> (servers comma-separated; rooms
/// is the number of rooms of the whole load; this process takes the rooms <c>r</c> with <c>r % SHARES == SHARE</c>).
/// Writes "ready READY INROOM" lines while it runs; reads "settle" (collect the set-up's garbage, answered by
/// "settled"), "measure" and "stop" (answered by "held INROOM" and "hist COUNTS"), and stops by itself when its
/// input closes or after three minutes.
/// </remarks>
internal static class LoadShare
{
    public const string Command = "cluster-load";
    private static readonly TimeSpan MostTime = TimeSpan.FromMinutes(3);

    // Each pass over the clients asks every socket for datagrams; passes 4 ms apart rather than 1 ms halve the
    // generator's processor time (most of it went to asking idle sockets) for at most 4 ms more on a trip's reading.
    // DUASRODAS_BENCH_POLL_MS changes it.
    private const int DefaultPollMs = 4;

    public static int Run(string[] args)
    {
        if (args is not [var servers, var roomsText, var shareText, var sharesText, var threadsText])
        {
            Console.Error.WriteLine($"usage: {Command} SERVERS ROOMS SHARE SHARES THREADS");
            return 2;
        }
        string[] addresses = servers.Split(',');
        int roomCount = int.Parse(roomsText, CultureInfo.InvariantCulture);
        int share = int.Parse(shareText, CultureInfo.InvariantCulture);
        int shares = int.Parse(sharesText, CultureInfo.InvariantCulture);
        int workers = int.Parse(threadsText, CultureInfo.InvariantCulture);
        int[] rooms = [.. Enumerable.Range(0, roomCount).Where(r => r % shares == share)];

        var pause = TimeSpan.FromMilliseconds(int.TryParse(Environment.GetEnvironmentVariable("DUASRODAS_BENCH_POLL_MS"), out int ms) && ms > 0 ? ms : DefaultPollMs);
        var clock = Stopwatch.StartNew();
        var load = new RoomsLoadBench.Load(addresses, rooms, clock);
        using var stop = new ManualResetEventSlim(false);
        var threads = new Thread[Math.Max(1, workers)];
        for (int w = 0; w < threads.Length; w++)
        {
            int first = w * load.Clients / threads.Length;
            int last = (w + 1) * load.Clients / threads.Length;
            threads[w] = new Thread(() => load.Drive(first, last, stop, pause)) { Name = $"bench-clients-{w}", IsBackground = true };
            threads[w].Start();
        }

        var commands = new System.Collections.Concurrent.BlockingCollection<string>();
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
                commands.Add(line);
            commands.CompleteAdding();
        }) { Name = "bench-commands", IsBackground = true };
        reader.Start();

        while (clock.Elapsed < MostTime)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {load.Ready} {load.InRoom}"));
            if (!commands.TryTake(out string? command, TimeSpan.FromMilliseconds(200)))
            {
                if (commands.IsCompleted)
                    break;
                continue;
            }
            if (command == "settle")
            {
                // Setting up leaves garbage and half-grown pools; collect it now so that the window measures the
                // steady state rather than the set-up's delayed collection.
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                Console.WriteLine("settled");
            }
            else if (command == "measure")
            {
                load.StartMeasuring();
            }
            else if (command == "stop")
            {
                var measured = load.StopMeasuring();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"held {load.InRoom}"));
                Console.WriteLine("hist " + measured.Encode());
                break;
            }
        }
        stop.Set();
        foreach (var thread in threads)
            thread.Join();
        Console.WriteLine("done");
        return 0;
    }
}
