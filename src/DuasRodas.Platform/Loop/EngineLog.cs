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
/// <remarks>
/// Written from the main thread; other threads queue their lines through <see cref="Post"/>. The file rolls to
/// <c>duasrodas.log.1</c> past 1 MiB. A disk that fails (full, gone, read-only) never throws out of the log: the line
/// still goes to the console and the tail. The file is held by one copy of the game at a time; a second copy on the
/// same data folder says so in one line and logs to the console only, so that the two never write over each other's
/// lines.
/// </remarks>
public sealed class EngineLog : IDisposable
{
    /// <summary>How many lines the in-memory tail keeps.</summary>
    public const int TailLength = 200;

    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "duasrodas.log";

    /// <summary>The file's size past which it rolls.</summary>
    public const long RollBytes = 1 << 20;

    private readonly Queue<string> _tail = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<(LogLevel, string)> _posted = new();
    private readonly string? _path;
    private readonly Func<string, FileMode, Stream> _open;
    private StreamWriter? _file;
    private long _fileBytes;

    /// <param name="folder">Where the log file goes; null for no file.</param>
    /// <param name="echoToConsole">Whether lines also go to standard error.</param>
    public EngineLog(string? folder, bool echoToConsole = true)
        : this(folder, echoToConsole, null)
    {
    }

    /// <param name="folder">Where the log file goes; null for no file.</param>
    /// <param name="echoToConsole">Whether lines also go to standard error.</param>
    /// <param name="open">Opens the file (tests hand in a disk that fills up); null: the file system.</param>
    internal EngineLog(string? folder, bool echoToConsole, Func<string, FileMode, Stream>? open)
    {
        EchoToConsole = echoToConsole;
        _open = open ?? OpenExclusive;
        if (folder is null) return;
        _path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            OpenFile(FileMode.Append);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            if (HeldByAnotherCopy(e))
            {
                SharesFolder = true;
                Warning($"Another copy of DuasRodas is running on the data folder {folder}: this copy logs to the console only, and the copy that saves last keeps its settings and progress.");
            }
            else WriteConsole($"log file unavailable: {e.Message}");
        }
    }

    public bool EchoToConsole { get; set; }

    /// <summary>True when another copy of the game holds this data folder's log file.</summary>
    public bool SharesFolder { get; }

    /// <summary>True while lines go to the file.</summary>
    public bool WritesFile => _file is not null;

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
        if (EchoToConsole) WriteConsole(stamped);
        if (_file is not null)
        {
            string full = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {stamped}";
            try
            {
                _file.WriteLine(full);
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console and the tail still have the line.
            }
            _fileBytes += Encoding.UTF8.GetByteCount(full) + 1;
            if (_fileBytes > RollBytes) Roll();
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

    // Standard error may be a file on the same full disk.
    private static void WriteConsole(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    // The file is locked for this process while it is open (on Linux an advisory lock that other .NET processes
    // honour), which is how a second copy of the game knows of the first.
    private static Stream OpenExclusive(string path, FileMode mode) => new FileStream(path, mode, FileAccess.Write, FileShare.None);

    // The lock refused: EWOULDBLOCK on Linux, a sharing violation on Windows.
    private static bool HeldByAnotherCopy(Exception e) => e is IOException { HResult: 11 or unchecked((int)0x80070020) };

    private void OpenFile(FileMode mode)
    {
        var stream = _open(_path!, mode);
        if (mode == FileMode.Append && stream.CanSeek) stream.Seek(0, SeekOrigin.End);
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
        _fileBytes = stream.CanSeek ? stream.Length : 0;
    }

    // Starts a new file, keeping the last one as ".1". When the old file cannot be moved the new one starts empty, so
    // the log stays bounded; when no file can be opened the log goes on without one.
    private void Roll()
    {
        CloseFile();
        var mode = FileMode.Append;
        try
        {
            File.Move(_path!, _path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mode = FileMode.Create;
        }
        try
        {
            OpenFile(mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            WriteConsole($"log file unavailable after rolling: {e.Message}");
        }
    }

    // Closes the file; what is still buffered is lost if the disk will not take it.
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        if (file is null) return;
        try
        {
            file.Dispose();
        }
        catch (IOException)
        {
            try
            {
                file.BaseStream.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose() => CloseFile();
}
