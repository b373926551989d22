using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;
using Ray = DuasRodas.Platform.Math.Ray;

namespace DuasRodas.Platform.Rendering;

/// <summary>What a camera paints before its objects.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky: a gradient from the scene's sky colour down to its horizon colour.</summary>
    Skybox,

    SolidColor,

    /// <summary>Only the depth: what earlier cameras drew stays.</summary>
    Depth,

    Nothing,
}

/// <summary>
/// A view of the scene from the object's position, looking along its forward (+Z) with up +Y and +X to the right.
/// </summary>
/// <remarks>
/// Screen points are pixels with the origin at the top left and y growing down, like the mouse and touches.
/// Enabled cameras are drawn in order of <see cref="Depth"/> (lowest first). While switched on the camera is in
/// its scene's <c>Registry&lt;Camera&gt;()</c>.
/// </remarks>
public sealed class Camera : Behaviour
{
    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw order among cameras; higher draws later (on top).</summary>
    public float Depth;

    /// <summary>The part of the screen drawn into, as fractions (x, y from the top left, width, height).</summary>
    public Vector4 Rect = new(0f, 0f, 1f, 1f);

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask = Layers.Everything;

    /// <summary>The first enabled camera tagged "MainCamera" in <paramref name="scene"/>, else null.</summary>
    public static Camera? GetMain(Scene scene)
    {
        foreach (var c in scene.Registry<Camera>().Items)
            if (c.GameObject.CompareTag(Tags.MainCamera)) return c;
        return null;
    }

    /// <summary>The screen size the camera draws into: the engine's screen scaled by <see cref="Rect"/>.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var input = Scene?.Engine.Input;
            float w = input?.ScreenWidth ?? 1280, h = input?.ScreenHeight ?? 720;
            return new Vector2(MathF.Max(1f, w * Rect.Z), MathF.Max(1f, h * Rect.W));
        }
    }

    /// <summary>From world to camera space (camera space: x right, y up, z forward; no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// The perspective projection for an aspect (width / height): camera space to clip space with depth −1 (near)
    /// to 1 (far) and w = the camera-space z (row-vector convention, like System.Numerics).
    /// </summary>
    public Matrix4x4 GetProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClipPlane, FarClipPlane);

    /// <summary>A left-handed perspective projection (forward +Z) into OpenGL's clip space.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>A left-handed box projection (forward +Z) into OpenGL's clip space.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) =>
        new(
            2f / width, 0f, 0f, 0f,
            0f, 2f / height, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);

    /// <summary>The ray from the near plane through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, PixelSize);

    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float x = 2f * screenPoint.X / screenSize.X - 1f;
        float y = 1f - 2f * screenPoint.Y / screenSize.Y;
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dirCam = new Vector3(x * t * screenSize.X / screenSize.Y, y * t, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(dirCam, rot));
        var origin = Transform.Position + Vector3.Transform(dirCam * NearClipPlane, rot);
        return new Ray(origin, dir);
    }

    /// <summary>Where a world point appears: x, y in pixels (origin top left) and z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, PixelSize);

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), GetProjectionMatrix(screenSize.X / screenSize.Y));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * screenSize.X, (0.5f - clip.Y / w * 0.5f) * screenSize.Y, cam.Z);
    }

    /// <summary>A point of the view (0..1 each way, origin top left, z distance) in the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var size = PixelSize;
        var cam = new Vector3((viewport.X * 2f - 1f) * t * size.X / size.Y * viewport.Z, (1f - viewport.Y * 2f) * t * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(cam, Transform.Rotation);
    }

    protected internal override void OnEnable() => Scene?.Registry<Camera>().Add(this);

    protected internal override void OnDisable() => Scene?.Registry<Camera>().Remove(this);
}
