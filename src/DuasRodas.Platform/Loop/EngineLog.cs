using System.Text;

namespace DuasRodas.Platform.Loop;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log: console, a rolling file in the data folder, and the last lines in memory.
/// </summary>
/// <remarks>Written from the main thread; other threads queue their lines through <see cref="Post"/>.</remarks>
public sealed class EngineLog : IDisposable
{
    /// <summary>How many lines the in-memory tail keeps.</summary>
    public const int TailLength = 200;

    private const long RollBytes = 1 << 20;
    private readonly Queue<string> _tail = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<(LogLevel, string)> _posted = new();
    private readonly string? _path;
    private StreamWriter? _file;
    private long _fileBytes;

    /// <param name="folder">Where the log file goes; null for no file.</param>
    /// <param name="echoToConsole">Whether lines also go to standard error.</param>
    public EngineLog(string? folder, bool echoToConsole = true)
    {
        EchoToConsole = echoToConsole;
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            _path = Path.Combine(folder, "duasrodas.log");
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Console.Error.WriteLine($"log file unavailable: {e.Message}");
        }
    }

    public bool EchoToConsole { get; set; }

    /// <summary>Lines written so far.</summary>
    public int LineCount { get; private set; }

    /// <summary>Exceptions caught from components so far.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Raised for every line, after it is stored.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>The last <see cref="TailLength"/> lines, oldest first.</summary>
    public IReadOnlyCollection<string> Tail => _tail;

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Logs an exception thrown by game code and counts it.</summary>
    public void Exception(Exception e, string where)
    {
        ExceptionCount++;
        Write(LogLevel.Error, $"{where}: {e}");
    }

    /// <summary>Queues a line from any thread; it is written on the next <see cref="Drain"/>.</summary>
    public void Post(LogLevel level, string line) => _posted.Enqueue((level, line));

    internal void Drain()
    {
        while (_posted.TryDequeue(out var item)) Write(item.Item1, item.Item2);
    }

    public void Write(LogLevel level, string line)
    {
        LineCount++;
        _tail.Enqueue(line);
        while (_tail.Count > TailLength) _tail.Dequeue();
        string stamped = level == LogLevel.Info ? line : $"[{level}] {line}";
        if (EchoToConsole) Console.Error.WriteLine(stamped);
        if (_file is not null)
        {
            try
            {
                string full = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {stamped}";
                _file.WriteLine(full);
                _fileBytes += Encoding.UTF8.GetByteCount(full) + 1;
                if (_fileBytes > RollBytes) Roll();
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console and the tail still have the line.
            }
        }
        LineWritten?.Invoke(level, line);
    }

    public void Flush()
    {
        try
        {
            _file?.Flush();
        }
        catch (IOException)
        {
        }
    }

    private void OpenFile()
    {
        _file = new StreamWriter(new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = false,
        };
        _fileBytes = _file.BaseStream.Length;
    }

    private void Roll()
    {
        _file?.Dispose();
        string old = _path + ".1";
        File.Move(_path!, old, overwrite: true);
        OpenFile();
    }

    public void Dispose()
    {
        Flush();
        _file?.Dispose();
        _file = null;
    }
}
