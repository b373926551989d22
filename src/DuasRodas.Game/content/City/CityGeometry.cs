/*
 * Turns the town's layout into triangles, once, while the object is being constructed. The
 * constructor makes a writer for each chunk and slot plus one set for the surrounding land, then
 * appends streets, blocks and outer land to them; the mesh getters afterwards only finish the
 * chosen writer. Street pieces find their chunk by world position, block pieces by block index.
 * Flat layers that overlap are stacked in height steps of 0.01 so they don't flicker against each
 * other. The tree and wall lists are static, so they can be read without an instance and match
 * what is drawn.
 */
using System.Numerics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.City;

/// <summary>
/// Writes the still city of a <see cref="CityLayout"/> into chunk meshes: streets, sidewalks, buildings, street
/// lights, the park, the plaza's ramps, the ground around the town and its boundary wall. Each chunk covers
/// <see cref="ChunkBlocks"/> × <see cref="ChunkBlocks"/> blocks and holds one mesh (or a few, when full) per material.
/// </summary>
public sealed class CityGeometry
{
    public const int ChunkBlocks = 4;
    /// <summary>
    /// Integer division: Blocks has to be a multiple of ChunkBlocks, or the last blocks would index
    /// past the writer arrays.
    /// </summary>
    public const int Chunks = CityLayout.Blocks / ChunkBlocks;

    /// <summary>The materials a chunk draws with, in this order.</summary>
    public enum Slot
    {
        /// <summary>
        /// The numeric values index the writer arrays, so they must stay contiguous from 0.
        /// </summary>
        Facade,
        Plain,
        Asphalt,
        Sidewalk,
        Grass,
        Lamp,
    }

    private readonly CityLayout _layout;
    /// <summary>
    /// Indexed by chunk x, chunk z, slot. The 6 is the number of Slot values and is repeated in the
    /// constructor's loops, so a new slot must change them all.
    /// </summary>
    private readonly GeometryWriter[,,] _writers = new GeometryWriter[Chunks, Chunks, 6];
    private readonly GeometryWriter[] _outside = new GeometryWriter[6];

    public CityGeometry(CityLayout layout)
    {
        // Must be set before the writing below, because WriteBlock reads the block kinds and
        // buildings from it.
        _layout = layout;
        for (int cz = 0; cz < Chunks; cz++)
            for (int cx = 0; cx < Chunks; cx++)
                for (int s = 0; s < 6; s++)
                    _writers[cx, cz, s] = new GeometryWriter($"Cidade {cx},{cz} {(Slot)s}");
        for (int s = 0; s < 6; s++) _outside[s] = new GeometryWriter($"Arredores {(Slot)s}");
        WriteStreets();
        for (int bz = 0; bz < CityLayout.Blocks; bz++)
            for (int bx = 0; bx < CityLayout.Blocks; bx++)
                WriteBlock(bx, bz);
        WriteOutside();
    }

    /// <summary>The meshes of one chunk and material.</summary>
    public List<Mesh> Meshes(int cx, int cz, Slot slot) => _writers[cx, cz, (int)slot].Finish();

    /// <summary>The meshes of the land around the town.</summary>
    public List<Mesh> OutsideMeshes(Slot slot) => _outside[(int)slot].Finish();

    /// <summary>
    /// Picks the writer by world position: shifting by Half makes the town's low edge 0, and
    /// dividing by a chunk's width gives its index. The clamp puts positions beyond either end into
    /// the first or last chunk instead of outside the array.
    /// </summary>
    private GeometryWriter W(float x, float z, Slot slot)
    {
        int cx = System.Math.Clamp((int)((x + CityLayout.Half) / (CityLayout.Pitch * ChunkBlocks)), 0, Chunks - 1);
        int cz = System.Math.Clamp((int)((z + CityLayout.Half) / (CityLayout.Pitch * ChunkBlocks)), 0, Chunks - 1);
        return _writers[cx, cz, (int)slot];
    }

    /// <summary>
    /// Picks the writer by block index: blocks 0 to 3 fall in chunk 0, 4 to 7 in chunk 1. There is
    /// no clamp, so the indices must be valid blocks.
    /// </summary>
    private GeometryWriter WB(int bx, int bz, Slot slot) => _writers[bx / ChunkBlocks, bz / ChunkBlocks, (int)slot];

    // ---- streets ----

    private void WriteStreets()
    {
        const float H = CityLayout.RoadWidth / 2f;
        const float Y = 0.01f;
        // The bound is inclusive because N blocks in a row have N + 1 street lines around them.
        for (int j = 0; j <= CityLayout.Blocks; j++)
            for (int i = 0; i <= CityLayout.Blocks; i++)
            {
                var c = CityLayout.Crossing(i, j);
                // The crossing's square is laid on its own; segments start and stop H away from
                // its centre, so asphalt is not laid twice at the same height.
                W(c.X, c.Z, Slot.Asphalt).Floor(new Vector2(c.X - H, c.Z - H), new Vector2(c.X + H, c.Z + H), Y, CityPalette.Asphalt, 4f);
                // Crossings within four lines of the centre on both axes count as central. The
                // flag is taken at the segment's lower end: the one from line +4 to +5 gets
                // crosswalks, the one from -5 to -4 does not.
                bool central = System.Math.Abs(i - CityLayout.CentreLine) <= 4 && System.Math.Abs(j - CityLayout.CentreLine) <= 4;
                if (i < CityLayout.Blocks) StreetSegment(c, c + new Vector3(CityLayout.Pitch, 0f, 0f), central);
                if (j < CityLayout.Blocks) StreetSegment(c, c + new Vector3(0f, 0f, CityLayout.Pitch), central);
            }
    }

    /// <summary>
    /// Expects b to lie further along +X or +Z than a, since the strip runs from a + H to b - H.
    /// The whole segment goes to the chunk holding its midpoint.
    /// </summary>
    private void StreetSegment(Vector3 a, Vector3 b, bool crosswalks)
    {
        const float H = CityLayout.RoadWidth / 2f;
        const float Y = 0.01f, M = 0.02f;
        bool alongX = MathF.Abs(b.X - a.X) > 0.1f;
        var mid = (a + b) / 2f;
        var w = W(mid.X, mid.Z, Slot.Asphalt);
        var p = W(mid.X, mid.Z, Slot.Plain);
        if (alongX)
        {
            w.Floor(new Vector2(a.X + H, a.Z - H), new Vector2(b.X - H, a.Z + H), Y, CityPalette.Asphalt, 4f);
            // Dashes are 3 long, one every 6, and must end at least 1 before the far crossing.
            // With 30 between crossings they start at 3, 9, 15 and 21; one at 27 would end at 30,
            // past the limit of 29.
            for (float x = a.X + H + 3f; x + 3f <= b.X - H - 1f; x += 6f)
                p.Floor(new Vector2(x, a.Z - 0.08f), new Vector2(x + 3f, a.Z + 0.08f), M, CityPalette.LaneYellow);
            if (crosswalks)
                for (int k = 0; k < 5; k++)
                {
                    // Five stripes 0.9 wide, 1.8 apart: the last ends at 0.8 + 7.2 + 0.9 = 8.9
                    // from the road's edge, so a narrower road would need fewer.
                    float z0 = a.Z - H + 0.8f + k * 1.8f;
                    p.Floor(new Vector2(a.X + H + 0.5f, z0), new Vector2(a.X + H + 3f, z0 + 0.9f), M, CityPalette.LaneWhite);
                    p.Floor(new Vector2(b.X - H - 3f, z0), new Vector2(b.X - H - 0.5f, z0 + 0.9f), M, CityPalette.LaneWhite);
                }
        }
        else
        {
            w.Floor(new Vector2(a.X - H, a.Z + H), new Vector2(a.X + H, b.Z - H), Y, CityPalette.Asphalt, 4f);
            for (float z = a.Z + H + 3f; z + 3f <= b.Z - H - 1f; z += 6f)
                p.Floor(new Vector2(a.X - 0.08f, z), new Vector2(a.X + 0.08f, z + 3f), M, CityPalette.LaneYellow);
            if (crosswalks)
                for (int k = 0; k < 5; k++)
                {
                    float x0 = a.X - H + 0.8f + k * 1.8f;
                    p.Floor(new Vector2(x0, a.Z + H + 0.5f), new Vector2(x0 + 0.9f, a.Z + H + 3f), M, CityPalette.LaneWhite);
                    p.Floor(new Vector2(x0, b.Z - H - 3f), new Vector2(x0 + 0.9f, b.Z - H - 0.5f), M, CityPalette.LaneWhite);
                }
        }
    }

    // ---- blocks ----

    private void WriteBlock(int bx, int bz)
    {
        // These rectangles are Vector2 on the ground plane, so their Y is world z.
        var (min, max) = CityLayout.BlockRect(bx, bz);
        var kind = _layout.Kind(bx, bz);
        var side = WB(bx, bz, Slot.Sidewalk);
        const float K = CityLayout.KerbHeight;
        var top = kind == BlockKind.Plaza ? CityPalette.Plaza : CityPalette.Sidewalk;
        // Only the kerb's sides: the floor below supplies the top, and two coplanar tops would
        // flicker.
        side.Box(new Vector3(min.X, 0f, min.Y), new Vector3(max.X, K, max.Y), CityPalette.Kerb, top, 2f, 0f, withTop: false);
        side.Floor(min, max, K, top, 2f);
        StreetLights(bx, bz, min, max);
        // A kind without a case here keeps just its pavement and street lights.
        switch (kind)
        {
            case BlockKind.Buildings:
                foreach (int bi in _layout.BuildingsOf(bx, bz)) Building(bx, bz, _layout.Buildings[bi]);
                break;
            case BlockKind.Park:
                // The trees and the shelter come from fixed places in CityLayout, not from bx and
                // bz, so this suits a single park at block (9, 10).
                Park(bx, bz);
                break;
            case BlockKind.Plaza:
                // Writes the full ramp list for a plaza block, so a second plaza would duplicate
                // every ramp.
                foreach (var r in CityLayout.Ramps)
                    WB(bx, bz, Slot.Plain).Wedge(r.Foot, r.Length, r.Width, r.Rise, r.Heading, CityPalette.Ramp, CityPalette.Kerb);
                break;
            case BlockKind.PoliceStation:
            {
                foreach (var b in _layout.SpecialBuildings(bx, bz)) Building(bx, bz, b);
                var plain = WB(bx, bz, Slot.Plain);
                var (zc, zs) = CityLayout.AlertZone;
                // The forecourt's blue and white stripes tell the rider this is the station.
                for (int k = 0; k < 6; k++)
                {
                    // Each stripe fills half of its sixth of the zone. For a depth of 12 they
                    // start at -6, -4, -2, 0, 2 and 4 from the centre, each 1 deep, and the
                    // pavement shows between them.
                    float z0 = zc.Z - zs.Z / 2f + k * zs.Z / 6f;
                    plain.Floor(new Vector2(zc.X - zs.X / 2f, z0), new Vector2(zc.X + zs.X / 2f, z0 + zs.Z / 12f), K + 0.01f, CityPalette.PoliceBlue);
                }
                break;
            }
            case BlockKind.Workshop:
                foreach (var b in _layout.SpecialBuildings(bx, bz)) Building(bx, bz, b);
                break;
        }
    }

    /// <summary>
    /// The block indices only choose the writers; the position comes from the building's own world
    /// rectangle.
    /// </summary>
    private void Building(int bx, int bz, Building b)
    {
        const float K = CityLayout.KerbHeight;
        var facade = WB(bx, bz, Slot.Facade);
        var plain = WB(bx, bz, Slot.Plain);
        var lo = new Vector3(b.Min.X, K, b.Min.Y);
        // Height counts from the kerb's top, not from the street.
        var hi = new Vector3(b.Max.X, K + b.Height, b.Max.Y);
        // Colour is used as an index directly and must be within Facades, whereas Roof wraps round
        // its palette below. The top is left out because the roof is a separate floor in the plain
        // slot.
        facade.Box(lo, hi, CityPalette.Facades[b.Colour], CityPalette.Facades[b.Colour], CityMaterials.WindowTileX, CityMaterials.WindowTileY, withTop: false);
        var roof = CityPalette.Roofs[b.Roof % CityPalette.Roofs.Length];
        plain.Floor(b.Min, b.Max, hi.Y, roof);
        // A parapet on the flat roofs and a water tank on some: the skyline is not all bare boxes.
        const float P = 0.3f;
        plain.Box(new Vector3(b.Min.X, hi.Y, b.Min.Y), new Vector3(b.Max.X, hi.Y + 0.8f, b.Min.Y + P), CityPalette.Facades[b.Colour], roof);
        plain.Box(new Vector3(b.Min.X, hi.Y, b.Max.Y - P), new Vector3(b.Max.X, hi.Y + 0.8f, b.Max.Y), CityPalette.Facades[b.Colour], roof);
        // The last two sides are shortened by P at both ends to fit between the first two, so the
        // corners don't overlap.
        plain.Box(new Vector3(b.Min.X, hi.Y, b.Min.Y + P), new Vector3(b.Min.X + P, hi.Y + 0.8f, b.Max.Y - P), CityPalette.Facades[b.Colour], roof);
        plain.Box(new Vector3(b.Max.X - P, hi.Y, b.Min.Y + P), new Vector3(b.Max.X, hi.Y + 0.8f, b.Max.Y - P), CityPalette.Facades[b.Colour], roof);
        // Tests the raw Roof value, before wrapping, so another value that wraps to the same
        // colour gets no tank.
        if (b.Roof == 1)
        {
            var c = new Vector3((b.Min.X + b.Max.X) / 2f, hi.Y, (b.Min.Y + b.Max.Y) / 2f);
            plain.Box(c - new Vector3(1.5f, 0f, 1.5f), c + new Vector3(1.5f, 2.5f, 1.5f), new Color32(90, 110, 140), new Color32(70, 90, 120));
        }
    }

    private void StreetLights(int bx, int bz, Vector2 min, Vector2 max)
    {
        var plain = WB(bx, bz, Slot.Plain);
        var lamp = WB(bx, bz, Slot.Lamp);
        const float K = CityLayout.KerbHeight, In = 0.6f, Tall = 6.5f, Arm = 1.4f;
        var mid = (min + max) / 2f;
        // Middle of each side, leaning out over the street.
        (Vector3 Foot, Vector3 Out)[] lights =
        [
            (new Vector3(mid.X, K, min.Y + In), -Vector3.UnitZ),
            (new Vector3(max.X - In, K, mid.Y), Vector3.UnitX),
            (new Vector3(mid.X, K, max.Y - In), Vector3.UnitZ),
            (new Vector3(min.X + In, K, mid.Y), -Vector3.UnitX),
        ];
        foreach (var (foot, outward) in lights)
        {
            plain.Prism(foot, 0.1f, 0.07f, Tall, 6, CityPalette.Pole);
            // The foot stands 0.6 inside the kerb and the arm reaches 1.4, so the lamp hangs 0.8
            // over the street.
            var armEnd = foot + new Vector3(0f, Tall, 0f) + outward * Arm;
            var a0 = foot + new Vector3(0f, Tall - 0.05f, 0f);
            // The arm may point towards negative x or z, so the corners are sorted by component
            // before the box is made. The padding gives it width; without it the arm would be flat
            // across its direction.
            var lo = Vector3.Min(a0, armEnd) - new Vector3(0.05f, 0f, 0.05f);
            var hi = Vector3.Max(a0, armEnd) + new Vector3(0.05f, 0.1f, 0.05f);
            plain.Box(lo, hi, CityPalette.Pole, CityPalette.Pole);
            lamp.OrientedBox(armEnd + new Vector3(0f, -0.05f, 0f), new Vector3(0.45f, 0.12f, 0.45f), Quaternion.Identity, CityPalette.Lamp);
        }
    }

    private void Park(int bx, int bz)
    {
        var (lmin, lmax) = CityLayout.LotRect(bx, bz);
        const float K = CityLayout.KerbHeight;
        var grass = WB(bx, bz, Slot.Grass);
        var plain = WB(bx, bz, Slot.Plain);
        grass.Floor(lmin, lmax, K + 0.01f, CityPalette.Grass, 3f);
        var c = (lmin + lmax) / 2f;
        // Two crossing paths, a pond, and trees wherever neither is.
        plain.Floor(new Vector2(lmin.X, c.Y - 1.5f), new Vector2(lmax.X, c.Y + 1.5f), K + 0.02f, CityPalette.Path);
        // Both paths share one height; where they cross they have the same colour, so the overlap
        // doesn't show.
        plain.Floor(new Vector2(c.X - 1.5f, lmin.Y), new Vector2(c.X + 1.5f, lmax.Y), K + 0.02f, CityPalette.Path);
        // ParkTrees repeats this rectangle with a margin of 3 on each side; move or resize both
        // together.
        var pondMin = new Vector2(c.X + 6f, c.Y - 22f);
        var pondMax = new Vector2(c.X + 24f, c.Y - 6f);
        plain.Floor(pondMin, pondMax, K + 0.03f, CityPalette.Water);
        foreach (var t in ParkTrees())
        {
            var foot = new Vector3(t.X, K, t.Y);
            plain.Prism(foot, 0.25f, 0.18f, 2.6f, 6, CityPalette.Trunk, cap: false);
            grass.Prism(foot + new Vector3(0f, 2.2f, 0f), 2.2f, 0.2f, 4.5f, 8, CityPalette.Leaves);
            // An upturned skirt that closes the crown from below: it widens from 0.4 to 2.2 and
            // ends at 1.8 + 0.4 = 2.2, where the cone above begins with the same radius.
            grass.Prism(foot + new Vector3(0f, 1.8f, 0f), 0.4f, 2.2f, 0.4f, 8, CityPalette.Leaves, cap: false);
        }
        // Benches along the paths.
        for (int k = -2; k <= 2; k++)
        {
            // A middle bench would stand across the other path.
            if (k == 0) continue;
            float x = c.X + k * 12f;
            plain.Box(new Vector3(x - 1f, K, c.Y + 2.2f), new Vector3(x + 1f, K + 0.45f, c.Y + 2.7f), CityPalette.Trunk, CityPalette.Trunk);
        }
        // The shelter over the sleeping spot: a roof on four posts and a bed.
        var s = CityLayout.SleepSpot;
        foreach (var (ox, oz) in new[] { (-2.2f, -1.6f), (2.2f, -1.6f), (-2.2f, 1.6f), (2.2f, 1.6f) })
            plain.Prism(new Vector3(s.X + ox, K, s.Z + oz), 0.12f, 0.12f, 2.8f, 6, CityPalette.Trunk, cap: false);
        // Closed underneath too: the camera of a rider at the bed looks up at it.
        plain.OrientedBox(new Vector3(s.X, K + 2.9f, s.Z), new Vector3(5.2f, 0.2f, 4f), Quaternion.Identity, CityPalette.Awning);
        plain.Box(new Vector3(s.X - 1f, K, s.Z - 0.5f), new Vector3(s.X + 1f, K + 0.5f, s.Z + 0.5f), new Color32(120, 90, 60), new Color32(230, 230, 240));
    }

    /// <summary>Where the park's trees stand (x, z): a loose grid that keeps off the paths, the pond and the shelter.</summary>
    public static IEnumerable<Vector2> ParkTrees()
    {
        // Fixed to the park's block; if the layout moves the park, this must follow or the trees
        // stay behind.
        var (lmin, lmax) = CityLayout.LotRect(9, 10);
        var c = (lmin + lmax) / 2f;
        var s = CityLayout.SleepSpot;
        // The fixed seed, created afresh on each enumeration, gives every caller the same trees in
        // the same order.
        var rng = new Random(42);
        for (float z = lmin.Y + 4f; z < lmax.Y - 3f; z += 9f)
            for (float x = lmin.X + 4f; x < lmax.X - 3f; x += 9f)
            {
                // Shifts each grid point by up to 1.5 either way. Both numbers are drawn before
                // any test skips the point, so changing an exclusion below doesn't move the
                // remaining trees.
                var p = new Vector2(x + (float)rng.NextDouble() * 3f - 1.5f, z + (float)rng.NextDouble() * 3f - 1.5f);
                // The path reaches 1.5 from the centre line, so 4 leaves 2.5 beside it, enough for
                // a crown of radius 2.2.
                if (MathF.Abs(p.X - c.X) < 4f || MathF.Abs(p.Y - c.Y) < 4f) continue;
                if (p.X > c.X + 3f && p.X < c.X + 27f && p.Y > c.Y - 25f && p.Y < c.Y - 3f) continue;
                if (MathF.Abs(p.X - s.X) < 5f && MathF.Abs(p.Y - s.Z) < 5f) continue;
                yield return p;
            }
    }

    // ---- around the town ----

    private void WriteOutside()
    {
        const float Edge = CityLayout.Half + CityLayout.RoadWidth / 2f;
        const float Far = 1400f, Tile = 100f;
        var grass = _outside[(int)Slot.Grass];
        // Covers -1400 to 1400 in 28 steps a side; Far should stay a multiple of Tile so the last
        // tile ends exactly there.
        for (float z = -Far; z < Far; z += Tile)
            for (float x = -Far; x < Far; x += Tile)
            {
                var min = new Vector2(x, z);
                var max = new Vector2(x + Tile, z + Tile);
                // Cut the tiles at the town's edge so no grass lies under the streets.
                if (max.X > -Edge && min.X < Edge && max.Y > -Edge && min.Y < Edge)
                {
                    // A tile wholly inside the town yields no pieces, so nothing is drawn for it.
                    foreach (var (a, b) in Outside(min, max, Edge)) grass.Floor(a, b, 0f, CityPalette.GrassOutside, 3f);
                    continue;
                }
                grass.Floor(min, max, 0f, CityPalette.GrassOutside, 3f);
            }
        var plain = _outside[(int)Slot.Plain];
        foreach (var (a, b) in BoundaryWalls()) plain.Box(a, b, CityPalette.Barrier, CityPalette.Barrier);
    }

    /// <summary>
    /// Cuts at most four pieces that don't overlap: full-width strips beyond the low and high z
    /// edges, then left and right parts limited to the band between. With edge 450, the tile from
    /// (400, 400) to (500, 500) gives (400, 450)-(500, 500) and (450, 400)-(500, 450).
    /// </summary>
    private static IEnumerable<(Vector2, Vector2)> Outside(Vector2 min, Vector2 max, float edge)
    {
        // The parts of the tile outside the square |x|, |z| < edge.
        if (min.Y < -edge) yield return (min, new Vector2(max.X, MathF.Min(max.Y, -edge)));
        if (max.Y > edge) yield return (new Vector2(min.X, MathF.Max(min.Y, edge)), max);
        float z0 = MathF.Max(min.Y, -edge), z1 = MathF.Min(max.Y, edge);
        // No part of the tile lies in the middle band, so the strips above already cover it.
        if (z1 <= z0) yield break;
        if (min.X < -edge) yield return (new Vector2(min.X, z0), new Vector2(MathF.Min(max.X, -edge), z1));
        if (max.X > edge) yield return (new Vector2(MathF.Max(min.X, edge), z0), new Vector2(max.X, z1));
    }

    /// <summary>The low walls round the town that keep the ride inside it (min and max corners).</summary>
    public static IEnumerable<(Vector3 Min, Vector3 Max)> BoundaryWalls()
    {
        // E is the walls' inner face, 1 beyond the edge where the outer grass begins; T is their
        // thickness and Hh their height.
        const float E = CityLayout.Half + CityLayout.RoadWidth / 2f + 1f, T = 0.8f, Hh = 1.2f;
        // The two walls along x run T past each end and fill the corners; the two along z fit
        // between them.
        yield return (new Vector3(-E - T, 0f, -E - T), new Vector3(E + T, Hh, -E));
        yield return (new Vector3(-E - T, 0f, E), new Vector3(E + T, Hh, E + T));
        yield return (new Vector3(-E - T, 0f, -E), new Vector3(-E, Hh, E));
        yield return (new Vector3(E, 0f, -E), new Vector3(E + T, Hh, E));
    }
}
