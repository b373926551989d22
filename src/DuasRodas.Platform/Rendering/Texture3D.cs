namespace DuasRodas.Platform.Rendering;

/// <summary>
/// A 3D image kept as data (colour look-up tables). Element (x, y, z) is at x + width × (y + height × z).
/// </summary>
/// <remarks>
/// The desktop has no 3D textures: a shader that is given one reads a 2D strip of its slices side by side, element
/// (x, y, z) at u = (x + width × z + 0.5) / (width × depth), v = (y + 0.5) / height.
/// </remarks>
public sealed class Texture3D : Texture
{
    private readonly Color32[] _pixels;

    public Texture3D(int width, int height, int depth, string name = "")
    {
        if (width <= 0 || height <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A 3D texture needs a size, not {width}×{height}×{depth}.");
        Width = width;
        Height = height;
        Depth = depth;
        Name = name;
        _pixels = new Color32[width * height * depth];
    }

    public int Depth { get; }

    /// <summary>True once the texture was destroyed; it must not be used then.</summary>
    public bool IsDestroyed { get; private set; }

    public ReadOnlySpan<Color32> Pixels => _pixels;

    public Color32 GetPixel32(int x, int y, int z) => _pixels[x + Width * (y + Height * z)];

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} elements, got {colors.Length}.", nameof(colors));
        for (int i = 0; i < colors.Length; i++) _pixels[i] = colors[i];
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} elements, got {colors.Length}.", nameof(colors));
        colors.CopyTo(_pixels);
    }

    public void Apply() => Version++;

    /// <summary>Frees the texture at once.</summary>
    public void Destroy() => IsDestroyed = true;
}
