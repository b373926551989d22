namespace DuasRodas.Platform.Rendering;

/// <summary>
/// A 2D image in memory. Pixel (0, 0) is the bottom left; <see cref="GetPixels"/> gives rows from the bottom up.
/// </summary>
/// <remarks>Changes reach the screen after <see cref="Apply"/>.</remarks>
public sealed class Texture2D : Texture
{
    private static Texture2D? _white;
    private static Texture2D? _black;
    private readonly Color32[] _pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a size, not {width}×{height}.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
    }

    /// <summary>The engine's plain white 4 × 4 texture (shared: do not change it).</summary>
    public static Texture2D White => _white ??= Filled(4, 4, new Color32(255, 255, 255), "white");

    /// <summary>The engine's plain black 4 × 4 texture (shared: do not change it).</summary>
    public static Texture2D Black => _black ??= Filled(4, 4, new Color32(0, 0, 0), "black");

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Filled(int width, int height, Color32 color, string name = "")
    {
        var t = new Texture2D(width, height, name);
        Array.Fill(t._pixels, color);
        t.Apply();
        return t;
    }

    /// <summary>The pixels, rows from the bottom up; changing them needs <see cref="Apply"/>.</summary>
    public Span<Color32> Pixels => _pixels;

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    public void SetPixel32(int x, int y, Color32 color) => _pixels[Index(x, y)] = color;

    /// <summary>A copy of every pixel as floats, rows from the bottom up.</summary>
    public Color[] GetPixels()
    {
        var a = new Color[_pixels.Length];
        for (int i = 0; i < a.Length; i++) a[i] = _pixels[i];
        return a;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {colors.Length}.", nameof(colors));
        for (int i = 0; i < colors.Length; i++) _pixels[i] = colors[i];
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {colors.Length}.", nameof(colors));
        colors.CopyTo(_pixels);
    }

    /// <summary>Says the pixels are final for now; the desktop uploads them before the next draw.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}×{Height}.");
        return y * Width + x;
    }
}
