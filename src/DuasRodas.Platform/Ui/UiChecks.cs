namespace DuasRodas.Platform.Ui;

/// <summary>A layout fault: two controls on top of each other, or text that does not fit its label.</summary>
public readonly record struct UiFault(string Kind, string First, string? Second, Rect FirstRect, Rect? SecondRect)
{
    public override string ToString() => Second is null ? $"{Kind}: {First} {FirstRect}" : $"{Kind}: {First} {FirstRect} and {Second} {SecondRect}";
}

/// <summary>
/// Checks of a laid-out interface that tests run at several screen sizes: controls that can be pressed must not
/// cover each other, and no text may spill out of its label or off the screen.
/// </summary>
public static class UiChecks
{
    /// <summary>Every fault of the active scene's interface as it is laid out now (see <see cref="EventSystem.BuildDisplayList"/>).</summary>
    public static List<UiFault> Find(EventSystem events, float slack = 0.5f)
    {
        var list = events.BuildDisplayList();
        var faults = new List<UiFault>();
        var screen = new Rect(0, 0, list.ScreenSize.X, list.ScreenSize.Y);
        var controls = new List<(Selectable Control, Graphic Graphic, Rect Rect)>();
        var layers = new UiLayers(list);
        foreach (var (i, clip) in list.Drawn())
        {
            var c = list.Commands[i];
            if (c.Kind == UiCommandKind.Text)
            {
                foreach (var line in list.LineRects(i))
                {
                    if (line.Width <= 0f) continue;
                    if (!c.Rect.ContainsRect(line, slack + 1f))
                        faults.Add(new UiFault("text outside its label", Describe(c.Source), null, line, c.Rect));
                    else if (clip == screen && !screen.ContainsRect(line, slack))
                        faults.Add(new UiFault("text off the screen", Describe(c.Source), null, line, null));
                }
            }
            if (c.Source is { } g && g.GetComponent<Selectable>() is { } s && s.TargetGraphic == g && s.IsInteractable() && !FadedOut(g))
            {
                var visible = c.Rect.Intersect(clip);
                if (visible.Width > 0f && visible.Height > 0f) controls.Add((s, g, visible));
                // Inside a scrolling list, what the list hides is fine; elsewhere a control must be wholly on the screen.
                if (clip == screen && !screen.ContainsRect(c.Rect, slack))
                    faults.Add(new UiFault("control off the screen", Describe(s), null, c.Rect, null));
            }
        }
        for (int a = 0; a < controls.Count; a++)
        {
            for (int b = a + 1; b < controls.Count; b++)
            {
                var (ca, ga, ra) = controls[a];
                var (cb, gb, rb) = controls[b];
                var overlap = ra.Intersect(rb);
                // A menu's card over the riding screen covers what is under it: that is no overlap.
                if (overlap.Width > slack && overlap.Height > slack && !layers.Covered(ga, gb, overlap))
                    faults.Add(new UiFault("controls overlap", Describe(ca), Describe(cb), ra, rb));
            }
        }
        return faults;
    }

    /// <summary>A control faded out (touch controls while the keyboard plays) is not seen, so it is not checked; it is when it shows.</summary>
    private static bool FadedOut(Graphic g)
    {
        float alpha = 1f;
        for (var t = g.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } cg) alpha *= cg.Alpha;
        return alpha <= EventSystem.FadedOut;
    }

    private static string Describe(Objects.Component? c)
    {
        if (c is null) return "(dropdown list)";
        var names = new List<string>();
        for (var t = c.Transform; t is not null && names.Count < 3; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
