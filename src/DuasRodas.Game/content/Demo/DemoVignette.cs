/*
 * Applies a bloom, vignette and warm tint to the rendered image in two passes. Start creates the
 * material from the shared shader; OnRenderImage then blurs the source into a half-size temporary
 * and hands that to the final pass as _BlurTex.
 */
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Demo;

/// <summary>A small image effect: a half-size blur pass feeding a final pass with a soft vignette and a warm tint.</summary>
public sealed class DemoVignette : Behaviour, IImageEffect
{
    /// <summary>
    /// Sets both how far the darkening reaches in and how strong it is. At 0.35 the corners keep 1
    /// - 0.35 * 1.6 = 44% of their brightness; at 0 only the tint and bloom remain.
    /// </summary>
    public float Amount = 0.35f;

    private static readonly Shader VignetteShader = Shader.FromPasses("Demo/Vignette",
        """
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        out vec4 finalColor;
        void main()
        {
            vec2 d = _MainTex_TexelSize.xy;
            vec4 c = texture(_MainTex, fragTexCoord + vec2(-d.x, -d.y)) + texture(_MainTex, fragTexCoord + vec2(d.x, -d.y))
                   + texture(_MainTex, fragTexCoord + vec2(-d.x, d.y)) + texture(_MainTex, fragTexCoord + vec2(d.x, d.y));
            finalColor = c * 0.25;
        }
        """,
        """
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform sampler2D _BlurTex;
        uniform float _Amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(_MainTex, fragTexCoord);
        #ifdef BLOOM
            vec4 b = texture(_BlurTex, fragTexCoord);
            c.rgb += max(b.rgb - vec3(0.8), vec3(0.0)) * 0.8;
        #endif
            vec2 p = fragTexCoord - vec2(0.5);
            float v = 1.0 - smoothstep(0.25, 0.85, length(p) * (1.0 + _Amount));
            finalColor = vec4(c.rgb * mix(1.0, v, _Amount * 1.6) * vec3(1.03, 1.0, 0.96), 1.0);
        }
        """);

    private Material? _material;

    protected override void Start()
    {
        _material = new Material(VignetteShader, "vinheta");
        // Without this keyword the final pass leaves out the blurred texture and its glow, which
        // comes only from parts brighter than 0.8.
        _material.EnableKeyword("BLOOM");
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination, ImageEffectContext context)
    {
        // Until Start has run there is no material, but the destination must still receive the
        // image.
        if (_material is null)
        {
            context.Blit(source, destination);
            return;
        }
        var half = context.GetTemporary(context.ScreenWidth / 2, context.ScreenHeight / 2);
        context.Blit(source, half, _material, 0);
        _material.SetTexture("_BlurTex", half);
        _material.SetFloat("_Amount", Amount);
        context.Blit(source, destination, _material, 1);
        // Released only now because the final pass reads it.
        context.ReleaseTemporary(half);
    }
}
