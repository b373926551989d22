/*
 * Keeps a device copy for each mesh, texture and render target the renderer asks for, looked up by
 * object identity. Mesh and Texture compare the game object's Version with the one last uploaded
 * and send the data again when they differ; Target makes a framebuffer on first request. Each
 * lookup stamps the entry with the current frame, and EndFrame, due once a frame, advances that
 * counter and frees entries left idle. The handles returned stay owned by this cache, so callers
 * must neither unload them nor hold them across frames. All calls need raylib's graphics context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using DuasRodas.Platform.Rendering;
using Raylib_cs;
using PMesh = DuasRodas.Platform.Rendering.Mesh;
using PTexture2D = DuasRodas.Platform.Rendering.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace DuasRodas.Desktop.Render;

/// <summary>
/// The device copies of the game's meshes, textures and render targets, made on first use and remade when the
/// game's copy changes; what has not been used for a while is freed.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Idle entries are looked for every 60 frames, so one is freed after 121 to 180 frames without
    /// use. Last used at frame 0, it survives the check at 120 (120 is not more than 120) and goes
    /// at 180.
    /// </summary>
    private const int KeepFrames = 120;

    private sealed class MeshEntry
    {
        /// <summary>
        /// Starts at a version the game's meshes are not expected to have, so a new entry is
        /// uploaded on first use.
        /// </summary>
        public int Version = -1;
        /// <summary>
        /// Indexed by sub-mesh, then by piece; a sub-mesh without triangles has an empty array.
        /// </summary>
        public RMesh[][] Pieces = [];
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public int Version = -1;
        public RTexture Texture;
        public int LastUsed;
    }

    private sealed class TargetEntry
    {
        public RenderTexture2D Target;
        public int LastUsed;
    }

    /// <summary>
    /// Keys compare by reference: two meshes with equal contents get a copy each. The tables also
    /// keep the game's objects alive until their entries are freed.
    /// </summary>
    private readonly Dictionary<PMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _drop = [];
    private int _frame;

    /// <summary>
    /// Counts meshes sent or sent again, one for each however many sub-meshes and pieces it has.
    /// </summary>
    public int MeshUploads { get; private set; }

    /// <summary>The drawable pieces of one sub-mesh (several when it has more than 65,535 vertices).</summary>
    public RMesh[] Mesh(PMesh mesh, int subMesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry();
            _meshes[mesh] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            // The old pieces go first, because replacing the array would lose the only handles to
            // their buffers. All sub-meshes are rebuilt together, since Version covers the whole
            // mesh.
            Free(e);
            e.Pieces = new RMesh[mesh.SubMeshCount][];
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                // Indices are sent as 16-bit numbers, so a larger mesh must be split into parts
                // that each count their vertices from 0.
                var parts = mesh.VertexCount <= PMesh.MaxChunkVertices ? [mesh] : MeshMerger.SplitForDrawing(mesh, s);
                var list = new List<RMesh>();
                foreach (var p in parts)
                {
                    // The whole mesh is read at sub-mesh s, but a split part holds just that
                    // sub-mesh's triangles, under index 0.
                    int sub = ReferenceEquals(p, mesh) ? s : 0;
                    if (p.GetTriangles(sub).Length > 0) list.Add(Upload(p, sub));
                }
                e.Pieces[s] = [.. list];
            }
            e.Version = mesh.Version;
            MeshUploads++;
        }
        // A sub-mesh past the end gives nothing to draw instead of an error.
        return subMesh < e.Pieces.Length ? e.Pieces[subMesh] : [];
    }

    private static RMesh Upload(PMesh m, int subMesh)
    {
        var tris = m.GetTriangles(subMesh);
        int n = m.VertexCount;
        // Anything but one normal per vertex is replaced by computed normals, which also keeps the
        // copy loop below within the array.
        var normals = m.Normals.Length == n ? m.Normals : Recalculated(m);
        // The arrays come from raylib's allocator because UnloadMesh frees them with it; managed
        // memory must not be put here.
        var rm = new RMesh
        {
            VertexCount = n,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            var v = m.Vertices[i];
            rm.Vertices[i * 3] = v.X;
            rm.Vertices[i * 3 + 1] = v.Y;
            rm.Vertices[i * 3 + 2] = v.Z;
            var nn = normals[i];
            rm.Normals[i * 3] = nn.X;
            rm.Normals[i * 3 + 1] = nn.Y;
            rm.Normals[i * 3 + 2] = nn.Z;
            var uv = i < m.Uv.Length ? m.Uv[i] : Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X;
            rm.TexCoords[i * 2 + 1] = uv.Y;
        }
        // Without one colour per vertex the pointer stays null, and raylib then supplies opaque
        // white for each vertex.
        if (m.Colors is { } colors && colors.Length == n)
        {
            rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                rm.Colors[i * 4] = colors[i].R;
                rm.Colors[i * 4 + 1] = colors[i].G;
                rm.Colors[i * 4 + 2] = colors[i].B;
                rm.Colors[i * 4 + 3] = colors[i].A;
            }
        }
        // Our fronts wind clockwise in a left-handed world; on screen that is OpenGL's back, so turn each triangle over.
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            // A triangle (4, 5, 6) is stored as (4, 6, 5). DynamicBatcher.Add makes the same swap,
            // so the two must change together.
            rm.Indices[t] = (ushort)tris[t];
            rm.Indices[t + 1] = (ushort)tris[t + 2];
            rm.Indices[t + 2] = (ushort)tris[t + 1];
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    private static Vector3[] Recalculated(PMesh m)
    {
        // Works on a temporary mesh, so the computed normals are not written into the game's own.
        var copy = new PMesh { Vertices = m.Vertices };
        copy.Triangles = m.Triangles;
        copy.RecalculateNormals();
        return copy.Normals;
    }

    /// <summary>The device texture of a 2D texture or render target (uploaded top row first, as raylib expects).</summary>
    public RTexture Texture(Texture texture)
    {
        // Render targets have no pixels to upload, so Version is not looked at. Their rows run the
        // other way from uploaded textures, which is why EffectContext.Blit flips them.
        if (texture is RenderTexture rt) return Target(rt).Texture;
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry();
            _textures[texture] = e;
        }
        e.LastUsed = _frame;
        if (e.Version == texture.Version) return e.Texture;
        if (texture is PTexture2D t2)
        {
            // UpdateTexture writes into storage of a fixed size, so a resized texture is unloaded
            // and cleared; Id 0 then leads to a fresh load below.
            if (e.Texture.Id != 0 && (e.Texture.Width != t2.Width || e.Texture.Height != t2.Height))
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = default;
            }
            var flipped = new Color32[t2.Width * t2.Height];
            var src = t2.Pixels;
            // The game's pixels start with the bottom row. With a height of 4, device row 0 takes
            // row 3 and device row 3 takes row 0.
            for (int y = 0; y < t2.Height; y++) src.Slice((t2.Height - 1 - y) * t2.Width, t2.Width).CopyTo(flipped.AsSpan(y * t2.Width));
            fixed (Color32* p = flipped)
            {
                if (e.Texture.Id == 0)
                {
                    uint id = Rlgl.LoadTexture(p, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    e.Texture = new RTexture { Id = id, Width = t2.Width, Height = t2.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                }
                else Raylib.UpdateTexture(e.Texture, p);
            }
            // Runs after each upload, because writing the pixels changes only the base level and
            // the smaller ones would keep the old picture.
            if (t2.FilterMode == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref e.Texture);
        }
        // Comes after the mipmaps, since Sampling grants trilinear filtering only when Mipmaps is
        // above 1.
        Sampling(e.Texture, texture);
        e.Version = texture.Version;
        return e.Texture;
    }

    private static void Sampling(RTexture t, Texture texture)
    {
        Raylib.SetTextureWrap(t, texture.WrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
        Raylib.SetTextureFilter(t, texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear,
            _ => TextureFilter.Bilinear,
        });
    }

    /// <summary>The device target of a render texture (made, or remade at a new size, as needed).</summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var e))
        {
            e = new TargetEntry { Target = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
            Sampling(e.Target.Texture, rt);
            _targets[rt] = e;
        }
        e.LastUsed = _frame;
        return e.Target;
    }

    /// <summary>Frees a render target now (the pool dropped it).</summary>
    public void Drop(RenderTexture rt)
    {
        // Does nothing for a target that was never made or is already freed, so calling it twice
        // does no harm.
        if (_targets.Remove(rt, out var e)) Raylib.UnloadRenderTexture(e.Target);
    }

    /// <summary>Ends a frame: frees what has not been used for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        // The three passes only collect keys; the loop after them frees, telling by type which
        // table a key belongs to.
        foreach (var (k, e) in _meshes)
            if (_frame - e.LastUsed > KeepFrames) _drop.Add(k);
        foreach (var (k, e) in _textures)
            if (_frame - e.LastUsed > KeepFrames) _drop.Add(k);
        foreach (var (k, e) in _targets)
            if (_frame - e.LastUsed > KeepFrames) _drop.Add(k);
        foreach (var k in _drop)
        {
            switch (k)
            {
                case PMesh m:
                    Free(_meshes[m]);
                    _meshes.Remove(m);
                    break;
                // A RenderTexture is also a Texture but lives in _targets, so its case must come
                // before the general one. Its picture goes with the device target, whereas meshes
                // and textures are uploaded again when next asked for.
                case RenderTexture rt:
                    Drop(rt);
                    break;
                case Texture t:
                    Raylib.UnloadTexture(_textures[t].Texture);
                    _textures.Remove(t);
                    break;
            }
        }
        _drop.Clear();
    }

    private static void Free(MeshEntry e)
    {
        foreach (var pieces in e.Pieces)
            foreach (var p in pieces) Raylib.UnloadMesh(p);
        // Emptied so that a later Free of the same entry cannot unload the same buffers twice.
        e.Pieces = [];
    }

    /// <summary>
    /// Must run while the graphics context is still open, as the unload calls delete OpenGL
    /// objects.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _meshes.Values) Free(e);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var e in _targets.Values) Raylib.UnloadRenderTexture(e.Target);
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }
}
