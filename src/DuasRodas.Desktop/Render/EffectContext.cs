/*
 * Draws a source texture over a whole render target, through a material's shader pass when it has
 * a usable one and as a plain copy otherwise. Begin hands over the settings, size and clock; Blit
 * then asks GpuResources for the device textures, finds or compiles the variant, sets its uniforms
 * and draws one rectangle. Variants and their uniform locations stay cached until Dispose, which
 * needs the graphics context still open.
 */
using System.Numerics;
using System.Text;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Rendering;
using Raylib_cs;
using PMaterial = DuasRodas.Platform.Rendering.Material;
using PShader = DuasRodas.Platform.Rendering.Shader;
using RShader = Raylib_cs.Shader;

namespace DuasRodas.Desktop.Render;

/// <summary>Carries out image effects' blits at once with raylib: one compiled variant per shader, pass and keyword set.</summary>
internal sealed class EffectContext(RenderTexturePool pool, GpuResources gpu, EngineLog log) : ImageEffectContext(pool, new RenderSettings()), IDisposable
{
    private sealed class Variant
    {
        public RShader Shader;
        public bool Valid;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The keyword string is part of the key because keywords become #define lines: one pass under
    /// two keyword sets is two programs. Property values are uniforms sent on each blit, so they
    /// need no new variant.
    /// </summary>
    private readonly Dictionary<(PShader, int, string), Variant> _variants = [];

    /// <summary>
    /// Must run before the blits that rely on it: SetUniforms takes the global textures from
    /// Settings and _Time from RealtimeSinceStartup.
    /// </summary>
    public void Begin(RenderSettings settings, int w, int h, double realtime)
    {
        Settings = settings;
        ScreenWidth = w;
        ScreenHeight = h;
        RealtimeSinceStartup = realtime;
    }

    public override void Blit(Texture source, RenderTexture destination, PMaterial? material = null, int pass = 0)
    {
        var target = gpu.Target(destination);
        var src = gpu.Texture(source);
        bool flip = source is RenderTexture;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Variant? v = null;
        if (material is not null && !material.Shader.IsBuiltIn && pass >= 0 && pass < material.Shader.Passes.Count)
        {
            v = VariantFor(material, pass);
            if (v.Valid)
            {
                // Shader mode comes first: entering it flushes raylib's pending batch, and the
                // extra textures SetUniforms registers belong to the batch that follows.
                Raylib.BeginShaderMode(v.Shader);
                SetUniforms(v, material, source);
            }
        }
        // OpenGL keeps a render target's bottom row first, while uploaded textures have their top
        // row first; a negative source height reads the rows the other way round, so both kinds
        // land the same way up.
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, flip ? -src.Height : src.Height),
            new Rectangle(0, 0, destination.Width, destination.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (v is { Valid: true }) Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private Variant VariantFor(PMaterial material, int pass)
    {
        var key = (material.Shader, pass, material.KeywordKey);
        if (_variants.TryGetValue(key, out var v)) return v;
        // GLSL wants #version before all else, so the defines go between it and the pass text,
        // which must not carry a #version of its own.
        var sb = new StringBuilder("#version 330\n");
        foreach (var k in material.ShaderKeywords) sb.Append("#define ").Append(k).Append('\n');
        sb.Append(material.Shader.Passes[pass]);
        v = new Variant { Shader = Raylib.LoadShaderFromMemory(ShaderSources.PassVertex, sb.ToString()) };
        // A failed load can give back raylib's default shader instead of id 0, so both count as
        // failure. The failed variant is cached too, which keeps the error to one log line per
        // key.
        v.Valid = v.Shader.Id != 0 && v.Shader.Id != Rlgl.GetShaderIdDefault();
        if (!v.Valid) log.Error($"shader '{material.Shader.Name}' pass {pass} [{material.KeywordKey}] did not compile; it draws as a plain copy");
        else SetSourceLocation(v);
        _variants[key] = v;
        return v;
    }

    /// <summary>
    /// raylib's batch feeds the drawn texture to the MapDiffuse location, so that must be _MainTex
    /// for the pass to see the blit's source.
    /// </summary>
    private static unsafe void SetSourceLocation(Variant v) =>
        v.Shader.Locs[(int)ShaderLocationIndex.MapDiffuse] = Raylib.GetShaderLocation(v.Shader, "_MainTex");

    private int Location(Variant v, string name)
    {
        if (!v.Locations.TryGetValue(name, out int loc))
        {
            // A uniform the program lacks gives -1, which is cached as well; callers skip negative
            // locations.
            loc = Raylib.GetShaderLocation(v.Shader, name);
            v.Locations[name] = loc;
        }
        return loc;
    }

    private void SetUniforms(Variant v, PMaterial m, Texture source)
    {
        int texel = Location(v, "_MainTex_TexelSize");
        // A 1280×720 source gives about (0.00078, 0.00139, 1280, 720): the step of one texel, then
        // the size.
        if (texel >= 0) Raylib.SetShaderValue(v.Shader, texel, new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height), ShaderUniformDataType.Vec4);
        int time = Location(v, "_Time");
        if (time >= 0) Raylib.SetShaderValue(v.Shader, time, (float)RealtimeSinceStartup, ShaderUniformDataType.Float);
        // The material's own colour is its "_Color" property: passes that filter by a colour read it as a uniform.
        int color = Location(v, PMaterial.ColorProperty);
        if (color >= 0) Raylib.SetShaderValue(v.Shader, color, m.Color.ToVector4(), ShaderUniformDataType.Vec4);
        foreach (var (name, value) in m.Floats)
            if (Location(v, name) is >= 0 and var loc) Raylib.SetShaderValue(v.Shader, loc, value, ShaderUniformDataType.Float);
        foreach (var (name, value) in m.Colors)
            if (Location(v, name) is >= 0 and var loc) Raylib.SetShaderValue(v.Shader, loc, value.ToVector4(), ShaderUniformDataType.Vec4);
        foreach (var (name, value) in m.Vectors)
            if (Location(v, name) is >= 0 and var loc) Raylib.SetShaderValue(v.Shader, loc, value, ShaderUniformDataType.Vec4);
        // A global texture only fills a name the material does not list; an entry in the material
        // hides it even when that entry is null.
        foreach (var (name, tex) in Settings.GlobalTextures)
            if (!m.Textures.ContainsKey(name) && tex is not null && Location(v, name) is >= 0 and var loc) Raylib.SetShaderValueTexture(v.Shader, loc, gpu.Texture(tex));
        foreach (var (name, tex) in m.Textures)
            if (tex is not null && Location(v, name) is >= 0 and var loc) Raylib.SetShaderValueTexture(v.Shader, loc, gpu.Texture(tex));
    }

    public void Dispose()
    {
        foreach (var v in _variants.Values)
            if (v.Valid) Raylib.UnloadShader(v.Shader);
        _variants.Clear();
    }
}
