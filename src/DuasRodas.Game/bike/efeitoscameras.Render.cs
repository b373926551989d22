/*
 * Applies a camera's screen effects: it loads one material with the settings and keywords of the
 * enabled effects, then draws the source into the destination with that material's pass 1. Blur
 * and bloom need smaller copies first, so OnRenderImage leaves a pass count in numberOfPasses, and
 * DownsampleChain reads it to draw those copies with pass 0. The material keeps its state between
 * calls, so an effect that is off must clear its keyword or write values that cancel it.
 */
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.bike;

public sealed partial class efeitoscameras
{
    /// <summary>Post-processes the camera's finished image <paramref name="source"/> into <paramref name="destination"/>.</summary>
    public void OnRenderImage(RenderTexture source, RenderTexture destination, ImageEffectContext context)
    {
        var m = material;
        if (m is null)
        {
            // With no material the destination still needs a picture, so the source is copied
            // unchanged.
            context.Blit(source, destination);
            return;
        }

        // 1. Blur and bloom.
        m.DisableKeyword("BLUR");
        m.DisableKeyword("BLOOM");
        if (Blur || Bloom)
        {
            if (Bloom)
            {
                m.EnableKeyword("BLOOM");
                m.SetColor(BloomColorId, BloomColor * BloomAmount);
                m.SetFloat(BloomDiffuseId, BloomDiffuse);
                var (passes, value) = PassesFor(BloomDiffuse);
                numberOfPasses = passes;
                // Replaces the raw BloomDiffuse with the value PassesFor paired with the pass
                // count.
                m.SetFloat(BloomDiffuseId, value);
                knee = BloomThreshold * BloomSoftness;
                // Threshold 0.8 and softness 0.5 give a knee of 0.4 and the vector (0.8, 0.4, 0.8,
                // about 0.625). The tiny addend keeps the division finite when the knee is 0.
                m.SetVector(BloomDataId, new System.Numerics.Vector4(BloomThreshold, BloomThreshold - knee, 2f * knee, 1f / (4f * knee + 0.00001f)));
            }
            if (Blur)
            {
                m.EnableKeyword("BLUR");
                var (passes, value) = PassesFor(BlurAmount);
                // With both effects on, blur's count replaces bloom's, because one chain serves
                // both.
                numberOfPasses = passes;
                m.SetFloat(BlurAmountId, value);
            }
            // Bloom alone runs the chain whatever BlurAmount holds; blur at amount 0 skips it and
            // uses the full-size source, even with bloom on.
            if (BlurAmount > 0f || !Blur)
            {
                var result = DownsampleChain(source, m, context);
                m.SetTexture(BlurTex, result);
                if (result is not null) context.ReleaseTemporary(result);
            }
            else
            {
                m.SetTexture(BlurTex, source);
            }
        }

        // 2. Look-up table; with no converted table there is nothing to look up.
        if (LUT && converted3D is not null)
        {
            m.EnableKeyword("LUT");
            m.SetFloat(LutAmountId, LutAmount);
            m.SetTexture(LutTex, converted3D);
        }
        else
        {
            m.DisableKeyword("LUT");
        }

        // 3. Filtering and sharpening.
        if (ImageFiltering)
        {
            m.EnableKeyword("FILTER");
            // Exposure 0 and Gamma 0 give 2^0 - 0 = 1, which leaves Color as set.
            float e = MathF.Pow(2f, Exposure) - Gamma;
            m.SetColor(ColorId, Color * e);
            m.SetFloat(ContrastId, Contrast + 1f);
            m.SetFloat(BrightnessId, Brightness * 0.5f - Contrast);
            m.SetFloat(SaturationId, Saturation + 1f);
            if (Sharpness > 0f)
            {
                m.EnableKeyword("SHARPEN");
                // 3.2 is four times the side factor's 0.8, so the centre less four sides stays 1:
                // sharpness 0.5 gives 2.6 and 0.4.
                m.SetFloat(CentralFactorId, 1f + Sharpness * 3.2f);
                m.SetFloat(SideFactorId, Sharpness * 0.8f);
            }
            else
            {
                m.DisableKeyword("SHARPEN");
            }
        }
        else
        {
            m.DisableKeyword("FILTER");
            m.DisableKeyword("SHARPEN");
        }

        // 4. Chromatic aberration, with a glitch on real time so it moves while the game is paused.
        if (ChromaticAberration)
        {
            m.EnableKeyword("CHROMA");
            if (GlitchAmount > 0f)
            {
                t = (float)Engine.Time.RealtimeSinceStartup;
                a = GlitchFactor(t);
                // Cubing flattens the low values and leaves short spikes: a factor of 0.125 adds
                // about 0.4 times GlitchAmount, the peak of 0.84 about 120 times.
                m.SetFloat(OffsetId, GlitchAmount * a * a * a * 200f + Offset * 10f);
            }
            else
            {
                m.SetFloat(OffsetId, Offset * 10f);
            }
            m.SetFloat(FishEyeId, FishEyeDistortion * 0.1f);
        }
        else
        {
            m.DisableKeyword("CHROMA");
        }

        // 5. Lens distortion.
        if (Distortion)
        {
            m.SetFloat(LensDistortionId, -LensDistortion);
            m.EnableKeyword("DISTORTION");
        }
        else
        {
            m.DisableKeyword("DISTORTION");
        }

        // 6. Vignette.
        if (Vignette)
        {
            m.SetColor(VignetteColorId, VignetteColor);
            m.SetFloat(VignetteAmountId, 1f - VignetteAmount);
            m.SetFloat(VignetteSoftnessId, 1f - VignetteSoftness - VignetteAmount);
        }
        else
        {
            // Vignette has no keyword to clear, so these values stand for an amount of 0 and a
            // softness of 0.001.
            m.SetFloat(VignetteAmountId, 1f);
            m.SetFloat(VignetteSoftnessId, 0.999f);
        }

        // 7. The final pass.
        context.Blit(source, destination, m, 1);
    }

    /// <summary>
    /// Stays between 0 and about 0.84: the first term spans 0 to 2, the other three 0.25 to 0.75
    /// each. Their differing rates make the pulse look irregular.
    /// </summary>
    internal static float GlitchFactor(float time) =>
        (MathF.Sin(6f * time) + 1f) * (0.5f + 0.25f * MathF.Sin(16f * time)) * (0.5f + 0.25f * MathF.Sin(19f * time)) * (0.5f + 0.25f * MathF.Sin(27f * time));

    /// <summary>The chain of pass-0 draws; the result is lent from the pool (null for five passes or more).</summary>
    private RenderTexture? DownsampleChain(RenderTexture source, Material m, ImageEffectContext blitter)
    {
        int w = blitter.ScreenWidth, h = blitter.ScreenHeight;
        // Sizes come from the screen, not the source, and integer division drops the remainder:
        // 1080 / 16 is 67.
        RenderTexture Get(int div) => blitter.GetTemporary(w / div, h / div, 0, source.Format);
        switch (numberOfPasses)
        {
            case 1:
            {
                var r = Get(2);
                blitter.Blit(source, r, m, 0);
                return r;
            }
            case 2:
            {
                var r = Get(2);
                var tt = Get(4);
                blitter.Blit(source, tt, m, 0);
                // Drawing back up from the quarter-size copy softens the half-size result; only
                // the scratch texture is released here, as the caller releases the returned one.
                blitter.Blit(tt, r, m, 0);
                blitter.ReleaseTemporary(tt);
                return r;
            }
            case 3:
            {
                var r = Get(4);
                var tt = Get(8);
                blitter.Blit(source, r, m, 0);
                blitter.Blit(r, tt, m, 0);
                blitter.Blit(tt, r, m, 0);
                blitter.ReleaseTemporary(tt);
                return r;
            }
            case 4:
            {
                var r = Get(4);
                var tt = Get(8);
                var u = Get(16);
                blitter.Blit(source, r, m, 0);
                blitter.Blit(r, tt, m, 0);
                blitter.Blit(tt, u, m, 0);
                blitter.Blit(u, tt, m, 0);
                blitter.Blit(tt, r, m, 0);
                blitter.ReleaseTemporary(tt);
                blitter.ReleaseTemporary(u);
                return r;
            }
            default:
                // Counts below 1 land here too; nothing has been borrowed yet, so there is nothing
                // to release.
                return null;
        }
    }
}
