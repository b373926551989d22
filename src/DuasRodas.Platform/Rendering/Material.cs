using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Rendering;

/// <summary>
/// How a surface looks: a shader, a colour, a main texture, named float / colour / vector / texture
/// properties and shader keywords. "_Color" and "_MainTex" are the colour and the main texture.
/// </summary>
/// <remarks>
/// Materials are shared between renderers unless copied: <see cref="MeshRenderer.Material"/> makes a
/// per-renderer copy the first time it is read, so recolouring one renderer leaves the others alone.
/// </remarks>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    // Kept in ordinal order. A list rather than a sorted set: walking a sorted set allocates every time.
    private readonly List<string> _keywords = [];
    private string? _keywordKey;
    // The keywords the key was made for: switched off and on again within a frame, the set keeps its key.
    private readonly List<string> _keyedFor = [];

    public Material(Shader? shader = null, string name = "Material")
    {
        Shader = shader ?? Shader.Standard;
        Name = name;
    }

    /// <summary>A copy of <paramref name="source"/>: same name, shader, properties and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>How many times the main texture repeats across the surface.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Lower draws first; transparent shaders draw after the solid ones whatever their queue.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Grows when keywords change (the desktop picks a shader variant per keyword set).</summary>
    public int KeywordVersion { get; private set; }

    public DictionaryView<string, float> Floats => new(_floats);

    public DictionaryView<string, Color> Colors => new(_colors);

    public DictionaryView<string, Vector4> Vectors => new(_vectors);

    public DictionaryView<string, Texture?> Textures => new(_textures);

    // ---- properties ----

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) Color = value;
        else _colors[name] = value;
    }

    public Color GetColor(string name) => name == ColorProperty ? Color : _colors.TryGetValue(name, out var v) ? v : Color.Clear;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : _colors.TryGetValue(name, out var c) ? c.ToVector4() : Vector4.Zero;

    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTextureProperty) MainTexture = value;
        else _textures[name] = value;
    }

    public Texture? GetTexture(string name) => name == MainTextureProperty ? MainTexture : _textures.TryGetValue(name, out var v) ? v : null;

    /// <summary>True when the property has been set (the colour and the main texture always exist).</summary>
    public bool HasProperty(string name) =>
        name is ColorProperty or MainTextureProperty || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    // ---- keywords ----

    public void EnableKeyword(string keyword)
    {
        int at = _keywords.BinarySearch(keyword, StringComparer.Ordinal);
        if (at >= 0) return;
        _keywords.Insert(~at, keyword);
        KeywordsChanged();
    }

    public void DisableKeyword(string keyword)
    {
        int at = _keywords.BinarySearch(keyword, StringComparer.Ordinal);
        if (at < 0) return;
        _keywords.RemoveAt(at);
        KeywordsChanged();
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.BinarySearch(keyword, StringComparer.Ordinal) >= 0;

    /// <summary>The enabled keywords in ordinal order.</summary>
    public IReadOnlyCollection<string> ShaderKeywords => _keywords;

    /// <summary>The enabled keywords joined by spaces, in order (a variant's key).</summary>
    public string KeywordKey
    {
        get
        {
            if (_keywordKey is null || !SameKeywords())
            {
                _keywordKey = string.Join(' ', _keywords);
                _keyedFor.Clear();
                _keyedFor.AddRange(_keywords);
            }
            return _keywordKey;
        }
    }

    private bool SameKeywords()
    {
        if (_keyedFor.Count != _keywords.Count) return false;
        for (int i = 0; i < _keywords.Count; i++)
            if (!string.Equals(_keyedFor[i], _keywords[i], StringComparison.Ordinal)) return false;
        return true;
    }

    private void KeywordsChanged() => KeywordVersion++;

    /// <summary>Takes every property and keyword of <paramref name="source"/> (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        RenderQueue = source.RenderQueue;
        _floats.Clear();
        foreach (var (k, v) in source._floats) _floats[k] = v;
        _colors.Clear();
        foreach (var (k, v) in source._colors) _colors[k] = v;
        _vectors.Clear();
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        _textures.Clear();
        foreach (var (k, v) in source._textures) _textures[k] = v;
        _keywords.Clear();
        _keywords.AddRange(source._keywords);
        KeywordsChanged();
    }

    public override string ToString() => $"{Name} ({Shader.Name})";
}
