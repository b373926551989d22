/*
 * Checks that StaticBatching.Combine replaces many small renderers under a root with a few merged
 * chunks. Each test fills a scene with boxes inside the fixture's build callback, combines them,
 * and then counts chunks and vertices. The first test looks at grouping by material and baked
 * colours with cells turned off; the second looks at grouping by ground cell.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Tests.Rendering;

public class StaticBatchingTests
{
    [Fact]
    public void A_block_of_coloured_buildings_becomes_one_chunk_per_kind_of_material()
    {
        var concrete = new Material(name: "concreto");
        var glass = new Material(Shader.Transparent, "vidro") { Color = new Color(0.5f, 0.7f, 1f, 0.5f) };
        var box = MeshShapes.Box();
        // Assigned inside the build callback, which the fixture's constructor runs, so it is set
        // by the time Combine is called.
        GameObject? root = null;
        using var f = new SceneFixture(s =>
        {
            root = s.CreateObject("Cidade");
            for (int i = 0; i < 100; i++)
            {
                var b = s.CreateObject("predio" + i, root.Transform);
                b.Transform.LocalPosition = new Vector3(i * 3, 0, 0);
                b.AddComponent(new MeshFilter { SharedMesh = box });
                var r = b.AddComponent(new MeshRenderer { SharedMaterials = [i % 10 == 0 ? glass : concrete] });
                // Reading Material gives each odd building its own material copy. These must still
                // merge with the plain concrete ones, as they differ in colour alone.
                if (i % 2 == 1 && i % 10 != 0) r.Material!.Color = new Color(i / 100f, 0.5f, 0.5f);
            }
        });
        var chunks = StaticBatching.Combine(root!, cellSize: 0f);
        Assert.Equal(2, chunks.Count);
        // The registry holds enabled renderers, so the two chunks are what remains of over a
        // hundred.
        Assert.Equal(2, f.Scene.Registry<MeshRenderer>().Count);
        var solidChunk = chunks.Single(c => c.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader == Shader.Standard);
        var solid = solidChunk.GetComponent<MeshFilter>()!.SharedMesh!;
        // Every tenth building is glass, which leaves 90 in the solid chunk.
        Assert.Equal(90 * 24, solid.VertexCount);
        // Colours were baked per building: building 3 is at x = 9.
        int v = Array.FindIndex(solid.Vertices, p => MathF.Abs(p.X - 9f) < 0.6f);
        Assert.Equal((Color32)new Color(0.03f, 0.5f, 0.5f), solid.Colors![v]);
        // The colours are already in the vertices, so the chunk's material stays white.
        Assert.Equal(Color.White, solidChunk.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.All(f.Scene.FindAll<MeshRenderer>().Where(r => r.StaticBatched), r => Assert.False(r.Enabled));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(120f, 3)]
    [InlineData(50f, 6)]
    public void Chunks_follow_ground_cells_so_unseen_cells_are_not_drawn(float cell, int chunks)
    {
        GameObject? root = null;
        using var f = new SceneFixture(s =>
        {
            root = s.CreateObject("Cidade");
            for (int i = 0; i < 30; i++)
            {
                var b = s.CreateObject("predio" + i, root.Transform);
                b.Transform.LocalPosition = new Vector3(i * 10f + 5f, 0f, 0f); // x from 5 to 295
                b.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Box() });
                b.AddComponent(new MeshRenderer { SharedMaterials = [new Material()] });
            }
        });
        // With cells of 50, positions 5 to 295 fall into cells 0 to 5, which makes six chunks;
        // cells of 120 make three, and 0 means one cell for everything. No box touches a border,
        // and the separate but alike materials do not split a chunk.
        var made = StaticBatching.Combine(root!, cell);
        Assert.Equal(chunks, made.Count);
        Assert.Equal(30 * 24, made.Sum(c => c.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount));
    }
}
