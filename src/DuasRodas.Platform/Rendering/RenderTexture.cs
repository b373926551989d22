namespace DuasRodas.Platform.Rendering;

/// <summary>The pixel layout of a render target.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits a channel, red, green, blue, opacity.</summary>
    Default,

    /// <summary>Floating-point channels (kept as <see cref="Default"/> where the device has none).</summary>
    DefaultHdr,
}

/// <summary>An image the desktop draws into: a camera's finished frame or a step of an image effect.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
        DepthBits = depthBits;
        Format = format;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>0 for no depth buffer, else its bits.</summary>
    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>True while the pool has lent it out.</summary>
    public bool IsLent { get; internal set; }

    internal int LastUsedFrame;
}

/// <summary>
/// Temporary render targets lent out and taken back within a frame, so image effects allocate nothing once warm.
/// </summary>
public sealed class RenderTexturePool
{
    private readonly List<RenderTexture> _free = [];
    private int _frame;

    /// <summary>How many frames an unused target is kept before it is dropped.</summary>
    public int KeepFrames { get; set; } = 60;

    /// <summary>Targets made so far (a warm pool stops making them).</summary>
    public int Created { get; private set; }

    /// <summary>Lent out now.</summary>
    public int Lent { get; private set; }

    public int FreeCount => _free.Count;

    /// <summary>Raised when a target is dropped, so its device memory can go.</summary>
    public event Action<RenderTexture>? Dropped;

    /// <summary>A target of this size and layout: a free one when there is one, else a new one.</summary>
    public RenderTexture Get(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        for (int i = 0; i < _free.Count; i++)
        {
            var t = _free[i];
            if (t.Width == width && t.Height == height && t.DepthBits == depthBits && t.Format == format)
            {
                _free.RemoveAt(i);
                return Lend(t);
            }
        }
        Created++;
        return Lend(new RenderTexture(width, height, depthBits, format) { Name = $"temporary {width}×{height}" });
    }

    private RenderTexture Lend(RenderTexture t)
    {
        t.IsLent = true;
        Lent++;
        return t;
    }

    /// <summary>Takes a target back.</summary>
    public void Release(RenderTexture texture)
    {
        if (!texture.IsLent) return;
        texture.IsLent = false;
        texture.LastUsedFrame = _frame;
        Lent--;
        _free.Add(texture);
    }

    /// <summary>Ends a frame: drops targets unused for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].LastUsedFrame <= KeepFrames) continue;
            var t = _free[i];
            _free.RemoveAt(i);
            Dropped?.Invoke(t);
        }
    }
}
