/*
 * Launches the room service executable from the test output folder as a child process and gathers
 * what it prints. Start picks a UDP port, passes it with the Redis address and node id on the
 * command line, and wraps the process. Output lines arrive on background threads and go into one
 * list guarded by a lock, which tests read through Output.
 */
using System.Diagnostics;
using System.Globalization;

namespace DuasRodas.RoomService.Tests.Support;

/// <summary>
/// The room service program as a process of its own, a node of a cluster on 127.0.0.1: what an operator
/// starts. Killed (not stopped) when disposed or by <see cref="Kill"/>, as a crashed machine would be.
/// </summary>
internal sealed class NodeProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];

    private NodeProcess(Process process, string id, int port)
    {
        _process = process;
        Id = id;
        Port = port;
        // The handlers are attached before reading begins, so no line is missed. Null data marks
        // the end of a stream and is not stored.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (_output)
                    _output.Add(line);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (_output)
                    _output.Add(line);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Id { get; }

    public int Port { get; }

    public string Address => $"127.0.0.1:{Port}";

    public IReadOnlyList<string> Output
    {
        get
        {
            // Returns a copy, so a test can enumerate it while the node keeps printing.
            lock (_output)
                return [.. _output];
        }
    }

    public static NodeProcess Start(string id, string redis, params string[] extra)
    {
        int port = DuasRodas.TestSupport.Net.Ports.FreeUdp();
        string exe = Path.Combine(AppContext.BaseDirectory, "DuasRodas.RoomService");
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--redis", redis, "--node-id", id }.Concat(extra))
            info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"node {id} did not start");
        return new NodeProcess(process, id, port);
    }

    public void Kill()
    {
        try
        {
            // HasExited throws InvalidOperationException once the Process is disposed; swallowing
            // it lets Kill or Dispose be called again. The wait for the exit is capped at 5 s.
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
