/*
 * Renders the scene's depth as seen from the sun, for the lit shader to compare against.
 * RenderShadowMap keeps one ShadowMap in _shadow, fits an orthographic box around a point ahead of
 * the camera, and draws the casters with the depth material. DrawCamera calls it before binding
 * its own target, then hands the returned matrix and the depth texture to the surface shaders. The
 * map is redrawn for each camera that has shadows, so it is valid only for the camera being drawn.
 */
using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Rendering;
using Raylib_cs;
using PCamera = DuasRodas.Platform.Rendering.Camera;

using RTexture = Raylib_cs.Texture2D;
namespace DuasRodas.Desktop.Render;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>The sun's depth map: a framebuffer with only a depth texture.</summary>
    private sealed class ShadowMap : IDisposable
    {
        public ShadowMap(int size)
        {
            Size = size;
            uint fbo = Rlgl.LoadFramebuffer();
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Complete = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            DepthTexture = new RTexture { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
            // No colour texture is attached; the entry with id 0 only carries the size, which
            // BeginTextureMode reads to set the viewport.
            Target = new RenderTexture2D { Id = fbo, Texture = new RTexture { Id = 0, Width = size, Height = size }, Depth = DepthTexture };
        }

        public int Size { get; }

        public bool Complete { get; }

        public RTexture DepthTexture { get; }

        public RenderTexture2D Target { get; }

        public void Dispose()
        {
            Rlgl.UnloadFramebuffer(Target.Id);
            Rlgl.UnloadTexture(DepthTexture.Id);
        }
    }

    /// <summary>Draws the casters around the camera into the sun's depth map; returns the sun's view-projection.</summary>
    private Matrix4x4 RenderShadowMap(Engine engine, Light sun, PCamera cam, QualityLevel level)
    {
        int size = level.ShadowResolution;
        // The map is kept between frames and rebuilt only when the quality level asks for another
        // resolution.
        if (_shadow is null || _shadow.Size != size)
        {
            _shadow?.Dispose();
            _shadow = new ShadowMap(size);
            if (!_shadow.Complete) engine.Log.Warning("the shadow framebuffer is incomplete; shadows may be missing");
        }
        // Half the width of the covered square. With ShadowDistance 100 it is 60 and the centre
        // lies 45 ahead, so coverage along the view runs from 15 behind the camera to 105 ahead
        // when the sun is overhead.
        float radius = level.ShadowDistance * 0.6f;
        var rot = sun.Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rot));
        var centre = cam.Transform.Position + cam.Transform.Forward * (level.ShadowDistance * 0.45f);
        // Snap the centre to whole shadow-map texels in the light's frame, so shadows do not crawl as the camera moves.
        var inv = Quaternion.Inverse(rot);
        var ls = Vector3.Transform(centre, inv);
        // World size of one texel: radius 60 and a 2048 map give 120 / 2048, about 0.059.
        float texel = radius * 2f / size;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        centre = Vector3.Transform(ls, rot);
        const float back = 250f;
        // The eye stands radius + back up-sun, which puts the centre midway through the depth
        // range: 310 of 620 for radius 60.
        var eye = centre - dir * (radius + back);
        var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var view);
        var proj = PCamera.Orthographic(radius * 2f, radius * 2f, 0.5f, radius * 2f + back * 2f);
        var vp = view * proj;

        Raylib.BeginTextureMode(_shadow.Target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 45f });
        // BeginMode3D loads matrices of its own, so these must be set after it.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Back faces into the map: lit faces then never shadow themselves.
        Rlgl.SetCullFace(0);
        var renderers = engine.ActiveScene.Registry<MeshRenderer>().Items;
        // The square's corners are about 1.414 × radius from its centre, so a reach of 1.5 ×
        // radius does not drop casters there.
        float reach = radius * 1.5f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.ShadowCasting == ShadowCastingMode.Off || r.Mesh is not { } mesh) continue;
            var b = r.WorldBounds;
            var d = b.Center - centre;
            // Casters may stand far up-sun of the area; only their sideways distance from it counts.
            var side = d - dir * Vector3.Dot(d, dir);
            if (side.Length() - b.Extents.Length() > reach) continue;
            var model = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.MaterialFor(s);
                // Only the shader decides here; a material faded through its colour's alpha still
                // casts.
                if (mat is null || mat.Shader.IsTransparent) continue;
                foreach (var piece in _gpu.Mesh(mesh, s))
                {
                    Raylib.DrawMesh(piece, _depthMaterial, model);
                    LastDrawCalls++;
                }
            }
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return vp;
    }
}
