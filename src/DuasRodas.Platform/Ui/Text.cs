using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Ui;

/// <summary>A label: text in its rectangle, wrapped at its width and placed by its alignment.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    /// <summary>The text shown; every Portuguese character draws ("ç ã õ á é í ó ú â ê ô à —").</summary>
    public string Value = "";

    /// <summary>The font size (letter height) in reference pixels.</summary>
    public float FontSize = 24f;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    public bool Bold;

    /// <summary>Breaks lines that are wider than the rectangle.</summary>
    public bool WordWrap = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool BestFit;

    public float MinFontSize = 10f;

    /// <summary>A dark copy drawn one pixel down and right, for reading over the 3D view.</summary>
    public bool Shadow;
}
