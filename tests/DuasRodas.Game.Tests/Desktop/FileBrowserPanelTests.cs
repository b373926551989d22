/*
 * Works the in-game file browser by tapping its rows and buttons by name. The constructor makes a
 * folder with a subfolder, two mp3 files and a picture, and installs the picker with the system
 * dialog off. Open starts an audio pick whose result lands in _answer, which the tests read after
 * their taps and a further frame.
 */
using DuasRodas.Desktop.Devices;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Desktop;

public sealed class FileBrowserPanelTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duasrodas-painel-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessEngine _t = new();
    private readonly DesktopFilePicker _picker;
    /// <summary>
    /// Null until the picker answers; a cancelled pick gives an empty list instead.
    /// </summary>
    private IReadOnlyList<string>? _answer;

    public FileBrowserPanelTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Forró"));
        File.WriteAllText(Path.Combine(_root, "Forró", "xote.mp3"), "x");
        File.WriteAllText(Path.Combine(_root, "samba.mp3"), "x");
        File.WriteAllText(Path.Combine(_root, "capa.jpg"), "x");
        _picker = DesktopFilePicker.Install(_t.Engine, useSystemDialog: false);
        _picker.StartFolder = _root;
        _t.Load(s => s.CreateObject("jogo"));
        _t.Step();
    }

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Open()
    {
        // The picker that Install returned must be the one the game gets when it asks for the
        // service.
        Assert.Same(_picker, _t.Engine.Services.Get<IFilePicker>());
        Assert.Equal(FilePickerPermission.Granted, _picker.PickFiles(["audio/*"], p => _answer = p));
        _t.Step();
    }

    private string RowText(string row) => _t.Engine.ActiveScene.Find(row)!.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void Without_a_system_dialog_the_browser_shows_folders_and_mp3_files_and_returns_the_chosen_ones()
    {
        Open();
        Assert.Null(_picker.LastDialog);
        // Folders come before files, and capa.jpg gets no row because the pick asks for audio.
        Assert.Equal("[pasta]  Forró", RowText("Item0"));
        Assert.Equal("samba.mp3", RowText("Item1"));
        Assert.Null(_t.Engine.ActiveScene.Find("Item2"));
        _t.Tap("Item1");
        // Item0 is the folder here, so the tap goes into it and the rows are numbered afresh; the
        // next Item0 is xote.mp3.
        _t.Tap("Item0");
        Assert.Equal("xote.mp3", RowText("Item0"));
        _t.Tap("Item0");
        _t.Tap("EscolherArquivos");
        _t.Step();
        // The file chosen before changing folder is kept, and the paths come in the order they
        // were chosen.
        Assert.Equal([Path.Combine(_root, "samba.mp3"), Path.Combine(_root, "Forró", "xote.mp3")], _answer);
        Assert.Null(_t.Engine.ActiveScene.FindFirst<FileBrowserPanel>());
    }

    [Fact]
    public void Cancelling_gives_an_empty_list()
    {
        Open();
        // A file is chosen first, so the empty answer shows that cancelling drops the choice.
        _t.Tap("Item1");
        _t.Tap("CancelarArquivos");
        _t.Step();
        Assert.NotNull(_answer);
        Assert.Empty(_answer);
    }

    [Fact]
    public void A_scene_change_while_open_answers_empty_and_a_new_pick_opens_again()
    {
        Open();
        // The panel goes with its scene, but the pick must still be answered, or it would stay
        // open and block the next one.
        _t.Load(s => s.CreateObject("outra"));
        _t.Step();
        Assert.NotNull(_answer);
        Assert.Empty(_answer);
        _answer = null;
        Open();
        Assert.NotNull(_t.Engine.ActiveScene.FindFirst<FileBrowserPanel>());
    }
}
