/*
 * Checks that MeshMerger joins many placed parts into a few meshes without losing geometry. Each
 * test builds MeshPart values from a mesh, a submesh index, a transform and a colour, then
 * inspects the merged chunks. Covered are the vertex limit per chunk, the splitting of an
 * oversized part, the baking of transform and colour into vertices, and the winding under a
 * mirroring transform.
 */
using System.Numerics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Tests.Rendering;

public class MeshMergerTests
{
    private static readonly Color32 White = new(255, 255, 255);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2730, 1)] // 2730 boxes × 24 vertices = 65,520: one chunk
    [InlineData(2731, 2)] // one more box does not fit
    [InlineData(6000, 3)]
    public void Boxes_fill_chunks_of_at_most_65535_vertices_without_splitting_a_box(int boxes, int chunks)
    {
        var box = MeshShapes.Box(1f);
        var parts = new List<MeshPart>();
        for (int i = 0; i < boxes; i++) parts.Add(new MeshPart(box, 0, Matrix4x4.CreateTranslation(i * 2f, 0, 0), White));
        var merged = MeshMerger.Merge(parts);
        Assert.Equal(chunks, merged.Count);
        Assert.All(merged, m => Assert.True(m.VertexCount <= Mesh.MaxChunkVertices));
        // A box has 24 vertices, so a remainder would mean that one was cut across two chunks. For
        // 6000 boxes the chunks hold 2730, 2730 and 540.
        Assert.All(merged, m => Assert.Equal(0, m.VertexCount % 24));
        Assert.Equal(boxes * 24, merged.Sum(m => m.VertexCount));
        // A box has 12 triangles, hence 36 indices.
        Assert.Equal(boxes * 36, merged.Sum(m => m.Triangles.Length));
    }

    [Fact]
    public void A_part_bigger_than_a_chunk_is_split_at_triangles()
    {
        var plane = MeshShapes.Plane(10, 10, 30); // 961 vertices
        var merged = MeshMerger.Merge([new MeshPart(plane, 0, Matrix4x4.Identity, White)], maxVertices: 300);
        // 961 vertices at 300 per chunk need at least four chunks. Vertices on a cut may be
        // repeated, so the total checked below is that of the triangle indices.
        Assert.True(merged.Count >= 4);
        Assert.All(merged, m => Assert.True(m.VertexCount <= 300));
        Assert.Equal(plane.Triangles.Length, merged.Sum(m => m.Triangles.Length));
    }

    [Fact]
    public void Parts_are_moved_and_coloured_and_their_normals_turned()
    {
        var box = MeshShapes.Box(1f);
        // With row vectors the left factor applies first: the box turns in place and then moves to
        // x = 10. In the other order its centre would swing away from there.
        var m = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var merged = MeshMerger.Merge([new MeshPart(box, 0, m, new Color32(255, 0, 0))]);
        var mesh = Assert.Single(merged);
        Assert.Equal(10f, mesh.Bounds.Center.X, 3);
        Assert.All(mesh.Colors!, c => Assert.Equal(new Color32(255, 0, 0), c));
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Comparing by index requires the merger to keep the vertex order of the part.
            var expect = Vector3.TransformNormal(box.Normals[i], m);
            Assert.True(Vector3.Distance(expect, mesh.Normals[i]) < 1e-4f);
        }
    }

    [Fact]
    public void A_mirroring_transform_keeps_fronts_outward()
    {
        var box = MeshShapes.Box(1f);
        var merged = MeshMerger.Merge([new MeshPart(box, 0, Matrix4x4.CreateScale(-1, 1, 1), White)]);
        var mesh = Assert.Single(merged);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = mesh.Vertices[t[i]];
            var front = Vector3.Cross(mesh.Vertices[t[i + 1]] - a, mesh.Vertices[t[i + 2]] - a);
            // The box surrounds the origin, so a triangle's centroid points outward. Scaling X by
            // -1 reverses the winding, and this holds only if the merger turns it back.
            Assert.True(Vector3.Dot(front, (a + mesh.Vertices[t[i + 1]] + mesh.Vertices[t[i + 2]]) / 3f) > 0f);
        }
    }
}
