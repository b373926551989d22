using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Menu;

/// <summary>One skin of the shop: its name, price and the look of its swatch.</summary>
internal sealed record MenuSkin(string Name, float Price, Color Base, Color Accent, int Pattern);

/// <summary>The skins of the shop, in skin order, and their generated swatches.</summary>
internal static class MenuSkins
{
    public static readonly MenuSkin[] All =
    [
        new("Relâmpago", 150f, new Color(0.1f, 0.12f, 0.2f), new Color(1f, 0.85f, 0.1f), 0),
        new("Neon", 300f, new Color(0.08f, 0.05f, 0.12f), new Color(0.2f, 1f, 0.85f), 1),
        new("Carbono", 450f, new Color(0.12f, 0.12f, 0.13f), new Color(0.3f, 0.3f, 0.32f), 2),
        new("Tropical", 600f, new Color(0.1f, 0.55f, 0.3f), new Color(1f, 0.8f, 0.2f), 3),
        new("Camuflada", 900f, new Color(0.33f, 0.38f, 0.22f), new Color(0.2f, 0.24f, 0.14f), 4),
        new("Ouro", 1500f, new Color(0.75f, 0.58f, 0.15f), new Color(1f, 0.9f, 0.5f), 1),
    ];

    /// <summary>A 64 × 64 swatch drawn in code: stripes, chevrons, checks, waves or blotches.</summary>
    public static Texture2D Swatch(MenuSkin skin)
    {
        const int n = 64;
        var tex = new Texture2D(n, n, "skin " + skin.Name);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                bool accent = skin.Pattern switch
                {
                    0 => System.Math.Abs((x + y) % 24 - 12) < 3,
                    1 => (x / 8 + y / 8) % 2 == 0 && (x + y) % 16 < 4,
                    2 => ((x / 4) + (y / 4)) % 2 == 0,
                    3 => MathF.Sin(x * 0.3f) * 6f + 32f > y % 32 + 16f,
                    _ => MathF.Sin(x * 0.21f) * MathF.Cos(y * 0.17f) + MathF.Sin((x + y) * 0.09f) > 0.4f,
                };
                tex.SetPixel(x, y, accent ? skin.Accent : skin.Base);
            }
        }
        tex.Apply();
        return tex;
    }
}
