using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Ui;

/// <summary>
/// The root of an interface drawn over the screen. Its elements are laid out from a reference resolution
/// (1280 × 720) and scaled to the screen.
/// </summary>
/// <remarks>
/// The scale is (w/rw)^(1−m) × (h/rh)^m for a screen w × h, reference rw × rh and <see cref="MatchWidthOrHeight"/> m,
/// so a 1920 × 1080 screen shows the same layout as 1280 × 720, 1.5 times bigger. Canvases draw in order of
/// <see cref="SortOrder"/> (lowest first) and are hit first from the highest. While switched on a canvas is in its
/// scene's <c>Registry&lt;Canvas&gt;()</c>.
/// </remarks>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the width, 1 with the height, between them a mix.</summary>
    public float MatchWidthOrHeight = 0.5f;

    public int SortOrder;

    /// <summary>Screen pixels per reference pixel, from the last layout.</summary>
    [NonCopied]
    public float ScaleFactor = 1f;

    /// <summary>The screen rectangle the canvas covers, from the last layout.</summary>
    [NonCopied]
    public Rect ScreenRect = new(0, 0, 1280, 720);

    /// <summary>The scale for a screen size.</summary>
    public float ScaleFor(float width, float height)
    {
        float lw = MathF.Log2(MathF.Max(1f, width) / ReferenceResolution.X);
        float lh = MathF.Log2(MathF.Max(1f, height) / ReferenceResolution.Y);
        float m = System.Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    protected internal override void OnEnable()
    {
        if (Scene is not { } scene) return;
        scene.Registry<Canvas>().Add(this);
        _ = scene.Engine.EventSystem;
    }

    protected internal override void OnDisable() => Scene?.Registry<Canvas>().Remove(this);
}

/// <summary>Fades and switches off a part of the interface as a whole.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the opacity of everything below.</summary>
    public float Alpha = 1f;

    /// <summary>False: the controls below take no input.</summary>
    public bool Interactable = true;

    /// <summary>False: the elements below are not hit (touches go through them).</summary>
    public bool BlocksRaycasts = true;
}
