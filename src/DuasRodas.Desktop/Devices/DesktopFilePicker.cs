using System.Collections.Concurrent;
using System.Diagnostics;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Loop;

namespace DuasRodas.Desktop.Devices;

/// <summary>
/// The desktop's file picker: the system's own dialog (zenity, else kdialog) when one is installed and a display
/// is there, otherwise the in-game file browser. Access is always granted on the desktop.
/// </summary>
/// <remarks>
/// The dialog runs as a separate program with an argument list, never through a shell, so no file name or type
/// pattern can become a command. It runs while the game goes on; its answer is queued and delivered on the main
/// loop, in the interface-events step. One pick is open at a time: a second request while one is open is
/// answered at once with an empty list.
/// </remarks>
internal sealed class DesktopFilePicker : IFilePicker
{
    private readonly Engine _engine;
    private readonly ConcurrentQueue<Action> _deliveries = new();
    private readonly string? _searchPath;
    private readonly bool _useSystemDialog;
    private readonly bool? _displayAvailable;
    private bool _open;

    /// <param name="engine">Where answers are delivered and failures are logged.</param>
    /// <param name="searchPath">Folders to look for the dialog programs in (PATH's format); null: PATH.</param>
    /// <param name="useSystemDialog">False always uses the in-game browser.</param>
    /// <param name="displayAvailable">Whether a dialog can open a window; null: told by DISPLAY or WAYLAND_DISPLAY.</param>
    public DesktopFilePicker(Engine engine, string? searchPath = null, bool useSystemDialog = true, bool? displayAvailable = null)
    {
        _engine = engine;
        _searchPath = searchPath;
        _useSystemDialog = useSystemDialog;
        _displayAvailable = displayAvailable;
        engine.AddInterfaceHook(Deliver, order: -50);
    }

    /// <summary>
    /// Shows the in-game browser: it receives the browser's state and must call the second argument once, with
    /// the chosen paths or an empty list. Null: without a system dialog a pick is answered as cancelled.
    /// </summary>
    public Action<FileBrowser, Action<IReadOnlyList<string>>>? InGameBrowser { get; set; }

    /// <summary>The folder the pick starts in; null: the user's music folder, else the home folder.</summary>
    public string? StartFolder { get; set; }

    /// <summary>The dialog program last used ("zenity", "kdialog"), or null for the in-game browser.</summary>
    public string? LastDialog { get; private set; }

    public FilePickerPermission PickFiles(IReadOnlyList<string> mimeTypes, Action<IReadOnlyList<string>> picked)
    {
        ArgumentNullException.ThrowIfNull(picked);
        if (_open)
        {
            _deliveries.Enqueue(() => picked([]));
            return FilePickerPermission.Granted;
        }
        _open = true;
        var extensions = FileTypes.ExtensionsFor(mimeTypes);
        string start = ResolveStartFolder();
        var dialog = _useSystemDialog && (_displayAvailable ?? HasDisplay()) ? FindDialog() : null;
        LastDialog = dialog is null ? null : Path.GetFileName(dialog);
        if (dialog is null || !TryRunDialog(dialog, extensions, start, picked)) ShowInGame(extensions, start, picked);
        return FilePickerPermission.Granted;
    }

    private void ShowInGame(string[] extensions, string start, Action<IReadOnlyList<string>> picked)
    {
        LastDialog = null;
        var show = InGameBrowser;
        if (show is null)
        {
            _engine.Log.Warning("Nenhum seletor de arquivos disponível; a escolha foi cancelada.");
            Finish(picked, []);
            return;
        }
        bool answered = false;
        show(new FileBrowser(start, extensions), paths =>
        {
            if (answered) return;
            answered = true;
            Finish(picked, [.. paths]);
        });
    }

    private void Finish(Action<IReadOnlyList<string>> picked, string[] paths) =>
        _deliveries.Enqueue(() =>
        {
            _open = false;
            picked(paths);
        });

    private void Deliver()
    {
        while (_deliveries.TryDequeue(out var d))
        {
            try
            {
                d();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, "file picker callback");
            }
        }
    }

    private bool TryRunDialog(string program, string[] extensions, string start, Action<IReadOnlyList<string>> picked)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        foreach (var a in DialogArguments(Path.GetFileName(program), extensions, start)) psi.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(psi) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _engine.Log.Warning($"Não foi possível abrir o seletor de arquivos do sistema ({e.Message}); usando o do jogo.");
            return false;
        }
        _ = WatchAsync(process, extensions, start, picked);
        return true;
    }

    private async Task WatchAsync(Process process, string[] extensions, string start, Action<IReadOnlyList<string>> picked)
    {
        string output;
        int code;
        try
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().ConfigureAwait(false);
            output = await stdout.ConfigureAwait(false);
            await stderr.ConfigureAwait(false);
            code = process.ExitCode;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            output = "";
            code = -1;
        }
        finally
        {
            process.Dispose();
        }
        switch (code)
        {
            case 0:
                Finish(picked, ParseOutput(output));
                break;
            case 1:
                // The dialogs' own "cancelled" answer.
                Finish(picked, []);
                break;
            default:
                _deliveries.Enqueue(() =>
                {
                    _engine.Log.Warning($"O seletor de arquivos do sistema falhou (código {code}); usando o do jogo.");
                    ShowInGame(extensions, start, picked);
                });
                break;
        }
    }

    /// <summary>
    /// Makes the desktop picker of <paramref name="engine"/>, registered as its <see cref="IFilePicker"/>, with the
    /// in-game browser shown in the active scene when there is no system dialog.
    /// </summary>
    public static DesktopFilePicker Install(Engine engine, bool useSystemDialog = true)
    {
        var picker = new DesktopFilePicker(engine, useSystemDialog: useSystemDialog);
        picker.InGameBrowser = (browser, done) => FileBrowserPanel.Show(engine.ActiveScene, browser, done);
        engine.Services.Register<IFilePicker>(picker);
        return picker;
    }

    /// <summary>The paths a dialog printed, one a line, blank lines dropped.</summary>
    internal static string[] ParseOutput(string output) =>
        [.. output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0)];

    /// <summary>The dialog's arguments, each one passed to the program as it is.</summary>
    internal static List<string> DialogArguments(string program, string[] extensions, string start)
    {
        string patterns = extensions.Length == 0
            ? "*"
            : string.Join(' ', extensions.SelectMany(e => new[] { "*" + e, "*" + e.ToUpperInvariant() }));
        string folder = start.EndsWith(Path.DirectorySeparatorChar) ? start : start + Path.DirectorySeparatorChar;
        return program switch
        {
            "kdialog" =>
            [
                "--title", "Escolha as músicas",
                "--getopenfilename", folder, patterns + "|Músicas",
                "--multiple", "--separate-output",
            ],
            _ =>
            [
                "--file-selection", "--multiple",
                "--separator=\n",
                "--title=Escolha as músicas",
                "--filename=" + folder,
                "--file-filter=Músicas | " + patterns,
            ],
        };
    }

    private string ResolveStartFolder()
    {
        if (StartFolder is { } s && Directory.Exists(s)) return s;
        string music = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic);
        if (music.Length > 0 && Directory.Exists(music)) return music;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 0 && Directory.Exists(home) ? home : Path.GetPathRoot(Environment.CurrentDirectory) ?? "/";
    }

    private static bool HasDisplay() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            : false;

    private string? FindDialog()
    {
        string path = _searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var name in new[] { "zenity", "kdialog" })
            foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }
}
