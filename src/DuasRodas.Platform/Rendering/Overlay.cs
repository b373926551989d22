using System.Numerics;

namespace DuasRodas.Platform.Rendering;

/// <summary>Drawing over the finished frame in screen pixels (origin top left); the renderer replays the commands.</summary>
public sealed class Overlay
{
    private readonly List<OverlayCommand> _commands = [];

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public IReadOnlyList<OverlayCommand> Commands => _commands;

    /// <summary>A filled rectangle.</summary>
    public void DrawRect(float x, float y, float width, float height, Color color) =>
        _commands.Add(new OverlayCommand(OverlayKind.Rect, new Vector4(x, y, width, height), color, null, null));

    /// <summary>A texture stretched over a rectangle.</summary>
    public void DrawTexture(float x, float y, float width, float height, object texture, Color? tint = null) =>
        _commands.Add(new OverlayCommand(OverlayKind.Texture, new Vector4(x, y, width, height), tint ?? Color.White, texture, null));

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

public readonly record struct OverlayCommand(OverlayKind Kind, Vector4 Rect, Color Color, object? Texture, string? Text);
