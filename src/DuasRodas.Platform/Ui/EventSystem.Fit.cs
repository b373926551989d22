namespace DuasRodas.Platform.Ui;

/// <summary>The player's interface size: how far each canvas takes it while it still fits the screen.</summary>
public sealed partial class EventSystem
{
    private readonly List<Rect> _fitRects = [];
    private readonly List<(int Start, int Count)> _fitRanges = [];
    private readonly List<float> _fitFractions = [];
    private readonly List<float> _fitCaps = [];
    private readonly List<(int A, int CanvasA, int B, int CanvasB)> _fitCross = [];
    private readonly List<(int Node, int Canvas, SolidKind Kind)> _fitSolids = [];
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
            LayOut(canvas, screen, natural + (natural * size - natural) * _fitFractions[k]);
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
    /// For each canvas (<c>_fitFractions[k]</c>), how far (0: its natural scale, 1: the size wanted) it can go while
    /// every edge of what it shows that lies on the screen at its natural scale stays on the screen, and nothing it
    /// shows (a control, a panel that stops touches, a text) comes to lie on another such element it was apart from.
    /// Canvases side by side (the riding screen and the city's notices) keep apart too: each, in drawing order, keeps
    /// clear of what the canvases drawn before it show at their own size, and one of those gives way only where it
    /// would already lie on the later one's place. A canvas whose card covers another (a menu over the riding screen)
    /// goes its own way. What is faded out does not count: touch controls hidden while the keyboard plays leave the
    /// readouts their room, and the canvas fits them again once they show.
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
        // Not the same elements twice over: the natural scale.
        for (int k = 0; k < canvases; k++) _fitFractions.Add(same ? 1f : 0f);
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
        _fitCross.Clear();
        for (int i = 0; i < _fitSolids.Count; i++)
        {
            var (a, ka, _) = _fitSolids[i];
            for (int j = i + 1; j < _fitSolids.Count; j++)
            {
                var (b, kb, _) = _fitSolids[j];
                if (ka == kb)
                {
                    _fitFractions[ka] = MathF.Min(_fitFractions[ka], ApartFit(_fitRects[a], _nodes[a].Graphic.ScreenRect, _fitRects[b], _nodes[b].Graphic.ScreenRect));
                    continue;
                }
                // Of another canvas: kept for the drawing-order pass when their paths can cross at all.
                if (_fitLayered[ka * canvases + kb] || Meet(_fitRects[a], _fitRects[b])) continue;
                if (!Meet(Sweep(a), Sweep(b))) continue;
                _fitCross.Add(ka < kb ? (a, ka, b, kb) : (b, kb, a, ka));
            }
        }
        if (_fitCross.Count == 0) return;
        // By the later canvas: what holds a canvas back is known before it holds back those drawn after it.
        _fitCross.Sort(static (x, y) => x.CanvasB.CompareTo(y.CanvasB));

        // In drawing order, each canvas keeps clear of what the earlier ones show at their fractions: it stops short
        // of where it would come onto one, or goes on past it when it is clear there. An earlier one that would lie
        // on a later one's place with no way round is capped, and the pass runs again (caps only fall).
        _fitCaps.Clear();
        _fitCaps.AddRange(_fitFractions);
        for (int round = 0; round < 8; round++)
        {
            bool capped = false;
            for (int k = 0; k < canvases; k++) _fitFractions[k] = _fitCaps[k];
            foreach (var (a, ka, b, kb) in _fitCross) Keep(a, ka, b, kb, ref capped, settle: false);
            // A later pair may have pulled a canvas back onto what an earlier pair let it pass: those are held again.
            foreach (var (a, ka, b, kb) in _fitCross) Keep(a, ka, b, kb, ref capped, settle: true);
            if (!capped) return;
        }
        // Caps that kept falling: every canvas that meets another stays at its natural size.
        foreach (var (_, ka, _, kb) in _fitCross)
        {
            _fitFractions[ka] = 0f;
            _fitFractions[kb] = 0f;
        }
    }

    // Element b of a later canvas against element a of an earlier one, at the earlier one's fraction.
    private void Keep(int a, int ka, int b, int kb, ref bool capped, bool settle)
    {
        var a0 = _fitRects[a];
        var a1 = _nodes[a].Graphic.ScreenRect;
        var fixedA = Lerp(a0, a1, _fitFractions[ka]);
        var b0 = _fitRects[b];
        var b1 = _nodes[b].Graphic.ScreenRect;
        if (!OverlapSpan(fixedA, fixedA, b0, b1, out float lo, out float hi)) return;
        float at = _fitFractions[kb];
        if (at < lo || at > hi) return;
        if (lo > 0f)
        {
            if (settle) _fitCaps[kb] = MathF.Min(_fitCaps[kb], lo);
            else _fitFractions[kb] = lo;
            capped |= settle;
            return;
        }
        // No way round from its natural place: it stays there, and the earlier one keeps out of it.
        if (settle && _fitCaps[kb] > 0f)
        {
            _fitCaps[kb] = 0f;
            capped = true;
        }
        _fitFractions[kb] = 0f;
        float cap = ApartFit(a0, a1, b0, b0);
        if (cap < _fitCaps[ka])
        {
            _fitCaps[ka] = cap;
            capped = true;
        }
    }

    // The box an element's rectangle sweeps between its natural and its wanted layout.
    private Rect Sweep(int node)
    {
        var a = _fitRects[node];
        var b = _nodes[node].Graphic.ScreenRect;
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    private static Rect Lerp(Rect a, Rect b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Width + (b.Width - a.Width) * t, a.Height + (b.Height - a.Height) * t);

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
    private static float ApartFit(Rect a0, Rect a1, Rect b0, Rect b1) =>
        // Overlapping already at the natural scale (one inside the other, say) is the layout's own business.
        OverlapSpan(a0, a1, b0, b1, out float lo, out _) && lo > 0f ? lo : 1f;

    /// <summary>Where on the way from the first layout to the second two rectangles overlap: [lo, hi]; false if nowhere.</summary>
    private static bool OverlapSpan(Rect a0, Rect a1, Rect b0, Rect b1, out float lo, out float hi)
    {
        lo = 0f;
        hi = 1f;
        Overlapping(a0.XMax - b0.X, a1.XMax - b1.X, ref lo, ref hi);
        Overlapping(b0.XMax - a0.X, b1.XMax - a1.X, ref lo, ref hi);
        Overlapping(a0.YMax - b0.Y, a1.YMax - b1.Y, ref lo, ref hi);
        Overlapping(b0.YMax - a0.Y, b1.YMax - a1.Y, ref lo, ref hi);
        return lo < hi;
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
