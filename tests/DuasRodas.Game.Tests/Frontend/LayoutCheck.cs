/*
 * Turns the interface's display list into a list of readable layout problems, empty when nothing
 * collides. Problems first gathers each visible line of text, cut to its clip area, and checks it
 * against its own label and the window. It then compares text with text, control with control and
 * control with text. Overlaps between a parent and its child are skipped, as are those where
 * UiLayers says that one thing covers the other.
 */
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

/// <summary>
/// Finds what overlaps on screen: lines of text of different labels, controls, and text over an unrelated control. What
/// a menu's card of a later canvas covers (the riding screen under the pause menu) is covered, not overlapped.
/// </summary>
internal static class LayoutCheck
{
    public static List<string> Problems(Engine engine)
    {
        var problems = new List<string>();
        var dl = engine.EventSystem.BuildDisplayList();
        var layers = new UiLayers(dl);
        var texts = new List<(Graphic Source, Rect Line, string Text)>();
        // Commands are read in order, and a clip holds for the text after it until the next clip
        // command; before the first one nothing is cut.
        Rect? clip = null;
        for (int i = 0; i < dl.Commands.Count; i++)
        {
            var c = dl.Commands[i];
            if (c.Kind == UiCommandKind.Clip)
            {
                clip = c.Rect;
                continue;
            }
            // What is faded out (touch controls hidden while the keyboard is used) cannot be seen over anything.
            if (c.Kind != UiCommandKind.Text || c.Source is null || string.IsNullOrWhiteSpace(c.Text) || c.Color.A <= 0.01f) continue;
            foreach (var drawn in dl.LineRects(i))
            {
                // A line scrolled out of its list is not drawn; one at the list's edge is drawn only inside it.
                var line = clip is { } cr ? drawn.Intersect(cr) : drawn;
                // A line wholly outside its clip has no size left after the cut and is dropped.
                if (line.Width <= 0f || line.Height <= 0f) continue;
                texts.Add((c.Source, line, c.Text!));
                // The part left after clipping is compared, with 1.5 units of slack, so small
                // rounding differences at a label's edge are not reported.
                if (!c.Source.ScreenRect.ContainsRect(line, 1.5f)) problems.Add($"text '{c.Text}' spills out of its label {Path(c.Source)}");
                if (line.X < -0.5f || line.Y < -0.5f || line.XMax > dl.ScreenSize.X + 0.5f || line.YMax > dl.ScreenSize.Y + 0.5f)
                    problems.Add($"text '{c.Text}' is off the screen at {line}");
            }
        }
        // Each pair is compared once. Lines of the same label are skipped, and a shared area of up
        // to 2 square units passes as mere touching.
        for (int a = 0; a < texts.Count; a++)
            for (int b = a + 1; b < texts.Count; b++)
                if (texts[a].Source != texts[b].Source && Area(texts[a].Line, texts[b].Line) > 2f && !layers.Covered(texts[a].Source, texts[b].Source, texts[a].Line.Intersect(texts[b].Line)))
                    problems.Add($"'{texts[a].Text}' overlaps '{texts[b].Text}'");

        var controls = engine.ActiveScene.Registry<Selectable>().Items.Where(s => s.IsActiveAndEnabled && !FadedOut(s.Transform)).ToList();
        // A control in a scrolling list shows only inside the list.
        Rect RectOf(Selectable s)
        {
            var r = (s.TargetGraphic?.RectTransform ?? s.RectTransform).ScreenRect;
            // The search for a list starts at the parent, so a control that is itself the
            // scrolling list is not cut to its own rectangle.
            return s.Transform.Parent?.GameObject.GetComponentInParent<ScrollRect>() is { IsActiveAndEnabled: true } list ? r.Intersect(list.RectTransform.ScreenRect) : r;
        }
        // A control without any graphic cannot be judged by layer, so it counts as not covered and
        // its overlap is reported.
        bool Covered(Selectable s, Graphic other, Rect where) => (s.TargetGraphic ?? s.GetComponent<Graphic>()) is { } g && layers.Covered(g, other, where);
        for (int a = 0; a < controls.Count; a++)
        {
            for (int b = a + 1; b < controls.Count; b++)
            {
                // A control nested in another is expected to lie within it, so such pairs are left
                // out.
                if (Related(controls[a].Transform, controls[b].Transform)) continue;
                if (Area(RectOf(controls[a]), RectOf(controls[b])) > 2f && !((controls[b].TargetGraphic ?? controls[b].GetComponent<Graphic>()) is { } gb && Covered(controls[a], gb, RectOf(controls[a]).Intersect(RectOf(controls[b])))))
                    problems.Add($"control {Path(controls[a])} overlaps {Path(controls[b])}");
            }
            foreach (var t in texts)
            {
                // A button's own caption sits below it in the hierarchy and must not count as
                // foreign text.
                if (Related(controls[a].Transform, t.Source.Transform)) continue;
                if (Area(RectOf(controls[a]), t.Line) > 2f && !Covered(controls[a], t.Source, RectOf(controls[a]).Intersect(t.Line))) problems.Add($"text '{t.Text}' lies over control {Path(controls[a])}");
            }
        }
        return problems;
    }

    /// <summary>
    /// One group at 0.01 or less, on the object or any ancestor, is enough to hide it; the alphas
    /// are not multiplied together.
    /// </summary>
    private static bool FadedOut(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f }) return true;
        return false;
    }

    /// <summary>
    /// Area shared by two rectangles. With x from 0 to 10 against 8 to 20, and y from 0 to 5
    /// against 4 to 9, it is 2 × 1 = 2, which the callers' limit still lets pass. Both sides must
    /// be positive, since two negative gaps would multiply to a positive area.
    /// </summary>
    private static float Area(Rect a, Rect b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private static bool Related(Transform a, Transform b) => IsAncestor(a, b) || IsAncestor(b, a);

    /// <summary>
    /// Starts at the parent, so an object is not its own ancestor.
    /// </summary>
    private static bool IsAncestor(Transform maybeParent, Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == maybeParent) return true;
        return false;
    }

    /// <summary>
    /// Names are collected from the object up to the root and then reversed, so the message reads
    /// from the root down.
    /// </summary>
    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
