/*
 * Checks that a scroll bar and its list stay in step in both directions. The constructor builds
 * the same list and bar for each test, and Dispose ends the fixture. Tests move one side, by
 * setting the list's position or by finger and wheel input over the bar, run a step and read the
 * other. Track and Handle are read afresh from the layout on each use, so a position needed later
 * must be stored first.
 */
using System.Numerics;
using DuasRodas.Platform.Tests.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Tests.Ui;

/// <summary>A list's scroll bar: the handle shows the part on view, a drag or a press on the track scrolls, so does the wheel.</summary>
public sealed class ScrollbarTests : IDisposable
{
    private readonly SceneFixture _f;
    private ScrollRect _list = null!;
    private Scrollbar _bar = null!;

    // A 300 × 400 list at (100, 100) with 20 items of 50 + 6 spacing: 8 + 20 × 50 + 19 × 6 + 8 = 1130 tall.
    public ScrollbarTests()
    {
        _f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s);
            _list = UiFactory.ScrollList(c.Transform, "Lista", out var content);
            _list.RectTransform.Place(Vector2.Zero, new Vector2(300f, 400f), new Vector2(100f, 100f));
            for (int i = 0; i < 20; i++) UiFactory.Button(content.Transform, "b" + i, "Item " + i).RectTransform.SizeDelta = new Vector2(0f, 50f);
            // The wider right padding keeps the items clear of the bar: they end at 400 − 24 = 376
            // and the track starts at 384.
            content.GetComponent<LayoutGroup>()!.Padding = new Vector4(8f, 8f, 24f, 8f);
            _bar = UiFactory.Scrollbar(_list);
        });
        _f.Step();
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    private Rect Track => _bar.RectTransform.ScreenRect;

    private Rect Handle => _bar.Handle!.ScreenRect;

    [Fact]
    public void The_handle_is_as_long_as_the_part_on_view_and_follows_the_list()
    {
        Assert.Equal(new Rect(384f, 104f, 12f, 392f), Track);
        // The handle takes the visible share of the track: 392 × 400 / 1130 is about 138.8, which
        // leaves about 253.2 of travel.
        Assert.Equal(392f * 400f / 1130f, Handle.Height, 1);
        Assert.Equal(Track.Y, Handle.Y, 1);
        _list.VerticalNormalizedPosition = 1f;
        _f.Step();
        Assert.Equal(Track.YMax, Handle.YMax, 1);
        Assert.Empty(UiChecks.Find(_f.Engine.EventSystem));
    }

    [Fact]
    public void Dragging_the_handle_to_the_bottom_scrolls_to_the_end_and_back_up_to_the_top()
    {
        // Stored before the drag, since Handle moves with the list. Going back to this same point
        // must return the list to the top even after the overshoot, so the drag has to follow the
        // finger's position and not a sum of clamped moves.
        var grip = Handle.Center;
        _f.Input.FingerDown(0, grip);
        _f.Step();
        _f.Input.FingerDown(0, grip + new Vector2(0f, Track.Height - Handle.Height));
        _f.Step();
        Assert.Equal(1f, _list.VerticalNormalizedPosition, 3);
        // The end is the content less the view, 1130 − 400 = 730.
        Assert.Equal(730f, _list.Offset.Y, 1);
        // Beyond the track's end the list stays at its end; back up, to the top.
        _f.Input.FingerDown(0, grip + new Vector2(0f, 500f));
        _f.Step();
        Assert.Equal(730f, _list.Offset.Y, 1);
        _f.Input.FingerDown(0, grip);
        _f.Step();
        _f.Input.FingerUp(0);
        _f.Step();
        Assert.Equal(0f, _list.Offset.Y, 1);
        Assert.Equal(Track.Y, Handle.Y, 1);
    }

    [Fact]
    public void A_press_on_the_track_brings_the_handle_there()
    {
        var middle = Track.Center;
        _f.Tap(middle);
        Assert.Equal(0.5f, _list.VerticalNormalizedPosition, 2);
        Assert.Equal(middle.Y, Handle.Center.Y, 1);
    }

    [Fact]
    public void The_wheel_over_the_bar_scrolls_the_list()
    {
        _f.Input.State.MousePosition = Track.Center;
        // A negative wheel value moves the list down, by ScrollSensitivity for each unit.
        _f.Input.State.MouseWheel = -2f;
        _f.Step();
        Assert.Equal(2f * _list.ScrollSensitivity, _list.Offset.Y, 1);
        // The wheel moves the list during the step before; one more frame lets the handle take up
        // the new offset.
        _f.Step();
        Assert.True(Handle.Y > Track.Y, "the handle moved down with the list");
    }
}
