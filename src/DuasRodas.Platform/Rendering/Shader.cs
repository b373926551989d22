namespace DuasRodas.Platform.Rendering;

/// <summary>
/// How a material is drawn. The built-in shaders (lit, unlit, transparent) are the desktop's own; a custom
/// shader for full-screen passes carries its GLSL fragment source per pass.
/// </summary>
/// <remarks>
/// A pass source is GLSL 330 fragment code. It reads <c>in vec2 fragTexCoord</c>, the pass's source image as
/// <c>uniform sampler2D _MainTex</c> (with <c>uniform vec4 _MainTex_TexelSize</c>: 1/width, 1/height, width,
/// height) and writes <c>out vec4 finalColor</c>. Every float, colour, vector and texture property of the
/// material is set as the uniform of the same name, and every enabled keyword is <c>#define</c>d before the source.
/// </remarks>
public sealed class Shader
{
    private readonly string[] _passes;

    private Shader(string name, bool builtIn, string[] passes)
    {
        Name = name;
        IsBuiltIn = builtIn;
        _passes = passes;
    }

    public string Name { get; }

    /// <summary>True for the desktop's own shaders, which have no pass sources here.</summary>
    public bool IsBuiltIn { get; }

    /// <summary>The fragment source of each full-screen pass.</summary>
    public IReadOnlyList<string> Passes => _passes;

    /// <summary>Lit by the sun and the sky, casts and receives shadows, fogged.</summary>
    public static Shader Standard { get; } = new("Standard", true, []);

    /// <summary>Colour and texture only: no light, no shadows; fogged.</summary>
    public static Shader Unlit { get; } = new("Unlit", true, []);

    /// <summary>Lit and blended by its opacity, drawn after the solid objects.</summary>
    public static Shader Transparent { get; } = new("Transparent", true, []);

    /// <summary>Unlit and blended by its opacity.</summary>
    public static Shader UnlitTransparent { get; } = new("Unlit/Transparent", true, []);

    /// <summary>A custom full-screen shader with one fragment source per pass.</summary>
    public static Shader FromPasses(string name, params string[] passes)
    {
        if (passes.Length == 0) throw new ArgumentException("A custom shader needs at least one pass.", nameof(passes));
        return new Shader(name, false, [.. passes]);
    }

    /// <summary>A built-in shader by name ("Standard", "Unlit", "Transparent", "Unlit/Transparent"); null when unknown.</summary>
    public static Shader? Find(string name) => name switch
    {
        "Standard" => Standard,
        "Unlit" => Unlit,
        "Transparent" => Transparent,
        "Unlit/Transparent" => UnlitTransparent,
        _ => null,
    };

    public bool IsTransparent => this == Transparent || this == UnlitTransparent;

    public override string ToString() => Name;
}
