using System.Numerics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.City;

/// <summary>
/// Collects coloured, textured quads and boxes and turns them into meshes of at most
/// <see cref="Mesh.MaxChunkVertices"/> vertices each (16-bit indices), starting a new mesh when one is full.
/// </summary>
public sealed class GeometryWriter
{
    private readonly List<Vector3> _pos = [];
    private readonly List<Vector3> _nrm = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color32> _col = [];
    private readonly List<int> _tri = [];
    private readonly List<Mesh> _done = [];
    private readonly string _name;

    public GeometryWriter(string name) => _name = name;

    public int VertexCount => _done.Sum(m => m.VertexCount) + _pos.Count;

    /// <summary>
    /// A quad with corners a, b, c, d in order round it, its front towards <paramref name="outward"/>; the texture's
    /// u runs from a to b and its v from b to c.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 colour, Vector2 uvA, Vector2 uvC, Vector3 outward)
    {
        Room(4);
        var n = Vector3.Cross(b - a, c - a);
        bool flip = Vector3.Dot(n, outward) < 0f;
        n = Vector3.Normalize(flip ? -n : n);
        int i = _pos.Count;
        Add(a, n, uvA, colour);
        Add(b, n, new Vector2(uvC.X, uvA.Y), colour);
        Add(c, n, uvC, colour);
        Add(d, n, new Vector2(uvA.X, uvC.Y), colour);
        // A front face's corners turn so that cross(b − a, c − a) points out of it, as the mesh builders do.
        if (flip)
        {
            _tri.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        else
        {
            _tri.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
    }

    /// <summary>A horizontal rectangle at height <paramref name="y"/>, facing up; texture repeats every <paramref name="tile"/> metres.</summary>
    public void Floor(Vector2 min, Vector2 max, float y, Color32 colour, float tile = 0f)
    {
        Vector2 uvMin = tile > 0f ? min / tile : Vector2.Zero, uvMax = tile > 0f ? max / tile : Vector2.One;
        Quad(new Vector3(min.X, y, min.Y), new Vector3(max.X, y, min.Y), new Vector3(max.X, y, max.Y), new Vector3(min.X, y, max.Y),
            colour, uvMin, uvMax, Vector3.UnitY);
    }

    /// <summary>
    /// An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>. Sides repeat their texture every
    /// <paramref name="tileX"/> by <paramref name="tileY"/> metres (0: once); the top takes <paramref name="top"/>
    /// and the bottom is left out (it stands on something).
    /// </summary>
    public void Box(Vector3 min, Vector3 max, Color32 sides, Color32 top, float tileX = 0f, float tileY = 0f, bool withTop = true)
    {
        float sx = max.X - min.X, sy = max.Y - min.Y, sz = max.Z - min.Z;
        Vector2 U(float w) => new(tileX > 0f ? w / tileX : 1f, tileY > 0f ? sy / tileY : 1f);
        // South (−z), east (+x), north (+z), west (−x), each seen from outside.
        Quad(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z), sides, Vector2.Zero, U(sx), -Vector3.UnitZ);
        Quad(new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), sides, Vector2.Zero, U(sz), Vector3.UnitX);
        Quad(new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), sides, Vector2.Zero, U(sx), Vector3.UnitZ);
        Quad(new(min.X, min.Y, max.Z), new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), sides, Vector2.Zero, U(sz), -Vector3.UnitX);
        if (withTop) Floor(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), max.Y, top);
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its centre (all six faces).</summary>
    public void OrientedBox(Vector3 centre, Vector3 size, Quaternion rotation, Color32 colour)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Vector3 N(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), rotation);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), colour, Vector2.Zero, Vector2.One, N(0, 0, -1));
        Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), colour, Vector2.Zero, Vector2.One, N(1, 0, 0));
        Quad(P(1, -1, 1), P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), colour, Vector2.Zero, Vector2.One, N(0, 0, 1));
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), colour, Vector2.Zero, Vector2.One, N(-1, 0, 0));
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), colour, Vector2.Zero, Vector2.One, N(0, 1, 0));
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), colour, Vector2.Zero, Vector2.One, N(0, -1, 0));
    }

    /// <summary>A wedge: a ramp rising from its foot along <paramref name="heading"/> (degrees about y).</summary>
    public void Wedge(Vector3 foot, float length, float width, float rise, float heading, Color32 slope, Color32 sides)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), q);
        float w = width / 2f;
        Vector3 fl = P(-w, 0, 0), fr = P(w, 0, 0), bl = P(-w, 0, length), br = P(w, 0, length), tl = P(-w, rise, length), tr = P(w, rise, length);
        var back = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var slopeUp = Vector3.Transform(Vector3.Normalize(new Vector3(0f, length, -rise)), q);
        Quad(fl, fr, tr, tl, slope, Vector2.Zero, new Vector2(width, length), slopeUp);
        Quad(br, bl, tl, tr, sides, Vector2.Zero, Vector2.One, back);
        Triangle(fl, bl, tl, sides, -right);
        Triangle(fr, br, tr, sides, right);
    }

    /// <summary>A vertical prism of <paramref name="sides"/> faces (a trunk, a pole, a tree crown when tapered).</summary>
    public void Prism(Vector3 baseCentre, float radiusBottom, float radiusTop, float height, int sides, Color32 colour, bool cap = true)
    {
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var up = new Vector3(0f, height, 0f);
            Quad(baseCentre + d0 * radiusBottom, baseCentre + d1 * radiusBottom, baseCentre + up + d1 * radiusTop, baseCentre + up + d0 * radiusTop,
                colour, Vector2.Zero, Vector2.One, d0 + d1);
        }
        if (!cap || radiusTop <= 0f) return;
        var top = baseCentre + new Vector3(0f, height, 0f);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            Triangle(top, top + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radiusTop, top + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radiusTop, colour, Vector3.UnitY);
        }
    }

    /// <summary>A closed cylinder of <paramref name="sides"/> faces from <paramref name="a"/> to <paramref name="b"/> (wheels, axles).</summary>
    public void Cylinder(Vector3 a, Vector3 b, float radius, int sides, Color32 colour, Color32 caps)
    {
        var axis = Vector3.Normalize(b - a);
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var r0 = (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius;
            var r1 = (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius;
            Quad(a + r0, a + r1, b + r1, b + r0, colour, Vector2.Zero, Vector2.One, r0 + r1);
            Triangle(a, a + r1, a + r0, caps, -axis);
            Triangle(b, b + r0, b + r1, caps, axis);
        }
    }

    /// <summary>A triangle with its front towards <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 colour, Vector3 outward)
    {
        Room(3);
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int i = _pos.Count;
        Add(a, n, Vector2.Zero, colour);
        Add(b, n, new Vector2(1f, 0f), colour);
        Add(c, n, Vector2.One, colour);
        _tri.AddRange([i, i + 1, i + 2]);
    }

    /// <summary>The meshes written so far (the open one included); the writer starts empty again.</summary>
    public List<Mesh> Finish()
    {
        Flush();
        var list = new List<Mesh>(_done);
        _done.Clear();
        return list;
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv, Color32 c)
    {
        _pos.Add(p);
        _nrm.Add(n);
        _uv.Add(uv);
        _col.Add(c);
    }

    private void Room(int vertices)
    {
        if (_pos.Count + vertices > Mesh.MaxChunkVertices) Flush();
    }

    private void Flush()
    {
        if (_pos.Count == 0) return;
        var mesh = new Mesh($"{_name} {_done.Count}")
        {
            Vertices = [.. _pos],
            Normals = [.. _nrm],
            Uv = [.. _uv],
            Colors = [.. _col],
        };
        mesh.Triangles = [.. _tri];
        mesh.RecalculateBounds();
        _done.Add(mesh);
        _pos.Clear();
        _nrm.Clear();
        _uv.Clear();
        _col.Clear();
        _tri.Clear();
    }
}
