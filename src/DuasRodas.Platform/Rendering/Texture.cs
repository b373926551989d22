namespace DuasRodas.Platform.Rendering;

/// <summary>What a texture read outside 0..1 gives.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>Any image the desktop can sample: 2D, 3D or a render target.</summary>
public abstract class Texture
{
    private TextureWrapMode _wrapMode = TextureWrapMode.Repeat;
    private FilterMode _filterMode = FilterMode.Bilinear;

    public string Name { get; set; } = "";

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            Version++;
        }
    }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            _filterMode = value;
            Version++;
        }
    }

    /// <summary>Grows whenever the pixels or sampling settings change; the desktop uploads again when it differs.</summary>
    public int Version { get; protected set; }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}×{Height}";
}
