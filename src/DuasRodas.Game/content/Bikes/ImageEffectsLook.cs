using DuasRodas.Game.bike;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Bikes;

/// <summary>
/// The riding camera's image effects: the post-processing shader (pass 0 downsample and blur, pass 1 the final
/// image), a generated warm look-up strip, and the settings the game's cameras use.
/// </summary>
public static class ImageEffectsLook
{
    private static Shader? _shader;
    private static Texture2D? _warmStrip;
    private static readonly Lock Gate = new();

    /// <summary>The shader of <see cref="efeitoscameras"/>'s material.</summary>
    public static Shader Shader
    {
        get
        {
            lock (Gate) return _shader ??= Shader.FromPasses("DuasRodas/EfeitosCamera", ImageEffectsShader.Pass0, ImageEffectsShader.Pass1);
        }
    }

    /// <summary>A 256 × 16 look-up strip with warm highlights and cool shadows.</summary>
    public static Texture2D WarmStrip
    {
        get
        {
            lock (Gate) return _warmStrip ??= LookupStrip("LUT quente", static (r, g, b) =>
            {
                float l = 0.3f * r + 0.59f * g + 0.11f * b;
                // Lift the reds in the lights, the blues in the shadows, and add a little contrast.
                float rr = r + 0.08f * l - 0.02f * (1f - l);
                float gg = g + 0.02f * l;
                float bb = b - 0.06f * l + 0.05f * (1f - l);
                return (Curve(rr), Curve(gg), Curve(bb));
            });
        }
    }

    /// <summary>A strip of 16 tiles of 16 × 16: tile z is blue z/15, x is red, and y (from the top row) is green.</summary>
    public static Texture2D LookupStrip(string name, Func<float, float, float, (float R, float G, float B)> grade)
    {
        var t = new Texture2D(256, 16, name);
        for (int z = 0; z < 16; z++)
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                {
                    var (r, g, b) = grade(x / 15f, y / 15f, z / 15f);
                    // Row 15 − y: the strip's top row is green 0.
                    t.SetPixel(16 * z + x, 15 - y, new Color(Clamp(r), Clamp(g), Clamp(b), 1f));
                }
        t.Apply();
        t.WrapMode = TextureWrapMode.Clamp;
        return t;
    }

    /// <summary>The identity strip: looking a colour up gives it back.</summary>
    public static Texture2D IdentityStrip() => LookupStrip("LUT neutra", static (r, g, b) => (r, g, b));

    /// <summary>The effects of the riding camera: a soft bloom, a light vignette and the warm look-up.</summary>
    public static efeitoscameras Create() => new()
    {
        material = new Material(Shader, "EfeitosCamera"),
        Bloom = true,
        BloomAmount = 0.6f,
        BloomDiffuse = 0.75f,
        BloomThreshold = 0.75f,
        BloomSoftness = 0.5f,
        LUT = true,
        LutAmount = 0.8f,
        SourceLut = WarmStrip,
        ImageFiltering = false,
        Contrast = 0.06f,
        Saturation = 0.08f,
        Sharpness = 0.15f,
        Vignette = true,
        VignetteAmount = 0.04f,
        VignetteSoftness = 0.25f,
    };

    private static float Curve(float v)
    {
        v = Clamp(v);
        return v * v * (3f - 2f * v) * 0.35f + v * 0.65f;
    }

    private static float Clamp(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
