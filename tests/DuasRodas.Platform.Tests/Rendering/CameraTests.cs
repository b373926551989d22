/*
 * Checks how a camera converts between world and screen, how its projection scales depth, and when
 * a scene can find it. WorldToScreenPoint is tested against known directions and then as the
 * inverse of ScreenPointToRay. MakeCamera puts the camera into a scene owned by a SceneFixture,
 * which the calling test disposes; the projection test uses the static Perspective and needs no
 * scene.
 */
using System.Numerics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(SceneFixture f, Vector3 position, Quaternion rotation)
    {
        var go = f.Scene.CreateObject("Camera");
        go.Transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1f, 0f, 10f, "right")]
    [InlineData(-1f, 0f, 10f, "left")]
    [InlineData(0f, 1f, 10f, "up")]
    [InlineData(0f, -1f, 10f, "down")]
    public void A_camera_looking_along_plus_z_sees_plus_x_on_the_right_and_plus_y_up(float x, float y, float z, string where)
    {
        using var f = new SceneFixture(_ => { });
        var cam = MakeCamera(f, Vector3.Zero, Quaternion.Identity);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z), new Vector2(1280, 720));
        // The centre of a 1280 × 720 screen is (640, 360). Screen Y grows downward, so the world
        // point (0, 1, 10) has to land at a Y below 360.
        switch (where)
        {
            case "right": Assert.True(p.X > 640f && MathF.Abs(p.Y - 360f) < 1e-3f, $"{p}"); break;
            case "left": Assert.True(p.X < 640f, $"{p}"); break;
            case "up": Assert.True(p.Y < 360f, $"{p}"); break;
            default: Assert.True(p.Y > 360f, $"{p}"); break;
        }
        // The third component is the distance along the view axis in world units, here 10, not a
        // normalised depth.
        Assert.Equal(z, p.Z, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 50f)]
    [InlineData(1279f, 719f)]
    [InlineData(640f, 360f)]
    public void A_ray_through_a_screen_point_comes_back_to_that_point(float sx, float sy)
    {
        using var f = new SceneFixture(_ => { });
        var cam = MakeCamera(f, new Vector3(3, 4, -5), Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f));
        var size = new Vector2(1280, 720);
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy), size);
        // Points along one ray share a pixel, so the 25 units are arbitrary as long as the point
        // lies in front of the camera.
        var back = cam.WorldToScreenPoint(ray.GetPoint(25f), size);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void The_centre_ray_runs_along_the_camera_forward()
    {
        using var f = new SceneFixture(_ => { });
        var rot = Quaternion.CreateFromYawPitchRoll(1.1f, -0.3f, 0f);
        var cam = MakeCamera(f, Vector3.One, rot);
        var ray = cam.ScreenPointToRay(new Vector2(640, 360), new Vector2(1280, 720));
        Assert.True(Vector3.Distance(cam.Transform.Forward, ray.Direction) < 1e-4f);
        // The ray starts on the near plane, not at the camera's own position.
        Assert.True(Vector3.Distance(Vector3.One + cam.Transform.Forward * cam.NearClipPlane, ray.Origin) < 1e-4f);
    }

    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void The_projection_maps_near_and_far_to_the_depth_range(float z, float ndc)
    {
        var p = Camera.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        var clip = Vector4.Transform(new Vector4(0, 0, z, 1), p);
        // Depth reaches its range after the divide by W: z = 0.3 gives -1 and z = 1000 gives 1.
        Assert.Equal(ndc, clip.Z / clip.W, 4);
    }

    [Fact]
    public void Cameras_join_the_registry_while_switched_on()
    {
        using var f = new SceneFixture(_ => { });
        var cam = MakeCamera(f, Vector3.Zero, Quaternion.Identity);
        cam.GameObject.Tag = "MainCamera";
        Assert.Same(cam, Camera.GetMain(f.Scene));
        // Switching the component off takes it out of the registry, so GetMain no longer finds it
        // although the tag is unchanged.
        cam.Enabled = false;
        Assert.Null(Camera.GetMain(f.Scene));
        Assert.Equal(0, f.Scene.Registry<Camera>().Count);
    }
}
