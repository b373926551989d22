using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Ui;

/// <summary>
/// A scrolling list: its <see cref="Content"/> moves inside its own rectangle (the viewport), which clips it.
/// Dragged by a finger, scrolled by the mouse wheel over it.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    /// <summary>The element that moves (usually with a vertical <see cref="LayoutGroup"/> that fits its height).</summary>
    public RectTransform? Content;

    public bool Vertical = true;

    public bool Horizontal;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float ScrollSensitivity = 40f;

    /// <summary>How far the content is moved, in reference pixels (positive: scrolled down or right).</summary>
    [NonCopied]
    public Vector2 Offset;

    /// <summary>The furthest it can scroll, from the last layout, in reference pixels.</summary>
    [NonCopied]
    public Vector2 MaxOffset;

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset.Y > 0f ? Offset.Y / MaxOffset.Y : 0f;
        set => Offset = Offset with { Y = System.Math.Clamp(value, 0f, 1f) * MaxOffset.Y };
    }

    /// <summary>Moves the content by a distance in reference pixels (clamped).</summary>
    public void ScrollBy(Vector2 delta)
    {
        var o = Offset;
        if (Vertical) o.Y += delta.Y;
        if (Horizontal) o.X += delta.X;
        Offset = Vector2.Clamp(o, Vector2.Zero, Vector2.Max(Vector2.Zero, MaxOffset));
    }
}

/// <summary>Which way a layout group stacks its children.</summary>
public enum LayoutDirection
{
    Vertical,
    Horizontal,
}

/// <summary>
/// Stacks the active children one after another (in sibling order) from the top or the left, each keeping its
/// own size along the stacking axis and filling the group across it.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutDirection Direction = LayoutDirection.Vertical;

    /// <summary>Reference pixels between children.</summary>
    public float Spacing = 8f;

    /// <summary>Inner margins in reference pixels: left, top, right, bottom.</summary>
    public Vector4 Padding;

    /// <summary>Grows or shrinks the group along its axis to hold its children (scroll content).</summary>
    public bool FitContent;

    /// <summary>Children fill the group across its axis (else they keep their own size, at the start).</summary>
    public bool FillAcross = true;
}
