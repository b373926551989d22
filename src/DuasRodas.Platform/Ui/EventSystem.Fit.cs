namespace DuasRodas.Platform.Ui;

/// <summary>The player's interface size: how far each canvas takes it while it still fits the screen.</summary>
public sealed partial class EventSystem
{
    private readonly List<Rect> _fitRects = [];
    private readonly List<(int Start, int Count)> _fitRanges = [];
    private readonly List<float> _fitFractions = [];
    private readonly List<int> _fitGroups = [];
    private readonly List<(int Node, int Canvas, SolidKind Kind)> _fitSolids = [];
    private readonly List<(int Canvas, float Fraction)> _fitBounds = [];
    private bool[] _fitLayered = [];
    private bool _measuring;

    /// <summary>The opacity at and below which an element counts as not shown (touch controls hidden while keys are used).</summary>
    public const float FadedOut = 0.01f;

    private const float FitSlack = 0.25f;

    private enum SolidKind
    {
        Control,
        Card,
        Text,
    }

    /// <summary>
    /// Lays out every canvas at its own scale times the interface <paramref name="size"/>, each canvas only as far
    /// towards that size as it still fits (see <see cref="FitFractions"/>).
    /// </summary>
    private void LayOutAll(Rect screen, float size)
    {
        if (size == 1f)
        {
            foreach (var canvas in _canvases) LayOut(canvas, screen, canvas.ScaleFor(screen.Width, screen.Height));
            return;
        }
        FitFractions(screen, size);
        for (int k = 0; k < _canvases.Count; k++)
        {
            var canvas = _canvases[k];
            float natural = canvas.ScaleFor(screen.Width, screen.Height);
            LayOut(canvas, screen, natural + (natural * size - natural) * _fitFractions[Find(k)]);
        }
    }

    private void LayOut(Canvas canvas, Rect screen, float scale)
    {
        canvas.ScaleFactor = scale;
        canvas.ScreenRect = screen;
        var own = canvas.GetComponent<RectTransform>();
        if (own is not null) own.ScreenRect = screen;
        Visit(canvas.Transform, screen, scale, screen, 1f, true, canvas, root: true);
    }

    /// <summary>
    /// For each canvas, how far (0: its natural scale, 1: the size wanted) it can go while every edge of what it shows
    /// that lies on the screen at its natural scale stays on the screen, and nothing it shows (a control, a panel that
    /// stops touches, a text) comes to lie on another such element it was apart from. Canvases side by side (the
    /// riding screen and the city's notices) go the same way together and keep apart from each other too; a canvas
    /// whose card covers another (a menu over the riding screen) goes its own way. What is faded out does not count:
    /// touch controls hidden while the keyboard plays leave the readouts their room, and the canvas fits them again
    /// once they show. The answer for canvas k is <c>_fitFractions[Find(k)]</c>.
    /// </summary>
    /// <remarks>
    /// Every edge of a laid-out element moves linearly with the scale (anchors take fractions of the parent, offsets,
    /// sizes and a layout group's spacing are multiplied by it), so two trial layouts give each edge's line and the
    /// fraction where the first edge meets the screen's border or another element. What a scrolling list clips is not
    /// counted: the list scrolls. The trial layouts leave no trace: the lists' positions are kept, and the last layout
    /// is the real one.
    /// </remarks>
    private void FitFractions(Rect screen, float size)
    {
        _measuring = true;
        int canvases = _canvases.Count;
        _fitRanges.Clear();
        foreach (var canvas in _canvases)
        {
            int start = _nodes.Count;
            LayOut(canvas, screen, canvas.ScaleFor(screen.Width, screen.Height));
            _fitRanges.Add((start, _nodes.Count - start));
        }
        _fitRects.Clear();
        foreach (var n in _nodes) _fitRects.Add(n.Graphic.ScreenRect);
        _nodes.Clear();
        bool same = true;
        for (int k = 0; k < canvases; k++)
        {
            int start = _nodes.Count;
            LayOut(_canvases[k], screen, _canvases[k].ScaleFor(screen.Width, screen.Height) * size);
            same &= _fitRanges[k] == (start, _nodes.Count - start);
        }

        _fitFractions.Clear();
        _fitGroups.Clear();
        for (int k = 0; k < canvases; k++)
        {
            // Not the same elements twice over: the natural scale.
            _fitFractions.Add(same ? 1f : 0f);
            _fitGroups.Add(k);
        }
        if (same) Bound(screen, canvases);
        _nodes.Clear();
        _measuring = false;
    }

    private void Bound(Rect screen, int canvases)
    {
        _fitSolids.Clear();
        for (int k = 0; k < canvases; k++)
        {
            var (start, count) = _fitRanges[k];
            for (int i = start; i < start + count; i++)
            {
                var n = _nodes[i];
                if (n.Clip != screen || n.Alpha <= FadedOut) continue;
                var a = _fitRects[i];
                var b = n.Graphic.ScreenRect;
                float f = _fitFractions[k];
                f = MathF.Min(f, EdgeFit(a.X, b.X, screen.X, low: true));
                f = MathF.Min(f, EdgeFit(a.Y, b.Y, screen.Y, low: true));
                f = MathF.Min(f, EdgeFit(a.XMax, b.XMax, screen.XMax, low: false));
                f = MathF.Min(f, EdgeFit(a.YMax, b.YMax, screen.YMax, low: false));
                _fitFractions[k] = f;
                if (Solid(n) is { } kind) _fitSolids.Add((i, k, kind));
            }
        }

        // Which canvases lie over each other: one's card over something of the other where they are at their natural scale.
        if (_fitLayered.Length < canvases * canvases) _fitLayered = new bool[canvases * canvases * 2];
        Array.Clear(_fitLayered);
        _fitBounds.Clear();
        for (int i = 0; i < _fitSolids.Count; i++)
        {
            var (a, ka, sa) = _fitSolids[i];
            for (int j = i + 1; j < _fitSolids.Count; j++)
            {
                var (b, kb, sb) = _fitSolids[j];
                if (ka != kb && (sa == SolidKind.Card || sb == SolidKind.Card) && Meet(_fitRects[a], _fitRects[b]))
                {
                    _fitLayered[ka * canvases + kb] = true;
                    _fitLayered[kb * canvases + ka] = true;
                }
            }
        }
        for (int i = 0; i < _fitSolids.Count; i++)
        {
            var (a, ka, _) = _fitSolids[i];
            for (int j = i + 1; j < _fitSolids.Count; j++)
            {
                var (b, kb, _) = _fitSolids[j];
                if (ka != kb && _fitLayered[ka * canvases + kb]) continue;
                float f = ApartFit(_fitRects[a], _nodes[a].Graphic.ScreenRect, _fitRects[b], _nodes[b].Graphic.ScreenRect);
                if (f >= 1f) continue;
                if (ka == kb) _fitFractions[ka] = MathF.Min(_fitFractions[ka], f);
                else
                {
                    // Two canvases that must keep apart go together: one fraction for both.
                    Union(ka, kb);
                    _fitBounds.Add((ka, f));
                }
            }
        }
        for (int k = 0; k < canvases; k++)
        {
            int root = Find(k);
            if (root != k) _fitFractions[root] = MathF.Min(_fitFractions[root], _fitFractions[k]);
        }
        foreach (var (k, f) in _fitBounds)
        {
            int root = Find(k);
            _fitFractions[root] = MathF.Min(_fitFractions[root], f);
        }
    }

    /// <summary>What an element is to the fitting: a control, a panel that stops touches, a text; null: none of them.</summary>
    private static SolidKind? Solid(Node n)
    {
        var g = n.Graphic;
        if (g is Text text) return text.Value.Length > 0 ? SolidKind.Text : null;
        if (!n.Hittable || !g.RaycastTarget) return null;
        return g.GetComponent<Selectable>() is { } s && s.TargetGraphic == g ? SolidKind.Control : SolidKind.Card;
    }

    private static bool Meet(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > FitSlack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > FitSlack;

    private int Find(int k)
    {
        while (_fitGroups[k] != k) k = _fitGroups[k] = _fitGroups[_fitGroups[k]];
        return k;
    }

    private void Union(int a, int b)
    {
        int ra = Find(a), rb = Find(b);
        if (ra != rb) _fitGroups[System.Math.Max(ra, rb)] = System.Math.Min(ra, rb);
    }

    /// <summary>The fraction of the way from <paramref name="from"/> to <paramref name="to"/> an edge can go before it crosses <paramref name="border"/>.</summary>
    private static float EdgeFit(float from, float to, float border, bool low)
    {
        // An edge already off the screen at the natural scale is left as it is; one that stays on it sets no bound.
        if (!Inside(from) || Inside(to)) return 1f;
        return System.Math.Clamp((border - from) / (to - from), 0f, 1f);

        bool Inside(float v) => low ? v >= border - FitSlack : v <= border + FitSlack;
    }

    /// <summary>
    /// The fraction of the way from the first layout to the second that two rectangles, apart in the first, can go
    /// before they overlap: they overlap where all four of "a's right beyond b's left" and its like hold at once, each
    /// true on one side of the point where its line crosses zero.
    /// </summary>
    private static float ApartFit(Rect a0, Rect a1, Rect b0, Rect b1)
    {
        float lo = 0f, hi = 1f;
        Overlapping(a0.XMax - b0.X, a1.XMax - b1.X, ref lo, ref hi);
        Overlapping(b0.XMax - a0.X, b1.XMax - a1.X, ref lo, ref hi);
        Overlapping(a0.YMax - b0.Y, a1.YMax - b1.Y, ref lo, ref hi);
        Overlapping(b0.YMax - a0.Y, b1.YMax - a1.Y, ref lo, ref hi);
        // Overlapping already at the natural scale (one inside the other, say) is the layout's own business.
        return lo < hi && lo > 0f ? lo : 1f;
    }

    // Narrows [lo, hi] to where an overlap that goes linearly from g0 to g1 (negative: a gap) leaves less than the slack
    // between them, so what stops at the bound still has that much room.
    private static void Overlapping(float g0, float g1, ref float lo, ref float hi)
    {
        float t0 = g0 + FitSlack, t1 = g1 + FitSlack;
        if (t0 > 0f && t1 > 0f) return;
        if (t0 <= 0f && t1 <= 0f)
        {
            hi = -1f;
            return;
        }
        float t = t0 / (t0 - t1);
        if (t1 > 0f) lo = MathF.Max(lo, t);
        else hi = MathF.Min(hi, t);
    }
}
