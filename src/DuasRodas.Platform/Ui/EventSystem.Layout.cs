/*
 * Lays out the canvases of the active scene and turns them into a flat list of nodes in draw
 * order, which drawing walks forwards and hit testing walks backwards. Refresh updates the
 * controls, sorts the canvases and calls LayOutAll, whose walk through Visit and Arrange stores
 * screen rectangles and appends the nodes. BuildDisplayList runs Refresh and then turns the nodes
 * into commands. Raycast and DropdownOptionAt work on the rectangles the last Refresh left, so one
 * has to run before them.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Ui;

public sealed partial class EventSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Node> _nodes = [];

    /// <summary>A drawn graphic in draw order, with the clip and opacity its parents give it.</summary>
    private readonly record struct Node(Graphic Graphic, Rect Clip, float Alpha, bool Hittable, Canvas Canvas);

    /// <summary>The screen size the interface was last laid out for.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>The graphics in draw order from the last layout (first drawn first).</summary>
    public IEnumerable<Graphic> DrawOrder => _nodes.Select(n => n.Graphic);

    /// <summary>Brings the controls' looks up to date, lays out every canvas of the active scene for the screen and orders the graphics.</summary>
    public void Refresh()
    {
        var input = _engine.Input;
        ScreenSize = new Vector2(input.ScreenWidth, input.ScreenHeight);
        var scene = _engine.ActiveScene;
        // Has to precede the layout: it switches check marks and placeholders on or off, and Visit
        // collects enabled graphics only.
        SyncControls(scene);
        _canvases.Clear();
        foreach (var c in scene.Registry<Canvas>().Items) _canvases.Add(c);
        // Stable order by sort order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            // Strictly greater, so canvases of equal SortOrder keep their registry order: orders
            // 2, 0, 2 become 0, 2, 2 with the first 2 still ahead.
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        _nodes.Clear();
        var screen = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        LayOutAll(screen, System.Math.Clamp(InterfaceScale, 0.5f, 2f));
    }

    private void SyncControls(Scenes.Scene scene)
    {
        foreach (var s in scene.Registry<Selectable>().Items)
        {
            if (s.TargetGraphic is { } g) g.StateTint = s.CurrentTint;
            switch (s)
            {
                case Toggle t when t.Graphic is { } mark:
                    mark.Enabled = t.IsOn;
                    break;
                case InputField f:
                    if (f.TextComponent is { } label) label.Value = f.DisplayText;
                    if (f.Placeholder is { } ph) ph.Enabled = f.Value.Length == 0 && !f.IsFocused;
                    break;
                case Dropdown d:
                    d.RefreshCaption();
                    // An open dropdown that is not yet the remembered one takes over and closes
                    // the one before it.
                    if (d.IsExpanded && Expanded != d && d.IsActiveAndEnabled)
                    {
                        Expanded?.Hide();
                        Expanded = d;
                    }
                    break;
                case Slider sl when sl.Fill is { } fill:
                    fill.FillAmount = sl.NormalizedValue;
                    break;
            }
        }
    }

    /// <summary>
    /// Walks depth first and adds an object's graphics before its children's, so children draw over
    /// their parent and are hit before it. Clip, opacity and hittability go down as arguments, so
    /// they reach the subtree but not siblings. An object without a RectTransform hands its
    /// parent's rectangle on.
    /// </summary>
    private void Visit(Transform t, Rect parentRect, float scale, Rect clip, float alpha, bool hittable, Canvas canvas, bool root = false)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var rect = parentRect;
        if (!root && go.GetComponent<RectTransform>() is { } rt)
        {
            // Arrange ran for the parent just before and has already stored this rectangle. The
            // mark is good for one visit: clearing it lets the next layout go through Compute
            // again if the group is gone.
            if (rt.PlacedByGroup)
            {
                rect = rt.ScreenRect;
                rt.PlacedByGroup = false;
            }
            else
            {
                // Offset is in reference pixels and counts how far the list has scrolled, so
                // content moves the other way: an offset of 50 at scale 1.5 shifts it by -75
                // screen pixels.
                var offset = Vector2.Zero;
                // A scrolling list moves its content.
                if (t.Parent?.GameObject.GetComponentInParent<ScrollRect>() is { } sr && sr.Content == rt) offset = -sr.Offset * scale;
                rect = rt.Compute(parentRect, scale, offset);
            }
            rt.ScreenRect = rect;
            if (go.GetComponent<Scrollbar>() is { } bar) bar.PlaceHandle(rect, scale);
        }
        if (go.GetComponent<CanvasGroup>() is { } cg)
        {
            // Nested groups multiply, 0.5 inside 0.5 giving 0.25, and one group that lets touches
            // through does so for the whole subtree, whatever groups below it say.
            alpha *= cg.Alpha;
            hittable &= cg.BlocksRaycasts;
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) _nodes.Add(new Node(g, clip, alpha, hittable, canvas));
        var scroll = go.GetComponent<ScrollRect>();
        // The list clips its children but not its own graphics, which were added above with the
        // outer clip. This is the rectangle from before Arrange resizes it.
        var childClip = scroll is { IsActiveAndEnabled: true } ? clip.Intersect(rect) : clip;
        if (go.GetComponent<LayoutGroup>() is { } group) rect = Arrange(t, group, rect, scale);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], rect, scale, childClip, alpha, hittable, canvas);
        if (scroll is { IsActiveAndEnabled: true, Content: { } content })
        {
            // Read after the children are visited, because that is when the content gets its
            // rectangle. Dividing by scale gives reference pixels: content 900 high in a 600 high
            // list at scale 1.5 can scroll 200, and shorter content gives 0.
            var max = new Vector2(
                MathF.Max(0f, (content.ScreenRect.Width - rect.Width) / scale),
                MathF.Max(0f, (content.ScreenRect.Height - rect.Height) / scale));
            // A trial layout at another scale may have another range, and clamping to it could
            // lose the player's scroll position.
            if (_measuring) return;
            scroll.MaxOffset = max;
            // The content was already placed with the old offset, so a correction here shows from
            // the next layout on.
            scroll.Offset = Vector2.Clamp(scroll.Offset, Vector2.Zero, max);
        }
    }

    /// <summary>Places the active children of a layout group; returns the group's rectangle (grown or shrunk to fit when asked).</summary>
    private static Rect Arrange(Transform t, LayoutGroup group, Rect rect, float scale)
    {
        // Padding holds left, top, right and bottom in X, Y, Z and W. Children run from the near
        // padding along the direction and take their length from SizeDelta, not from their
        // anchors.
        var pad = group.Padding * scale;
        bool vertical = group.Direction == LayoutDirection.Vertical;
        float cursor = vertical ? rect.Y + pad.Y : rect.X + pad.X;
        float across = vertical ? rect.Width - pad.X - pad.Z : rect.Height - pad.Y - pad.W;
        bool any = false;
        foreach (var child in t.Children)
        {
            // Skipped children take neither room nor spacing. Spacing goes only between placed
            // ones, so three of 40 with spacing 10 take 140 at scale 1.
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            if (any) cursor += group.Spacing * scale;
            any = true;
            float along = (vertical ? rt.SizeDelta.Y : rt.SizeDelta.X) * scale;
            float crossSize = group.FillAcross ? across : (vertical ? rt.SizeDelta.X : rt.SizeDelta.Y) * scale;
            rt.ScreenRect = vertical
                ? new Rect(rect.X + pad.X, cursor, crossSize, along)
                : new Rect(cursor, rect.Y + pad.Y, along, crossSize);
            rt.PlacedByGroup = true;
            cursor += along;
        }
        if (!group.FitContent) return rect;
        // With 8 of padding at both ends the three children above give 8 + 140 + 8 = 156; with no
        // children the group shrinks to its padding.
        float end = cursor + (vertical ? pad.W : pad.Z);
        var fitted = vertical ? rect with { Height = end - rect.Y } : rect with { Width = end - rect.X };
        if (t.GameObject.GetComponent<RectTransform>() is { } own) own.ScreenRect = fitted;
        return fitted;
    }

    // ---- hit testing ----

    /// <summary>
    /// The control a touch at <paramref name="screenPoint"/> reaches: the top-most hittable graphic there (inside its
    /// clip), then the first interactable control on it or above it. <paramref name="overUi"/> tells whether any
    /// graphic stopped the touch; <paramref name="scroll"/> is the scrolling list it is in, if any.
    /// </summary>
    public Selectable? Raycast(Vector2 screenPoint, out bool overUi, out ScrollRect? scroll)
    {
        overUi = false;
        scroll = null;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            var g = n.Graphic;
            // Nodes date from the last layout, so a graphic destroyed or switched off since is
            // passed over here.
            if (!n.Hittable || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (!n.Clip.Contains(screenPoint) || !g.ScreenRect.Contains(screenPoint)) continue;
            overUi = true;
            scroll = g.GetComponentInParent<ScrollRect>();
            var s = g.GetComponentInParent<Selectable>();
            // The search ends at this graphic even when no usable control is found: a plain panel
            // or a control that is not interactable gives null with overUi true, and nothing
            // beneath it is reached.
            return s is not null && s.IsActiveAndEnabled && s.IsInteractable() ? s : null;
        }
        return null;
    }

    private ScrollRect? FindScrollAt(Vector2 p)
    {
        Raycast(p, out _, out var scroll);
        return scroll;
    }

    /// <summary>The option of an open dropdown under a point, or −1.</summary>
    public int DropdownOptionAt(Dropdown d, Vector2 p)
    {
        float scale = CanvasScale(d);
        var screen = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        // Uses the same OptionRect, scale and screen as EmitOptions, so a touch lands on the
        // option drawn there.
        for (int i = 0; i < d.Options.Count; i++)
            if (d.OptionRect(i, scale, screen).Contains(p)) return i;
        return -1;
    }

    // ---- drawing ----

    /// <summary>Lays out again and returns the interface as a display list (reused: valid until the next call).</summary>
    public UiDisplayList BuildDisplayList()
    {
        Refresh();
        var list = _display;
        list.Clear();
        list.ScreenSize = ScreenSize;
        var screen = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        var clip = screen;
        foreach (var n in _nodes)
        {
            if (n.Clip != clip)
            {
                clip = n.Clip;
                list.Commands.Add(new UiCommand { Kind = UiCommandKind.Clip, Rect = clip });
            }
            Emit(list, n);
        }
        // Restores the full screen so the last list's clip does not cut the option list, which
        // comes last to lie over all the graphics.
        if (clip != screen) list.Commands.Add(new UiCommand { Kind = UiCommandKind.Clip, Rect = screen });
        if (Expanded is { IsActiveAndEnabled: true, IsExpanded: true } d) EmitOptions(list, d, screen);
        return list;
    }

    private void Emit(UiDisplayList list, Node n)
    {
        var g = n.Graphic;
        var color = g.Color * g.StateTint;
        color.A *= n.Alpha;
        var rect = g.ScreenRect;
        float scale = n.Canvas.ScaleFactor;
        switch (g)
        {
            case Image img:
            {
                if (color.A <= 0f && img.OutlineWidth <= 0f) return;
                var tex = img.Sprite?.Texture ?? img.Texture;
                if (tex is null)
                {
                    list.Commands.Add(new UiCommand
                    {
                        Kind = UiCommandKind.Rect, Rect = Fill(rect, img), Color = color, Source = g,
                        CornerRadius = img.CornerRadius * scale, OutlineWidth = img.OutlineWidth * scale,
                        OutlineColor = img.OutlineColor with { A = img.OutlineColor.A * n.Alpha },
                    });
                    return;
                }
                var src = img.Sprite?.Rect ?? new Rect(0, 0, tex.Width, tex.Height);
                if (img.PreserveAspect && src.Height > 0f && rect.Height > 0f)
                {
                    // Shrinks the side that is too long and centres it: a 200 by 100 sprite in a
                    // 300 by 100 rectangle has 3 > 2, so the width becomes 200 and X moves 50
                    // right.
                    float a = src.Width / src.Height;
                    if (rect.Width / rect.Height > a) rect = rect with { X = rect.X + (rect.Width - rect.Height * a) * 0.5f, Width = rect.Height * a };
                    else rect = rect with { Y = rect.Y + (rect.Height - rect.Width / a) * 0.5f, Height = rect.Width / a };
                }
                list.Commands.Add(new UiCommand
                {
                    Kind = UiCommandKind.Image, Rect = rect, Color = color, Source = g, Texture = tex, TextureRect = src,
                    Border = img.Sprite?.Border ?? Vector4.Zero, ImageType = img.Type, FillMethod = img.FillMethod,
                    FillAmount = System.Math.Clamp(img.FillAmount, 0f, 1f),
                });
                return;
            }
            case Text text:
                EmitText(list, text, text.Value, rect, color, scale, g);
                return;
        }
    }

    private static Rect Fill(Rect rect, Image img)
    {
        // Crops plain rectangles only; textured images carry their fill in the command. Y grows
        // downwards, so a vertical 0.25 of a 100 high rectangle starts 75 lower and is 25 high,
        // filling from the bottom.
        if (img.Type != ImageType.Filled) return rect;
        float f = System.Math.Clamp(img.FillAmount, 0f, 1f);
        return img.FillMethod == FillMethod.Horizontal
            ? rect with { Width = rect.Width * f }
            : rect with { Y = rect.Y + rect.Height * (1f - f), Height = rect.Height * f };
    }

    private void EmitText(UiDisplayList list, Text text, string value, Rect rect, Color color, float scale, Graphic? source)
    {
        // Empty text is still processed for the focused field, because its caret is drawn further
        // down.
        if (value.Length == 0 && Focused?.TextComponent != text) return;
        float size = text.FontSize * scale;
        int first = list.Lines.Count;
        TextLayout.Layout(value, size, rect.Width, rect.Height, text.Alignment, text.WordWrap, text.Bold, TextMeasurer, list.Lines);
        if (text.BestFit)
        {
            float min = text.MinFontSize * scale;
            // Each round throws its lines away and drops the size by 5 percent, at least one
            // pixel: 40, 38, 36.1. That guarantees an end at the minimum, where the text is drawn
            // even if it still does not fit.
            while (size > min && !Fits(list, first, size, rect))
            {
                list.Lines.RemoveRange(first, list.Lines.Count - first);
                size = MathF.Max(min, size - MathF.Max(1f, size * 0.05f));
                TextLayout.Layout(value, size, rect.Width, rect.Height, text.Alignment, text.WordWrap, text.Bold, TextMeasurer, list.Lines);
            }
        }
        list.Commands.Add(new UiCommand
        {
            Kind = UiCommandKind.Text, Rect = rect, Color = color, Source = source, Text = value, FontSize = size,
            Bold = text.Bold, Shadow = text.Shadow, FirstLine = first, LineCount = list.Lines.Count - first,
        });
        if (Focused is { } f && f.TextComponent == text && CaretClock < 0.5f)
        {
            // When the layout gave no line, a zero-width one centred vertically puts the caret at
            // the left edge.
            var last = list.Lines.Count > first ? list.Lines[^1] : new TextLine(0, 0, 0f, (rect.Height - size * TextLayout.LineHeight) * 0.5f, 0f);
            list.Commands.Add(new UiCommand
            {
                Kind = UiCommandKind.Rect, Color = color, Source = source,
                Rect = new Rect(rect.X + last.X + last.Width + 1f, rect.Y + last.Y + size * 0.1f, MathF.Max(1f, scale * 2f), size * 1.05f),
            });
        }
    }

    private static bool Fits(UiDisplayList list, int first, float size, Rect rect)
    {
        float h = (list.Lines.Count - first) * size * TextLayout.LineHeight;
        if (h > rect.Height + 0.5f) return false;
        for (int i = first; i < list.Lines.Count; i++)
            if (list.Lines[i].Width > rect.Width + 0.5f) return false;
        return true;
    }

    private void EmitOptions(UiDisplayList list, Dropdown d, Rect screen)
    {
        float scale = CanvasScale(d);
        var style = d.CaptionText;
        for (int i = 0; i < d.Options.Count; i++)
        {
            var r = d.OptionRect(i, scale, screen);
            bool chosen = i == d.Value;
            // Source is null because options are not scene graphics; Raycast does not see them,
            // and DropdownOptionAt finds them instead.
            list.Commands.Add(new UiCommand
            {
                Kind = UiCommandKind.Rect, Rect = r, Source = null,
                Color = chosen ? new Color(0.25f, 0.45f, 0.8f, 0.97f) : new Color(0.12f, 0.13f, 0.16f, 0.97f),
                OutlineWidth = scale, OutlineColor = new Color(0f, 0f, 0f, 0.5f),
            });
            var label = new Rect(r.X + 12f * scale, r.Y, r.Width - 24f * scale, r.Height);
            float size = d.ItemFontSize * scale;
            int first = list.Lines.Count;
            TextLayout.Layout(d.Options[i], size, label.Width, label.Height, TextAnchor.MiddleLeft, false, false, TextMeasurer, list.Lines);
            list.Commands.Add(new UiCommand
            {
                Kind = UiCommandKind.Text, Rect = label, Color = style?.Color ?? Color.White, Text = d.Options[i], FontSize = size,
                FirstLine = first, LineCount = list.Lines.Count - first,
            });
        }
    }
}
