/*
 * Checks the generated primitive meshes and the rules of Mesh that they depend on. Make turns a
 * shape name into a mesh with fixed dimensions, and the theories run over those names to test
 * winding, normals and bounds. The remaining tests build small meshes by hand to show which
 * triangle lists are refused and how normals are derived from the winding.
 */
using System.Numerics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Tests.Rendering;

public class MeshShapesTests
{
    /// <summary>
    /// A name added here needs a case in Make, which throws for names it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => ["box", "sphere", "cylinder", "capsule", "plane", "quad"];

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshShapes.Box(new Vector3(2f, 3f, 4f)),
        "sphere" => MeshShapes.Sphere(1.5f, 20, 12),
        "cylinder" => MeshShapes.Cylinder(0.5f, 2f, 16),
        "capsule" => MeshShapes.Capsule(0.5f, 3f, 16, 6),
        "plane" => MeshShapes.Plane(10f, 6f, 4),
        "quad" => MeshShapes.Quad(),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_fronts_outward_and_agrees_with_its_normals(string shape)
    {
        var mesh = Make(shape);
        var tris = mesh.Triangles;
        // Two triangles are the least a shape may have; without this check an empty mesh would
        // pass the loop unseen.
        Assert.True(tris.Length >= 6, $"{shape}: no triangles");
        var centre = mesh.Bounds.Center;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = mesh.Vertices[tris[t]];
            var b = mesh.Vertices[tris[t + 1]];
            var c = mesh.Vertices[tris[t + 2]];
            var front = Vector3.Cross(b - a, c - a);
            Assert.True(front.LengthSquared() > 1e-12f, $"{shape}: triangle {t / 3} is degenerate");
            var mean = mesh.Normals[tris[t]] + mesh.Normals[tris[t + 1]] + mesh.Normals[tris[t + 2]];
            // The sum of the three normals is not normalised, because only the sign of the dot
            // product matters.
            Assert.True(Vector3.Dot(front, mean) > 0f, $"{shape}: triangle {t / 3} winds against its normals");
            // For a flat shape the line from its centre to a triangle lies in the surface, so the
            // dot product would be zero. Those two rely on the normal check above.
            if (shape is not ("plane" or "quad"))
                Assert.True(Vector3.Dot(front, (a + b + c) / 3f - centre) > 0f, $"{shape}: triangle {t / 3} fronts inward");
        }
    }

    [Theory]
    [InlineData("box", 2f, 3f, 4f)]
    [InlineData("sphere", 3f, 3f, 3f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("capsule", 1f, 3f, 1f)]
    [InlineData("plane", 10f, 0f, 6f)]
    [InlineData("quad", 1f, 1f, 0f)]
    public void Bounds_match_the_asked_size(string shape, float x, float y, float z)
    {
        // Sphere, cylinder and capsule take a radius, so 1.5 gives a width of 3. The capsule's
        // height of 3 includes its round ends.
        var size = Make(shape).Bounds.Size;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
    }

    [Fact]
    public void The_quad_fronts_a_camera_looking_along_plus_z()
    {
        var q = MeshShapes.Quad();
        var t = q.Triangles;
        var front = Vector3.Cross(q.Vertices[t[1]] - q.Vertices[t[0]], q.Vertices[t[2]] - q.Vertices[t[0]]);
        // A camera looking along +Z sees surfaces that face -Z.
        Assert.True(front.Z < 0f);
    }

    [Fact]
    public void Setting_triangles_past_the_vertices_is_refused()
    {
        var m = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Three vertices allow indices 0 to 2, so 3 is refused. The next list fails because its
        // length is not a multiple of three.
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1]);
    }

    [Fact]
    public void Recalculated_normals_follow_the_winding()
    {
        var m = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX] };
        m.Triangles = [0, 1, 2];
        m.RecalculateNormals();
        // Y cross X is -Z, the opposite of the usual X cross Y, so the normal shows that the
        // corner order was used.
        Assert.Equal(-Vector3.UnitZ, m.Normals[0]);
    }
}
