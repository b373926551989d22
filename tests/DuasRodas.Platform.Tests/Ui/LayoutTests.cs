/*
 * Checks the arithmetic that turns layout settings into pixels, for elements and for text. The
 * element tests build a small scene, run one step and compare ScreenRect with values worked out
 * from the canvas scale, anchors, margins and padding. The wrapping and alignment tests call
 * TextLayout directly with an approximate measurer, so their results do not hang on a real font.
 * The best-fit test joins the two and reads the drawn text back from the display list.
 */
using System.Numerics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Tests.Rendering;
using DuasRodas.Platform.Ui;
using UiRect = DuasRodas.Platform.Ui.Rect;

namespace DuasRodas.Platform.Tests.Ui;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void The_canvas_scales_from_its_1280_by_720_reference(int w, int h, float scale)
    {
        // The canvas needs no scene here, as ScaleFor works from the size passed in: 1920 / 1280 =
        // 1080 / 720 = 1.5.
        var canvas = new Canvas();
        Assert.Equal(scale, canvas.ScaleFor(w, h), 4);
    }

    /// <summary>
    /// The anchor picks the point both on the parent and on the element itself. For anchor 1 and
    /// offset −20 the left edge is 1280 − 20 − 200 = 1060; at 1920 × 1080 all lengths grow by 1.5,
    /// giving 1920 − 30 − 300 = 1590.
    /// </summary>
    [Theory]
    // anchor, size, offset at 1280×720 → rect
    [InlineData(0f, 0f, 200f, 60f, 20f, 20f, 1280, 720, 20f, 20f, 200f, 60f)]
    [InlineData(1f, 0f, 200f, 60f, -20f, 20f, 1280, 720, 1060f, 20f, 200f, 60f)]
    [InlineData(1f, 1f, 200f, 60f, -20f, -20f, 1280, 720, 1060f, 640f, 200f, 60f)]
    [InlineData(0.5f, 0.5f, 200f, 60f, 0f, 0f, 1280, 720, 540f, 330f, 200f, 60f)]
    [InlineData(1f, 1f, 200f, 60f, -20f, -20f, 1920, 1080, 1590f, 960f, 300f, 90f)]
    public void Placed_elements_keep_to_their_anchor(float ax, float ay, float w, float h, float ox, float oy, int sw, int sh,
        float rx, float ry, float rw, float rh)
    {
        Button? b = null;
        using var f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s);
            b = UiFactory.Button(c.Transform, "B", "Botão");
            b.RectTransform.Place(new Vector2(ax, ay), new Vector2(w, h), new Vector2(ox, oy));
        }, sw, sh);
        f.Step();
        Assert.Equal(new UiRect(rx, ry, rw, rh), b!.RectTransform.ScreenRect);
    }

    [Fact]
    public void Stretched_elements_keep_their_margins_at_every_size()
    {
        Image? panel = null;
        using var f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s);
            panel = UiFactory.Panel(c.Transform, "P");
            // The margins run left, top, right, bottom. Scaled by 1.5 they are 15, 30, 45 and 60,
            // so 60 goes from the width and 90 from the height.
            panel.RectTransform.Stretch(10f, 20f, 30f, 40f);
        }, 1920, 1080);
        f.Step();
        Assert.Equal(new UiRect(15f, 30f, 1920f - 60f, 1080f - 90f), panel!.ScreenRect);
    }

    [Fact]
    public void A_vertical_group_stacks_active_children_and_fits_its_content()
    {
        RectTransform? content = null;
        var items = new List<Image>();
        using var f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s);
            var list = UiFactory.ScrollList(c.Transform, "Lista", out content);
            list.RectTransform.Place(Vector2.Zero, new Vector2(400f, 300f));
            for (int i = 0; i < 4; i++)
            {
                var it = UiFactory.Panel(content.Transform, "item" + i);
                it.RectTransform.SizeDelta = new Vector2(0f, 50f);
                items.Add(it);
            }
            // A hidden item takes neither its height nor its gap: the third item starts at 8 + 50
            // + 6 = 64, where the second would have been. The width is 400 less 8 on each side.
            items[1].GameObject.SetActive(false);
        });
        f.Step();
        Assert.Equal(new UiRect(8f, 8f, 384f, 50f), items[0].ScreenRect);
        Assert.Equal(new UiRect(8f, 64f, 384f, 50f), items[2].ScreenRect);
        Assert.Equal(new UiRect(8f, 120f, 384f, 50f), items[3].ScreenRect);
        Assert.Equal(8f + 50f * 3 + 6f * 2 + 8f, content!.ScreenRect.Height);
    }

    /// <summary>
    /// A character is 0.55 × 20 = 11 wide, so 120 holds ten characters and the sentence breaks into
    /// "uma frase", "que não", "cabe numa" and "linha só". A word too long for a line is cut: 50
    /// holds four characters, and 21 letters need six lines.
    /// </summary>
    [Theory]
    [InlineData("Grafico: Baixo", 1000f, 1)]
    [InlineData("uma frase que não cabe numa linha só", 120f, 4)]
    [InlineData("linha um\nlinha dois", 1000f, 2)]
    [InlineData("supercalifragilistico", 50f, 6)]
    public void Text_wraps_at_its_width(string text, float width, int lines)
    {
        var list = new List<TextLine>();
        TextLayout.Layout(text, 20f, width, 500f, TextAnchor.UpperLeft, true, false, ApproximateTextMeasurer.Instance, list);
        Assert.Equal(lines, list.Count);
        Assert.All(list, l => Assert.True(l.Width <= width + 0.01f, $"{l.Width} > {width}"));
        // Start and Length point into the source text, so joining the pieces shows that wrapping
        // lost or doubled nothing but spaces and line breaks.
        Assert.Equal(text.Replace("\n", "").Replace(" ", ""), string.Concat(list.Select(l => text.Substring(l.Start, l.Length).Replace(" ", ""))));
    }

    /// <summary>
    /// The free space is 112 − 22 = 90 across and 100 − 24 = 76 down; the anchor takes none, half
    /// or all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 45f, 38f)]
    [InlineData(TextAnchor.LowerRight, 90f, 76f)]
    public void Text_sits_by_its_alignment(TextAnchor anchor, float x, float y)
    {
        var list = new List<TextLine>();
        // "ab" is 2 × 0.55 × 20 = 22 wide, one line is 24 high, in a 112 × 100 box.
        TextLayout.Layout("ab", 20f, 112f, 100f, anchor, true, false, ApproximateTextMeasurer.Instance, list);
        var l = Assert.Single(list);
        Assert.Equal(x, l.X, 3);
        Assert.Equal(y, l.Y, 3);
    }

    [Fact]
    public void Best_fit_shrinks_a_label_until_it_fits()
    {
        Text? t = null;
        using var f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s);
            t = UiFactory.Label(c.Transform, "L", "Configurações gráficas avançadas", 40f);
            t.RectTransform.Place(Vector2.Zero, new Vector2(200f, 40f));
        });
        f.Step();
        var dl = f.Engine.EventSystem.BuildDisplayList();
        // The label is the only text in the scene, so the first text command is its own, and the
        // same index gives its line rectangles.
        int i = dl.Commands.FindIndex(c => c.Kind == UiCommandKind.Text);
        Assert.True(dl.Commands[i].FontSize < 40f);
        Assert.All(dl.LineRects(i), r => Assert.True(t!.ScreenRect.ContainsRect(r), $"{r} outside {t.ScreenRect}"));
    }
}
