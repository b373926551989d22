using System.Text;
using System.Text.Json;
using DuasRodas.Platform.Loop;

namespace DuasRodas.Platform.Prefs;

/// <summary>The kind of a stored value.</summary>
public enum PrefKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public object Boxed => Kind switch
    {
        PrefKind.Int => Int,
        PrefKind.Float => Float,
        _ => String ?? "",
    };
}

/// <summary>
/// The preferences store: string keys (case-sensitive, UTF-8) to 32-bit integers, 32-bit floats or strings.
/// </summary>
/// <remarks>
/// At the end of the frame a change was made in, the engine hands a copy of the store to a writer off the main
/// thread (<see cref="FlushInBackground"/>), so that a frame never waits for the disk; <see cref="Save"/> writes at
/// once and waits. Either way the whole store goes to a temporary file of this process, is flushed to the device and
/// renamed over the old file, so a crash or a full disk leaves the previous store whole, and a second copy of the
/// game on the same folder never writes into this copy's temporary file. One write runs at a time, in the order the
/// changes were made; a failed one is retried from the frame loop after a pause that grows from
/// <see cref="FirstRetryDelay"/> to <see cref="LastRetryDelay"/>, never every frame. A store that cannot be read or
/// makes no sense is moved aside (when the folder allows it) with a log line, and the game starts with defaults.
/// Whether the folder takes writes is checked at start; <see cref="Problem"/> says why changes are not being kept.
/// Called from the main thread only.
/// </remarks>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    /// <summary>The pause before the first retry of a failed write from the frame loop; it doubles at each failure.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);

    /// <summary>The longest pause between retries of a failed write.</summary>
    public static readonly TimeSpan LastRetryDelay = TimeSpan.FromSeconds(30);

    private const int FormatVersion = 1;

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;
    private readonly StoreFiles _files;
    private readonly TimeProvider _clock;
    private readonly object _fileGate = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private bool _dirty;
    private bool _failing;
    // When the frame loop may try a failed write again, and the pause after the next failure.
    private long _retryAt;
    private TimeSpan _retryDelay = FirstRetryDelay;
    // The writer off the main thread: whether one runs, and how the last one ended (read back on the main thread).
    private bool _inFlight;
    private volatile WriteError? _backgroundError;
    private volatile bool _backgroundDone;

    public PreferencesStore(string path, EngineLog? log = null)
        : this(path, log, new StoreFiles(), TimeProvider.System)
    {
    }

    internal PreferencesStore(string path, EngineLog? log, StoreFiles files, TimeProvider clock)
    {
        Path = path;
        _log = log;
        _files = files;
        _clock = clock;
        TempPath = $"{path}.{Environment.ProcessId}.tmp";
        Load();
        RemoveStaleTempFiles();
        CheckWritable();
    }

    /// <summary>The store's file.</summary>
    public string Path { get; }

    /// <summary>The temporary file this process writes before renaming it over <see cref="Path"/>.</summary>
    internal string TempPath { get; init; }

    /// <summary>Wraps the stream the store writes through (tests use it to fail a write part-way).</summary>
    internal Func<Stream, Stream>? WriteFilter { get; set; }

    /// <summary>True while changes wait to be written.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Why changes are not being kept; <see cref="SaveProblem.None"/> while they are.</summary>
    public SaveProblem Problem { get; private set; }

    /// <summary>Writes tried so far, failed or not.</summary>
    public int WriteAttempts { get; private set; }

    public IReadOnlyDictionary<string, PrefValue> Values => _values;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String ?? "" : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new PrefValue(PrefKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new PrefValue(PrefKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new PrefValue(PrefKind.String, 0, 0f, value ?? ""));

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the store to disk now; false when the write failed (the old file is then kept).</summary>
    public bool Save()
    {
        _dirty = true;
        return FlushIfDirty();
    }

    /// <summary>
    /// Writes the store now if anything changed (after any write still running), whatever pause a failed write left;
    /// false when the write failed.
    /// </summary>
    public bool FlushIfDirty()
    {
        WaitForWrites();
        if (!_dirty) return true;
        var snapshot = _values.ToArray();
        WriteError? error;
        WriteAttempts++;
        lock (_fileGate) error = WriteFile(snapshot);
        Ended(error);
        return error is null;
    }

    /// <summary>
    /// Hands what changed to the writer off the main thread; the engine calls this at the end of every frame. A
    /// change made while a write runs goes with the next call after it ended; a failed write is tried again once its
    /// pause is over.
    /// </summary>
    public void FlushInBackground()
    {
        if (_inFlight)
        {
            if (!_backgroundDone) return;
            _inFlight = false;
            _backgroundDone = false;
            Ended(_backgroundError);
        }
        if (!_dirty) return;
        if (_failing && _clock.GetTimestamp() < _retryAt) return;
        var snapshot = _values.ToArray();
        _dirty = false;
        _inFlight = true;
        _backgroundError = null;
        WriteAttempts++;
        _idle.Reset();
        // A static callback with its state passed in: a lambda capturing the copy would cost an allocation every frame.
        ThreadPool.UnsafeQueueUserWorkItem(static s => s.Store.WriteInBackground(s.Snapshot), (Store: this, Snapshot: snapshot), preferLocal: false);
    }

    private void WriteInBackground(KeyValuePair<string, PrefValue>[] snapshot)
    {
        try
        {
            WriteError? error;
            lock (_fileGate) error = WriteFile(snapshot);
            _backgroundError = error;
        }
        finally
        {
            _backgroundDone = true;
            _idle.Set();
        }
    }

    /// <summary>Waits until the writer off the main thread has finished (and takes its result).</summary>
    public void WaitForWrites()
    {
        if (!_inFlight) return;
        _idle.Wait();
        _inFlight = false;
        _backgroundDone = false;
        Ended(_backgroundError);
    }

    // A write has ended: a failure puts the change back as waiting and sets the pause before the frame loop tries
    // again; the log says so once, and once more when it is saved again.
    private void Ended(WriteError? error)
    {
        if (error is not null)
        {
            _dirty = true;
            Problem = error.Problem;
            _retryAt = _clock.GetTimestamp() + (long)(_retryDelay.TotalSeconds * _clock.TimestampFrequency);
            _retryDelay = TimeSpan.FromTicks(System.Math.Min(_retryDelay.Ticks * 2, LastRetryDelay.Ticks));
            if (!_failing) _log?.Error($"Could not save preferences ({error.Message}); the previous file is kept and the save is retried.");
            _failing = true;
            return;
        }
        if (_failing) _log?.Info("Preferences saved again.");
        _failing = false;
        _retryDelay = FirstRetryDelay;
        Problem = SaveProblem.None;
    }

    // A copy of the game killed in the middle of a write leaves its temporary file behind; a copy still running owns its own.
    private void RemoveStaleTempFiles()
    {
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        string prefix = System.IO.Path.GetFileName(Path) + ".";
        try
        {
            foreach (var file in _files.List(folder, prefix + "*.tmp"))
            {
                string id = System.IO.Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                if (int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                    && pid != Environment.ProcessId && !_files.IsRunning(pid))
                    TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Whether the folder takes a file at all, so that the player learns at start that progress will not be kept.
    private void CheckWritable()
    {
        try
        {
            _files.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            _files.Create(TempPath).Dispose();
            _files.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = Classify(e);
            _log?.Error($"The data folder {System.IO.Path.GetDirectoryName(Path)} cannot be written ({e.Message}); settings and progress will not be kept.");
        }
    }

    /// <summary>A failed write: the error's text and what it means for the player.</summary>
    private sealed record WriteError(string Message, SaveProblem Problem);

    private static SaveProblem Classify(Exception e) => e switch
    {
        UnauthorizedAccessException or DirectoryNotFoundException => SaveProblem.FolderNotWritable,
        // errno on Linux: ENOSPC, EDQUOT; Windows: ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL.
        IOException { HResult: 28 or 122 or unchecked((int)0x80070027) or unchecked((int)0x80070070) } => SaveProblem.DiskFull,
        // EEXIST, ENOTDIR (a file where a folder should be), EROFS.
        IOException { HResult: 17 or 20 or 30 } => SaveProblem.FolderNotWritable,
        _ => SaveProblem.Other,
    };

    // Writes one copy of the store through this process's temporary file; the error, or null when it is on disk.
    private WriteError? WriteFile(KeyValuePair<string, PrefValue>[] values)
    {
        string tmp = TempPath;
        try
        {
            _files.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            byte[] bytes = Serialize(values);
            using (var fs = _files.Create(tmp))
            {
                var s = WriteFilter?.Invoke(fs) ?? fs;
                s.Write(bytes);
                s.Flush();
                fs.Flush(flushToDisk: true);
            }
            _files.Replace(tmp, Path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            return new WriteError(e.Message, Classify(e));
        }
    }

    private static byte[] Serialize(KeyValuePair<string, PrefValue>[] values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, v) in values)
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int:
                        w.WriteNumber("i", v.Int);
                        break;
                    case PrefKind.Float:
                        if (float.IsFinite(v.Float)) w.WriteNumber("f", v.Float);
                        else w.WriteString("f", v.Float.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("s", v.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!_files.Exists(Path)) return;
            bytes = _files.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PutAside($"could not be read ({e.Message})");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            ReadValues(doc.RootElement, _values);
        }
        catch (Exception e) when (e is JsonException or FormatException or DecoderFallbackException)
        {
            _values.Clear();
            PutAside($"was unreadable ({e.Message})");
        }
    }

    // Reads every value, checking each kind: a value that does not fit its kind makes the whole file unreadable.
    private static void ReadValues(JsonElement root, Dictionary<string, PrefValue> into)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException("no \"values\" object");
        foreach (var p in values.EnumerateObject())
        {
            var o = p.Value;
            if (o.ValueKind != JsonValueKind.Object) throw new FormatException($"key '{p.Name}' is not an object");
            if (o.TryGetProperty("i", out var i))
            {
                if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int iv)) throw new FormatException($"key '{p.Name}' is not a 32-bit integer");
                into[p.Name] = new PrefValue(PrefKind.Int, iv, 0f, null);
            }
            else if (o.TryGetProperty("f", out var f))
            {
                if (!TryReadFloat(f, out float fv)) throw new FormatException($"key '{p.Name}' is not a float");
                into[p.Name] = new PrefValue(PrefKind.Float, 0, fv, null);
            }
            else if (o.TryGetProperty("s", out var s))
            {
                if (s.ValueKind != JsonValueKind.String) throw new FormatException($"key '{p.Name}' is not a string");
                into[p.Name] = new PrefValue(PrefKind.String, 0, 0f, s.GetString() ?? "");
            }
            else throw new FormatException($"key '{p.Name}' has no value");
        }
    }

    // Infinities and NaN are written as strings.
    private static bool TryReadFloat(JsonElement f, out float value)
    {
        value = 0f;
        return f.ValueKind switch
        {
            JsonValueKind.Number => f.TryGetSingle(out value),
            JsonValueKind.String => float.TryParse(f.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    // Moves a file that cannot be used out of the way (when the folder allows it), so that the next write does not
    // destroy what a player might still recover from it.
    private void PutAside(string why)
    {
        string aside = $"{Path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            _files.Replace(Path, aside);
            _log?.Error($"Preferences file {why}; kept aside as {System.IO.Path.GetFileName(aside)}, starting with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Preferences file {why}; it could not be kept aside ({e.Message}), starting with defaults.");
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
