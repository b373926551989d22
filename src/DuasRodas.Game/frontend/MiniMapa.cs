using System.Numerics;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.frontend;

/// <summary>
/// The map in the corner: the streets around the player, north up, the player in the middle with an arrow for the
/// way they face, and the places the navigation markers point to (deliveries, work zones, the workshop) as dots in
/// their colours; a place beyond the map's reach sits on its border, in its direction.
/// </summary>
/// <remarks>
/// It follows whoever the markers measure from (the bike, or the rider on foot). Drawn over the scene and under the
/// interface, so the pause menu covers it.
/// </remarks>
public sealed class MiniMapa : Behaviour
{
    /// <summary>The markers whose player and places the map shows.</summary>
    public MarkerOverlay? marcadores;

    /// <summary>Metres from the middle of the map to its edge.</summary>
    public float raio = 180f;

    /// <summary>The map's side and its top-left corner, in pixels of the 720-line reference.</summary>
    public float tamanho = 180f;

    public Vector2 posicao = new(20f, 210f);

    /// <summary>The streets, as rectangles on the ground: X and Z of one corner, then width along X and depth along Z.</summary>
    public List<Vector4> ruas = [];

    /// <summary>Parks and squares, drawn green under the streets, in the same form.</summary>
    public List<Vector4> parques = [];

    public bool Visible = true;

    public static readonly Color Fundo = new(0.08f, 0.1f, 0.13f, 0.78f);
    public static readonly Color Rua = new(0.55f, 0.58f, 0.62f, 0.95f);
    public static readonly Color Parque = new(0.3f, 0.55f, 0.3f, 0.9f);
    public static readonly Color Jogador = Color.White;

    private readonly List<(Vector2 At, Color Color, bool Inside)> _dots = [];

    /// <summary>The places of the last drawing (or of the last <see cref="Place"/>): screen point, colour, and whether within reach.</summary>
    public IReadOnlyList<(Vector2 At, Color Color, bool Inside)> Dots => _dots;

    /// <summary>Where the map sits on a screen of the given height: x, y, side.</summary>
    public Vector3 Frame(int screenHeight)
    {
        float scale = screenHeight / 720f;
        return new Vector3(posicao.X * scale, posicao.Y * scale, tamanho * scale);
    }

    /// <summary>A point of the ground as the map shows it, from the map's middle at <paramref name="centre"/>, in pixels.</summary>
    public Vector2 ToMap(Vector3 world, Vector3 centre, float side)
    {
        float k = side * 0.5f / raio;
        return new Vector2((world.X - centre.X) * k, -(world.Z - centre.Z) * k);
    }

    /// <summary>Works out where the places go; false when there is no one to follow.</summary>
    public bool Place(int screenWidth, int screenHeight)
    {
        _dots.Clear();
        if (marcadores?.ReferencePlayer is not { } player || player.GameObject.IsDestroyed) return false;
        var frame = Frame(screenHeight);
        var (x, y, side) = (frame.X, frame.Y, frame.Z);
        var middle = new Vector2(x + side * 0.5f, y + side * 0.5f);
        float half = side * 0.5f - 6f * screenHeight / 720f;
        var centre = player.Position;
        foreach (var (target, kind) in marcadores.Tracked)
        {
            if (target.IsDestroyed || !target.ActiveInHierarchy) continue;
            var d = ToMap(target.Transform.Position, centre, side);
            float reach = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            bool inside = reach <= half;
            if (!inside) d *= half / reach;
            _dots.Add((middle + d, kind.Color, inside));
        }
        return true;
    }

    // A rectangle of the ground on the map (north up: a larger Z is higher), cut to the map's square.
    private void Area(Overlay overlay, Vector4 r, Vector2 middle, Vector3 centre, float x, float y, float side, Color color)
    {
        var a = middle + ToMap(new Vector3(r.X, 0f, r.Y + r.W), centre, side);
        var b = middle + ToMap(new Vector3(r.X + r.Z, 0f, r.Y), centre, side);
        float left = MathF.Max(a.X, x), top = MathF.Max(a.Y, y);
        float right = MathF.Min(b.X, x + side), bottom = MathF.Min(b.Y, y + side);
        if (right > left && bottom > top) overlay.DrawRect(left, top, right - left, bottom - top, color);
    }

    protected override void OnOverlay(Overlay overlay)
    {
        if (!Visible || !Place(overlay.ScreenWidth, overlay.ScreenHeight)) return;
        var player = marcadores!.ReferencePlayer!;
        float scale = overlay.ScreenHeight / 720f;
        var frame = Frame(overlay.ScreenHeight);
        float x = frame.X, y = frame.Y, side = frame.Z;
        overlay.DrawRect(x - 2f, y - 2f, side + 4f, side + 4f, new Color(0f, 0f, 0f, 0.5f));
        overlay.DrawRect(x, y, side, side, Fundo);

        var middle = new Vector2(x + side * 0.5f, y + side * 0.5f);
        var centre = player.Position;
        foreach (var r in parques) Area(overlay, r, middle, centre, x, y, side, Parque);
        foreach (var r in ruas) Area(overlay, r, middle, centre, x, y, side, Rua);

        float dot = 8f * scale;
        foreach (var (at, color, inside) in _dots)
        {
            float s = inside ? dot : dot * 0.75f;
            overlay.DrawRect(at.X - s * 0.5f - 1.5f, at.Y - s * 0.5f - 1.5f, s + 3f, s + 3f, new Color(0f, 0f, 0f, 0.7f));
            overlay.DrawRect(at.X - s * 0.5f, at.Y - s * 0.5f, s, s, color);
        }

        // The player, with three steps of an arrow the way they face.
        var f = player.Forward;
        var facing = new Vector2(f.X, -f.Z);
        facing = facing.LengthSquared() > 1e-6f ? Vector2.Normalize(facing) : new Vector2(0f, -1f);
        for (int i = 3; i >= 1; i--)
        {
            float s = (6.5f - i) * scale;
            var p = middle + facing * ((2f + i * 4f) * scale);
            overlay.DrawRect(p.X - s * 0.5f - 1f, p.Y - s * 0.5f - 1f, s + 2f, s + 2f, new Color(0f, 0f, 0f, 0.85f));
            overlay.DrawRect(p.X - s * 0.5f, p.Y - s * 0.5f, s, s, Jogador);
        }
        float me = 9f * scale;
        overlay.DrawRect(middle.X - me * 0.5f - 1.5f, middle.Y - me * 0.5f - 1.5f, me + 3f, me + 3f, new Color(0f, 0f, 0f, 0.85f));
        overlay.DrawRect(middle.X - me * 0.5f, middle.Y - me * 0.5f, me, me, Jogador);

        float text = 16f * scale;
        overlay.DrawText(x + side * 0.5f - text * 0.3f, y + 2f * scale, text, "N", Color.White);
    }
}
