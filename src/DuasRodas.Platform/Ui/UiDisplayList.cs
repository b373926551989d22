using System.Numerics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Ui;

/// <summary>What a display-list entry draws.</summary>
public enum UiCommandKind
{
    /// <summary>A plain rectangle, maybe with round corners and an outline.</summary>
    Rect,

    /// <summary>A texture or part of one (a sprite), stretched, sliced or filled.</summary>
    Image,

    /// <summary>Lines of text (see <see cref="UiDisplayList.Lines"/>).</summary>
    Text,

    /// <summary>From here on, draw only inside <see cref="UiCommand.Rect"/>.</summary>
    Clip,
}

/// <summary>One drawing of the interface, in screen pixels; the fields that matter depend on <see cref="Kind"/>.</summary>
public struct UiCommand
{
    public UiCommandKind Kind;

    /// <summary>Where it goes on the screen (for text: the label's rectangle the lines are placed in).</summary>
    public Rect Rect;

    public Color Color;

    /// <summary>The object that made it (for checks such as overlaps), null for the open dropdown list.</summary>
    public Graphic? Source;

    public float CornerRadius;
    public float OutlineWidth;
    public Color OutlineColor;

    public Texture? Texture;

    /// <summary>The part of the texture in pixels from its bottom left.</summary>
    public Rect TextureRect;

    /// <summary>Sliced borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border;

    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;

    public string? Text;
    public float FontSize;
    public bool Bold;
    public bool Shadow;
    public int FirstLine;
    public int LineCount;
}

/// <summary>
/// The interface of one frame as a flat list of drawings in order (first drawn first), built by
/// <see cref="EventSystem.BuildDisplayList"/>. The desktop paints it; tests read it.
/// </summary>
/// <remarks>Reused from frame to frame: its lists are cleared, not reallocated.</remarks>
public sealed class UiDisplayList
{
    public List<UiCommand> Commands { get; } = [];

    /// <summary>The text lines that text commands point into.</summary>
    public List<TextLine> Lines { get; } = [];

    /// <summary>The screen size it was built for.</summary>
    public Vector2 ScreenSize { get; internal set; }

    public void Clear()
    {
        Commands.Clear();
        Lines.Clear();
    }

    /// <summary>
    /// Every drawing command (clip commands left out), by index, with the clip in force where it is drawn: the
    /// screen until a clip command sets another.
    /// </summary>
    public IEnumerable<(int Index, Rect Clip)> Drawn()
    {
        var clip = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        for (int i = 0; i < Commands.Count; i++)
        {
            if (Commands[i].Kind == UiCommandKind.Clip)
                clip = Commands[i].Rect;
            else
                yield return (i, clip);
        }
    }

    /// <summary>The screen rectangle of each line of text command <paramref name="index"/>.</summary>
    public IEnumerable<Rect> LineRects(int index)
    {
        var c = Commands[index];
        for (int i = 0; i < c.LineCount; i++)
        {
            var l = Lines[c.FirstLine + i];
            yield return new Rect(c.Rect.X + l.X, c.Rect.Y + l.Y, l.Width, c.FontSize * TextLayout.LineHeight);
        }
    }
}
