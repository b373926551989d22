using System.Diagnostics;

namespace DuasRodas.Bench.Rooms;

/// <summary>
/// A child process of the cluster benchmark (a room-service node or a share of the load generator), started on its
/// own cores through <c>taskset</c>, its output lines kept; killed when disposed.
/// </summary>
internal sealed class BenchProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly ManualResetEventSlim _changed = new(false);

    private BenchProcess(Process process, string name)
    {
        _process = process;
        Name = name;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data is null ? null : "! " + e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>Processor time the process has used so far, over all its threads.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            try
            {
                _process.Refresh();
                return _process.TotalProcessorTime;
            }
            catch (InvalidOperationException)
            {
                return TimeSpan.Zero;
            }
        }
    }

    /// <summary>
    /// The niceness the processes run at, from <c>DUASRODAS_BENCH_NICE</c> (for instance -10, which needs root): on a
    /// machine that other work keeps busy, it puts the benchmark's processes ahead of that work on their cores. Null
    /// (the default) leaves them as they are.
    /// </summary>
    public static int? Niceness =>
        int.TryParse(Environment.GetEnvironmentVariable("DUASRODAS_BENCH_NICE"), out int n) && n is >= -20 and <= 19 ? n : null;

    /// <summary>Runs <paramref name="program"/> with <paramref name="arguments"/> on the cores <paramref name="cores"/> ("0-1").</summary>
    public static BenchProcess Start(string name, string cores, string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(Niceness is null ? "taskset" : "nice")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            info.Environment[key] = value;
        if (Niceness is { } niceness)
        {
            info.ArgumentList.Add("-n");
            info.ArgumentList.Add($"{niceness}");
            info.ArgumentList.Add("taskset");
        }
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(cores);
        info.ArgumentList.Add(program);
        foreach (string argument in arguments)
            info.ArgumentList.Add(argument);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{name} did not start.");
        return new BenchProcess(process, name);
    }

    /// <summary>Writes one line to the process's standard input (ignored once it has exited).</summary>
    public void Tell(string line)
    {
        try
        {
            _process.StandardInput.WriteLine(line);
            _process.StandardInput.Flush();
        }
        catch (IOException)
        {
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>The last line that starts with <paramref name="prefix"/>, or null.</summary>
    public string? Last(string prefix)
    {
        lock (_lines)
            return _lines.LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>Waits until a line starts with <paramref name="prefix"/>; false when the process exits or the time runs out first.</summary>
    public bool WaitFor(string prefix, TimeSpan limit)
    {
        var end = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        while (Last(prefix) is null)
        {
            if (_process.HasExited)
            {
                // What it wrote last may still be on its way.
                _process.WaitForExit();
                return Last(prefix) is not null;
            }
            long left = end - Stopwatch.GetTimestamp();
            if (left <= 0)
                return false;
            _changed.Wait(TimeSpan.FromMilliseconds(Math.Min(100, left * 1000 / Stopwatch.Frequency + 1)));
            _changed.Reset();
        }
        return true;
    }

    /// <summary>The last few lines, for a message about what went wrong.</summary>
    public string Tail(int count = 5)
    {
        lock (_lines)
            return string.Join(" / ", _lines.TakeLast(count));
    }

    /// <summary>Waits a moment for the process to end by itself, then kills it.</summary>
    public void Dispose()
    {
        try
        {
            if (!_process.WaitForExit(TimeSpan.FromSeconds(2)))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        _changed.Dispose();
    }

    /// <summary>Kills the process at once.</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
            return;
        lock (_lines)
        {
            // Only the progress lines repeat; keep the list short.
            if (_lines.Count > 2000)
                _lines.RemoveRange(0, 1000);
            _lines.Add(line);
        }
        _changed.Set();
    }
}
