/*
 * Runs a redis-server child process for as long as its owner keeps the object. StartAsync finds
 * the executable, picks a port, launches the process and polls it with AnswersAsync, so a caller
 * only receives an instance that has already replied. The private constructor keeps StartAsync the
 * only way in, and Dispose ends the process, also when the start fails.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DuasRodas.TestSupport.Redis;

/// <summary>
/// A real redis-server of the test's own on a free loopback port, with nothing saved to disk;
/// killed when disposed. The set-up script installs redis-server.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly Process _process;

    private RedisServer(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public string Endpoint => $"127.0.0.1:{Port}";

    /// <summary>The redis-server's process id (the benchmarks pin it to a core).</summary>
    public int ProcessId => _process.Id;

    /// <summary>
    /// Takes the first path that exists, in the order listed; null when neither does, which
    /// StartAsync turns into an exception.
    /// </summary>
    public static string? Executable =>
        new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);

    /// <summary>Starts one and waits (at most 5 s) until it answers.</summary>
    public static async Task<RedisServer> StartAsync(int? port = null)
    {
        string exe = Executable ?? throw new InvalidOperationException("redis-server is not installed (scripts/setup.sh installs it).");
        int chosen = port ?? FreeTcpPort();
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "--port", chosen.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start.");
        // Both redirected streams must be drained, or a full pipe would block redis-server on its
        // next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new RedisServer(process, chosen);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (!await server.AnswersAsync())
        {
            // Checked only after a failed probe, so a process that exits early, for instance
            // because its port is taken, ends the wait before the deadline.
            if (DateTime.UtcNow > deadline || process.HasExited)
            {
                server.Dispose();
                throw new InvalidOperationException($"redis-server on port {chosen} did not answer.");
            }
            await Task.Delay(20);
        }
        return server;
    }

    public static int FreeTcpPort()
    {
        // Port 0 lets the system choose; the listener closes on return, leaving the port for
        // redis-server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        // HasExited throws InvalidOperationException once the Process is disposed, so a second
        // Dispose passes through the catch.
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private async Task<bool> AnswersAsync()
    {
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(IPAddress.Loopback, Port);
            var stream = client.GetStream();
            await stream.WriteAsync("PING\r\n"u8.ToArray());
            var buffer = new byte[16];
            int read = await stream.ReadAsync(buffer);
            // The reply to PING is "+PONG" and a line end, 7 bytes; an error reply starts with '-'
            // and counts as not ready.
            return read >= 5 && buffer[0] == (byte)'+';
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
