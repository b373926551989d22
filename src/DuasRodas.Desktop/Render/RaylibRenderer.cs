/*
 * Turns the active scene into one frame on the window. Render wraps the frame: it calls Submit,
 * flushes, takes any screenshots and swaps. Submit runs DrawCamera for the cameras in Depth order,
 * then draws the overlay and interface on top. DrawCamera renders shadows, fills _opaque and
 * _transparent through CollectDraws, draws them, and passes the picture through the image effects
 * if there are any. The lists, planes, materials and shadow map are shared fields that each camera
 * overwrites, so views must be drawn one after another, on the thread that owns the raylib window.
 */
using System.Diagnostics;
using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;
using Raylib_cs;
using PCamera = DuasRodas.Platform.Rendering.Camera;
using PColor = DuasRodas.Platform.Rendering.Color;
using PMaterial = DuasRodas.Platform.Rendering.Material;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;
namespace DuasRodas.Desktop.Render;

/// <summary>
/// Draws what the engine holds with raylib, once a frame: every enabled camera's view (sky, lit and shadowed
/// meshes, fog, 3D text, image effects), then the overlay, then the interface.
/// </summary>
/// <remarks>
/// The world is left-handed (X right, Y up, Z forward) and so are the view and projection matrices built here;
/// the projection maps to OpenGL's clip space as it is, so nothing is mirrored, and the triangle winding is turned
/// over at upload. System.Numerics matrices are transposed on their way to raylib.
/// </remarks>
internal sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Engine _engine;
    private readonly GpuResources _gpu = new();
    private readonly FontSet _fonts;
    private readonly UiPainter _ui;
    private readonly Overlay _overlay = new();
    private readonly SurfaceShader _surface;
    private readonly SurfaceShader _surfaceInstanced;
    /// <summary>
    /// Both variants in one array, so per-frame values reach both and instanced draws match single
    /// ones.
    /// </summary>
    private readonly SurfaceShader[] _surfaces;
    private readonly RShader _depthShader;
    private readonly RShader _depthInstanced;
    /// <summary>
    /// These materials are rewritten by SetMaterial just before a draw, so nothing in them may be
    /// relied on afterwards.
    /// </summary>
    private RMaterial _material;
    private RMaterial _materialInstanced;
    private RMaterial _depthMaterial;
    private RMaterial _depthMaterialInstanced;
    /// <summary>
    /// Transposed matrices for one instanced draw; it grows on demand and does not shrink.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private readonly DynamicBatcher _batcher = new();
    private readonly List<DrawItem> _small = [];

    /// <summary>Runs of at least this many draws of one mesh and material go as one instanced draw.</summary>
    private const int InstanceRun = 3;
    private readonly List<PCamera> _cameras = [];
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    private readonly List<IImageEffect> _effects = [];
    private readonly RenderTexturePool _pool = new();
    private readonly EffectContext _effectContext;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<string> _queuedShots = [];
    /// <summary>
    /// Both targets stay null until a camera with active effects is drawn; EnsureTargets makes them
    /// as a pair.
    /// </summary>
    private RenderTexture? _sceneTarget;
    private RenderTexture? _finalTarget;
    /// <summary>
    /// Stands in wherever a material has no texture or a draw receives no shadow, so the shader's
    /// samplers have something bound.
    /// </summary>
    private RTexture _white;
    private ShadowMap? _shadow;
    /// <summary>
    /// View frustum of the camera being drawn, in the order left, right, bottom, top, near, far.
    /// </summary>
    private Plane4[] _planes = new Plane4[6];

    /// <summary>
    /// One uploaded piece of a submesh with what sorting, batching and drawing need. Mesh is the
    /// device copy, while Source and SubMesh lead back to the engine's data, which the batcher
    /// reads.
    /// </summary>
    private struct DrawItem
    {
        public uint Vao;
        /// <summary>
        /// Identity hash used only as a sort key. Two materials can share a hash, so DrawOpaque
        /// confirms with ReferenceEquals before it joins draws.
        /// </summary>
        public int MaterialId;
        public Platform.Rendering.Mesh Source;
        public int SubMesh;
        public uint TextureId;
        public bool Lit;
        public RMesh Mesh;
        public Matrix4x4 Model;
        public PMaterial Material;
        public bool Receive;
        /// <summary>
        /// Measured from the camera to the centre of the whole renderer's bounds, so the pieces of
        /// one renderer tie.
        /// </summary>
        public float Distance;
    }

    /// <summary>
    /// The normal has unit length and points into the view: a point p is inside when Dot(Normal, p)
    /// + D is not negative.
    /// </summary>
    private struct Plane4
    {
        public Vector3 Normal;
        public float D;
    }

    /// <summary>
    /// Loads shaders, materials and textures, so the raylib window must already be open.
    /// </summary>
    public RaylibRenderer(Engine engine)
    {
        _engine = engine;
        _fonts = new FontSet(engine.Log.Warning);
        // The interface measures text with the same fonts that draw it, so layout and picture
        // agree.
        engine.EventSystem.TextMeasurer = _fonts;
        _ui = new UiPainter(_fonts, _gpu);
        _surface = new SurfaceShader(instanced: false);
        _surfaceInstanced = new SurfaceShader(instanced: true);
        _surfaces = [_surface, _surfaceInstanced];
        if (!_surface.Valid || !_surfaceInstanced.Valid) engine.Log.Error("the lit shader did not compile; surfaces are drawn flat");
        _depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthInstanced = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertexInstanced, ShaderSources.DepthFragment);
        // DrawMeshInstanced takes the per-instance matrices' location from the model matrix slot.
        // In this shader the matrix is a vertex attribute, so its location has to be put there by
        // hand.
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _surface.Shader;
        _materialInstanced = Raylib.LoadMaterialDefault();
        _materialInstanced.Shader = _surfaceInstanced.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _depthMaterialInstanced = Raylib.LoadMaterialDefault();
        _depthMaterialInstanced.Shader = _depthInstanced;
        _white = _gpu.Texture(Platform.Rendering.Texture2D.White);
        _effectContext = new EffectContext(_pool, _gpu, engine.Log);
        // When the pool lets a target go, its device copy is freed as well.
        _pool.Dropped += _gpu.Drop;
    }

    /// <summary>When set, the frame is saved to this PNG before it is shown.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Whether the last asked-for screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Screenshots asked for with <see cref="QueueScreenshot"/> that could not be written.</summary>
    public int QueuedScreenshotFailures { get; private set; }

    /// <summary>
    /// When set, the next frame is not drawn (the window's events are still read) unless a screenshot of it is asked for.
    /// </summary>
    public bool SkipDrawing { get; set; }

    /// <summary>Milliseconds the last frame spent drawing, the swap included.</summary>
    public double LastRenderMs { get; private set; }

    /// <summary>Milliseconds of CPU work the last frame spent handing the drawing to the device (no swap, no screenshot).</summary>
    public double LastSubmitMs { get; private set; }

    /// <summary>CPU milliseconds the main thread itself spent handing the last frame to the device (its own work, not its waits).</summary>
    public double LastSubmitCpuMs { get; private set; }

    /// <summary>Draw calls of the last frame's camera views (shadow pass included).</summary>
    public int LastDrawCalls { get; private set; }

    public FontSet Fonts => _fonts;

    /// <summary>Saves the next frame drawn to this PNG too (several may be asked for in one frame).</summary>
    public void QueueScreenshot(string path) => _queuedShots.Add(path);

    /// <summary>A screenshot the player asked for (F12): written with the next drawn frame, then <see cref="PlayerShotTaken"/> says how it went.</summary>
    public string? PlayerShotPath { get; set; }

    /// <summary>The player's last screenshot and whether it was written, until the program takes it to tell the player.</summary>
    public (string Path, bool Written)? PlayerShotTaken { get; set; }


    /// <summary>
    /// Draws and shows one frame. The order matters: flush, then screenshots, then EndDrawing,
    /// because a screenshot reads the back buffer, which is no longer this frame's once it is
    /// swapped.
    /// </summary>
    public void Render(Engine engine)
    {
        if (SkipDrawing && ScreenshotPath is null && _queuedShots.Count == 0 && PlayerShotPath is null)
        {
            // EndDrawing normally reads the window's events; without it, input and the close
            // button would stop responding.
            Raylib.PollInputEvents();
            LastRenderMs = 0;
            return;
        }
        long t0 = Stopwatch.GetTimestamp();
        double cpu0 = ThreadClock.NowMs();
        Raylib.BeginDrawing();
        Submit(engine);
        // Sends out geometry still queued in rlgl, so the submit time covers it and screenshots
        // contain it.
        Rlgl.DrawRenderBatchActive();
        LastSubmitMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LastSubmitCpuMs = ThreadClock.NowMs() - cpu0;
        if (ScreenshotPath is { } path)
        {
            ScreenshotWritten = Screenshot(path);
            ScreenshotPath = null;
        }
        foreach (var shot in _queuedShots)
            if (!Screenshot(shot)) QueuedScreenshotFailures++;
        // Cleared whatever the outcome, so a shot that failed is counted once and not tried again.
        _queuedShots.Clear();
        if (PlayerShotPath is { } mine)
        {
            // Reset before the attempt, so a path that cannot be written does not come back next
            // frame.
            PlayerShotPath = null;
            bool written;
            // Creating the folder can throw; that is turned into a failed shot which the player is
            // told about, and the frame goes on.
            try
            {
                written = Screenshot(mine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Error($"screenshot could not be written to {mine}: {e.Message}");
                written = false;
            }
            PlayerShotTaken = (mine, written);
        }
        Raylib.EndDrawing();
        _gpu.EndFrame();
        _pool.EndFrame();
        LastRenderMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Issues the frame's drawing (between BeginDrawing and EndDrawing).</summary>
    public void Submit(Engine engine)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var scene = engine.ActiveScene;
        LastDrawCalls = 0;
        _batcher.BeginFrame();
        // Asked for every frame so the device copy counts as used and is never freed as stale.
        _white = _gpu.Texture(Platform.Rendering.Texture2D.White);
        // Copied out, so sorting does not disturb the registry's own order.
        _cameras.Clear();
        foreach (var c in scene.Registry<PCamera>().Items) _cameras.Add(c);
        // Insertion sort, chosen by its effect: cameras of equal Depth keep registry order, which
        // List.Sort does not promise. Depths 0, 2, 1 become 0, 1, 2 by shifting the 2 one place
        // right; later cameras draw over earlier ones.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        // Clearing is otherwise left to the cameras, so without one the last picture would remain.
        if (_cameras.Count == 0) Raylib.ClearBackground(RColor.Black);
        foreach (var cam in _cameras) DrawCamera(engine, cam, w, h);

        _overlay.Clear();
        _overlay.ScreenWidth = w;
        _overlay.ScreenHeight = h;
        engine.DrawOverlays(_overlay);
        _ui.DrawOverlay(_overlay);
        if (scene.Registry<Canvas>().Count > 0) _ui.Draw(engine.EventSystem.BuildDisplayList());
    }

    /// <summary>
    /// Draws one camera's view from shadow map to image effects. The steps depend on each other:
    /// planes before culling, shadows before the scene target is bound, and shader frame values
    /// before the first mesh.
    /// </summary>
    private void DrawCamera(Engine engine, PCamera cam, int screenW, int screenH)
    {
        var scene = engine.ActiveScene;
        var quality = engine.Quality;
        var rs = scene.RenderSettings;
        // Rect holds fractions of the screen. Casts cut off the remainder, so half of 1281 is 640,
        // and the minimum of 1 keeps the aspect division valid for an empty rect.
        int vx = (int)(cam.Rect.X * screenW), vy = (int)(cam.Rect.Y * screenH);
        int vw = Math.Max(1, (int)(cam.Rect.Z * screenW)), vh = Math.Max(1, (int)(cam.Rect.W * screenH));
        float aspect = (float)vw / vh;
        var view = cam.WorldToCameraMatrix;
        var proj = cam.GetProjectionMatrix(aspect);
        BuildPlanes(view * proj);
        var camPos = cam.Transform.Position;
        float drawDistance = MathF.Min(cam.FarClipPlane, quality.Current.DrawDistance);

        // Effects run in the order of the camera object's components; disabled ones are left out
        // here.
        _effects.Clear();
        if (quality.Current.ImageEffects)
            foreach (var comp in cam.GameObject.Components)
                if (comp is IImageEffect fx && fx.IsActiveAndEnabled) _effects.Add(fx);
        bool effects = _effects.Count > 0;

        var sun = Light.GetSun(scene);
        var shadows = sun is null ? LightShadows.None : quality.EffectiveShadows(sun.Shadows);
        Matrix4x4 lightVp = Matrix4x4.Identity;
        // Must come before BeginTextureMode below: the shadow pass binds its own framebuffer and
        // its EndTextureMode returns to the window, which would unbind the scene target.
        if (shadows != LightShadows.None && _surface.Valid) lightVp = RenderShadowMap(engine, sun!, cam, quality.Current);
        // A world size s at distance d covers s × pixelsPerUnit / d pixels of the view's height.
        float pixelsPerUnit = vh / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        CollectDraws(scene, cam, camPos, drawDistance, pixelsPerUnit, quality.Current.MinPixelSize);

        if (effects)
        {
            EnsureTargets(screenW, screenH);
            Raylib.BeginTextureMode(_gpu.Target(_sceneTarget!));
        }
        // Done before 3D mode because the sky and partial backgrounds are 2D rectangles in screen
        // pixels.
        Clear(cam, rs, vx, vy, vw, vh, effects);

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // OpenGL counts the viewport from the bottom, Rect from the top: on a 720 high screen, vy
        // 0 with vh 360 becomes y 360, the upper half.
        if (!effects && (vw != screenW || vh != screenH)) Rlgl.Viewport(vx, screenH - vy - vh, vw, vh);

        // Without a sun a fixed slanted direction keeps the vector valid, while the black colour
        // removes its light and leaves the ambient part.
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : Vector3.Normalize(sun.Transform.Forward);
        var sunColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        bool fog = rs.Fog && quality.Current.Fog;
        // The first component is the mode the shader switches on: 0 none, 1 linear, 2 exponential,
        // 3 any other mode. The scene and the quality level must both allow fog.
        var fogParams = new Vector4(fog ? rs.FogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f } : 0f,
            rs.FogStartDistance, rs.FogEndDistance, rs.FogDensity);
        // 0 means no shadows, 1 hard, 2 any other kind; SetMaterial lowers it to 0 for draws that
        // do not receive.
        int shadowMode = shadows switch { LightShadows.None => 0, LightShadows.Hard => 1, _ => 2 };
        foreach (var shader in _surfaces)
        {
            shader.SetFrame(sunDir, sunColor, Rgb(rs.AmbientSkyColor), Rgb(rs.AmbientGroundColor), camPos, rs.FogColor.ToVector4(), fogParams);
            if (shadowMode > 0 && _shadow is { } sm)
                shader.SetShadows(Matrix4x4.Transpose(lightVp), sun!.ShadowStrength, 1f / sm.Size, sun.ShadowBias * 0.004f);
        }

        // Solid meshes go first to fill the depth buffer, which then hides transparent ones behind
        // them.
        DrawOpaque(shadowMode);
        if (_transparent.Count > 0)
        {
            // Farthest first, since blending needs what lies behind to be drawn already. Depth is
            // tested but not written, so near surfaces do not cut out others that overlap them.
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var d in _transparent) Draw(d, shadowMode);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawParticles(scene, cam);
        DrawTexts(scene, cam);
        Raylib.EndMode3D();
        if (!effects && (vw != screenW || vh != screenH)) Rlgl.Viewport(0, 0, screenW, screenH);

        if (effects)
        {
            // The scene target must be released before the effects read from it.
            Raylib.EndTextureMode();
            RunEffects(engine, screenW, screenH);
        }
    }

    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Prepares the background for one view. Clear flags other than the two handled here leave the
    /// existing picture and depth alone.
    /// </summary>
    private void Clear(PCamera cam, RenderSettings rs, int x, int y, int w, int h, bool toTarget)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRaylib(rs.HorizonColor));
                Raylib.DrawRectangleGradientV(x, y, w, h, ToRaylib(rs.SkyColor), ToRaylib(rs.HorizonColor));
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClearFlags.SolidColor:
                // ClearBackground ignores the viewport and wipes the whole target, so a view
                // smaller than the window fills only its own rectangle and leaves other cameras'
                // pictures standing.
                if (toTarget || (w >= Raylib.GetScreenWidth() && h >= Raylib.GetScreenHeight())) Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
                else Raylib.DrawRectangle(x, y, w, h, ToRaylib(cam.BackgroundColor));
                break;
        }
    }

    /// <summary>
    /// Rebuilds both draw lists for one camera. Renderers are tested as a whole by layer, distance,
    /// size on screen and frustum; the survivors add one item per device piece of each submesh.
    /// </summary>
    private void CollectDraws(Platform.Scenes.Scene scene, PCamera cam, Vector3 camPos, float drawDistance, float pixelsPerUnit, float minPixels)
    {
        _opaque.Clear();
        _transparent.Clear();
        var renderers = scene.Registry<MeshRenderer>().Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // ShadowsOnly renderers appear in RenderShadowMap alone. The mask has one bit per
            // layer: layer 3 is tested against 8.
            if (r.ShadowCasting == ShadowCastingMode.ShadowsOnly || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var mesh = r.Mesh;
            if (mesh is null || r.SharedMaterials.Count == 0) continue;
            var b = r.WorldBounds;
            float dist = Vector3.Distance(camPos, b.Center);
            // Radius of the sphere around the bounds.
            float size = b.Extents.Length();
            // The size test is multiplied through by dist to avoid a division. With 935 pixels per
            // unit, radius 0.5 at distance 500 covers 1.87 pixels, so a minimum of 2 drops it (935
            // < 1000). A camera inside the sphere skips that test.
            if (dist - size > drawDistance || (dist > size && 2f * size * pixelsPerUnit < minPixels * dist) || !Visible(b)) continue;
            var model = r.Transform.LocalToWorldMatrix;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.MaterialFor(s)!;
                // A solid shader with a faded colour also needs blending, so it joins the sorted
                // list.
                bool seeThrough = mat.Shader.IsTransparent || mat.Color.A < 0.999f;
                uint texId = mat.MainTexture is { } tex ? _gpu.Texture(tex).Id : _white.Id;
                bool lit = mat.Shader != Platform.Rendering.Shader.Unlit && mat.Shader != Platform.Rendering.Shader.UnlitTransparent;
                foreach (var piece in _gpu.Mesh(mesh, s))
                {
                    var item = new DrawItem
                    {
                        Vao = piece.VaoId, MaterialId = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mat), Mesh = piece,
                        Source = mesh, SubMesh = s, TextureId = texId, Lit = lit,
                        Model = model, Material = mat, Receive = r.ReceiveShadows, Distance = dist,
                    };
                    (seeThrough ? _transparent : _opaque).Add(item);
                }
            }
        }
    }

    /// <summary>Draws the solid items, runs of one mesh and material as one instanced draw each.</summary>
    private void DrawOpaque(int shadowMode)
    {
        _small.Clear();
        int kept = 0;
        // Moves small meshes to _small and packs the others at the front of _opaque. The write
        // index never passes the read index, so no unread item is overwritten: big, small, big
        // leaves kept at 2.
        for (int k = 0; k < _opaque.Count; k++)
        {
            var d = _opaque[k];
            if (d.Source.VertexCount <= DynamicBatcher.MaxSourceVertices) _small.Add(d);
            else _opaque[kept++] = d;
        }
        _opaque.RemoveRange(kept, _opaque.Count - kept);
        DrawSmall(shadowMode);
        // Puts draws that can be instanced together side by side. Materials with colliding hashes
        // may interleave, which shortens runs but does not mix them.
        _opaque.Sort(static (a, b) =>
        {
            int c = a.Vao.CompareTo(b.Vao);
            if (c != 0) return c;
            c = a.MaterialId.CompareTo(b.MaterialId);
            return c != 0 ? c : a.Receive.CompareTo(b.Receive);
        });
        int i = 0;
        while (i < _opaque.Count)
        {
            var first = _opaque[i];
            int j = i + 1;
            while (j < _opaque.Count && _opaque[j].Vao == first.Vao && ReferenceEquals(_opaque[j].Material, first.Material) && _opaque[j].Receive == first.Receive) j++;
            // Five equal draws become one call, while two stay two calls. If the instanced shader
            // failed to compile, everything takes the single path.
            if (j - i >= InstanceRun && _surfaceInstanced.Valid)
            {
                int n = j - i;
                // Doubled, so slowly growing runs do not reallocate each time: 300 draws give room
                // for 600.
                if (_instances.Length < n) _instances = new Matrix4x4[n * 2];
                for (int k = 0; k < n; k++) _instances[k] = Matrix4x4.Transpose(_opaque[i + k].Model);
                SetMaterial(ref _materialInstanced, _surfaceInstanced, first, shadowMode);
                Raylib.DrawMeshInstanced(first.Mesh, _materialInstanced, _instances, n);
                LastDrawCalls++;
            }
            else
            {
                for (int k = i; k < j; k++) Draw(_opaque[k], shadowMode);
            }
            i = j;
        }
    }

    /// <summary>Draws the small solid items joined into batches of one texture and lighting, their colours in the vertices.</summary>
    private void DrawSmall(int shadowMode)
    {
        // Merging happens on the CPU: the batcher takes each mesh with its model matrix and
        // colour, so differently placed and tinted objects can share a call.
        if (_small.Count == 0) return;
        // The order only has to bring likely partners together. Scale Y and the offset are not
        // compared, so items differing there may split into more batches, but SameBatch still
        // keeps them apart.
        _small.Sort(static (a, b) =>
        {
            int c = a.TextureId.CompareTo(b.TextureId);
            if (c != 0) return c;
            c = a.Lit.CompareTo(b.Lit);
            if (c != 0) return c;
            c = a.Receive.CompareTo(b.Receive);
            if (c != 0) return c;
            return a.Material.MainTextureScale.X.CompareTo(b.Material.MainTextureScale.X);
        });
        int i = 0;
        while (i < _small.Count)
        {
            var first = _small[i];
            int j = i + 1;
            while (j < _small.Count && SameBatch(_small[j], first)) j++;
            // A lone item is drawn from its uploaded mesh, which saves rebuilding its vertices.
            if (j - i == 1) Draw(first, shadowMode);
            else
            {
                // Carries just the two fields SetMaterial reads; the rest is the same for the
                // whole run or already in the vertices.
                var look = new DrawItem { Material = first.Material, Receive = first.Receive };
                _batcher.Begin();
                for (int k = i; k < j; k++)
                {
                    var d = _small[k];
                    int indices = d.Source.GetTriangles(d.SubMesh).Length;
                    // Room is checked before adding. A full batch is drawn and a new one begun
                    // with the same look, so a long run may take several calls.
                    if (!_batcher.Fits(d.Source.VertexCount, indices))
                    {
                        DrawBatch(look, shadowMode);
                        _batcher.Begin();
                    }
                    _batcher.Add(d.Source, d.SubMesh, d.Model, d.Material.Color);
                }
                DrawBatch(look, shadowMode);
            }
            i = j;
        }
    }

    /// <summary>
    /// Compares what must be constant within one draw call. Colour is absent because the batcher
    /// stores it per vertex.
    /// </summary>
    private static bool SameBatch(in DrawItem a, in DrawItem b) =>
        a.TextureId == b.TextureId && a.Lit == b.Lit && a.Receive == b.Receive &&
        a.Material.MainTextureScale == b.Material.MainTextureScale && a.Material.MainTextureOffset == b.Material.MainTextureOffset;

    /// <summary>
    /// Closes the current batch and draws it; the caller must call Begin before adding more.
    /// </summary>
    private void DrawBatch(in DrawItem look, int shadowMode)
    {
        var mesh = _batcher.End();
        SetMaterial(ref _material, _surface, look, shadowMode);
        // Overrides the colour SetMaterial just set, which would otherwise tint the coloured
        // vertices a second time.
        _material.Maps[0].Color = Raylib_cs.Color.White;
        // The model matrices were applied when the meshes were added, so identity is used here.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        LastDrawCalls++;
    }

    /// <summary>
    /// Loads one item's look into a shared material and its shader. Map 0 holds the main texture
    /// and colour; map 1 carries the sun's depth map, or white when the item receives no shadow.
    /// </summary>
    private void SetMaterial(ref RMaterial target, SurfaceShader shader, in DrawItem d, int shadowMode)
    {
        var mat = d.Material;
        target.Maps[0].Texture = mat.MainTexture is { } t ? _gpu.Texture(t) : _white;
        target.Maps[0].Color = ToRaylib(mat.Color);
        bool receive = d.Receive && shadowMode > 0 && _shadow is not null;
        target.Maps[1].Texture = receive ? _shadow!.DepthTexture : _white;
        bool lit = mat.Shader != Platform.Rendering.Shader.Unlit && mat.Shader != Platform.Rendering.Shader.UnlitTransparent;
        // Scale and offset travel in one vector: scale (2, 2) with offset (0.5, 0) is sent as (2,
        // 2, 0.5, 0).
        shader.SetDraw(lit, receive ? shadowMode : 0, new Vector4(mat.MainTextureScale, mat.MainTextureOffset.X, mat.MainTextureOffset.Y));
    }

    private void Draw(in DrawItem d, int shadowMode)
    {
        SetMaterial(ref _material, _surface, d, shadowMode);
        Raylib.DrawMesh(d.Mesh, _material, Matrix4x4.Transpose(d.Model));
        LastDrawCalls++;
    }

    /// <summary>
    /// Rounds to the nearest byte and clamps: 0.5 gives 128, 1.5 gives 255 and negative values give
    /// 0.
    /// </summary>
    public static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    // ---- culling ----

    private void BuildPlanes(Matrix4x4 m)
    {
        // Row-vector convention: clip = p × M, so the planes come from the matrix's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // A point is inside the left edge when x ≥ -w, that is w + x ≥ 0, so the sum of the two
        // columns is that plane. The other five follow the same way, with depth running from -w to
        // w as in OpenGL.
        SetPlane(0, c4 + c1);
        SetPlane(1, c4 - c1);
        SetPlane(2, c4 + c2);
        SetPlane(3, c4 - c2);
        SetPlane(4, c4 + c3);
        SetPlane(5, c4 - c3);
    }

    /// <summary>
    /// Dividing by the normal's length makes Dot(Normal, p) + D a distance in world units.
    /// </summary>
    private void SetPlane(int i, Vector4 p)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float len = n.Length();
        _planes[i] = new Plane4 { Normal = n / len, D = p.W / len };
    }

    /// <summary>
    /// Rejects a box only when it lies wholly behind one plane, so a box near a frustum corner may
    /// pass although it is out of view; that costs a draw but loses nothing visible.
    /// </summary>
    private bool Visible(Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            // Half the box's width along the normal. With normal (1, 0, 0) and extents (2, 1, 1)
            // it is 2, so a centre 1.5 outside still counts as visible.
            float r = MathF.Abs(p.Normal.X) * b.Extents.X + MathF.Abs(p.Normal.Y) * b.Extents.Y + MathF.Abs(p.Normal.Z) * b.Extents.Z;
            if (Vector3.Dot(p.Normal, b.Center) + p.D < -r) return false;
        }
        return true;
    }

    // ---- effects ----

    private void EnsureTargets(int w, int h)
    {
        // Checking the scene target is enough, as both are created together at one size.
        if (_sceneTarget is { } s && s.Width == w && s.Height == h) return;
        // Frees the old device copies; dropping only the reference would leave that to chance.
        if (_sceneTarget is not null) _gpu.Drop(_sceneTarget);
        if (_finalTarget is not null) _gpu.Drop(_finalTarget);
        _sceneTarget = new RenderTexture(w, h, 24) { Name = "camera" };
        _finalTarget = new RenderTexture(w, h) { Name = "final" };
    }

    /// <summary>
    /// Passes the scene picture through the effects in turn and draws the result over the window.
    /// Three effects go scene to A, A to B, B to final, with A and B borrowed from the pool.
    /// </summary>
    private void RunEffects(Engine engine, int w, int h)
    {
        _effectContext.Begin(engine.ActiveScene.RenderSettings, w, h, _clock.Elapsed.TotalSeconds);
        var source = _sceneTarget!;
        RenderTexture? borrowed = null;
        for (int i = 0; i < _effects.Count; i++)
        {
            bool last = i == _effects.Count - 1;
            var dest = last ? _finalTarget! : _pool.Get(w, h);
            try
            {
                _effects[i].OnRenderImage(source, dest, _effectContext);
            }
            catch (Exception e)
            {
                engine.Log.Exception(e, $"{_effects[i]}.OnRenderImage");
                // A failing effect is logged and replaced by a plain copy, so the next one still
                // gets a complete picture.
                _effectContext.Blit(source, dest);
            }
            // The previous target was this effect's source, so it can go back only now. The final
            // target is not pooled and is never released here.
            if (borrowed is not null) _pool.Release(borrowed);
            borrowed = last ? null : dest;
            source = dest;
        }
        var final = _gpu.Target(_finalTarget!);
        // Render textures are stored bottom row first, so the negative source height turns the
        // picture upright.
        Raylib.DrawTexturePro(final.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    // ---- screenshot ----

    private bool Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir is not null) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        // The image lives in native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);
        if (ok) _engine.Log.Info($"screenshot: {full}");
        else _engine.Log.Error($"screenshot could not be written to {full}");
        return ok;
    }

    /// <summary>
    /// Frees device objects, so it must run while the raylib window is still open. The effect
    /// context goes before _gpu, which it was built on.
    /// </summary>
    public void Dispose()
    {
        _shadow?.Dispose();
        _surface.Dispose();
        _surfaceInstanced.Dispose();
        _batcher.Dispose();
        Raylib.UnloadShader(_depthShader);
        Raylib.UnloadShader(_depthInstanced);
        _effectContext.Dispose();
        _gpu.Dispose();
        _fonts.Dispose();
    }
}
