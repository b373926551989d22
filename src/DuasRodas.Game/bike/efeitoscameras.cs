using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.bike;

/// <summary>
/// Full-screen image effects on a camera's finished image: blur or bloom from a chain of downsampled copies,
/// a colour look-up table, colour filtering with sharpening, chromatic aberration with glitch, lens distortion
/// and a vignette, all drawn by pass 1 of one material.
/// </summary>
public sealed partial class efeitoscameras : Behaviour, IImageEffect
{
    public bool Blur;
    public float BlurAmount = 1f;
    public Texture2D? BlurMask;
    public bool Bloom;
    public Color BloomColor = new(1f, 1f, 1f, 1f);
    public float BloomAmount = 1f;
    public float BloomDiffuse = 1f;
    public float BloomThreshold;
    public float BloomSoftness;
    public bool LUT;
    public float LutAmount;
    public Texture2D? SourceLut;
    public bool ImageFiltering;
    public Color Color = new(1f, 1f, 1f, 1f);
    public float Contrast;
    public float Brightness;
    public float Saturation;
    public float Exposure;
    public float Gamma;
    public float Sharpness;
    public bool ChromaticAberration;
    public float Offset;
    public float FishEyeDistortion;
    public float GlitchAmount;
    public bool Distortion;
    public float LensDistortion;
    public bool Vignette;
    public Color VignetteColor = new(0f, 0f, 0f, 1f);
    public float VignetteAmount;
    public float VignetteSoftness = 0.0001f;
    public Material? material;
    public Texture2D? previous;
    public Texture3D? converted3D;
    public float t;
    public float a;
    public float knee;
    public int numberOfPasses = 3;

    internal const string BlurTex = "_BlurTex";
    internal const string MaskTex = "_MaskTex";
    internal const string BlurAmountId = "_BlurAmount";
    internal const string BloomColorId = "_BloomColor";
    internal const string BloomDiffuseId = "_BloomDiffuse";
    internal const string BloomDataId = "_BloomData";
    internal const string LutTex = "_LutTex";
    internal const string LutAmountId = "_LutAmount";
    internal const string ColorId = "_Color";
    internal const string ContrastId = "_Contrast";
    internal const string BrightnessId = "_Brightness";
    internal const string SaturationId = "_Saturation";
    internal const string CentralFactorId = "_CentralFactor";
    internal const string SideFactorId = "_SideFactor";
    internal const string OffsetId = "_Offset";
    internal const string FishEyeId = "_FishEye";
    internal const string LensDistortionId = "_LensDistortion";
    internal const string VignetteColorId = "_VignetteColor";
    internal const string VignetteAmountId = "_VignetteAmount";
    internal const string VignetteSoftnessId = "_VignetteSoftness";

    protected override void Start() =>
        Scene!.RenderSettings.SetGlobalTexture(MaskTex, BlurMask ?? Texture2D.White);

    protected override void Update()
    {
        if (SourceLut == previous) return;
        previous = SourceLut;
        Convert(SourceLut);
    }

    protected override void OnDestroy()
    {
        converted3D?.Destroy();
        converted3D = null;
    }

    /// <summary>
    /// Turns a 256 × 16 look-up strip (16 tiles of 16 × 16 side by side) into a 16³ texture: tile z is depth
    /// slice z, and the strip's rows are taken top row first.
    /// </summary>
    internal void Convert(Texture2D? strip)
    {
        if (strip is null) return;
        if (strip.Width != 256 || strip.Height != 16)
        {
            // A strip of another size has no tile layout to read; the look-up goes off, never a crash.
            Engine.Log.Warning($"A tabela de cores precisa ter 256 × 16 pixels; '{strip.Name}' tem {strip.Width} × {strip.Height}.");
            converted3D?.Destroy();
            converted3D = null;
            return;
        }
        var pixels = strip.GetPixels();
        var colors = new Color[pixels.Length];
        for (int x = 0; x < 16; x++)
            for (int y = 0; y < 16; y++)
                for (int z = 0; z < 16; z++)
                    colors[x + 16 * y + 256 * z] = pixels[(16 * z + x) + 256 * (15 - y)];
        converted3D?.Destroy();
        var tex = new Texture3D(16, 16, 16, "LUT 3D");
        tex.SetPixels(colors);
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        converted3D = tex;
    }

    /// <summary>The downsample count for an amount <paramref name="s"/>, and the value the blur pass reads for the last step.</summary>
    internal static (int Passes, float Value) PassesFor(float s)
    {
        int c = (int)MathF.Ceiling(4f * s);
        int passes = c >= 2 ? c : 1;
        float value = 4f * s;
        if (c > 1) value = 0.5f + (4f * s - MathF.Floor(4f * s - 0.001f)) * 0.5f;
        return (passes, value);
    }
}
