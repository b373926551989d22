using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Ui;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: corners kept, edges and middle stretched (by the sprite's borders).</summary>
    Sliced,

    /// <summary>Only a part shown, by <see cref="Image.FillAmount"/>, from the left or the bottom.</summary>
    Filled,
}

/// <summary>Which way a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A picture (a sprite or a texture) or, with neither, a plain rectangle with optional round corners.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    /// <summary>A whole texture to show when there is no sprite (a render target, a colour picker wheel).</summary>
    public Texture? Texture;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>0..1: how much of a filled image shows.</summary>
    public float FillAmount = 1f;

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Rounds the corners of a plain rectangle, in reference pixels.</summary>
    public float CornerRadius;

    /// <summary>An outline around a plain rectangle, in reference pixels (0: none).</summary>
    public float OutlineWidth;

    public Color OutlineColor = new(0f, 0f, 0f, 0.6f);
}
