/*
 * Picks a regular and a bold font file, loads both into glyph atlases, and draws and measures
 * interface text with them. Draw turns UTF-16 text into codepoints for raylib, while Measure adds
 * up the same advances and spacing, so layout and drawing must change together. Both go through a
 * Face, which holds the font, its cached advances and whether it must be unloaded. The constructor
 * needs raylib's window open, since loading a font uploads a texture.
 */
using System.Numerics;
using DuasRodas.Platform.Ui;
using Raylib_cs;

namespace DuasRodas.Desktop.Render;

/// <summary>
/// The interface fonts (regular and bold) loaded at run time from a TrueType file with every character the game
/// writes (Latin-1, the Portuguese accents, dashes, quotes, arrows), and a measurer that agrees with the drawing.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Pixel height the glyphs are rasterised at; other sizes scale the atlas, so text of size 16
    /// is drawn at a quarter.
    /// </summary>
    public const int BaseSize = 64;

    /// <summary>
    /// Tried in order, and the first file that exists wins.
    /// </summary>
    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private readonly Face _regular;
    private readonly Face _bold;
    /// <summary>
    /// Scratch space reused by each Draw call, so drawing text does not allocate once it has grown
    /// enough.
    /// </summary>
    private int[] _codepoints = new int[256];

    public FontSet(Action<string> warn)
    {
        int[] cps = Codepoints();
        string? env = Environment.GetEnvironmentVariable("DUASRODAS_FONT");
        // DUASRODAS_FONT replaces the regular face only; bold still comes from its own list and
        // falls back to the regular file when none of those exist.
        string? regular = env is { Length: > 0 } && File.Exists(env) ? env : RegularPaths.FirstOrDefault(File.Exists);
        string? bold = BoldPaths.FirstOrDefault(File.Exists) ?? regular;
        if (regular is null)
        {
            warn("no TrueType font found (install fonts-dejavu-core, or set DUASRODAS_FONT): accents will not show");
            // raylib owns its built-in font, so the face is marked as not owned and Dispose leaves
            // it loaded.
            _regular = new Face(Raylib.GetFontDefault(), owned: false);
            _bold = _regular;
            Path = null;
            return;
        }
        Path = regular;
        _regular = Load(regular, cps);
        // The same file means the same Face, so the atlas is loaded once; Dispose compares
        // references to avoid unloading it twice.
        _bold = bold == regular ? _regular : Load(bold!, cps);
    }

    /// <summary>The regular font's file, or null when raylib's own font stands in.</summary>
    public string? Path { get; }

    private static Face Load(string path, int[] cps)
    {
        // Only the listed characters get a glyph; raylib draws others with its fallback glyph, so
        // a new symbol in the game's texts must be added to Codepoints.
        var font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new Face(font, owned: true);
    }

    /// <summary>Every character the game may write.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Each char is cast on its own, so this string can only hold characters that fit one
        // UTF-16 unit. Distinct removes those the Latin-1 loop already gave, such as · (183) and °
        // (176).
        list.AddRange("ŒœŠšŸŽž€–—‘’‚“”„•…‹›™←↑→↓▲▶▼◀✓✔✕✗★☆♪·°".Select(ch => (int)ch));
        return [.. list.Distinct()];
    }

    public float Measure(ReadOnlySpan<char> text, float size, bool bold) => (bold ? _bold : _regular).Measure(text, size);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, bool bold, Color color)
    {
        if (text.IsEmpty) return;
        // Each char yields at most one codepoint, so the text's length is always room enough.
        if (_codepoints.Length < text.Length) _codepoints = new int[text.Length * 2];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length)
            {
                // A surrogate pair takes two chars but gives one codepoint, so n can end below the
                // text's length.
                _codepoints[n++] = char.ConvertToUtf32(c, text[++i]);
                continue;
            }
            _codepoints[n++] = c;
        }
        var face = bold ? _bold : _regular;
        fixed (int* p = _codepoints) Raylib.DrawTextCodepoints(face.Font, p, n, position, size, face.Spacing(size), color);
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
    }

    private sealed class Face(Font font, bool owned) : IDisposable
    {
        private readonly Dictionary<int, float> _advance = [];

        public Font Font { get; } = font;

        /// <summary>
        /// Loaded fonts carry their gaps in the glyph advances. The built-in font needs a tenth of
        /// the size added, as raylib's own DrawText does: 2 pixels at size 20.
        /// </summary>
        public float Spacing(float size) => owned ? 0f : size / 10f;

        public float Measure(ReadOnlySpan<char> text, float size)
        {
            // With a base size of 64, an advance of 32 measures 32 × 0.25 = 8 at size 16.
            float scale = size / Font.BaseSize;
            float w = 0f;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
                w += Advance(cp) * scale;
                // Spacing goes between characters and not after the last one; a closing surrogate
                // pair has already moved i to the end.
                if (i < text.Length - 1) w += Spacing(size);
            }
            return w;
        }

        private float Advance(int cp)
        {
            if (_advance.TryGetValue(cp, out float a)) return a;
            int index = Raylib.GetGlyphIndex(Font, cp);
            var g = Font.Glyphs[index];
            // raylib's drawing also falls back to the glyph's rectangle width when the advance is
            // 0, as in its built-in font.
            a = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width;
            _advance[cp] = a;
            return a;
        }

        public void Dispose()
        {
            if (owned) Raylib.UnloadFont(Font);
        }
    }
}
