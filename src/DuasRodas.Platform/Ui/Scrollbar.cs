using System.Numerics;

namespace DuasRodas.Platform.Ui;

/// <summary>
/// A vertical scroll bar for a <see cref="ScrollRect"/>: a track (its target graphic) with a handle as long as the part
/// of the list that shows and placed where it shows. Dragging the handle scrolls the list; pressing the track beside
/// the handle brings the handle's middle there and drags on from it. The mouse wheel over the bar scrolls the list,
/// since the bar lies inside it.
/// </summary>
/// <remarks>The layout places the handle every frame (see <see cref="PlaceHandle"/>); its own anchors are not used.</remarks>
public sealed class Scrollbar : Selectable
{
    /// <summary>The list the bar scrolls.</summary>
    public ScrollRect? Target;

    /// <summary>The part that shows where the list is.</summary>
    public Image? Handle;

    /// <summary>The shortest the handle gets, in reference pixels.</summary>
    public float MinHandleLength = 28f;

    // Where on the handle the pointer holds it, from the handle's top, while the bar is pressed; null when it is not.
    private float? _grab;

    /// <summary>The handle's share of the track (1: everything shows), from the last layout.</summary>
    public float VisibleFraction { get; private set; } = 1f;

    /// <summary>Places the handle in the track <paramref name="track"/> for the list as it is laid out now.</summary>
    internal void PlaceHandle(Rect track, float scale)
    {
        if (Handle?.GetComponent<RectTransform>() is not { } h) return;
        var (length, top) = HandleSpan(track, scale);
        h.ScreenRect = new Rect(track.X, top, track.Width, length);
        h.PlacedByGroup = true;
    }

    private (float Length, float Top) HandleSpan(Rect track, float scale)
    {
        float visible = 1f, position = 0f;
        if (Target is { } list && list.GetComponent<RectTransform>() is { } view && list.Content is { } content)
        {
            float contentHeight = content.ScreenRect.Height;
            if (contentHeight > view.ScreenRect.Height && contentHeight > 0f) visible = view.ScreenRect.Height / contentHeight;
            position = list.VerticalNormalizedPosition;
        }
        VisibleFraction = visible;
        float length = MathF.Min(track.Height, MathF.Max(MinHandleLength * scale, track.Height * visible));
        return (length, track.Y + (track.Height - length) * System.Math.Clamp(position, 0f, 1f));
    }

    protected internal override void OnDrag(Vector2 screenPoint)
    {
        if (Target is not { } list || GetComponent<RectTransform>() is not { } bar) return;
        var track = bar.ScreenRect;
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var (length, top) = HandleSpan(track, scale);
        // The first point of a press: on the handle it is held where it was taken; on the track the handle comes to it.
        _grab ??= screenPoint.Y >= top && screenPoint.Y <= top + length ? screenPoint.Y - top : length * 0.5f;
        float room = track.Height - length;
        if (room <= 0f) return;
        list.VerticalNormalizedPosition = (screenPoint.Y - _grab.Value - track.Y) / room;
    }

    protected override void OnReleased() => _grab = null;
}
