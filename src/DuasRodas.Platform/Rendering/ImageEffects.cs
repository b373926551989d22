namespace DuasRodas.Platform.Rendering;

/// <summary>
/// A component on a camera's object that post-processes the camera's finished image. Effects run in the order
/// of the object's components; each one's destination is the next one's source.
/// </summary>
/// <remarks>Called by the desktop while drawing (frame step 8), on the main thread, only when the quality level allows effects.</remarks>
public interface IImageEffect
{
    /// <summary>Whether the effect runs this frame (a switched-off component does not).</summary>
    bool IsActiveAndEnabled { get; }

    /// <summary>
    /// Turns <paramref name="source"/> into <paramref name="destination"/> with <see cref="ImageEffectContext.Blit"/>;
    /// temporary images come from and go back to the context's pool within the call.
    /// </summary>
    void OnRenderImage(RenderTexture source, RenderTexture destination, ImageEffectContext context);
}

/// <summary>What an image effect may do while the desktop draws: borrow images and draw passes.</summary>
public abstract class ImageEffectContext(RenderTexturePool pool, RenderSettings settings)
{
    /// <summary>The pool temporary images come from.</summary>
    public RenderTexturePool Pool { get; } = pool;

    /// <summary>The scene's settings (global shader textures).</summary>
    public RenderSettings Settings { get; protected set; } = settings;

    /// <summary>The screen's size in pixels.</summary>
    public int ScreenWidth { get; protected set; } = 1280;

    public int ScreenHeight { get; protected set; } = 720;

    /// <summary>Real seconds since the program started.</summary>
    public double RealtimeSinceStartup { get; protected set; }

    public RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default) =>
        Pool.Get(width, height, depthBits, format);

    public void ReleaseTemporary(RenderTexture texture) => Pool.Release(texture);

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> through pass
    /// <paramref name="pass"/> of <paramref name="material"/>'s shader (a plain copy when the material is null).
    /// The material's properties are read at the call, so later changes do not touch this draw.
    /// </summary>
    public abstract void Blit(Texture source, RenderTexture destination, Material? material = null, int pass = 0);
}
