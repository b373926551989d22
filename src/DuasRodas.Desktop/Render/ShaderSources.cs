/*
 * Supplies GLSL source text as constants, to be compiled in pairs of one vertex and one fragment
 * stage. The two surface vertex stages hand over the same four outputs, so either can feed the
 * surface fragment stage, which textures, lights, shadows and then fogs each pixel. The depth
 * stages carry position alone. Stages are joined by matching names, and SurfaceShader finds its
 * uniforms by name at run time, so a name changed here must be changed in the partner stage and in
 * that class too; an unknown uniform gives location -1 and its value is dropped without an error.
 */
namespace DuasRodas.Desktop.Render;

/// <summary>The desktop's own GLSL 330 shaders: lit and unlit surfaces, shadow depth, full-screen passes.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Here mvp already includes the model matrix, so the clip position comes straight from the raw
    /// vertex, while matModel is applied separately to get the world position that the fragment
    /// stage needs for fog distance and shadow lookup. The normal is multiplied with w = 0, which
    /// keeps any translation out of it. The attribute and matrix names are raylib's defaults, which
    /// it binds by itself when the shader loads; renaming one would leave it unfed.
    /// </summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The surface vertex stage for instanced draws: the model matrix comes per instance, mvp is view × projection.</summary>
    public const string SurfaceVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord;
            // Rotation and scale only: dividing by the squared axis lengths gives the inverse-transpose without an inverse.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / s2));
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The product works from right to left: the instance matrix places the vertex in the world,
    /// then mvp projects it. A vertex at (1, 0, 0) in an instance moved by (10, 0, 0) reaches mvp
    /// as (11, 0, 0). So mvp must hold view and projection only; a model matrix in it would be
    /// applied on top of each instance's own.
    /// </summary>
    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Lit by the sun (Lambert with a soft wrap) and a sky/ground ambient, shadowed from the sun's depth map, fogged.</summary>
    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform mat4 lightVP;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform int lit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform int shadowMode;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;

        float shadowAt(vec3 n)
        {
            if (shadowMode == 0) return 1.0;
            // Computed here rather than passed down: fewer values to interpolate is cheaper for software rasterisers.
            vec4 fragShadow = lightVP * vec4(fragPos, 1.0);
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
            float bias = shadowBias * (0.3 + 1.7 * slope);
            if (shadowMode == 1) return p.z - bias > texture(texture1, p.xy).r ? 0.0 : 1.0;
            float lit = 0.0;
            for (int x = -2; x <= 2; x++)
                for (int y = -2; y <= 2; y++)
                    lit += p.z - bias > texture(texture1, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            lit /= 25.0;
            // Fade out at the edge of the shadowed area.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 20.0, 0.0, 1.0));
        }

        void main()
        {
            vec2 uv = fragTexCoord * uvTransform.xy + uvTransform.zw;
            vec4 albedo = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * colDiffuse * fragColor;
            vec3 rgb = albedo.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float d = max(dot(n, -sunDir), 0.0);
                float s = shadowAt(n);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                vec3 direct = sunColor * d * mix(1.0, s, shadowStrength);
                rgb = albedo.rgb * (ambient + direct);
            }
            if (fogParams.x > 0.5)
            {
                float dist = length(fragPos - viewPos);
                float f;
                if (fogParams.x < 1.5) f = clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogParams.x < 2.5) f = 1.0 - exp(-fogParams.w * dist);
                else f = 1.0 - exp(-(fogParams.w * dist) * (fogParams.w * dist));
                rgb = mix(rgb, fogColor.rgb, f);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    /// <summary>
    /// The counterpart for single draws, where mvp must include the model matrix. For the test in
    /// SurfaceFragment to hold, its view and projection must be the ones given there as lightVP,
    /// because the two depths are compared directly: a pixel at depth 0.50 with a bias of 0.01 is
    /// in shadow where the map holds 0.45 and lit where it holds 0.495.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant because only depth matters: gl_FragDepth is left alone, so the
    /// depth buffer gets the rasterised depth of the triangle. It takes no inputs and therefore
    /// links with both depth vertex stages. It samples no texture and discards nothing, so
    /// transparent texels write depth like solid ones.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>The vertex stage of full-screen passes (raylib's batch attributes).</summary>
    public const string PassVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
