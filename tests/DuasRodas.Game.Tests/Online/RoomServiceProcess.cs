using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// The stand-alone room service as its own process on a free loopback port (or wherever the arguments say), stopped
/// and waited for when disposed. Its output is kept for failure messages.
/// </summary>
internal sealed class RoomServiceProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="port">The port to listen on (0: a free loopback port is chosen).</param>
    /// <param name="bind">The address to listen on.</param>
    /// <param name="prefix">A command that runs the service, such as "ip netns exec NAME" (empty: run it directly).</param>
    /// <param name="options">More options of the service, such as "--rejoin-grace-ms 1500".</param>
    public RoomServiceProcess(int port = 0, string bind = "127.0.0.1", string[]? prefix = null, string[]? options = null)
    {
        Port = port == 0 ? Ports.FreeUdp() : port;
        string dll = Path.Combine(AppContext.BaseDirectory, "DuasRodas.RoomService.dll");
        var start = new ProcessStartInfo(prefix is { Length: > 0 } ? prefix[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in prefix is { Length: > 0 } ? [.. prefix[1..], "dotnet"] : Array.Empty<string>()) start.ArgumentList.Add(a);
        foreach (var a in new[] { dll, "--port", Port.ToString(CultureInfo.InvariantCulture), "--bind", bind }) start.ArgumentList.Add(a);
        foreach (var a in options ?? []) start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("the room service did not start");
        _process.OutputDataReceived += (_, e) => Heard(e.Data);
        _process.ErrorDataReceived += (_, e) => Heard(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Port { get; }

    /// <summary>Waits until the service says it listens.</summary>
    public async Task Listening()
    {
        if (await Task.WhenAny(_listening.Task, Task.Delay(TimeSpan.FromSeconds(20))) != _listening.Task)
            throw new TimeoutException("the room service did not say it listens: " + Output);
    }

    public string Address => string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{Port}");

    public string Output
    {
        get
        {
            lock (_output) return string.Join(" | ", _output);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private void Heard(string? line)
    {
        if (line is null) return;
        lock (_output) _output.Add(line);
        if (line.StartsWith("Room service listening", StringComparison.Ordinal)) _listening.TrySetResult();
    }
}
