/*
 * Shows a FileBrowser's state as a window and reports the player's choice through a callback. Show
 * makes a canvas, adds the panel to it and builds the fixed parts once; the button handlers then
 * only change the browser or give the answer. Sync, run at the end of Build and from Update,
 * compares the browser with what was last shown, so a new folder replaces the list rows. Answer
 * ends the exchange, and OnDestroy gives an empty answer if none went out before.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Devices;

/// <summary>
/// The in-game file browser on screen: the folder, a scrolling list of its folders and matching files (a tap opens a
/// folder or chooses a file), "Pasta acima", "Cancelar" and "Escolher". It answers exactly once: with the chosen
/// paths, or with an empty list when cancelled or when its scene goes away.
/// </summary>
public sealed class FileBrowserPanel : Behaviour
{
    /// <summary>Above the game's interface, below the ads.</summary>
    public const int SortOrder = 900;

    /// <summary>
    /// Build fills the fields marked null!, not a constructor, so the panel must be made through
    /// Show.
    /// </summary>
    private FileBrowser _browser = null!;
    private Action<IReadOnlyList<string>> _done = null!;
    private RectTransform _content = null!;
    private Text _folder = null!;
    private Text _status = null!;
    private Button _choose = null!;
    private bool _answered;
    private string _shownFolder = "";
    /// <summary>
    /// No count equals −1, so the first Sync writes the status and disables "Escolher" even with
    /// nothing chosen.
    /// </summary>
    private int _shownSelection = -1;
    /// <summary>
    /// One entry per list row: the button to destroy on a rebuild, the image Sync tints, and the
    /// file path that decides the tint.
    /// </summary>
    private readonly List<(Button Row, Image Mark, string Path)> _rows = [];

    public FileBrowser Browser => _browser;

    /// <summary>Shows the browser in <paramref name="scene"/>; <paramref name="done"/> gets the answer.</summary>
    public static FileBrowserPanel Show(Scene scene, FileBrowser browser, Action<IReadOnlyList<string>> done)
    {
        var canvas = UiFactory.Canvas(scene, "SeletorDeArquivos", SortOrder);
        var panel = canvas.GameObject.AddComponent(new FileBrowserPanel());
        panel.Build(canvas.Transform, browser, done);
        return panel;
    }

    private void Build(Transform root, FileBrowser browser, Action<IReadOnlyList<string>> done)
    {
        _browser = browser;
        _done = done;
        var shade = UiFactory.Panel(root, "Fundo", new Color(0f, 0f, 0f, 0.6f), 0f);
        shade.RectTransform.Stretch();
        var card = UiFactory.Panel(root, "Janela", new Color(0.1f, 0.11f, 0.15f, 0.98f), 14f);
        card.OutlineWidth = 2f;
        card.OutlineColor = UiTheme.Accent;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820f, 600f));
        var c = card.Transform;
        var title = UiFactory.Label(c, "Titulo", "Escolha as músicas (.mp3)", 30f, TextAnchor.MiddleLeft, UiTheme.Accent, bold: true);
        title.RectTransform.Place(Vector2.Zero, new Vector2(560f, 44f), new Vector2(20f, 12f));
        _folder = UiFactory.Label(c, "Pasta", "", 18f, TextAnchor.MiddleLeft, new Color(0.75f, 0.78f, 0.84f));
        _folder.RectTransform.Place(Vector2.Zero, new Vector2(600f, 30f), new Vector2(20f, 58f));
        var up = UiFactory.Button(c, "PastaAcima", "Pasta acima");
        up.RectTransform.Place(new Vector2(1f, 0f), new Vector2(180f, 46f), new Vector2(-20f, 48f));
        up.OnClick.AddListener(() => _browser.Up());

        var list = UiFactory.ScrollList(c, "Lista", out _content, 4f);
        list.RectTransform.Place(Vector2.Zero, new Vector2(780f, 400f), new Vector2(20f, 100f));

        _status = UiFactory.Label(c, "Escolhidas", "", 20f, TextAnchor.MiddleLeft);
        _status.RectTransform.Place(new Vector2(0f, 1f), new Vector2(360f, 50f), new Vector2(20f, -24f));
        var cancel = UiFactory.Button(c, "CancelarArquivos", "Cancelar");
        cancel.RectTransform.Place(new Vector2(1f, 1f), new Vector2(180f, 54f), new Vector2(-216f, -20f));
        cancel.OnClick.AddListener(() => Answer([]));
        _choose = UiFactory.Button(c, "EscolherArquivos", "Escolher");
        _choose.RectTransform.Place(new Vector2(1f, 1f), new Vector2(180f, 54f), new Vector2(-20f, -20f));
        // Copies the selection into a new array, so later toggles in the browser cannot change
        // what the callback received.
        _choose.OnClick.AddListener(() => Answer([.. _browser.Selected]));
        Sync();
    }

    protected internal override void Update() => Sync();

    protected internal override void OnDestroy()
    {
        // A scene change while the browser is open is a cancel: the picker must not wait for ever.
        if (!_answered) Answer([], remove: false);
    }

    /// <summary>
    /// With remove false the object is left alone, for the call from OnDestroy, where it is already
    /// going away.
    /// </summary>
    private void Answer(string[] paths, bool remove = true)
    {
        if (_answered) return;
        // Set before the callback runs: if the callback destroys this panel or changes the scene,
        // OnDestroy finds the answer given and does not send a second one.
        _answered = true;
        _done(paths);
        if (remove && Scene?.Engine is { } engine) engine.Destroy(GameObject);
    }

    private void Sync()
    {
        // Taps change only the browser; the rows are replaced here, so a folder row is not
        // destroyed inside its own click handler.
        if (_browser.Folder != _shownFolder) Rebuild();
        // The count is enough for the text and the button, as a toggle adds or removes one path.
        if (_browser.Selected.Count != _shownSelection)
        {
            _shownSelection = _browser.Selected.Count;
            _status.Value = _shownSelection switch
            {
                0 => "Nenhuma música escolhida",
                1 => "1 música escolhida",
                var n => $"{n} músicas escolhidas",
            };
            _choose.Interactable = _shownSelection > 0;
        }
        // Runs on each Sync because a toggle does not rebuild the rows, and because new marks
        // start faint even for files chosen on an earlier visit to the folder.
        foreach (var (_, mark, path) in _rows) mark.Color = _browser.IsSelected(path) ? UiTheme.Accent : new Color(1f, 1f, 1f, 0.12f);
    }

    private void Rebuild()
    {
        _shownFolder = _browser.Folder;
        _folder.Value = _browser.Folder;
        foreach (var (row, _, _) in _rows) Destroy(row.GameObject);
        _rows.Clear();
        var entries = _browser.Entries;
        if (entries.Count == 0)
        {
            var empty = UiFactory.Button(_content.Transform, "Vazio", _browser.Error ?? "Nenhuma pasta ou música aqui.");
            empty.Interactable = false;
            empty.RectTransform.SizeDelta = new Vector2(0f, 44f);
            // The row's own image fills the mark's place, so Sync needs no special case for the
            // message row.
            _rows.Add((empty, empty.GetComponent<Image>()!, ""));
            return;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var row = UiFactory.Button(_content.Transform, "Item" + i, "");
            row.RectTransform.SizeDelta = new Vector2(0f, 44f);
            var mark = UiFactory.Panel(row.Transform, "Marca", new Color(1f, 1f, 1f, 0.12f), 4f);
            // Lets a tap on the mark reach the row's button beneath it.
            mark.RaycastTarget = false;
            // A folder's mark has zero width, so it exists for Sync but does not show.
            mark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(e.IsFolder ? 0f : 22f, 22f), new Vector2(12f, 0f));
            var label = UiFactory.Label(row.Transform, "Nome", e.IsFolder ? "[pasta]  " + e.Name : e.Name, 20f, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(e.IsFolder ? 14f : 46f, 2f, 12f, 2f);
            // The lambda needs its own copy: it would otherwise share i, and with 3 entries each
            // row would pass 3, which Activate ignores as out of range.
            int index = i;
            row.OnClick.AddListener(() => _browser.Activate(index));
            _rows.Add((row, mark, e.IsFolder ? "" : e.FullPath));
        }
    }

    private void Destroy(GameObject go)
    {
        if (Scene?.Engine is { } engine) engine.Destroy(go);
    }
}
