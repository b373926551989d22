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
/// once and waits. Either way the whole store goes to a temporary file, is flushed to the device and renamed over
/// the old file, so a crash or a full disk leaves the previous store whole; one write runs at a time, in the order
/// the changes were made, and a failed one is retried. An unreadable store is moved aside with a log line and the
/// game starts with defaults. Called from the main thread only.
/// </remarks>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;
    private readonly object _fileGate = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private bool _dirty;
    private bool _failing;
    // The writer off the main thread: whether one runs, and how the last one ended (read back on the main thread).
    private bool _inFlight;
    private volatile string? _backgroundError;
    private volatile bool _backgroundDone;

    public PreferencesStore(string path, EngineLog? log = null)
    {
        Path = path;
        _log = log;
        Load();
    }

    /// <summary>The store's file.</summary>
    public string Path { get; }

    /// <summary>Wraps the stream the store writes through (tests use it to fail a write part-way).</summary>
    internal Func<Stream, Stream>? WriteFilter { get; set; }

    /// <summary>True while changes wait to be written.</summary>
    public bool IsDirty => _dirty;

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

    /// <summary>Writes the store now if anything changed (after any write still running); false when the write failed.</summary>
    public bool FlushIfDirty()
    {
        WaitForWrites();
        if (!_dirty) return true;
        var snapshot = _values.ToArray();
        string? error;
        lock (_fileGate) error = WriteFile(snapshot);
        Ended(error);
        return error is null;
    }

    /// <summary>
    /// Hands what changed to the writer off the main thread; the engine calls this at the end of every frame. A
    /// change made while a write runs goes with the next call after it ended; a failed write is tried again.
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
        var snapshot = _values.ToArray();
        _dirty = false;
        _inFlight = true;
        _backgroundError = null;
        _idle.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                string? error;
                lock (_fileGate) error = WriteFile(snapshot);
                _backgroundError = error;
            }
            finally
            {
                _backgroundDone = true;
                _idle.Set();
            }
        }, null);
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

    // A write has ended: a failure puts the change back as waiting; the log says so once, and when it is saved again.
    private void Ended(string? error)
    {
        if (error is not null)
        {
            _dirty = true;
            if (!_failing) _log?.Error($"Could not save preferences ({error}); the previous file is kept and the save is retried.");
            _failing = true;
            return;
        }
        if (_failing) _log?.Info("Preferences saved again.");
        _failing = false;
    }

    // Writes one copy of the store through a temporary file; the error's text, or null when it is on disk.
    private string? WriteFile(KeyValuePair<string, PrefValue>[] values)
    {
        string tmp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            byte[] bytes = Serialize(values);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var s = WriteFilter?.Invoke(fs) ?? fs;
                s.Write(bytes);
                s.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            return e.Message;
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
        if (!File.Exists(Path)) return;
        try
        {
            var bytes = File.ReadAllBytes(Path);
            using var doc = JsonDocument.Parse(bytes);
            var values = doc.RootElement.GetProperty("values");
            foreach (var p in values.EnumerateObject())
            {
                var o = p.Value;
                if (o.TryGetProperty("i", out var i)) _values[p.Name] = new PrefValue(PrefKind.Int, i.GetInt32(), 0f, null);
                else if (o.TryGetProperty("f", out var f))
                    _values[p.Name] = new PrefValue(PrefKind.Float, 0, f.ValueKind == JsonValueKind.Number ? f.GetSingle() : float.Parse(f.GetString()!, System.Globalization.CultureInfo.InvariantCulture), null);
                else if (o.TryGetProperty("s", out var s)) _values[p.Name] = new PrefValue(PrefKind.String, 0, 0f, s.GetString() ?? "");
                else throw new FormatException($"key '{p.Name}' has no value");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or DecoderFallbackException)
        {
            _values.Clear();
            string aside = $"{Path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(Path, aside, overwrite: true);
                _log?.Error($"Preferences file was unreadable ({e.Message}); kept aside as {System.IO.Path.GetFileName(aside)}, starting with defaults.");
            }
            catch (IOException)
            {
                _log?.Error($"Preferences file was unreadable ({e.Message}); starting with defaults.");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
