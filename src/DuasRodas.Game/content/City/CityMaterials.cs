/*
 * Builds the materials that the city's meshes are drawn with. The constructor fills each of them
 * once, drawing four textures pixel by pixel through three private helpers and giving the others
 * plain white. The textures stay near white or grey so that a mesh's vertex colour decides the
 * hue. The noise and tile helpers use fixed seeds, so the patterns repeat from run to run.
 */
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.City;

/// <summary>The city's few materials, with their textures drawn here at load; vertex colours tint them.</summary>
public sealed class CityMaterials
{
    public CityMaterials()
    {
        Facade = new Material(Shader.Standard, "Fachada") { MainTexture = FacadeTexture() };
        Plain = new Material(Shader.Standard, "Liso") { MainTexture = Texture2D.White };
        Asphalt = new Material(Shader.Standard, "Asfalto") { MainTexture = Noise("asfalto", 128, 200, 255, 7) };
        Sidewalk = new Material(Shader.Standard, "Calcada") { MainTexture = Tiles("calcada", 64) };
        Grass = new Material(Shader.Standard, "Grama") { MainTexture = Noise("grama", 128, 170, 255, 11) };
        Lamp = new Material(Shader.Unlit, "Luz") { MainTexture = Texture2D.White };
        // The half transparency comes from this alpha of 0.5, since CityModels.Beacon gives its
        // vertices an alpha of 255.
        Marker = new Material(Shader.UnlitTransparent, "Marcador") { MainTexture = Texture2D.White, Color = new Color(1f, 0.85f, 0.1f, 0.5f) };
    }

    /// <summary>Facades: one storey of windows every 3.2 m, one window every 3 m.</summary>
    public Material Facade { get; }

    /// <summary>Roofs, kerbs, poles, ramps: the vertex colour alone.</summary>
    public Material Plain { get; }

    public Material Asphalt { get; }

    public Material Sidewalk { get; }

    public Material Grass { get; }

    /// <summary>Lamp heads and signs that glow.</summary>
    public Material Lamp { get; }

    /// <summary>See-through beacons over the delivery destinations and work zones.</summary>
    public Material Marker { get; }

    /// <summary>
    /// Metres covered by one repeat of the facade texture. CityLayout's building heights count
    /// storeys of the same 3.2 m, so change them together.
    /// </summary>
    public const float WindowTileX = 3f;
    public const float WindowTileY = 3.2f;

    private static Texture2D FacadeTexture()
    {
        // 48 × 51 pixels for 3 m × 3.2 m: wall, a window with a lighter frame and a sill.
        const int W = 48, H = 51;
        var t = new Texture2D(W, H, "fachada") { WrapMode = TextureWrapMode.Repeat };
        var wall = new Color32(255, 255, 255);
        var frame = new Color32(230, 230, 230);
        var glass = new Color32(70, 92, 120);
        var glassLight = new Color32(120, 150, 180);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Later tests overwrite earlier ones, so the order matters: wall, frame, glass,
                // centre bar, then sill.
                var c = wall;
                bool inFrame = x >= 9 && x < 39 && y >= 12 && y < 44;
                bool inGlass = x >= 11 && x < 37 && y >= 14 && y < 42;
                if (inFrame) c = frame;
                // The light pixels form a triangle in the low corner of the glass: at y = 14 they
                // run from x = 11 to 22, and x = 23 gives 12, which is dark.
                if (inGlass) c = (x - 11) + (y - 14) < 12 ? glassLight : glass;
                if (inGlass && x == 24) c = frame;
                // The sill ends at row 11, just under the frame's first row 12, and sticks out two
                // pixels on either side.
                if (y >= 9 && y < 12 && x >= 7 && x < 41) c = new Color32(200, 200, 200);
                t.SetPixel32(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static Texture2D Noise(string name, int size, byte low, byte high, int seed)
    {
        var t = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Repeat };
        var rng = new Random(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The upper bound of Next is exclusive, hence the + 1; it is computed as an int,
                // so 255 becomes 256 and does not wrap.
                byte v = (byte)rng.Next(low, high + 1);
                t.SetPixel32(x, y, new Color32(v, v, v));
            }
        t.Apply();
        return t;
    }

    private static Texture2D Tiles(string name, int size)
    {
        var t = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Repeat };
        var rng = new Random(3);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // With size 64 the joints fall on 0 and 32, giving two slabs each way. None is
                // drawn at 63, because the next repeat starts with its own. An odd size would
                // double the joint at the seam, and a size below 2 would divide by zero.
                bool joint = x % (size / 2) == 0 || y % (size / 2) == 0;
                byte v = joint ? (byte)170 : (byte)rng.Next(225, 256);
                t.SetPixel32(x, y, new Color32(v, v, v));
            }
        t.Apply();
        return t;
    }
}
