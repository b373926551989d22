/*
 * Builds meshes for basic solids and flat shapes out of computed positions, normals and UVs. Each
 * method fills its own MeshBuilder and turns it into a named mesh at the end, so calls share no
 * state. Flat-sided shapes go through AddRectangle; the others add a grid of vertices row by row
 * and then join neighbours by index, so the index arithmetic must match the order in which the
 * vertices were added. Triangles of the curved shapes and the plane are passed with the direction
 * they should face. Round shapes repeat the first column of vertices at the end, which lets U
 * reach 1 at the seam instead of running back to 0.
 */
using System.Numerics;

namespace DuasRodas.Platform.Rendering;

/// <summary>Generated meshes of the simple shapes, centred on the origin (the plane lies on it).</summary>
public static class MeshShapes
{
    /// <summary>A box of <paramref name="size"/>; each face has its own vertices and UVs 0..1.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        // Half the size places the corners around the origin. For size (2, 4, 6) this is (1, 2,
        // 3), so the +X face starts at (1, -2, -3) and spans 6 along Z and 4 along Y. On all six
        // faces the second side crossed with the first points along the outward normal; keep that
        // order when changing a face.
        var h = size * 0.5f;
        // Each face: a corner, two sides, the outward normal.
        b.AddRectangle(new Vector3(h.X, -h.Y, -h.Z), new Vector3(0, 0, size.Z), new Vector3(0, size.Y, 0), Vector3.UnitX, Vector2.One);
        b.AddRectangle(new Vector3(-h.X, -h.Y, h.Z), new Vector3(0, 0, -size.Z), new Vector3(0, size.Y, 0), -Vector3.UnitX, Vector2.One);
        b.AddRectangle(new Vector3(-h.X, h.Y, -h.Z), new Vector3(size.X, 0, 0), new Vector3(0, 0, size.Z), Vector3.UnitY, Vector2.One);
        b.AddRectangle(new Vector3(-h.X, -h.Y, h.Z), new Vector3(size.X, 0, 0), new Vector3(0, 0, -size.Z), -Vector3.UnitY, Vector2.One);
        b.AddRectangle(new Vector3(h.X, -h.Y, h.Z), new Vector3(-size.X, 0, 0), new Vector3(0, size.Y, 0), Vector3.UnitZ, Vector2.One);
        b.AddRectangle(new Vector3(-h.X, -h.Y, -h.Z), new Vector3(size.X, 0, 0), new Vector3(0, size.Y, 0), -Vector3.UnitZ, Vector2.One);
        return b.ToMesh("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = System.Math.Max(3, segments);
        // With a single ring, r = 0 would be both the first and the last band, and the pole checks
        // below would skip every triangle.
        rings = System.Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            // Runs to segments inclusive, giving segments + 1 vertices a row. The pole rows do the
            // same: their vertices share one position but keep their own U.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // The cell's corners are a and a + 1 in the upper row, c and c + 1 in the row
                // below. With 24 segments a row is 25 long, so r = 1, s = 2 gives a = 27 and c =
                // 52.
                int a = r * row + s, c = a + row;
                var mid = Centre(r + 0.5f, s + 0.5f, rings, segments);
                // In the top band a and a + 1 both lie on the pole, so this triangle would have no
                // area; in the bottom band the same holds for c and c + 1 in the other one.
                if (r != 0) b.AddTriangleFacing(a, a + 1, c + 1, mid);
                if (r != rings - 1) b.AddTriangleFacing(a, c + 1, c, mid);
            }
        }
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// The outward unit direction at a fractional grid position, used for the middle of a cell. It
    /// repeats the angle formulas of the vertex loop in Sphere, so the two must change together.
    /// </summary>
    private static Vector3 Centre(float r, float s, int rings, int segments)
    {
        float phi = MathF.PI * r / rings;
        float theta = 2f * MathF.PI * s / segments;
        return new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
    }

    /// <summary>An upright cylinder (along Y) with closed ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = System.Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            b.AddVertex(n * radius + new Vector3(0, -h, 0), n, new Vector2((float)s / segments, 0f));
            // Vertices go in as bottom and top pairs: column s has its bottom at 2s and its top at
            // 2s + 1, which the side quads below rely on.
            b.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2((float)s / segments, 1f));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            float theta = 2f * MathF.PI * (s + 0.5f) / segments;
            var outward = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            // The corners go around the quad: bottom, next bottom, next top, top.
            b.AddQuadFacing(a, a + 2, a + 3, a + 1, outward);
        }
        Cap(b, radius, h, segments, Vector3.UnitY);
        Cap(b, radius, -h, segments, -Vector3.UnitY);
        return b.ToMesh("Cylinder");
    }

    /// <summary>
    /// Closes one end with a fan of triangles. It adds its own rim vertices because the side's
    /// normals point outwards, while the cap needs them along Y for a sharp edge. The UVs map the
    /// cap to a circle of radius 0.5 around the middle of the texture.
    /// </summary>
    private static void Cap(MeshBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        // Read after the centre is added, so it is the index of the first rim vertex.
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            float c = MathF.Cos(theta), sn = MathF.Sin(theta);
            b.AddVertex(new Vector3(c * radius, y, sn * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.AddTriangleFacing(centre, first + s, first + s + 1, normal);
    }

    /// <summary>An upright capsule (along Y): <paramref name="height"/> is the whole length, ends included.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        segments = System.Math.Max(3, segments);
        capRings = System.Math.Max(2, capRings);
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. When the height
        // is less than twice the radius this is 0, and the result is a sphere of that radius,
        // longer than the height asked for.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        // Rings from the top pole to the bottom pole; the two hemispheres are pulled apart by the cylinder part.
        int rings = capRings * 2 + 1;
        var ringY = new float[rings + 1];
        var ringPhi = new float[rings + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi;
            float offset;
            if (r <= capRings)
            {
                phi = MathF.PI * 0.5f * r / capRings;
                offset = half;
            }
            else
            {
                // The extra 1 subtracted repeats the equator. With 8 cap rings, rows 8 and 9 both
                // have phi at a quarter turn but offsets of +half and -half, so the band between
                // them is the straight wall.
                phi = MathF.PI * 0.5f * (1f + (float)(r - capRings - 1) / capRings);
                offset = -half;
            }
            ringPhi[r] = phi;
            ringY[r] = MathF.Cos(phi) * radius + offset;
        }
        float total = ringY[0] - ringY[rings];
        for (int r = 0; r <= rings; r++)
        {
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                float sp = MathF.Sin(ringPhi[r]);
                var n = new Vector3(sp * MathF.Cos(theta), MathF.Cos(ringPhi[r]), sp * MathF.Sin(theta));
                var p = new Vector3(n.X * radius, ringY[r], n.Z * radius);
                // V follows the height rather than the ring number, so the texture is not
                // stretched along the straight wall. The check avoids dividing by zero when the
                // capsule has no length.
                b.AddVertex(p, n, new Vector2((float)s / segments, total > 0f ? (ringY[r] - ringY[rings]) / total : 0f));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                float theta = 2f * MathF.PI * (s + 0.5f) / segments;
                // The mean of the two rows' angles, since the repeated equator makes the angle
                // uneven in r; for the straight wall it gives a horizontal direction.
                float phi = (ringPhi[r] + ringPhi[r + 1]) * 0.5f;
                var outward = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                if (r != 0) b.AddTriangleFacing(a, a + 1, c + 1, outward);
                if (r != rings - 1) b.AddTriangleFacing(a, c + 1, c, outward);
            }
        }
        return b.ToMesh("Capsule");
    }

    /// <summary>A flat rectangle on the XZ plane facing up, split into <paramref name="subdivisions"/> squares a side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, float uvTiles = 1f)
    {
        subdivisions = System.Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int z = 0; z <= subdivisions; z++)
        {
            for (int x = 0; x <= subdivisions; x++)
            {
                float fx = (float)x / subdivisions, fz = (float)z / subdivisions;
                // UVs run from 0 to uvTiles over the whole plane, however many squares it is split
                // into.
                b.AddVertex(new Vector3((fx - 0.5f) * width, 0f, (fz - 0.5f) * depth), Vector3.UnitY, new Vector2(fx * uvTiles, fz * uvTiles));
            }
        }
        int row = subdivisions + 1;
        for (int z = 0; z < subdivisions; z++)
            for (int x = 0; x < subdivisions; x++)
            {
                // With 2 subdivisions a row has 3 vertices, so the square at x = 1, z = 1 has a =
                // 4 and corners 4, 5, 8, 7.
                int a = z * row + x;
                b.AddQuadFacing(a, a + 1, a + 1 + row, a + row, Vector3.UnitY);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>A 1 × 1 square on the XY plane whose front faces −Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        b.AddRectangle(new Vector3(-width * 0.5f, -height * 0.5f, 0f), new Vector3(width, 0, 0), new Vector3(0, height, 0), -Vector3.UnitZ, Vector2.One);
        return b.ToMesh("Quad");
    }
}
