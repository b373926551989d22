using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Rendering;

/// <summary>
/// Drawing over the finished frame in screen pixels (origin top left, y down). Components draw into it from
/// their overlay hook; the desktop replays the commands after the scene and its image effects, under the interface.
/// </summary>
/// <remarks>The commands are cleared before every frame's overlay hooks run.</remarks>
public sealed class Overlay
{
    private readonly List<OverlayCommand> _commands = [];

    /// <summary>The screen's size in pixels this frame.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public ListView<OverlayCommand> Commands => new(_commands);

    /// <summary>A filled rectangle.</summary>
    public void DrawRect(float x, float y, float width, float height, Color color) =>
        _commands.Add(new OverlayCommand(OverlayKind.Rect, new Vector4(x, y, width, height), color, null, null));

    /// <summary>A texture stretched over a rectangle, tinted.</summary>
    public void DrawTexture(float x, float y, float width, float height, Texture texture, Color? tint = null) =>
        _commands.Add(new OverlayCommand(OverlayKind.Texture, new Vector4(x, y, width, height), tint ?? Color.White, texture, null));

    /// <summary>A texture at its own pixel size with its top-left corner at (x, y).</summary>
    public void DrawTexture(float x, float y, Texture texture) => DrawTexture(x, y, texture.Width, texture.Height, texture);

    /// <summary>One line of text with its top-left corner at (x, y); <paramref name="size"/> is the line height in pixels.</summary>
    public void DrawText(float x, float y, float size, string text, Color color) =>
        _commands.Add(new OverlayCommand(OverlayKind.Text, new Vector4(x, y, size, 0f), color, null, text));

    public void Clear() => _commands.Clear();
}

public enum OverlayKind
{
    Rect,
    Texture,
    Text,
}

/// <summary>One overlay drawing: its kind, rectangle (x, y, width, height; for text x, y, size), colour, texture and text.</summary>
public readonly record struct OverlayCommand(OverlayKind Kind, Vector4 Rect, Color Color, Texture? Texture, string? Text);
