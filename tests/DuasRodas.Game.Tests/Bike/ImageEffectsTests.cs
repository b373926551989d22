/*
 * Checks the camera's image effects by what they ask to be drawn, not by pixels: the draws of
 * efeitoscameras, the shader keywords and values it sets, and the cube it makes from a colour
 * strip. Effects puts the component on a camera in a loaded scene and runs one step; a test then
 * calls OnRenderImage itself with a Recorder, which lists draws instead of making them, and reads
 * the material. The material keeps its state between calls, so a test that changes a setting must
 * render again before it reads the result.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.Bike;

public sealed class ImageEffectsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the engine and its log start
    /// fresh and counts such as LogCount cover one case only.
    /// </summary>
    private readonly BikeTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Records every draw: source size, destination size and pass.</summary>
    private sealed class Recorder : ImageEffectContext
    {
        /// <summary>
        /// Brings its own texture pool, so the Lent and Created counts that the tests read come
        /// from this recorder's frames alone.
        /// </summary>
        public Recorder(int w, int h) : base(new RenderTexturePool(), new RenderSettings())
        {
            ScreenWidth = w;
            ScreenHeight = h;
        }

        public List<(int SrcW, int DstW, int DstH, int Pass)> Draws { get; } = [];

        /// <summary>
        /// Copies the sizes at the moment of the call, because a pooled destination may be handed
        /// back and lent again before the test looks at the list. The source's height is not kept.
        /// </summary>
        public override void Blit(Texture source, RenderTexture destination, Material? material = null, int pass = 0) =>
            Draws.Add((source.Width, destination.Width, destination.Height, pass));
    }

    /// <summary>
    /// Builds the component under test. The settings are applied before it joins the scene, so its
    /// first step already sees them; the strip tests rely on this to find converted3D filled in
    /// when Effects returns.
    /// </summary>
    private efeitoscameras Effects(Action<efeitoscameras>? configure = null)
    {
        efeitoscameras? fx = null;
        _t.Load(scene =>
        {
            var cam = scene.CreateObject("Camera");
            fx = new efeitoscameras { material = new Material(ImageEffectsLook.Shader) };
            configure?.Invoke(fx);
            cam.AddComponent(fx);
        });
        _t.Step(1);
        return fx!;
    }

    private static (RenderTexture Src, RenderTexture Dst) Images() => (new RenderTexture(1280, 720), new RenderTexture(1280, 720));

    [Theory]
    [InlineData(0.25f, 1, 1f)]
    [InlineData(0.3f, 2, 0.6f)]
    [InlineData(0.5f, 2, 1f)]
    [InlineData(0.6f, 3, 0.7f)]
    [InlineData(1f, 4, 1f)]
    [InlineData(1.1f, 5, 0.7f)]
    [InlineData(0.1f, 1, 0.4f)]
    public void The_amount_sets_the_pass_count_and_the_last_pass_value(float amount, int passes, float value)
    {
        // In these rows a pass covers 0.25 of the amount, rounded up, and the value tells how far
        // the last pass is used. For 0.6 that is 2.4, so 3 passes; the remaining 0.4 gives 0.5 +
        // 0.4 / 2 = 0.7. With a single pass the share is taken as it is: 0.1 / 0.25 = 0.4.
        var (n, v) = efeitoscameras.PassesFor(amount);
        Assert.Equal(passes, n);
        Assert.Equal(value, v, 3);
    }

    [Theory]
    [InlineData(0.25f, new[] { 640 }, new[] { 640 })]
    [InlineData(0.3f, new[] { 320, 640 }, new[] { 320, 640 })]
    [InlineData(0.6f, new[] { 320, 160, 320 }, new[] { 320, 160, 320 })]
    [InlineData(1f, new[] { 320, 160, 80, 160, 320 }, new[] { 320, 160, 80, 160, 320 })]
    public void The_downsample_chain_draws_pass_0_at_the_given_sizes(float amount, int[] widths, int[] _)
    {
        var fx = Effects(f =>
        {
            f.Blur = true;
            f.BlurAmount = amount;
        });
        var rec = new Recorder(1280, 720);
        var (src, dst) = Images();
        fx.OnRenderImage(src, dst, rec);
        // Pass 0 marks the chain's draws, which leaves out the closing draw to the screen image.
        // For an amount of 0.6 the widths go down from 320 to 160 and back up to 320.
        var chain = rec.Draws.Where(d => d.Pass == 0).Select(d => d.DstW).ToArray();
        Assert.Equal(widths, chain);
        // The closing draw reads the full-size source and not the blurred image, which reaches the
        // shader through _BlurTex.
        Assert.Equal((1280, 1280, 720, 1), rec.Draws[^1]);
        // What the chain borrows must be back in the pool when the frame ends; a texture kept on
        // loan would make the pool grow frame by frame.
        Assert.Equal(0, rec.Pool.Lent);
        Assert.True(fx.material!.IsKeywordEnabled("BLUR"));
        Assert.NotNull(fx.material.GetTexture("_BlurTex"));
        // A warm pool makes nothing new in the next frame.
        int made = rec.Pool.Created;
        fx.OnRenderImage(src, dst, rec);
        Assert.Equal(made, rec.Pool.Created);
    }

    [Fact]
    public void Above_four_passes_there_is_no_chain_and_no_blur_image()
    {
        var fx = Effects(f =>
        {
            f.Blur = true;
            // 1.2 / 0.25 is 4.8, which rounds up to five passes, one more than the longest chain.
            f.BlurAmount = 1.2f;
        });
        var rec = new Recorder(1280, 720);
        var (src, dst) = Images();
        fx.OnRenderImage(src, dst, rec);
        Assert.Single(rec.Draws);
        Assert.Null(fx.material!.GetTexture("_BlurTex"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Blur_on_with_no_amount_reads_the_plain_source(float amount)
    {
        var fx = Effects(f =>
        {
            f.Blur = true;
            f.BlurAmount = amount;
        });
        var rec = new Recorder(1280, 720);
        var (src, dst) = Images();
        fx.OnRenderImage(src, dst, rec);
        // Differs from the case above four passes, where _BlurTex stays unset: with no amount the
        // shader gets the unblurred source, so blur is on but changes nothing.
        Assert.Same(src, fx.material!.GetTexture("_BlurTex"));
        Assert.Single(rec.Draws);
    }

    [Fact]
    public void Bloom_sets_its_colour_knee_and_data_and_blur_wins_the_pass_count()
    {
        var fx = Effects(f =>
        {
            f.Bloom = true;
            f.BloomColor = new Color(1f, 0.5f, 0.25f, 1f);
            f.BloomAmount = 2f;
            f.BloomDiffuse = 0.3f;
            f.BloomThreshold = 0.8f;
            f.BloomSoftness = 0.5f;
        });
        var rec = new Recorder(1280, 720);
        var (src, dst) = Images();
        fx.OnRenderImage(src, dst, rec);
        var m = fx.material!;
        Assert.True(m.IsKeywordEnabled("BLOOM"));
        Assert.False(m.IsKeywordEnabled("BLUR"));
        // The amount multiplies the four channels alike, alpha included: 2 × (1, 0.5, 0.25, 1).
        Assert.Equal(new Color(2f, 1f, 0.5f, 2f), m.GetColor("_BloomColor"));
        // The 0.3 goes through the same steps as a blur amount: two passes with a last value of
        // 0.6. That is also why numberOfPasses is 2 below.
        Assert.Equal(0.6f, m.GetFloat("_BloomDiffuse"), 3);
        // The knee is threshold times softness, 0.8 × 0.5.
        Assert.Equal(0.4f, fx.knee, 5);
        var data = m.GetVector("_BloomData");
        // The vector holds the threshold, the threshold less the knee (0.8 - 0.4), twice the knee
        // (0.8), and one over four times the knee. The tiny addend keeps that last division finite
        // when the knee is 0.
        Assert.Equal(new Vector4(0.8f, 0.4f, 0.8f, 1f / (1.6f + 0.00001f)), data);
        Assert.Equal(2, fx.numberOfPasses);

        fx.Blur = true;
        fx.BlurAmount = 1f;
        fx.OnRenderImage(src, dst, rec);
        // Blur at 1 asks for four passes and replaces bloom's two, since both share one chain.
        Assert.Equal(4, fx.numberOfPasses);
        Assert.True(m.IsKeywordEnabled("BLUR") && m.IsKeywordEnabled("BLOOM"));
        // The same material is rendered with again, so keywords set by the earlier frames must be
        // cleared, not merely left unset.
        fx.Blur = false;
        fx.Bloom = false;
        fx.OnRenderImage(src, dst, rec);
        Assert.False(m.IsKeywordEnabled("BLUR") || m.IsKeywordEnabled("BLOOM"));
    }

    [Fact]
    public void Filtering_vignette_distortion_and_their_off_values()
    {
        var fx = Effects(f =>
        {
            f.ImageFiltering = true;
            f.Color = new Color(1f, 1f, 1f, 1f);
            f.Exposure = 1f;
            f.Gamma = 0.5f;
            f.Contrast = 0.2f;
            f.Brightness = 0.4f;
            f.Saturation = 0.3f;
            f.Sharpness = 0.5f;
            f.Vignette = true;
            f.VignetteColor = new Color(0.1f, 0f, 0f, 1f);
            f.VignetteAmount = 0.3f;
            f.VignetteSoftness = 0.2f;
            f.Distortion = true;
            f.LensDistortion = 0.7f;
        });
        var rec = new Recorder(1280, 720);
        var (src, dst) = Images();
        fx.OnRenderImage(src, dst, rec);
        var m = fx.material!;
        // SHARPEN has no switch of its own in this setup: it comes on with ImageFiltering, and
        // goes off with it below although Sharpness is still 0.5.
        Assert.True(m.IsKeywordEnabled("FILTER") && m.IsKeywordEnabled("SHARPEN") && m.IsKeywordEnabled("DISTORTION"));
        Assert.Equal(new Color(1.5f, 1.5f, 1.5f, 1.5f), m.GetColor("_Color"));
        // Several fields are stored as an offset from 1, so 0.2 arrives as 1.2; the vignette
        // amount runs the other way, 0.3 arriving as 0.7.
        Assert.Equal(1.2f, m.GetFloat("_Contrast"), 5);
        Assert.Equal(0f, m.GetFloat("_Brightness"), 5);
        Assert.Equal(1.3f, m.GetFloat("_Saturation"), 5);
        Assert.Equal(2.6f, m.GetFloat("_CentralFactor"), 5);
        Assert.Equal(0.4f, m.GetFloat("_SideFactor"), 5);
        Assert.Equal(-0.7f, m.GetFloat("_LensDistortion"), 5);
        Assert.Equal(0.7f, m.GetFloat("_VignetteAmount"), 5);
        Assert.Equal(0.5f, m.GetFloat("_VignetteSoftness"), 5);

        fx.ImageFiltering = false;
        fx.Vignette = false;
        fx.Distortion = false;
        fx.OnRenderImage(src, dst, rec);
        Assert.False(m.IsKeywordEnabled("FILTER") || m.IsKeywordEnabled("SHARPEN") || m.IsKeywordEnabled("DISTORTION"));
        // No keyword is checked for the vignette: switching it off shows in these two values,
        // which must be written again over those of the earlier frame.
        Assert.Equal(1f, m.GetFloat("_VignetteAmount"));
        Assert.Equal(0.999f, m.GetFloat("_VignetteSoftness"));
    }

    [Fact]
    public void The_glitch_offset_follows_real_time_even_while_the_game_is_paused()
    {
        var fx = Effects(f =>
        {
            f.ChromaticAberration = true;
            f.Offset = 0.1f;
            f.GlitchAmount = 1f;
            f.FishEyeDistortion = 2f;
        });
        var rec = new Recorder(1280, 720);
        var (src, dst) = Images();
        // Stops game time before the steps run, so a glitch driven by scaled time would stand
        // still here.
        _t.Engine.Time.TimeScale = 0f;
        _t.Step(3, 0.05f);
        fx.OnRenderImage(src, dst, rec);
        float first = fx.material!.GetFloat("_Offset");
        float t1 = fx.t;
        Assert.Equal((float)_t.Engine.Time.RealtimeSinceStartup, t1, 4);
        Assert.Equal(efeitoscameras.GlitchFactor(t1), fx.a, 5);
        // The factor is cubed, which keeps small glitches faint and lets peaks stand out: a factor
        // of 0.5 gives 0.125 × 200 + 1 = 26, and 0 gives 1.
        Assert.Equal(fx.a * fx.a * fx.a * 200f + 1f, first, 3);
        Assert.Equal(0.2f, fx.material.GetFloat("_FishEye"), 5);
        _t.Step(7, 0.05f);
        fx.OnRenderImage(src, dst, rec);
        // Seven steps of 0.05 s add 0.35 s, a little more than the 0.3 s asked for.
        Assert.True(fx.t > t1 + 0.3f, "real time moves on while the game is paused");
        Assert.NotEqual(first, fx.material.GetFloat("_Offset"));
        // Without glitch the offset rests at 1, not 0, and the effect's keyword stays on.
        fx.GlitchAmount = 0f;
        fx.OnRenderImage(src, dst, rec);
        Assert.Equal(1f, fx.material.GetFloat("_Offset"), 5);
        Assert.True(fx.material.IsKeywordEnabled("CHROMA"));
    }

    // ---- the look-up strip ----

    private static Texture2D NumberedStrip(int w = 256, int h = 16)
    {
        var t = new Texture2D(w, h, "faixa");
        // Colours each pixel with its own address, so a misplaced one shows up: red is the column,
        // green the row and blue the 16-pixel tile. Pixel (115, 10) becomes (115, 10, 7).
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(x, y, new Color32((byte)(x % 256), (byte)y, (byte)(x / 16), 255));
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 5, 7)]
    [InlineData(15, 15, 15)]
    [InlineData(15, 0, 9)]
    public void The_strip_becomes_a_16_cube_tile_by_tile_top_row_first(int x, int y, int z)
    {
        var strip = NumberedStrip();
        var fx = Effects(f => f.SourceLut = strip);
        var cube = fx.converted3D!;
        Assert.Equal((16, 16, 16), (cube.Width, cube.Height, cube.Depth));
        // Clamping stops the brightest colours from blending with the darkest at the cube's edges,
        // as wrapping would.
        Assert.Equal(TextureWrapMode.Clamp, cube.WrapMode);
        var p = cube.GetPixel32(x, y, z);
        // Depth picks the tile and the row is flipped. Cell (3, 5, 7) comes from column 16 × 7 + 3
        // = 115 and row 15 - 5 = 10.
        Assert.Equal(strip.GetPixel32(16 * z + x, 15 - y), p);
        Assert.Same(strip, fx.previous);
    }

    [Fact]
    public void The_strip_is_converted_again_only_when_it_changes_and_the_old_cube_is_destroyed()
    {
        var strip = NumberedStrip();
        var fx = Effects(f =>
        {
            f.SourceLut = strip;
            f.LUT = true;
            f.LutAmount = 0.7f;
        });
        var first = fx.converted3D!;
        _t.Step(3);
        Assert.Same(first, fx.converted3D);
        fx.SourceLut = ImageEffectsLook.IdentityStrip();
        _t.Step(1);
        Assert.NotSame(first, fx.converted3D);
        // The component owns the cubes it makes, so replacing one must also destroy it; the strip
        // belongs to the caller.
        Assert.True(first.IsDestroyed);
        var rec = new Recorder(1280, 720);
        var (src, dst) = Images();
        fx.OnRenderImage(src, dst, rec);
        Assert.True(fx.material!.IsKeywordEnabled("LUT"));
        Assert.Same(fx.converted3D, fx.material.GetTexture("_LutTex"));
        Assert.Equal(0.7f, fx.material.GetFloat("_LutAmount"));
        var cube = fx.converted3D!;
        fx.GameObject.Scene!.Engine.Destroy(fx.GameObject);
        _t.Step(1);
        Assert.True(cube.IsDestroyed);
        Assert.Null(fx.converted3D);
    }

    [Theory]
    [InlineData(128, 16)]
    [InlineData(256, 8)]
    [InlineData(512, 32)]
    public void A_strip_of_another_size_is_refused_and_the_look_up_stays_off(int w, int h)
    {
        var fx = Effects(f =>
        {
            f.SourceLut = NumberedStrip(w, h);
            f.LUT = true;
        });
        Assert.Null(fx.converted3D);
        // Exactly one message, so a refused strip must not be reported anew on each frame.
        Assert.Equal(1, _t.LogCount("256 × 16"));
        var rec = new Recorder(1280, 720);
        var (src, dst) = Images();
        fx.OnRenderImage(src, dst, rec);
        Assert.False(fx.material!.IsKeywordEnabled("LUT"));
        Assert.Equal(0, _t.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void The_blur_mask_is_a_global_texture_and_white_when_unset()
    {
        var fx = Effects();
        Assert.Same(Texture2D.White, fx.GameObject.Scene!.RenderSettings.GetGlobalTexture("_MaskTex"));
        var mask = Texture2D.Filled(4, 4, new Color32(10, 10, 10, 255));
        // Effects loads another scene here, so the mask is read from the second component's scene
        // and not from the first.
        var fx2 = Effects(f => f.BlurMask = mask);
        Assert.Same(mask, fx2.GameObject.Scene!.RenderSettings.GetGlobalTexture("_MaskTex"));
    }

    [Fact]
    public void The_warm_strip_looks_up_a_neutral_strip_to_itself()
    {
        var fx = Effects(f => f.SourceLut = ImageEffectsLook.IdentityStrip());
        var c = fx.converted3D!.GetPixel32(4, 9, 13);
        // A channel step of n stands for n / 15 of full brightness, so cell (4, 9, 13) must hold
        // (68, 153, 221), its own colour.
        Assert.Equal(new Color32((byte)MathF.Round(4 / 15f * 255), (byte)MathF.Round(9 / 15f * 255), (byte)MathF.Round(13 / 15f * 255), 255), c);
    }
}
