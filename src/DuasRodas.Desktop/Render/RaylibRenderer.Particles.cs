/*
 * Turns the scene's particles into camera-aligned quads through rlgl's immediate mode.
 * DrawParticles takes the camera's right and up axes once, offsets each position along them and
 * sends four vertices through Corner. It runs late in DrawCamera's 3D pass, when the depth buffer
 * already holds the solid meshes that may hide particles.
 */
using System.Numerics;
using DuasRodas.Platform.Particles;
using Raylib_cs;
using PCamera = DuasRodas.Platform.Rendering.Camera;

namespace DuasRodas.Desktop.Render;

internal sealed partial class RaylibRenderer
{
    /// <summary>Draws every live particle as a square facing the camera, blended, depth tested but not written.</summary>
    private void DrawParticles(Platform.Scenes.Scene scene, PCamera cam)
    {
        var systems = scene.Registry<ParticleSystem>().Items;
        if (systems.Count == 0) return;
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // rlgl applies depth and culling state at flush time, so geometry queued earlier must go
        // out before that state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        int inBatch = 0;
        foreach (var ps in systems)
        {
            foreach (ref readonly var p in ps.Particles)
            {
                // Hand the batch over now and then so it never runs out of room mid-quad.
                if (++inBatch == 1024)
                {
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.Begin(DrawMode.Quads);
                    inBatch = 0;
                }
                // The corners lie this far either side of the centre: size 2 spans -1 to 1.
                float h = p.Size * 0.5f;
                var r = right * h;
                var u = up * h;
                var c = ToRaylib(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p.Position - r - u, 0f, 1f);
                Corner(p.Position + r - u, 1f, 1f);
                Corner(p.Position + r + u, 1f, 0f);
                Corner(p.Position - r + u, 0f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushed before the state is restored, or the last quads would be drawn with depth writes
        // on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
