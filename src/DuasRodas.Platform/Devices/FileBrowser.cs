namespace DuasRodas.Platform.Devices;

/// <summary>
/// The in-game file browser's state: the folder shown, its sub-folders and matching files, and the files
/// chosen so far (from any folder, in the order they were chosen).
/// </summary>
/// <remarks>Main thread only. A folder that cannot be read shows empty with <see cref="Error"/> set; nothing throws.</remarks>
public sealed class FileBrowser
{
    private readonly List<FileBrowserEntry> _entries = [];
    private readonly List<string> _selected = [];
    private readonly string[] _extensions;

    public FileBrowser(string startFolder, IReadOnlyList<string> extensions)
    {
        _extensions = [.. extensions];
        Folder = Directory.Exists(startFolder) ? Path.GetFullPath(startFolder) : Path.GetPathRoot(Path.GetFullPath(startFolder)) ?? "/";
        Refresh();
    }

    public string Folder { get; private set; }

    /// <summary>Sub-folders first, then matching files, each by name; hidden entries are left out.</summary>
    public IReadOnlyList<FileBrowserEntry> Entries => _entries;

    public IReadOnlyList<string> Selected => _selected;

    /// <summary>Why the folder shows empty, when it could not be read; else null.</summary>
    public string? Error { get; private set; }

    public bool CanGoUp => Directory.GetParent(Folder) is not null;

    public bool IsSelected(string path) => _selected.Contains(path);

    /// <summary>A folder opens; a file is chosen, or unchosen when it was chosen already.</summary>
    public void Activate(int index)
    {
        if (index < 0 || index >= _entries.Count) return;
        var e = _entries[index];
        if (e.IsFolder) Open(e.FullPath);
        else Toggle(e.FullPath);
    }

    public void Toggle(string path)
    {
        if (!_selected.Remove(path)) _selected.Add(path);
    }

    public void Up()
    {
        var parent = Directory.GetParent(Folder);
        if (parent is not null) Open(parent.FullName);
    }

    public void Open(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Refresh();
    }

    private void Refresh()
    {
        _entries.Clear();
        Error = null;
        try
        {
            var dir = new DirectoryInfo(Folder);
            var folders = new List<FileBrowserEntry>();
            var files = new List<FileBrowserEntry>();
            foreach (var info in dir.EnumerateFileSystemInfos())
            {
                if (info.Name.StartsWith('.')) continue;
                if (info is DirectoryInfo) folders.Add(new FileBrowserEntry(info.Name, info.FullName, true));
                else if (FileTypes.Matches(info.Name, _extensions)) files.Add(new FileBrowserEntry(info.Name, info.FullName, false));
            }
            folders.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.CurrentCultureIgnoreCase));
            files.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.CurrentCultureIgnoreCase));
            _entries.AddRange(folders);
            _entries.AddRange(files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            _entries.Clear();
            Error = "Não foi possível abrir esta pasta.";
        }
    }
}
