namespace DuasRodas.Platform.Ui;

/// <summary>
/// The layers of a laid-out interface, for checks: in what order its graphics are drawn, and where a canvas drawn
/// later lays a card (a panel that stops touches) over what is beneath it.
/// </summary>
/// <remarks>
/// A menu's card drawn over the riding screen hides what lies under it as a whole; an element of the riding screen
/// beneath it is covered, not overlapped. Built from one display list; valid until the interface is laid out again.
/// </remarks>
public sealed class UiLayers
{
    private readonly Dictionary<Graphic, int> _order = [];
    private readonly List<(Rect Rect, Canvas? Canvas, int Index)> _cards = [];

    public UiLayers(UiDisplayList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var (i, clip) in list.Drawn())
        {
            var c = list.Commands[i];
            if (c.Source is not { } g) continue;
            _order.TryAdd(g, i);
            if (c.Kind != UiCommandKind.Text && g.RaycastTarget && g.GetComponentInParent<Selectable>() is null)
                _cards.Add((c.Rect.Intersect(clip), g.GetComponentInParent<Canvas>(), i));
        }
    }

    /// <summary>
    /// True when <paramref name="a"/> and <paramref name="b"/> belong to different canvases and, where they meet, the
    /// one drawn later sits on a card of its own canvas drawn over the other.
    /// </summary>
    public bool Covered(Graphic a, Graphic b, Rect overlap)
    {
        if (!_order.TryGetValue(a, out int ia) || !_order.TryGetValue(b, out int ib)) return false;
        var (lower, upper) = ia < ib ? (ia, b) : (ib, a);
        var upperCanvas = upper.GetComponentInParent<Canvas>();
        if (upperCanvas is null || upperCanvas == (ia < ib ? a : b).GetComponentInParent<Canvas>()) return false;
        foreach (var (rect, canvas, index) in _cards)
            if (canvas == upperCanvas && index > lower && rect.ContainsRect(overlap, 0.5f)) return true;
        return false;
    }
}
