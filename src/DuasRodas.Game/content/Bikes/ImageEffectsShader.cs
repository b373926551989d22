namespace DuasRodas.Game.content.Bikes;

/// <summary>
/// The GLSL 330 fragment passes of the image-effects material. The desktop puts the <c>#version</c> line and
/// the enabled keywords first. Colours arrive as vec4, floats as float, textures as sampler2D.
/// </summary>
/// <remarks>
/// <c>_LutTex</c>, the 16³ table, reaches the shader as the strip of its 16 slices side by side: element (x, y, z)
/// at u = (x + 16 z + 0.5) / 256, v = (y + 0.5) / 16. Red is x, green y and blue the slice z.
/// </remarks>
internal static class ImageEffectsShader
{
    /// <summary>Pass 0: one step of the downsample chain, a four-tap blur spread by the blur or bloom pass value.</summary>
    public const string Pass0 = """
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        uniform float _BlurAmount;
        uniform float _BloomDiffuse;
        out vec4 finalColor;

        void main()
        {
            float spread = 1.0;
        #if defined(BLUR)
            spread = _BlurAmount;
        #elif defined(BLOOM)
            spread = _BloomDiffuse;
        #endif
            vec2 o = _MainTex_TexelSize.xy * (0.5 + spread);
            vec4 c = texture(_MainTex, fragTexCoord + vec2(-o.x, -o.y));
            c += texture(_MainTex, fragTexCoord + vec2(o.x, -o.y));
            c += texture(_MainTex, fragTexCoord + vec2(-o.x, o.y));
            c += texture(_MainTex, fragTexCoord + vec2(o.x, o.y));
            finalColor = c * 0.25;
        }
        """;

    /// <summary>Pass 1: the final image, each effect behind its keyword.</summary>
    public const string Pass1 = """
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        uniform sampler2D _BlurTex;
        uniform sampler2D _MaskTex;
        uniform sampler2D _LutTex;
        uniform vec4 _BloomColor;
        uniform vec4 _BloomData;
        uniform float _LutAmount;
        uniform vec4 _Color;
        uniform float _Contrast;
        uniform float _Brightness;
        uniform float _Saturation;
        uniform float _CentralFactor;
        uniform float _SideFactor;
        uniform float _Offset;
        uniform float _FishEye;
        uniform float _LensDistortion;
        uniform vec4 _VignetteColor;
        uniform float _VignetteAmount;
        uniform float _VignetteSoftness;
        out vec4 finalColor;

        vec3 lookUp(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            float b = c.b * 15.0;
            float z0 = floor(b);
            float z1 = min(z0 + 1.0, 15.0);
            float u = (c.r * 15.0 + 0.5) / 256.0;
            float v = (c.g * 15.0 + 0.5) / 16.0;
            vec3 a = texture(_LutTex, vec2(u + z0 / 16.0, v)).rgb;
            vec3 d = texture(_LutTex, vec2(u + z1 / 16.0, v)).rgb;
            return mix(a, d, b - z0);
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 centred = uv - 0.5;
        #if defined(DISTORTION)
            float r2 = dot(centred, centred);
            uv = 0.5 + centred * (1.0 + _LensDistortion * r2);
            centred = uv - 0.5;
        #endif
            vec4 col = texture(_MainTex, uv);
        #if defined(CHROMA)
            vec2 dir = centred * (1.0 + _FishEye * dot(centred, centred) * 10.0);
            vec2 shift = dir * _Offset * _MainTex_TexelSize.xy;
            col.r = texture(_MainTex, uv + shift).r;
            col.b = texture(_MainTex, uv - shift).b;
        #endif
        #if defined(SHARPEN)
            vec2 t = _MainTex_TexelSize.xy;
            vec3 side = texture(_MainTex, uv + vec2(t.x, 0.0)).rgb + texture(_MainTex, uv - vec2(t.x, 0.0)).rgb
                      + texture(_MainTex, uv + vec2(0.0, t.y)).rgb + texture(_MainTex, uv - vec2(0.0, t.y)).rgb;
            col.rgb = col.rgb * _CentralFactor - side * (_SideFactor);
        #endif
        #if defined(BLUR)
            float mask = texture(_MaskTex, uv).r;
            col.rgb = mix(col.rgb, texture(_BlurTex, uv).rgb, mask);
        #elif defined(BLOOM)
            vec3 blurred = texture(_BlurTex, uv).rgb;
            float br = max(blurred.r, max(blurred.g, blurred.b));
            float soft = clamp(br - _BloomData.y, 0.0, _BloomData.z);
            soft = soft * soft * _BloomData.w;
            float contribution = max(soft, br - _BloomData.x) / max(br, 0.00001);
            col.rgb += blurred * contribution * _BloomColor.rgb;
        #endif
        #if defined(LUT)
            col.rgb = mix(col.rgb, lookUp(col.rgb), _LutAmount);
        #endif
        #if defined(FILTER)
            col.rgb *= _Color.rgb;
            float luma = dot(col.rgb, vec3(0.2126, 0.7152, 0.0722));
            col.rgb = mix(vec3(luma), col.rgb, _Saturation);
            // _Brightness arrives as brightness / 2 − contrast: add the contrast back for the plain offset.
            col.rgb = (col.rgb - 0.5) * _Contrast + 0.5 + (_Brightness + (_Contrast - 1.0));
        #endif
            // 0 at the centre, 1 in the corners; dark from the softness radius out to the amount radius.
            float vd = length(centred) * 1.41421356;
            float vig = clamp((vd - _VignetteSoftness) / max(_VignetteAmount - _VignetteSoftness, 0.0001), 0.0, 1.0);
            vig = vig * vig * (3.0 - 2.0 * vig);
            col.rgb = mix(col.rgb, _VignetteColor.rgb, vig * _VignetteColor.a);
            finalColor = vec4(clamp(col.rgb, 0.0, 1.0), 1.0);
        }
        """;
}
