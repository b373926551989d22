using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Rendering;

/// <summary>
/// Merges the still geometry under an object into few chunk meshes, so the desktop draws a city in a handful
/// of calls instead of thousands.
/// </summary>
public static class StaticBatching
{
    /// <summary>The ground cell merged chunks cover by default, in world units.</summary>
    public const float DefaultCellSize = 120f;

    /// <summary>
    /// Merges every active, enabled renderer under <paramref name="root"/> (itself included): renderers are grouped
    /// by ground cell, shader, main texture, texture tiling, keywords and shadow settings, and each material's
    /// colour is baked into the vertex colours, so materials that differ only by colour share a chunk. The chunks
    /// become children of <paramref name="root"/> named "Combined Mesh N"; the merged renderers are switched
    /// off and marked <see cref="MeshRenderer.StaticBatched"/> (their objects, colliders and components stay).
    /// </summary>
    /// <param name="root">The object whose still geometry is merged.</param>
    /// <param name="cellSize">
    /// The side, in world units, of the square ground cells the geometry is merged by, so a camera draws (and shadows)
    /// only the cells it can see; 0 merges everything of a kind together.
    /// </param>
    /// <param name="maxVertices">The most vertices a chunk holds.</param>
    /// <returns>The chunk objects made.</returns>
    public static List<GameObject> Combine(GameObject root, float cellSize = DefaultCellSize, int maxVertices = Mesh.MaxChunkVertices)
    {
        var groups = new Dictionary<GroupKey, (Material Material, List<MeshPart> Parts, List<MeshRenderer> Renderers)>();
        var order = new List<GroupKey>();
        var toRoot = root.Transform.WorldToLocalMatrix;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.StaticBatched || r.ShadowCasting == ShadowCastingMode.ShadowsOnly) continue;
            var mesh = r.Mesh;
            if (mesh is null || r.SharedMaterials.Count == 0) continue;
            var m = r.Transform.LocalToWorldMatrix * toRoot;
            var centre = r.WorldBounds.Center;
            int cx = cellSize > 0f ? (int)MathF.Floor(centre.X / cellSize) : 0;
            int cz = cellSize > 0f ? (int)MathF.Floor(centre.Z / cellSize) : 0;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.MaterialFor(s)!;
                var key = new GroupKey(cx, cz, mat.Shader, mat.MainTexture, mat.MainTextureScale, mat.MainTextureOffset, mat.KeywordKey, mat.RenderQueue, mat.Color.A < 1f, r.ShadowCasting, r.ReceiveShadows);
                if (!groups.TryGetValue(key, out var g))
                {
                    g = (mat, [], []);
                    groups[key] = g;
                    order.Add(key);
                }
                g.Parts.Add(new MeshPart(mesh, s, m, mat.Color));
                if (!g.Renderers.Contains(r)) g.Renderers.Add(r);
            }
        }
        var made = new List<GameObject>();
        foreach (var key in order)
        {
            var (mat, parts, renderers) = groups[key];
            var chunkMaterial = new Material(mat) { Name = mat.Name + " (combined)", Color = Color.White };
            foreach (var mesh in MeshMerger.Merge(parts, "Combined Mesh", maxVertices))
            {
                var go = new GameObject($"Combined Mesh {made.Count}") { Layer = root.Layer };
                go.AddComponent(new MeshFilter { SharedMesh = mesh });
                var first = renderers[0];
                go.AddComponent(new MeshRenderer
                {
                    SharedMaterials = [chunkMaterial],
                    ShadowCasting = first.ShadowCasting,
                    ReceiveShadows = first.ReceiveShadows,
                });
                if (root.Scene is { } scene) scene.Add(go, root.Transform);
                else go.Transform.SetParent(root.Transform, false);
                go.Transform.LocalPosition = Vector3.Zero;
                go.Transform.LocalRotation = Quaternion.Identity;
                go.Transform.LocalScale = Vector3.One;
                made.Add(go);
            }
            foreach (var r in renderers)
            {
                r.StaticBatched = true;
                r.Enabled = false;
            }
        }
        return made;
    }

    private readonly record struct GroupKey(int CellX, int CellZ,
        Shader Shader, Texture? Texture, Vector2 Scale, Vector2 Offset, string Keywords, int Queue, bool SeeThrough, ShadowCastingMode Casting, bool Receives);
}
