/*
 * Compiles the surface stages into one program, looks up the uniform locations once, and then
 * feeds values at three rates. SetFrame uploads sun, ambient, camera and fog, SetShadows the
 * light's matrix and shadow figures, and SetDraw what differs from draw to draw. SetDraw remembers
 * what it last uploaded and SetFrame clears that memory, so a frame starts with SetFrame and its
 * draws follow.
 */
using System.Numerics;
using Raylib_cs;

namespace DuasRodas.Desktop.Render;

/// <summary>The lit surface shader and its uniform locations; setters skip values that did not change.</summary>
internal sealed class SurfaceShader : IDisposable
{
    public readonly Shader Shader;
    private readonly int _lit, _uv, _sunDir, _sunColor, _sky, _ground, _shadowMode, _shadowStrength, _shadowTexel, _shadowBias, _viewPos, _fogColor, _fogParams, _lightVp;
    /// <summary>
    /// No lit flag is -1, so the first SetDraw uploads it; the NaN vector below does the same for
    /// the texture transform, as NaN is unequal even to itself.
    /// </summary>
    private int _lastLit = -1, _lastShadow = -1;
    private Vector4 _lastUv = new(float.NaN);

    public unsafe SurfaceShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment);
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _uv = Raylib.GetShaderLocation(Shader, "uvTransform");
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _sky = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _ground = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _shadowMode = Raylib.GetShaderLocation(Shader, "shadowMode");
        _shadowStrength = Raylib.GetShaderLocation(Shader, "shadowStrength");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        _shadowBias = Raylib.GetShaderLocation(Shader, "shadowBias");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _lightVp = Raylib.GetShaderLocation(Shader, "lightVP");
        // raylib binds material map 1 to the location of "texture1" (the shadow map) by itself; make sure it is known.
        Shader.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(Shader, "texture1");
    }

    /// <summary>
    /// raylib falls back to its default program when linking fails, so a non-zero id alone does not
    /// prove that this shader was built.
    /// </summary>
    public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// The shader uses sunDir without normalising it, so pass a unit vector pointing the way the
    /// light travels. fogParams.x picks the fog: 0 none, 1 linear from y to z, 2 exponential and 3
    /// exponential squared with density w. Linear fog from 50 to 150 is half mixed at distance 100.
    /// </summary>
    public void SetFrame(Vector3 sunDir, Vector3 sunColor, Vector3 sky, Vector3 ground, Vector3 viewPos, Vector4 fogColor, Vector4 fogParams)
    {
        Raylib.SetShaderValue(Shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ground, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _fogParams, fogParams, ShaderUniformDataType.Vec4);
        _lastLit = -1;
        _lastShadow = -1;
        _lastUv = new Vector4(float.NaN);
    }

    /// <summary>
    /// A strength of 0 hides shadows and 1 removes all direct light in them. The texel is the
    /// sample spacing in texture coordinates, so one map pixel is 1 / map size. The shader scales
    /// the bias by 0.3 for faces towards the sun, up to 2.0 for faces edge-on to it.
    /// </summary>
    public void SetShadows(Matrix4x4 lightVpRaylib, float strength, float texel, float bias)
    {
        Raylib.SetShaderValueMatrix(Shader, _lightVp, lightVpRaylib);
        Raylib.SetShaderValue(Shader, _shadowStrength, strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowTexel, texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowBias, bias, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Shadow mode 0 is off, 1 takes one sample, and other values average 25 samples. The uv vector
    /// holds scale in xy and offset in zw.
    /// </summary>
    public void SetDraw(bool lit, int shadowMode, Vector4 uv)
    {
        int l = lit ? 1 : 0;
        if (l != _lastLit)
        {
            Raylib.SetShaderValue(Shader, _lit, l, ShaderUniformDataType.Int);
            _lastLit = l;
        }
        if (shadowMode != _lastShadow)
        {
            Raylib.SetShaderValue(Shader, _shadowMode, shadowMode, ShaderUniformDataType.Int);
            _lastShadow = shadowMode;
        }
        if (uv != _lastUv)
        {
            Raylib.SetShaderValue(Shader, _uv, uv, ShaderUniformDataType.Vec4);
            _lastUv = uv;
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
