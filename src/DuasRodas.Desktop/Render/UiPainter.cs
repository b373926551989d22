/*
 * Turns two kinds of command list into raylib draw calls, in list order, so later commands cover
 * earlier ones. Draw handles the interface's display list and passes rectangles and images to
 * helpers, while text goes to the font set line by line; DrawOverlay handles the simpler overlay
 * commands. Textures come from the GPU resources, and both paths must turn render textures over,
 * because their rows are stored bottom first.
 */
using System.Numerics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;
using Raylib_cs;
using PColor = DuasRodas.Platform.Rendering.Color;
using PTexture2D = DuasRodas.Platform.Rendering.Texture2D;
using RColor = Raylib_cs.Color;
using UiRect = DuasRodas.Platform.Ui.Rect;

using RTexture = Raylib_cs.Texture2D;
namespace DuasRodas.Desktop.Render;

/// <summary>Paints the interface's display list and the overlay's commands in screen pixels.</summary>
internal sealed class UiPainter(FontSet fonts, GpuResources gpu)
{
    public void Draw(UiDisplayList list)
    {
        bool clipping = false;
        var screen = new UiRect(0, 0, list.ScreenSize.X, list.ScreenSize.Y);
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case UiCommandKind.Clip:
                    // The open scissor area is ended before the next begins, since a clip command
                    // replaces the previous one and does not nest in it. A clip equal to the whole
                    // screen means no clipping, so no scissor is opened for it.
                    if (clipping) Raylib.EndScissorMode();
                    clipping = c.Rect != screen;
                    if (clipping) Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)MathF.Ceiling(c.Rect.Width), (int)MathF.Ceiling(c.Rect.Height));
                    break;
                case UiCommandKind.Rect:
                    DrawRect(c.Rect, c.Color, c.CornerRadius, c.OutlineWidth, c.OutlineColor);
                    break;
                case UiCommandKind.Image:
                    DrawImage(c);
                    break;
                case UiCommandKind.Text:
                    var color = RaylibRenderer.ToRaylib(c.Color);
                    // The shadow's alpha follows the text's, so both fade together: text at 0.5
                    // gets a shadow alpha of 80 out of 255.
                    var shadow = new RColor(0, 0, 0, (int)(160 * c.Color.A));
                    for (int l = 0; l < c.LineCount; l++)
                    {
                        var line = list.Lines[c.FirstLine + l];
                        // Rounded to whole pixels so that glyphs are not smeared between two; the
                        // line sits a tenth of the font size lower than its layout position.
                        var at = new Vector2(MathF.Round(c.Rect.X + line.X), MathF.Round(c.Rect.Y + line.Y + c.FontSize * 0.1f));
                        var span = c.Text.AsSpan(line.Start, line.Length);
                        // The shadow is drawn first, to lie under the text. Its offset grows with
                        // the font: 2 pixels at size 28, and never under 1.
                        if (c.Shadow) fonts.Draw(span, at + new Vector2(MathF.Max(1f, c.FontSize / 14f)), c.FontSize, c.Bold, shadow);
                        fonts.Draw(span, at, c.FontSize, c.Bold, color);
                    }
                    break;
            }
        }
        // A clip still open at the end of the list would otherwise cut whatever is drawn next.
        if (clipping) Raylib.EndScissorMode();
    }

    private static void DrawRect(UiRect r, PColor color, float radius, float outline, PColor outlineColor)
    {
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float min = MathF.Min(r.Width, r.Height);
        // Empty rectangles stop here, which also keeps the division below from dividing by zero.
        if (min <= 0f) return;
        // raylib wants roundness as a share of half the shorter side, not pixels: a radius of 10
        // on a 100 by 40 rectangle gives 20 / 40 = 0.5. Larger radii stop at 1, where the short
        // ends are half circles.
        float roundness = radius > 0f ? Math.Clamp(radius * 2f / min, 0f, 1f) : 0f;
        if (color.A > 0f)
        {
            if (roundness > 0f) Raylib.DrawRectangleRounded(rec, roundness, 8, RaylibRenderer.ToRaylib(color));
            else Raylib.DrawRectangleRec(rec, RaylibRenderer.ToRaylib(color));
        }
        if (outline > 0f && outlineColor.A > 0f)
        {
            if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(rec, roundness, 8, outline, RaylibRenderer.ToRaylib(outlineColor));
            else Raylib.DrawRectangleLinesEx(rec, outline, RaylibRenderer.ToRaylib(outlineColor));
        }
    }

    private void DrawImage(in UiCommand c)
    {
        var tex = gpu.Texture(c.Texture!);
        var tint = RaylibRenderer.ToRaylib(c.Color);
        var r = c.Rect;
        var src = c.TextureRect;
        bool flipped = c.Texture is RenderTexture;
        // Our texture rectangles count from the bottom; the uploaded pixels run from the top.
        float top = flipped ? src.Y : c.Texture!.Height - src.Y - src.Height;
        // For an ordinary texture 256 high, a rectangle at Y 0 with height 64 starts at row 192
        // from the top. A render texture keeps its Y, and the negative height makes raylib turn it
        // over.
        var source = new Rectangle(src.X, top, src.Width, flipped ? -src.Height : src.Height);
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (c.ImageType == ImageType.Filled)
        {
            float f = c.FillAmount;
            if (c.FillMethod == FillMethod.Horizontal)
            {
                source.Width *= f;
                dest.Width *= f;
            }
            else
            {
                // Other fill methods keep the lower part. With a fill of 0.25, a target 100 high
                // moves down by 75 and keeps 25. The source start moves by the same share, except
                // for a flipped source, whose Y already marks the bottom edge.
                float cut = 1f - f;
                if (!flipped) source.Y += source.Height * cut;
                source.Height *= f;
                dest.Y += dest.Height * cut;
                dest.Height *= f;
            }
        }
        // Nine-patch drawing keeps the corners at their own size and stretches the rest. Sliced
        // images without a border, and render textures, are stretched whole instead.
        if (c.ImageType == ImageType.Sliced && c.Border != Vector4.Zero && !flipped)
        {
            var info = new NPatchInfo
            {
                Source = source,
                Left = (int)c.Border.X,
                Bottom = (int)c.Border.Y,
                Right = (int)c.Border.Z,
                Top = (int)c.Border.W,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex, info, dest, Vector2.Zero, 0f, tint);
            return;
        }
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Z and W are width and height for rectangles and textures, but for text Z is the line height,
    /// from which the font size is derived. Texture and text commands whose content is null match
    /// no case and are skipped.
    /// </summary>
    public void DrawOverlay(Overlay overlay)
    {
        foreach (var cmd in overlay.Commands)
        {
            var r = cmd.Rect;
            switch (cmd.Kind)
            {
                case OverlayKind.Rect:
                    Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Z, r.W), RaylibRenderer.ToRaylib(cmd.Color));
                    break;
                case OverlayKind.Texture when cmd.Texture is { } t:
                    var tex = gpu.Texture(t);
                    bool flipped = t is RenderTexture;
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, flipped ? -tex.Height : tex.Height),
                        new Rectangle(r.X, r.Y, r.Z, r.W), Vector2.Zero, 0f, RaylibRenderer.ToRaylib(cmd.Color));
                    break;
                case OverlayKind.Text when cmd.Text is { } text:
                    fonts.Draw(text, new Vector2(r.X, r.Y), r.Z / TextLayout.LineHeight, false, RaylibRenderer.ToRaylib(cmd.Color));
                    break;
            }
        }
    }

    /// <summary>The texture a sprite or picture shows (for callers outside the display list).</summary>
    public RTexture TextureOf(PTexture2D t) => gpu.Texture(t);
}
