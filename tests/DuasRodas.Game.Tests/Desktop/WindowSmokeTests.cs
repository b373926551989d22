using System.Numerics;
using DuasRodas.Desktop;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Particles;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Desktop;

/// <summary>A test that needs a window: skipped, with the reason, where there is no display and no Xvfb to make one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.Possible) Skip = "needs a window: no DISPLAY is set and Xvfb is not installed (scripts/setup.sh installs it)";
    }
}

/// <summary>The one test that opens a real window: it draws scenes and reads its own screenshots back.</summary>
public class WindowSmokeTests
{
    private static readonly string Dir = Path.Combine(Path.GetTempPath(), "duasrodas-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>Unlit boxes: red on +X, blue on −X, green on +Y, seen by a camera at the origin looking along +Z.</summary>
    private static void Axes(Scene s)
    {
        var cam = s.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.5f, 0.5f, 0.5f) });
        Box(s, new Vector3(4f, 0f, 12f), Color.Red);
        Box(s, new Vector3(-4f, 0f, 12f), Color.Blue);
        Box(s, new Vector3(0f, 3.5f, 12f), Color.Green);
        var canvas = UiFactory.Canvas(s);
        UiFactory.Label(canvas.Transform, "Acentos", "Ação — pães", 40f).RectTransform.Place(Vector2.Zero, new Vector2(400f, 60f), new Vector2(10f, 10f));
        var gas = UiFactory.Button(canvas.Transform, "Acelerar", "", Key.Right);
        gas.RectTransform.Place(new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-10f, -10f));
        var brake = UiFactory.Button(canvas.Transform, "Frear", "", Key.Left);
        brake.RectTransform.Place(new Vector2(0f, 1f), new Vector2(120f, 120f), new Vector2(10f, -10f));
    }

    /// <summary>A lit floor under a floating box, the sun straight above.</summary>
    private static void Shadows(Scene s)
    {
        var cam = s.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0f, 12f, -12f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent(new Camera());
        var sun = s.CreateObject("Sol");
        sun.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        sun.AddComponent(new Light { Shadows = LightShadows.Soft, ShadowStrength = 1f });
        var floor = s.CreateObject("Chao");
        floor.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Plane(40f, 40f) });
        floor.AddComponent(new MeshRenderer { SharedMaterials = [new Material { Color = new Color(0.6f, 0.6f, 0.6f) }] });
        var box = s.CreateObject("Caixa");
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        box.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        box.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Box() });
        box.AddComponent(new MeshRenderer { SharedMaterials = [new Material { Color = new Color(0.8f, 0.2f, 0.2f) }] });
        var sparks = s.CreateObject("Faiscas");
        sparks.Transform.Position = new Vector3(-6f, 1f, 0f);
        sparks.AddComponent(new ParticleSystem
        {
            PlayOnAwake = true, RateOverTime = 200f, StartLifetime = 3f, StartSpeed = 2f, Spread = 0.2f, GravityModifier = 0f,
            StartSize = 0.6f, EndSizeFactor = 1f, StartColor = new Color(1f, 0f, 1f), EndColor = new Color(1f, 0f, 1f),
        });
    }

    private static void Box(Scene s, Vector3 at, Color color)
    {
        var go = s.CreateObject("caixa");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(2f);
        go.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Box() });
        go.AddComponent(new MeshRenderer { SharedMaterials = [new Material(Shader.Unlit) { Color = color }] });
    }

    private static string RunScene(string scene, int quality, string? script = null, int frames = 12, int drawEvery = 1)
    {
        var scenes = new SceneList().Add("Eixos", Axes).Add("Sombras", Shadows);
        string shot = Path.Combine(Dir, $"{scene}-{quality}.png");
        string? scriptPath = null;
        if (script is not null)
        {
            scriptPath = Path.Combine(Dir, "script.txt");
            File.WriteAllText(scriptPath, script);
        }
        var err = new StringWriter();
        int code = DesktopApp.Run(new LaunchOptions
        {
            Scene = scene, Frames = frames, FixedDeltaTime = 1f / 60f, ScreenshotPath = shot, Quality = quality, InputScriptPath = scriptPath,
            DrawEvery = drawEvery,
        }, err, scenes);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(File.Exists(shot), "no screenshot");
        return shot;
    }

    [WindowFact]
    public void A_real_window_draws_the_world_the_right_way_round_with_shadows_by_quality_and_the_interface_on_top()
    {
        Directory.CreateDirectory(Dir);
        Environment.SetEnvironmentVariable("DUASRODAS_DATA_DIR", Path.Combine(Dir, "data"));
        using var display = VirtualDisplay.Ensure();
        Assert.False(display?.Failed ?? false, "Xvfb did not start");

        // Long enough for unused device copies to be freed: what is still in use must survive that. The script's shots
        // land beside the last frame's screenshot, each showing its own moment: before the gas is held, and after.
        var axes = Png.Read(RunScene("Eixos", 3, "0.5 shot eixos-antes\n1 down Right\n1.5 shot eixos-depois\n", frames: 400));
        var before = Png.Read(Path.Combine(Dir, "eixos-antes.png"));
        var after = Png.Read(Path.Combine(Dir, "eixos-depois.png"));
        Assert.True(before.Mean(1280 - 70, 720 - 70).R < after.Mean(1280 - 70, 720 - 70).R - 40,
            $"the shot before the press {before.Mean(1280 - 70, 720 - 70)} looks like the one after {after.Mean(1280 - 70, 720 - 70)}");
        Assert.Equal(after.Mean(640 + 180, 360), axes.Mean(640 + 180, 360));
        Assert.Equal((1280, 720), (axes.Width, axes.Height));
        // +X on the right, −X on the left, +Y up (the boxes are 4 units either side, 12 ahead).
        var right = axes.Mean(640 + 180, 360);
        var left = axes.Mean(640 - 180, 360);
        var up = axes.Mean(640, 360 - 160);
        Assert.True(right.R > 200 && right.G < 60 && right.B < 60, $"right of centre is {right}, not red");
        Assert.True(left.B > 200 && left.R < 60 && left.G < 60, $"left of centre is {left}, not blue");
        Assert.True(up.G > 200 && up.R < 60 && up.B < 60, $"above centre is {up}, not green");
        // The label's letters are drawn (light pixels on the grey).
        int light = 0;
        for (int y = 15; y < 65; y++)
            for (int x = 12; x < 300; x++)
                if (axes[x, y].R > 220 && axes[x, y].G > 220) light++;
        Assert.True(light > 300, $"only {light} light pixels where the label is");
        // The held button shows its pressed tint; the other one does not.
        var pressed = axes.Mean(1280 - 70, 720 - 70);
        var idle = axes.Mean(70, 720 - 70);
        Assert.True(pressed.R > idle.R + 40, $"the pressed button {pressed} looks like the idle one {idle}");

        // Drawing every 5th frame only, the last one (the 12th) is drawn all the same for its screenshot.
        var soft = Png.Read(RunScene("Sombras", 5, drawEvery: 5));
        var none = Png.Read(RunScene("Sombras", 0));
        // Straight under the box, just below it as the camera sees it, is the floor in its shadow.
        var shadowed = soft.Mean(640, 385);
        var bare = none.Mean(640, 385);
        var open = soft.Mean(200, 650);
        Assert.True(shadowed.R + 40 < open.R, $"no shadow at quality 5: {shadowed} against {open}");
        Assert.True(Math.Abs(bare.R - none.Mean(200, 650).R) < 25, $"a shadow at quality 0: {bare}");
        // The particles, magenta squares rising on the left, are drawn.
        int magenta = 0;
        for (int y = 0; y < soft.Height; y += 2)
            for (int x = 0; x < soft.Width / 2; x += 2)
                if (soft[x, y] is { R: > 180, G: < 90, B: > 180 }) magenta++;
        Assert.True(magenta > 50, $"only {magenta} particle pixels");
        Directory.Delete(Dir, true);
    }
}
