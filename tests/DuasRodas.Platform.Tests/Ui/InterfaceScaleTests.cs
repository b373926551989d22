/*
 * Checks how the requested interface size becomes each canvas's ScaleFactor. Every test builds its
 * canvases, sets EventSystem.InterfaceScale and runs a step, since the new factor is worked out
 * during the frame. It then compares the factor or the resulting screen rectangles with limits
 * worked out by hand: the screen edge, a neighbouring control or an element on another canvas.
 * UiChecks serves as a second opinion that the chosen scale leaves no layout faults.
 */
using System.Numerics;
using DuasRodas.Platform.Tests.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Tests.Ui;

/// <summary>The player's interface size: corner panels take it whole, what fills the screen grows only while it fits.</summary>
public class InterfaceScaleTests
{
    // A 1000 × 600 card in the middle of the screen, alone on its canvas.
    private static Image Card(SceneFixture f) => f.Scene.Find("Card")!.GetComponent<Image>()!;

    private static void CenteredCard(Platform.Scenes.Scene s)
    {
        var c = UiFactory.Canvas(s, "Menu", 10);
        UiFactory.Panel(c.Transform, "Card").RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 600f));
    }

    /// <summary>
    /// The reference scale multiplies the interface size: 0.75 × 1.5 = 1.125 on 1920 × 1080, while
    /// 1.5 × 1.5 = 2.25 is cut to 1.8. Height is the limit for this card, as the width would allow
    /// 1280 / 1000 = 1.28 against 1.2.
    /// </summary>
    [Theory]
    // interface size, screen → the card's scale: 720 / 600 = 1.2 at most on 1280 × 720, 1080 / 600 = 1.8 on 1920 × 1080
    [InlineData(1.5f, 1280, 720, 1.2f)]
    [InlineData(1.5f, 1920, 1080, 1.8f)]
    [InlineData(1.1f, 1280, 720, 1.1f)]
    [InlineData(0.75f, 1280, 720, 0.75f)]
    [InlineData(0.75f, 1920, 1080, 1.125f)]
    public void A_centred_card_grows_until_it_meets_the_screen_edge(float size, int w, int h, float scale)
    {
        using var f = new SceneFixture(CenteredCard, w, h);
        f.Engine.EventSystem.InterfaceScale = size;
        f.Step();
        var card = Card(f);
        Assert.Equal(scale, card.GetComponentInParent<Canvas>()!.ScaleFactor, 3);
        // Checks the rectangle as well as the factor, so a scale that is reported but not applied
        // to the layout would fail here.
        Assert.Equal(1000f * scale, card.ScreenRect.Width, 1);
        Assert.Empty(UiChecks.Find(f.Engine.EventSystem));
    }

    [Fact]
    public void Corner_panels_take_the_whole_size_while_a_full_card_on_another_canvas_is_held_in()
    {
        using var f = new SceneFixture(s =>
        {
            // At size 1 the card spans 140..1140 × 60..660 and Speed 1030..1260 × 20..140, so they
            // overlap from the start. That overlap must not keep the Hud canvas from its full 1.5.
            CenteredCard(s);
            var hud = UiFactory.Canvas(s, "Hud", 0);
            UiFactory.Panel(hud.Transform, "Speed").RectTransform.Place(new Vector2(1f, 0f), new Vector2(230f, 120f), new Vector2(-20f, 20f));
            UiFactory.Button(hud.Transform, "Horn", "Buzina").RectTransform.Place(new Vector2(0f, 1f), new Vector2(120f, 56f), new Vector2(20f, -20f));
        });
        f.Engine.EventSystem.InterfaceScale = 1.5f;
        f.Step();
        var speed = f.Scene.Find("Hud")!.Transform.Find("Speed")!.GameObject.GetComponent<Image>()!;
        // Size and margin both grow by 1.5: 230 × 120 becomes 345 × 180 and the 20 margin becomes
        // 30, still measured from the top right corner.
        Assert.Equal(new Rect(1280f - 30f - 345f, 30f, 345f, 180f), speed.ScreenRect);
        Assert.Equal(1.2f, Card(f).GetComponentInParent<Canvas>()!.ScaleFactor, 3);
    }

    [Fact]
    public void Controls_grow_only_until_they_touch_and_a_hidden_group_does_not_hold_the_rest_back()
    {
        Button left = null!, right = null!;
        CanvasGroup touch = null!;
        using var f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s, "Hud");
            // One from the left corner, one from the bottom middle: 412 s = 640 − 100 s, so they meet at s = 1.25.
            var pads = UiFactory.Group(c.Transform, "Pads");
            pads.Stretch();
            // The group holds only the two pads, not the readout, so its alpha can take the pads
            // out of the scale search while the canvas keeps something to show.
            touch = pads.GameObject.AddComponent(new CanvasGroup());
            left = UiFactory.Button(pads.Transform, "Left", "◀");
            left.RectTransform.Place(new Vector2(0f, 1f), new Vector2(412f, 100f));
            right = UiFactory.Button(pads.Transform, "Right", "▶");
            right.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(200f, 100f));
            UiFactory.Panel(c.Transform, "Readout").RectTransform.Place(new Vector2(1f, 0f), new Vector2(200f, 80f), new Vector2(-20f, 20f));
        });
        f.Engine.EventSystem.InterfaceScale = 1.5f;
        f.Step();
        var canvas = left.GetComponentInParent<Canvas>()!;
        Assert.Equal(1.25f, canvas.ScaleFactor, 2);
        // Half a pixel of slack is allowed because the factor itself is only expected to be near
        // 1.25.
        Assert.True(left.RectTransform.ScreenRect.XMax <= right.RectTransform.ScreenRect.X + 0.5f, "the two buttons only touch");
        Assert.Empty(UiChecks.Find(f.Engine.EventSystem));

        // With the pads invisible only the readout counts, and it has room for the full 1.5.
        // Showing them again must bring 1.25 back, so the factor has to be worked out anew and not
        // just kept from an earlier frame.
        touch.Alpha = 0f;
        f.Step();
        Assert.Equal(1.5f, canvas.ScaleFactor, 3);
        touch.Alpha = 1f;
        f.Step();
        Assert.Equal(1.25f, canvas.ScaleFactor, 2);
    }

    [Fact]
    public void Canvases_side_by_side_keep_clear_of_each_other_in_drawing_order()
    {
        Image speed = null!;
        Button pause = null!;
        Image notice = null!;
        using var f = new SceneFixture(s =>
        {
            var hud = UiFactory.Canvas(s, "Hud", 0);
            speed = UiFactory.Panel(hud.Transform, "Speed");
            // At size 1 the panel starts at x = 1030 and the pause button ends at 1018. At 1.5
            // these become 905 and 887. Had only the panel grown, it would have run over the
            // button at 962..1018.
            speed.RectTransform.Place(new Vector2(1f, 0f), new Vector2(230f, 120f), new Vector2(-20f, 20f));
            // Left of the speed panel from the same corner: it moves out of the panel's way as both grow.
            var top = UiFactory.Canvas(s, "Pause", 10);
            pause = UiFactory.Button(top.Transform, "Pause", "II");
            pause.RectTransform.Place(new Vector2(1f, 0f), new Vector2(56f, 52f), new Vector2(-262f, 20f));
            // A notice under the panel, from the middle: the panel may grow only until it reaches it.
            var note = UiFactory.Canvas(s, "Notice", 20);
            notice = UiFactory.Panel(note.Transform, "Notice");
            notice.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1200f, 40f), new Vector2(0f, -150f));
            // Hidden for the first half, because at 1.5 the panel's bottom is at 210, past the
            // notice's top at 190. The full size reached there shows that an inactive element
            // holds nothing back.
            notice.GameObject.SetActive(false);
        });
        f.Engine.EventSystem.InterfaceScale = 1.5f;
        f.Step();
        Assert.Equal(1.5f, speed.GetComponentInParent<Canvas>()!.ScaleFactor, 3);
        Assert.Equal(1.5f, pause.GetComponentInParent<Canvas>()!.ScaleFactor, 3);
        Assert.Empty(UiChecks.Find(f.Engine.EventSystem));

        // The notice spans 40..1240 × 190..230: the panel's bottom (20 + 120) s + … stops at 190, s = 190 / 140.
        notice.GameObject.SetActive(true);
        f.Step();
        Assert.Equal(190f / 140f, speed.GetComponentInParent<Canvas>()!.ScaleFactor, 2);
        Assert.True(speed.ScreenRect.YMax <= notice.ScreenRect.Y + 0.5f, $"{speed.ScreenRect} keeps clear of {notice.ScreenRect}");
        // The notice has no room left: its top is at 360 − 170 s, so any growth would lift it into
        // the panel that already ends at 190.
        Assert.Equal(1f, notice.GetComponentInParent<Canvas>()!.ScaleFactor, 3);
    }

    [Fact]
    public void A_scrolled_list_keeps_its_place_through_the_trial_layouts()
    {
        ScrollRect list = null!;
        using var f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s, "Menu");
            var card = UiFactory.Panel(c.Transform, "Card");
            card.RectTransform.Stretch(100f, 60f, 100f, 60f);
            list = UiFactory.ScrollList(card.Transform, "Lista", out var content);
            list.RectTransform.Stretch(20f, 20f, 20f, 20f);
            // Forty items of 50 make the content far taller than the card, so the list has a real
            // end to be scrolled to.
            for (int i = 0; i < 40; i++) UiFactory.Button(content.Transform, "b" + i, "Item " + i).RectTransform.SizeDelta = new Vector2(0f, 50f);
        });
        f.Engine.EventSystem.InterfaceScale = 1.5f;
        f.Step();
        list.VerticalNormalizedPosition = 1f;
        // Read before any further step, as the value to keep. A layout tried at another scale
        // changes how far the list can scroll, so an offset clamped there and not restored would
        // show as a drift.
        float bottom = list.Offset.Y;
        for (int i = 0; i < 3; i++) f.Step();
        Assert.Equal(bottom, list.Offset.Y, 2);
        // Being unchanged is not enough: the offset must also still be the end of the list as
        // finally laid out.
        Assert.Equal(list.MaxOffset.Y, list.Offset.Y, 2);
    }
}
