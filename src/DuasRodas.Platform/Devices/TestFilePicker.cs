namespace DuasRodas.Platform.Devices;

/// <summary>A file picker for tests: the permission is set by hand and the pick is answered by hand.</summary>
public sealed class TestFilePicker : IFilePicker
{
    private Action<IReadOnlyList<string>>? _pending;

    public FilePickerPermission Permission { get; set; } = FilePickerPermission.Granted;

    public IReadOnlyList<string>? LastMimeTypes { get; private set; }

    public int Requests { get; private set; }

    public bool PickPending => _pending is not null;

    public FilePickerPermission PickFiles(IReadOnlyList<string> mimeTypes, Action<IReadOnlyList<string>> picked)
    {
        Requests++;
        LastMimeTypes = mimeTypes;
        if (Permission == FilePickerPermission.Granted) _pending = picked;
        return Permission;
    }

    /// <summary>Answers the open pick with <paramref name="paths"/> (none: the player cancelled).</summary>
    public void Answer(params string[] paths)
    {
        var p = _pending ?? throw new InvalidOperationException("No pick is open.");
        _pending = null;
        p(paths);
    }
}
