/*
 * Checks UiChecks.Find itself, which other interface tests rely on to prove a layout has no
 * faults. Each test lays out a scene, runs a step so that the rectangles exist, and reads the list
 * of faults. One scene must give none at two screen sizes, one is built with faults of three
 * kinds, and one has list items outside the view that must not count.
 */
using System.Numerics;
using DuasRodas.Platform.Tests.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Tests.Ui;

public class UiChecksTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_clean_layout_has_no_faults(int w, int h)
    {
        using var f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s);
            UiFactory.Button(c.Transform, "Jogar", "Jogar").RectTransform.Place(Vector2.Zero, new Vector2(200f, 60f), new Vector2(20f, 20f));
            UiFactory.Button(c.Transform, "Sair", "Sair").RectTransform.Place(new Vector2(1f, 0f), new Vector2(200f, 60f), new Vector2(-20f, 20f));
        }, w, h);
        f.Step();
        Assert.Empty(UiChecks.Find(f.Engine.EventSystem));
    }

    [Fact]
    public void Overlapping_controls_and_spilling_text_are_reported()
    {
        using var f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s);
            UiFactory.Button(c.Transform, "Jogar", "Jogar").RectTransform.Place(Vector2.Zero, new Vector2(200f, 60f), new Vector2(20f, 20f));
            // Jogar covers 20..220 × 20..80 and Loja 120..320 × 40..100, so they share 120..220 ×
            // 40..80.
            UiFactory.Button(c.Transform, "Loja", "Loja").RectTransform.Place(Vector2.Zero, new Vector2(200f, 60f), new Vector2(120f, 40f));
            var t = UiFactory.Label(c.Transform, "Longo", "um texto comprido demais para caber", 30f);
            // With fitting and wrapping both off, the text stays on one line at size 30 and must
            // run out of its 100 wide box.
            t.BestFit = false;
            t.WordWrap = false;
            t.RectTransform.Place(new Vector2(0f, 1f), new Vector2(100f, 40f));
            // The positive offset pushes the button past the right edge: it covers 1240..1320 on a
            // screen 1280 wide.
            UiFactory.Button(c.Transform, "Fora", "X").RectTransform.Place(new Vector2(1f, 1f), new Vector2(80f, 80f), new Vector2(40f, 0f));
        });
        f.Step();
        var faults = UiChecks.Find(f.Engine.EventSystem);
        // Names are matched by their endings, so the test does not depend on what stands before
        // the object's own name.
        Assert.Contains(faults, x => x.Kind == "controls overlap" && x.First.EndsWith("Jogar") && x.Second!.EndsWith("Loja"));
        Assert.Contains(faults, x => x.Kind == "text outside its label" && x.First.EndsWith("Longo"));
        Assert.Contains(faults, x => x.Kind == "control off the screen" && x.First.EndsWith("Fora"));
    }

    [Fact]
    public void Items_of_a_scrolled_list_are_checked_only_where_they_show()
    {
        using var f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s);
            var list = UiFactory.ScrollList(c.Transform, "Lista", out var content);
            list.RectTransform.Place(Vector2.Zero, new Vector2(300f, 200f));
            // Ten items need 8 + 500 + 54 + 8 = 570 in a view of 200. The fourth, at 176..226, is
            // cut by the edge and the later ones are out of view; neither may be reported.
            for (int i = 0; i < 10; i++) UiFactory.Button(content.Transform, "b" + i, "Item " + i).RectTransform.SizeDelta = new Vector2(0f, 50f);
        });
        f.Step();
        Assert.Empty(UiChecks.Find(f.Engine.EventSystem));
    }
}
