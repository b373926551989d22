/*
 * Checks the ways a pick can be answered: by a dialog program found on the search path, by the
 * InGameBrowser callback when no program is found or it fails, or by an empty list. Dialog writes
 * a small shell script into a temporary folder, which is the picker's whole search path. Pick then
 * starts a pick and steps the engine until the callback has run. xUnit builds the class anew for
 * each test, so no test sees another's dialogs.
 */
using DuasRodas.Desktop.Devices;
using DuasRodas.Platform.Devices;

namespace DuasRodas.Game.Tests.Desktop;

/// <summary>The picker runs a stand-in "zenity" from a folder of the test's own, as the real one would run.</summary>
public sealed class DesktopFilePickerTests : IDisposable
{
    private readonly string _bin = Path.Combine(Path.GetTempPath(), "duasrodas-picker-" + Guid.NewGuid().ToString("N"));
    public DesktopFilePickerTests() => Directory.CreateDirectory(_bin);

    public void Dispose() => Directory.Delete(_bin, recursive: true);

    // The stand-in dialogs need no window, so the picker is told a display is there.
    private DesktopFilePicker Picker(HeadlessEngine t) => new(t.Engine, searchPath: _bin, displayAvailable: true);

    private void Dialog(string name, string script)
    {
        string path = Path.Combine(_bin, name);
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        // Without the execute bit the script could not be started; Windows has no such mode, and
        // the call would throw there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static IReadOnlyList<string>? Pick(HeadlessEngine t, DesktopFilePicker picker)
    {
        IReadOnlyList<string>? got = null;
        // Granted is returned at once, while the paths come later through the callback.
        Assert.Equal(FilePickerPermission.Granted, picker.PickFiles(["audio/*"], p => got = p));
        // The dialog is a separate process, so frames are stepped until it answers; after 20 s the
        // result stays null and the test fails instead of hanging.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (got is null && DateTime.UtcNow < until) t.Step();
        return got;
    }

    [Fact]
    public void The_system_dialogs_choice_arrives_on_the_main_loop_one_path_a_line()
    {
        // printf turns each \n into a line break. The second path holds spaces and an accent, so
        // the output may be split at line ends only.
        Dialog("zenity", "printf '/musica/um.mp3\\n/musica/dois com espaço.mp3\\n'");
        using var t = new HeadlessEngine();
        var picker = Picker(t);
        var got = Pick(t, picker);
        Assert.Equal(["/musica/um.mp3", "/musica/dois com espaço.mp3"], got);
        Assert.Equal("zenity", picker.LastDialog);
    }

    [Fact]
    public void Cancelling_the_dialog_gives_an_empty_list()
    {
        // Exit code 1 with no output means cancelled, unlike the 255 further down, which counts as
        // a failure.
        Dialog("kdialog", "exit 1");
        using var t = new HeadlessEngine();
        var got = Pick(t, Picker(t));
        // Null would mean that no answer came in time; a cancelled pick does answer, with an empty
        // list.
        Assert.NotNull(got);
        Assert.Empty(got);
    }

    [Fact]
    public void Arguments_reach_the_dialog_as_they_are_never_through_a_shell()
    {
        string marker = Path.Combine(_bin, "injected");
        // The folder's name is itself a shell command that would create the marker file if a shell
        // ever expanded it.
        string start = Path.Combine(_bin, "$(touch " + marker + ")");
        Directory.CreateDirectory(start);
        string argsFile = Path.Combine(_bin, "args");
        // Writes each argument it receives on a line of its own, so the test can read exactly what
        // arrived.
        Dialog("zenity", "for a in \"$@\"; do printf '%s\\n' \"$a\" >> '" + argsFile + "'; done");
        using var t = new HeadlessEngine();
        var picker = Picker(t);
        picker.StartFolder = start;
        Pick(t, picker);
        Assert.False(File.Exists(marker), "a folder name must never run as a command");
        var args = File.ReadAllText(argsFile);
        Assert.Contains("--filename=" + start + "/", args);
        Assert.Contains("--multiple", args);
    }

    [Fact]
    public void A_failing_dialog_falls_back_to_the_in_game_browser()
    {
        Dialog("zenity", "echo 'cannot open display' >&2; exit 255");
        using var t = new HeadlessEngine();
        var picker = Picker(t);
        FileBrowser? shown = null;
        picker.InGameBrowser = (browser, done) =>
        {
            shown = browser;
            done(["/escolhida.mp3"]);
        };
        var got = Pick(t, picker);
        Assert.NotNull(shown);
        Assert.Equal(["/escolhida.mp3"], got);
        // The dialog was started but gave no answer, so it is not recorded as the last one.
        Assert.Null(picker.LastDialog);
    }

    [Fact]
    public void Without_a_dialog_program_the_in_game_browser_is_used_and_without_one_the_pick_is_cancelled()
    {
        // No Dialog call here: the search path is an empty folder, so there is no program to find.
        using var t = new HeadlessEngine();
        var picker = Picker(t);
        bool shown = false;
        picker.InGameBrowser = (_, done) => { shown = true; done([]); };
        Assert.Empty(Pick(t, picker)!);
        Assert.True(shown);
        picker.InGameBrowser = null;
        Assert.Empty(Pick(t, picker)!);
    }

    [Fact]
    public void A_second_pick_while_one_is_open_is_answered_empty()
    {
        using var t = new HeadlessEngine();
        var picker = Picker(t);
        Action<IReadOnlyList<string>>? finish = null;
        // Keeps the callback instead of calling it, which leaves the first pick open.
        picker.InGameBrowser = (_, done) => finish = done;
        IReadOnlyList<string>? first = null, second = null;
        picker.PickFiles(["audio/*"], p => first = p);
        picker.PickFiles(["audio/*"], p => second = p);
        t.Step();
        Assert.NotNull(second);
        Assert.Empty(second);
        // Refusing the second pick must not answer or close the first, which still gets its own
        // path below.
        Assert.Null(first);
        finish!(["/a.mp3"]);
        t.Step();
        Assert.Equal(["/a.mp3"], first);
    }
}
