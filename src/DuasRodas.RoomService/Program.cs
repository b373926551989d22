/*
 * Runs a room service as a console process until SIGINT or SIGTERM arrives. Main reads the
 * settings, starts the server, answers discovery when bound beyond loopback, joins a cluster when
 * one is configured, then waits on a task that the signal handler completes. Exit code 2 means bad
 * options, 1 that the server could not start, and 0 an orderly stop.
 */
using System.Runtime.InteropServices;
using System.Net;
using DuasRodas.RoomService.Discovery;
using DuasRodas.RoomService.Server;

namespace DuasRodas.RoomService;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        RoomServerSettings settings;
        try
        {
            // A malformed environment variable ends in the catch below too, named by its option:
            // DUASRODAS_ROOM_PORT=abc is reported as a bad --port.
            settings = RoomServerSettings.FromCommandLine(args, Environment.GetEnvironmentVariables());
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Usage: DuasRodas.RoomService [--port N] [--bind IPV4] [--app-id ID] [--max-players N] "
                + "[--max-clients N] [--max-rooms N] [--max-clients-per-address N] [--max-rooms-per-address N] "
                + "[--room-list-ms N] [--stream-flush-ms N] [--timeout-ms N] [--idle-timeout-ms N] [--rejoin-grace-ms N] "
                + "[--redis HOST:PORT] [--public-address HOST:PORT] [--node-id ID] [--heartbeat-ms N] [--node-timeout-ms N]");
            return 2;
        }

        using var server = new RoomServer(settings);
        try
        {
            server.Start();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // The settings may hold port 0, which lets the system choose, so the port is taken from
        // the server once it has started.
        Console.WriteLine($"Room service listening on {settings.BindAddress}:{server.Port} (app id \"{settings.AppId}\").");

        // A service that listens beyond loopback is there for the local network: lobbies there find it by broadcast.
        using var discovery = IPAddress.IsLoopback(IPAddress.Parse(settings.BindAddress))
            ? null
            : new LanDiscoveryResponder("DuasRodas em " + Environment.MachineName, server.Port, () => server.ClientCount);
        if (discovery is not null)
        {
            try
            {
                discovery.Start(settings.BindAddress);
                Console.WriteLine($"Answering discovery on {settings.BindAddress}:{DuasRodas.Protocol.LanDiscovery.Port}.");
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"{e.Message} Lobbies on the local network will not list this service; they can still connect by address.");
            }
        }
        if (settings.IsClusterNode)
            await server.JoinClusterAsync(line => Console.WriteLine(line));

        var stopped = new TaskCompletionSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Request);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Request);
        await stopped.Task;
        await server.LeaveClusterAsync();
        server.Stop();
        Console.WriteLine("Room service stopped.");
        return 0;

        void Request(PosixSignalContext context)
        {
            // Without this the default handling of the signal would end the process, and the
            // shutdown steps after the await would not run.
            context.Cancel = true;
            // A second signal can arrive during shutdown, and SetResult would throw on a task that
            // is already completed.
            stopped.TrySetResult();
        }
    }
}
