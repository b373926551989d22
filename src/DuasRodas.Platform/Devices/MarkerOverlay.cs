using System.Globalization;
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Devices;

/// <summary>
/// The map's navigation markers: an on-screen marker with its distance for every active object of the tagged kinds
/// in <see cref="Targets"/>, projected through <see cref="ReferenceCamera"/> and measured from <see cref="ReferencePlayer"/>.
/// </summary>
/// <remarks>
/// Objects outside the view (or behind the camera) are marked on the screen's edge, in their direction. Without a
/// camera or a player nothing is drawn. The tagged objects are looked up again every <see cref="RefreshSeconds"/>
/// of real time, not in every frame; <see cref="Refresh"/> forces it.
/// </remarks>
public sealed class MarkerOverlay : Behaviour
{
    /// <summary>The camera the markers are projected through; other components point it at the camera in use.</summary>
    public Camera? ReferenceCamera;

    /// <summary>Where distances are measured from; other components point it at the player in use.</summary>
    public Transform? ReferencePlayer;

    public List<MarkerOverlayTarget> Targets = [];

    /// <summary>How far from the screen's edge the markers of objects outside the view sit, in pixels of the 720-line reference.</summary>
    public float EdgeMargin = 28f;

    /// <summary>
    /// How much further in the markers on the left edge sit, in pixels of the 720-line reference: room for what the
    /// screen keeps along that edge (the map in the corner).
    /// </summary>
    public float LeftInset;

    /// <summary>
    /// On-screen pieces the markers keep clear of (the riding controls, the readouts): a marker that would land on one
    /// that is shown is moved the shortest way off it, so a distance never sits on a button.
    /// </summary>
    public List<Ui.RectTransform> Avoid = [];

    /// <summary>The marker's size, in pixels of the 720-line reference.</summary>
    public float MarkerSize = 14f;

    public float TextSize = 18f;

    /// <summary>Objects further than this are not marked; 0 marks all.</summary>
    public float MaxDistance;

    public float RefreshSeconds = 0.5f;

    public bool Visible = true;

    private readonly List<(GameObject Target, MarkerOverlayTarget Kind)> _tracked = [];
    private readonly List<MarkerOverlayMarker> _markers = [];
    private readonly List<GameObject> _found = [];
    private double _nextRefresh = double.NegativeInfinity;

    /// <summary>The objects marked, with their kind, as last looked up (other maps of the same places read them).</summary>
    public ListView<(GameObject Target, MarkerOverlayTarget Kind)> Tracked
    {
        get
        {
            if (Scene?.Engine.Time.RealtimeSinceStartup >= _nextRefresh) Refresh();
            return new(_tracked);
        }
    }

    /// <summary>The markers of the last drawing (or of the last <see cref="Place"/>).</summary>
    public IReadOnlyList<MarkerOverlayMarker> Markers => _markers;

    /// <summary>Looks the tagged objects up again now.</summary>
    public void Refresh()
    {
        _tracked.Clear();
        if (Scene is not { } scene) return;
        foreach (var kind in Targets)
        {
            if (!string.IsNullOrEmpty(kind.Tag))
            {
                scene.FindAllWithTag(kind.Tag, _found);
                foreach (var go in _found) _tracked.Add((go, kind));
            }
            else if (!string.IsNullOrEmpty(kind.Name))
            {
                scene.FindAllNamed(kind.Name, _found);
                foreach (var go in _found) _tracked.Add((go, kind));
            }
        }
        _nextRefresh = (Scene?.Engine.Time.RealtimeSinceStartup ?? 0) + RefreshSeconds;
    }

    /// <summary>Works out where every marker goes on a screen of the given size; the drawing uses the same placement.</summary>
    public IReadOnlyList<MarkerOverlayMarker> Place(int screenWidth, int screenHeight)
    {
        _markers.Clear();
        var camera = ReferenceCamera;
        var player = ReferencePlayer;
        if (camera is null || camera.IsDestroyed || player is null || player.GameObject.IsDestroyed) return _markers;
        if (Scene?.Engine.Time.RealtimeSinceStartup >= _nextRefresh) Refresh();

        var size = new Vector2(screenWidth, screenHeight);
        var centre = size * 0.5f;
        float margin = EdgeMargin * screenHeight / 720f;
        float left = margin + LeftInset * screenHeight / 720f;
        var from = player.Position;
        foreach (var (go, kind) in _tracked)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var point = go.Transform.Position + Vector3.UnitY * kind.Height;
            float distance = Vector3.Distance(from, go.Transform.Position);
            if (MaxDistance > 0f && distance > MaxDistance) continue;

            var p = camera.WorldToScreenPoint(point, size);
            var screen = new Vector2(p.X, p.Y);
            bool behind = p.Z <= camera.NearClipPlane;
            bool inside = !behind && screen.X >= left && screen.X <= size.X - margin && screen.Y >= margin && screen.Y <= size.Y - margin;
            if (!inside)
            {
                var d = screen - centre;
                // Behind the camera the projection comes out mirrored through the centre.
                if (behind) d = -d;
                if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
                float tx = MathF.Abs(d.X) > 1e-6f ? (centre.X - (d.X < 0f ? left : margin)) / MathF.Abs(d.X) : float.MaxValue;
                float ty = MathF.Abs(d.Y) > 1e-6f ? (centre.Y - margin) / MathF.Abs(d.Y) : float.MaxValue;
                screen = centre + d * MathF.Min(tx, ty);
            }
            _markers.Add(new MarkerOverlayMarker(go, kind, screen, distance, inside));
        }
        float scale = screenHeight / 720f;
        SpreadAlongEdges(size, margin, left, MarkerSize * scale, TextSize * scale);
        if (Avoid.Count > 0) KeepClear(size, MarkerSize * scale, TextSize * scale);
        return _markers;
    }

    // What a marker covers as drawn: its square, its name above when in view, its distance below.
    private static Ui.Rect Extent(in MarkerOverlayMarker m, float square, float text)
    {
        float half = MathF.Max(square * 0.5f + 2f, DistanceLength(m.Distance) * text * 0.25f);
        if (m.OnScreen && m.Kind.Label.Length > 0) half = MathF.Max(half, m.Kind.Label.Length * text * 0.25f);
        float top = m.Screen.Y - square * 0.5f - 2f - (m.OnScreen && m.Kind.Label.Length > 0 ? text : 0f);
        float bottom = m.Screen.Y + square * 0.5f + 2f + text;
        return new Ui.Rect(m.Screen.X - half, top, half * 2f, bottom - top);
    }

    private void KeepClear(Vector2 size, float square, float text)
    {
        const float Gap = 2f;
        for (int i = 0; i < _markers.Count; i++)
        {
            // The first piece in the way sets the way out (the shortest that stays on the screen); whatever else is met
            // on that way (another piece, a marker already placed) pushes the marker further the same way.
            Vector2 way = default;
            for (int pass = 0; pass < 12; pass++)
            {
                var box = Extent(_markers[i], square, text);
                if (!FirstInTheWay(box, i, square, text, out var r)) break;
                Vector2 move;
                if (way == default)
                {
                    move = ShortestWayOff(box, r, size, Gap);
                    if (move == default) break;
                    way = new Vector2(MathF.Sign(move.X), MathF.Sign(move.Y));
                }
                else
                {
                    move = way.X > 0f ? new(r.XMax + Gap - box.X, 0f) : way.X < 0f ? new(r.X - Gap - box.XMax, 0f)
                        : way.Y > 0f ? new(0f, r.YMax + Gap - box.Y) : new(0f, r.Y - Gap - box.YMax);
                    if (box.X + move.X < 0f || box.XMax + move.X > size.X || box.Y + move.Y < 0f || box.YMax + move.Y > size.Y) break;
                }
                var m = _markers[i];
                _markers[i] = m with { Screen = m.Screen + move };
            }
        }
    }

    private bool FirstInTheWay(Ui.Rect box, int marker, float square, float text, out Ui.Rect found)
    {
        foreach (var rt in Avoid)
        {
            if (rt is null || rt.IsDestroyed || !rt.GameObject.ActiveInHierarchy) continue;
            if (Overlap(box, rt.ScreenRect))
            {
                found = rt.ScreenRect;
                return true;
            }
        }
        for (int j = 0; j < marker; j++)
        {
            var other = Extent(_markers[j], square, text);
            if (Overlap(box, other))
            {
                found = other;
                return true;
            }
        }
        found = default;
        return false;
    }

    private static bool Overlap(Ui.Rect a, Ui.Rect b) => a.XMax > b.X && a.X < b.XMax && a.YMax > b.Y && a.Y < b.YMax;

    private static Vector2 ShortestWayOff(Ui.Rect box, Ui.Rect r, Vector2 size, float gap)
    {
        Span<Vector2> ways = [new(0f, r.Y - gap - box.YMax), new(0f, r.YMax + gap - box.Y), new(r.X - gap - box.XMax, 0f), new(r.XMax + gap - box.X, 0f)];
        Vector2 best = default;
        float bestLength = float.MaxValue;
        foreach (var w in ways)
        {
            if (box.X + w.X < 0f || box.XMax + w.X > size.X || box.Y + w.Y < 0f || box.YMax + w.Y > size.Y) continue;
            float length = MathF.Abs(w.X) + MathF.Abs(w.Y);
            if (length < bestLength) (best, bestLength) = (w, length);
        }
        return best;
    }

    private enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    private readonly List<int> _onEdge = [];
    private float[] _along = new float[8];

    // Markers of places in about the same direction land on the same spot of the edge, their distances on top of
    // each other: along each edge they are pushed apart, in their order, until each has room for its square and
    // its distance, and kept on the screen.
    private void SpreadAlongEdges(Vector2 size, float margin, float left, float square, float text)
    {
        foreach (var edge in (ReadOnlySpan<Edge>)[Edge.Left, Edge.Right, Edge.Top, Edge.Bottom])
        {
            _onEdge.Clear();
            for (int i = 0; i < _markers.Count; i++)
                if (!_markers[i].OnScreen && EdgeOf(_markers[i].Screen, size, margin, left) == edge) _onEdge.Add(i);
            if (_onEdge.Count < 2) continue;
            bool sides = edge is Edge.Left or Edge.Right;
            float gap;
            if (sides) gap = square + text + 6f;
            else
            {
                int longest = 0;
                foreach (int i in _onEdge) longest = System.Math.Max(longest, FormatDistance(_markers[i].Distance).Length);
                gap = MathF.Max(square, longest * text * 0.5f) + 10f;
            }
            float Along(int i) => sides ? _markers[i].Screen.Y : _markers[i].Screen.X;
            // In order along the edge (ties by index): an insertion sort, as a sort taking a lambda allocates every frame.
            for (int k = 1; k < _onEdge.Count; k++)
            {
                int item = _onEdge[k], j = k - 1;
                while (j >= 0 && (Along(_onEdge[j]) > Along(item) || (Along(_onEdge[j]) == Along(item) && _onEdge[j] > item)))
                {
                    _onEdge[j + 1] = _onEdge[j];
                    j--;
                }
                _onEdge[j + 1] = item;
            }
            float low = sides ? margin : left, high = (sides ? size.Y : size.X) - margin;
            if (_along.Length < _onEdge.Count) _along = new float[System.Math.Max(_onEdge.Count, _along.Length * 2)];
            var at = _along.AsSpan(0, _onEdge.Count);
            for (int k = 0; k < at.Length; k++) at[k] = Along(_onEdge[k]);
            for (int k = 1; k < at.Length; k++) at[k] = MathF.Max(at[k], at[k - 1] + gap);
            if (at[^1] > high)
            {
                at[^1] = high;
                for (int k = at.Length - 2; k >= 0; k--) at[k] = MathF.Min(at[k], at[k + 1] - gap);
            }
            for (int k = 0; k < at.Length; k++)
            {
                int i = _onEdge[k];
                float v = MathF.Max(at[k], low);
                var m = _markers[i];
                _markers[i] = m with { Screen = sides ? m.Screen with { Y = v } : m.Screen with { X = v } };
            }
        }
    }

    private static Edge EdgeOf(Vector2 p, Vector2 size, float margin, float left)
    {
        const float Slack = 0.5f;
        if (p.X <= left + Slack) return Edge.Left;
        if (p.X >= size.X - margin - Slack) return Edge.Right;
        return p.Y <= margin + Slack ? Edge.Top : Edge.Bottom;
    }

    // The length of FormatDistance's text, without making it.
    private static int DistanceLength(float metres)
    {
        if (metres >= 1000f) return (int)MathF.Floor(MathF.Log10(MathF.Max(1f, metres / 1000f))) + 1 + 5;
        int whole = (int)MathF.Round(metres);
        return (whole >= 100 ? 3 : whole >= 10 ? 2 : 1) + 2;
    }

    /// <summary>A distance as the markers show it: whole metres, or kilometres with one decimal from 1 km on.</summary>
    /// <remarks>Each text is made once and kept (up to 999 m and 99.9 km), as every marker shows one every frame.</remarks>
    public static string FormatDistance(float metres)
    {
        if (metres < 1000f)
        {
            int whole = (int)MathF.Round(metres);
            if ((uint)whole < (uint)s_metres.Length) return s_metres[whole] ??= whole.ToString(CultureInfo.InvariantCulture) + " m";
            return whole.ToString(CultureInfo.InvariantCulture) + " m";
        }
        float km = metres / 1000f;
        // Formatted on the stack, then read back as tenths to find the kept text.
        Span<char> digits = stackalloc char[16];
        if (km.TryFormat(digits, out int n, "0.0", CultureInfo.InvariantCulture) && n <= 4)
        {
            int tenths = 0;
            bool plain = true;
            foreach (char c in digits[..n])
            {
                if (c == '.') continue;
                if (c is < '0' or > '9') plain = false;
                tenths = tenths * 10 + (c - '0');
            }
            if (plain) return s_kilometres[tenths] ??= km.ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',') + " km";
        }
        return km.ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',') + " km";
    }

    // Shared by every engine; two threads may both make a missing text, and either copy is right.
    private static readonly string?[] s_metres = new string?[1000];
    private static readonly string?[] s_kilometres = new string?[1000];

    protected internal override void OnOverlay(Overlay overlay)
    {
        if (!Visible) return;
        Place(overlay.ScreenWidth, overlay.ScreenHeight);
        float scale = overlay.ScreenHeight / 720f;
        float s = MarkerSize * scale;
        float text = TextSize * scale;
        foreach (var m in _markers)
        {
            var c = m.Kind.Color;
            overlay.DrawRect(m.Screen.X - s * 0.5f - 2f, m.Screen.Y - s * 0.5f - 2f, s + 4f, s + 4f, new Color(0f, 0f, 0f, 0.55f));
            overlay.DrawRect(m.Screen.X - s * 0.5f, m.Screen.Y - s * 0.5f, s, s, m.OnScreen ? c : c.WithAlpha(c.A * 0.7f));
            string distance = FormatDistance(m.Distance);
            float labelWidth = m.Kind.Label.Length * text * 0.5f;
            float distanceWidth = distance.Length * text * 0.5f;
            // Off-screen markers pile up along the edges: they show only their distance.
            if (m.Kind.Label.Length > 0 && m.OnScreen)
                overlay.DrawText(m.Screen.X - labelWidth * 0.5f, m.Screen.Y - s - text, text, m.Kind.Label, Color.White);
            overlay.DrawText(m.Screen.X - distanceWidth * 0.5f, m.Screen.Y + s * 0.5f + 2f, text, distance, Color.White);
        }
    }
}
