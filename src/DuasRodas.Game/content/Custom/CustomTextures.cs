using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Custom;

/// <summary>How a generated texture is patterned.</summary>
public enum Pattern
{
    Plain,
    Stripes,
    Checks,
    Dots,
    Diagonal,
    Camo,
    Gradient,
    Flames,
    Face,
}

/// <summary>One generated choice: its name in the menus, its pattern and its two colours.</summary>
public sealed record TextureChoice(string Label, Pattern Pattern, Color A, Color B);

/// <summary>
/// Every outfit texture is made here in code: a pattern in two colours, so each choice in the menus is a real,
/// distinct picture. The lists are the texture choices by index (face, trousers, shorts, shirt, helmet, visor).
/// </summary>
public static class CustomTextures
{
    public const int Size = 64;

    private static readonly Dictionary<TextureChoice, Texture2D> Made = [];
    private static readonly Lock Gate = new();

    public static readonly TextureChoice[] Faces =
    [
        new("Moreno", Pattern.Face, Color.FromHex("#C68B59"), Color.FromHex("#2B1B10")),
        new("Claro", Pattern.Face, Color.FromHex("#F1C27D"), Color.FromHex("#6B4226")),
        new("Negro", Pattern.Face, Color.FromHex("#8D5524"), Color.FromHex("#1B0F08")),
        new("Ruivo", Pattern.Face, Color.FromHex("#FFDBAC"), Color.FromHex("#B5471B")),
    ];

    public static readonly TextureChoice[] Trousers =
    [
        new("Jeans", Pattern.Diagonal, Color.FromHex("#3E5C76"), Color.FromHex("#2E4A63")),
        new("Camuflada", Pattern.Camo, Color.FromHex("#4B5320"), Color.FromHex("#2F3A17")),
        new("Preta", Pattern.Plain, Color.FromHex("#1C1C1E"), Color.FromHex("#2A2A2E")),
        new("Cáqui", Pattern.Stripes, Color.FromHex("#B59F6B"), Color.FromHex("#9C8757")),
    ];

    public static readonly TextureChoice[] Shorts =
    [
        new("Tactel azul", Pattern.Stripes, Color.FromHex("#1D4E89"), Color.FromHex("#F2F2F2")),
        new("Florida", Pattern.Dots, Color.FromHex("#2A9D8F"), Color.FromHex("#F4D35E")),
        new("Xadrez", Pattern.Checks, Color.FromHex("#D62828"), Color.FromHex("#1C1C1E")),
        new("Camuflada", Pattern.Camo, Color.FromHex("#6B705C"), Color.FromHex("#3F4238")),
    ];

    public static readonly TextureChoice[] Shirts =
    [
        new("Time verde", Pattern.Stripes, Color.FromHex("#00843D"), Color.FromHex("#FFD100")),
        new("Listrada", Pattern.Stripes, Color.FromHex("#F2F2F2"), Color.FromHex("#1C1C1E")),
        new("Xadrez", Pattern.Checks, Color.FromHex("#B22222"), Color.FromHex("#1C1C1E")),
        new("Pôr do sol", Pattern.Gradient, Color.FromHex("#F77F00"), Color.FromHex("#6A040F")),
        new("Bolinhas", Pattern.Dots, Color.FromHex("#3A0CA3"), Color.FromHex("#F2F2F2")),
        new("Entregador", Pattern.Plain, Color.FromHex("#E63946"), Color.FromHex("#E63946")),
    ];

    public static readonly TextureChoice[] Helmets =
    [
        new("Branco", Pattern.Plain, Color.FromHex("#F2F2F2"), Color.FromHex("#DDDDDD")),
        new("Chamas", Pattern.Flames, Color.FromHex("#1C1C1E"), Color.FromHex("#F77F00")),
        new("Faixa", Pattern.Stripes, Color.FromHex("#D62828"), Color.FromHex("#F2F2F2")),
        new("Quadriculado", Pattern.Checks, Color.FromHex("#F2F2F2"), Color.FromHex("#1C1C1E")),
        new("Degradê", Pattern.Gradient, Color.FromHex("#4361EE"), Color.FromHex("#7209B7")),
    ];

    public static readonly TextureChoice[] Visors =
    [
        new("Fumê", Pattern.Gradient, Color.FromHex("#1B263B"), Color.FromHex("#415A77")),
        new("Espelhada", Pattern.Diagonal, Color.FromHex("#C0C0C0"), Color.FromHex("#6C757D")),
        new("Dourada", Pattern.Gradient, Color.FromHex("#FFB703"), Color.FromHex("#FB8500")),
        new("Cristal", Pattern.Plain, Color.FromHex("#A8DADC"), Color.FromHex("#A8DADC")),
    ];

    /// <summary>The textures of one list of choices, in order.</summary>
    public static List<Texture> Of(IEnumerable<TextureChoice> choices) => [.. choices.Select(Get)];

    /// <summary>The texture of one choice (made once, then shared).</summary>
    public static Texture2D Get(TextureChoice c)
    {
        lock (Gate)
        {
            if (!Made.TryGetValue(c, out var t))
            {
                t = Make(c);
                Made[c] = t;
            }
            return t;
        }
    }

    /// <summary>Draws a choice's pattern into a new texture.</summary>
    public static Texture2D Make(TextureChoice c, int size = Size)
    {
        var t = new Texture2D(size, size, c.Label);
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                px[y * size + x] = Color.Lerp(c.A, c.B, Mix(c.Pattern, u, v));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>How much of the second colour a point (u, v in 0..1, v up) takes.</summary>
    public static float Mix(Pattern p, float u, float v) => p switch
    {
        Pattern.Plain => 0f,
        Pattern.Stripes => Frac(v * 6f) < 0.5f ? 0f : 1f,
        Pattern.Checks => ((int)(u * 8f) + (int)(v * 8f)) % 2,
        Pattern.Dots => Dist(Frac(u * 6f) - 0.5f, Frac(v * 6f) - 0.5f) < 0.28f ? 1f : 0f,
        Pattern.Diagonal => Frac((u + v) * 10f) < 0.35f ? 1f : 0f,
        Pattern.Camo => Noise(u * 5f, v * 5f) + 0.5f * Noise(u * 11f + 3.1f, v * 11f + 7.3f) > 0.85f ? 1f : 0f,
        Pattern.Gradient => v,
        Pattern.Flames => v < 0.25f + 0.2f * MathF.Abs(MathF.Sin(u * MathF.PI * 5f)) + 0.1f * Noise(u * 8f, v * 4f) ? 1f : 0f,
        Pattern.Face => FaceMix(u, v),
        _ => 0f,
    };

    // Hair on top, two eyes and a mouth, in the second colour.
    private static float FaceMix(float u, float v)
    {
        if (v > 0.8f) return 1f;
        if (Dist(u - 0.33f, v - 0.58f) < 0.06f || Dist(u - 0.67f, v - 0.58f) < 0.06f) return 1f;
        if (v > 0.27f && v < 0.31f && u > 0.38f && u < 0.62f) return 0.8f;
        return 0f;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float Dist(float x, float y) => MathF.Sqrt(x * x + y * y);

    // Smooth value noise from a fixed hash: the same picture on every run and machine.
    private static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
