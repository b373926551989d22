using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Ui;

/// <summary>
/// Where an interface element sits inside its parent's rectangle: anchors, a pivot, an offset and a size.
/// </summary>
/// <remarks>
/// Anchors and the pivot are fractions of the parent's rectangle with (0, 0) at its top left and (1, 1) at its
/// bottom right. <see cref="AnchoredPosition"/> and <see cref="SizeDelta"/> are in reference pixels (the canvas's
/// 1280 × 720 reference) and scale with the screen. With both anchors equal the element has the size
/// <see cref="SizeDelta"/> and its pivot sits <see cref="AnchoredPosition"/> from the anchor point; with anchors
/// apart it stretches, and <see cref="SizeDelta"/> is what it adds to the anchored area.
/// <see cref="ScreenRect"/> is worked out by the canvas's layout pass.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle on the screen in pixels, from the last layout pass.</summary>
    [NonCopied]
    public Rect ScreenRect;

    /// <summary>Set by a layout group on its children: the group places them, their anchors are ignored.</summary>
    [NonCopied]
    internal bool PlacedByGroup;

    /// <summary>Works out <see cref="ScreenRect"/> in a parent rectangle at a scale (screen pixels per reference pixel).</summary>
    public Rect Compute(Rect parent, float scale, Vector2 offset = default)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X * scale, h = ay1 - ay0 + SizeDelta.Y * scale;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * scale + offset.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * scale + offset.Y;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, MathF.Max(0f, w), MathF.Max(0f, h));
    }

    // ---- placing helpers ----

    /// <summary>Fills the parent, inset by margins in reference pixels.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>
    /// A fixed size, with its pivot at the same fraction of itself as the anchor is of the parent, moved by an
    /// offset: <c>Place(new(1, 0), new(200, 60), new(-20, 20))</c> keeps a 200 × 60 element 20 pixels in from the top right.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>A strip across the parent's width, <paramref name="top"/> reference pixels from its top, <paramref name="height"/> high.</summary>
    public RectTransform TopRow(float top, float height, float left = 0f, float right = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1f, 0f);
        Pivot = new Vector2(0.5f, 0f);
        SizeDelta = new Vector2(-(left + right), height);
        AnchoredPosition = new Vector2((left - right) * 0.5f, top);
        return this;
    }

    /// <summary>The area between two anchor fractions of the parent, inset by margins in reference pixels.</summary>
    public RectTransform Anchors(Vector2 min, Vector2 max, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = min;
        AnchorMax = max;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }
}
