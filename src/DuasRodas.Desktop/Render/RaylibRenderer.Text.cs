/*
 * Lays out each Text3D in font pixels and places the result in the world with one matrix per text.
 * DrawTexts measures the block, shifts it by its anchor, scales it to CharacterSize and draws its
 * lines with the same FontSet the interface uses.
 */
using System.Numerics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;
using Raylib_cs;
using PCamera = DuasRodas.Platform.Rendering.Camera;

namespace DuasRodas.Desktop.Render;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Scratch list, refilled for each text.
    /// </summary>
    private readonly List<TextLine> _lines3D = [];

    /// <summary>Draws the scene's 3D texts in the camera's view (immediate quads through rlgl, depth tested).</summary>
    private void DrawTexts(Platform.Scenes.Scene scene, PCamera cam)
    {
        var texts = scene.Registry<Text3D>().Items;
        if (texts.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // The negative Y scale below reverses the winding, so culling must be off.
        Rlgl.DisableBackfaceCulling();
        float size = FontSet.BaseSize;
        foreach (var t in texts)
        {
            if (t.Text.Length == 0) continue;
            _lines3D.Clear();
            float blockH = TextLayout.Layout(t.Text, size, 1e6f, 0f, TextAnchor.UpperLeft, false, false, _fonts, _lines3D);
            float blockW = 0f;
            foreach (var l in _lines3D) blockW = MathF.Max(blockW, l.Width);
            // Anchors count row by row in a 3 × 3 grid: value 5 gives column 2, row 1, so a 200 ×
            // 80 block moves by (-200, -40).
            int col = (int)t.Anchor % 3, row = (int)t.Anchor / 3;
            float ox = col switch { 0 => 0f, 1 => -blockW * 0.5f, _ => -blockW };
            float oy = row switch { 0 => 0f, 1 => -blockH * 0.5f, _ => -blockH };
            var pos = t.Transform.Position;
            // Forward points away from the camera, which makes +X run to the viewer's right and
            // the text readable.
            var rot = t.FaceCamera ? Platform.Objects.Transform.LookRotation(pos - cam.Transform.Position) : t.Transform.Rotation;
            // Scales one line's height in pixels to CharacterSize world units.
            float s = t.CharacterSize / (size * TextLayout.LineHeight);
            // Text pixels run right and down; in the world they run along +X and −Y of the object.
            var m = Matrix4x4.CreateTranslation(ox, oy, 0f) * Matrix4x4.CreateScale(s, -s, s) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
            var color = ToRaylib(t.Color);
            foreach (var l in _lines3D) _fonts.Draw(t.Text.AsSpan(l.Start, l.Length), new Vector2(l.X, l.Y + size * 0.1f), size, false, color);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
        Rlgl.EnableBackfaceCulling();
    }
}
