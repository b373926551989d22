using System.Numerics;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;
using static DuasRodas.Game.Tests.Custom.Fixtures;

namespace DuasRodas.Game.Tests.Custom;

public class PaintTests
{
    private sealed class Paint
    {
        public ColorPicker Picker = null!;
        public coresscript Script = null!;
        public Material Material = null!;
    }

    private static Paint Build(CustomTestEngine t, Color start, bool fromMaterial)
    {
        var p = new Paint { Material = new Material(name: "Bike-Color") { Color = start } };
        t.Load(s =>
        {
            var canvas = UiFactory.Canvas(s);
            p.Picker = ColorPicker.Create(canvas.Transform, "Pintura", Color.White);
            p.Picker.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(300f, 400f), new Vector2(20f, 20f));
            p.Script = Obj(s, "Pintar").AddComponent<coresscript>();
            p.Script.fcp = p.Picker;
            p.Script.material = p.Material;
            p.Script.getStartingColorFromMaterial = fromMaterial;
        });
        t.Step();
        return p;
    }

    private static Color Stored(CustomTestEngine t) => new(
        t.Engine.Prefs.GetFloat("Bike-Color-R", -1f), t.Engine.Prefs.GetFloat("Bike-Color-G", -1f),
        t.Engine.Prefs.GetFloat("Bike-Color-B", -1f), t.Engine.Prefs.GetFloat("Bike-Color-A", -1f));

    [Fact]
    public void The_picker_starts_from_the_materials_colour_when_asked()
    {
        using var t = new CustomTestEngine();
        var p = Build(t, new Color(0f, 0.5f, 1f), fromMaterial: true);
        AssertClose(new Color(0f, 0.5f, 1f), p.Picker.Color);
    }

    [Fact]
    public void Every_drag_on_the_square_writes_the_four_keys_and_paints_the_material()
    {
        using var t = new CustomTestEngine();
        var p = Build(t, Color.Red, fromMaterial: true);
        var square = p.Picker.SquareImage!.RectTransform.ScreenRect;
        Vector2[] points = [square.Center, new(square.X + square.Width * 0.9f, square.Y + square.Height * 0.1f), new(square.X + 2f, square.Y + square.Height - 2f)];
        foreach (var at in points)
        {
            t.Input.FingerDown(0, at);
            t.Step();
            AssertClose(p.Picker.Color, Stored(t));
            AssertClose(p.Picker.Color, p.Material.Color);
        }
        t.Input.FingerUp(0);
        t.Step();
        Assert.True(p.Picker.Value < 0.05f, $"the last point was at the bottom of the square, value {p.Picker.Value}");
        AssertClose(p.Picker.Color, Stored(t));
    }

    [Fact]
    public void The_hue_bar_and_the_opacity_slider_change_the_stored_colour_too()
    {
        using var t = new CustomTestEngine();
        var p = Build(t, Color.Red, fromMaterial: true);
        var hue = p.Picker.GetComponentInChildren<ColorPickerHue>()!.GetComponent<RectTransform>()!.ScreenRect;
        t.Input.FingerDown(0, new Vector2(hue.X + hue.Width / 3f, hue.Center.Y));
        t.Step();
        t.Input.FingerUp(0);
        t.Step();
        AssertClose(new Color(0f, 1f, 0f), Stored(t), 0.03f);

        var slider = p.Picker.Opacity!.RectTransform.ScreenRect;
        t.Input.FingerDown(0, new Vector2(slider.X + slider.Width * 0.25f, slider.Center.Y));
        t.Step();
        t.Input.FingerUp(0);
        t.Step();
        Assert.InRange(Stored(t).A, 0.2f, 0.3f);
        Assert.Equal(Stored(t).A, p.Material.Color.A);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.9f, 1f)]
    [InlineData(0.9f, 0.1f, 0.3f, 0f)]
    public void The_picker_gives_back_the_colour_it_was_set_to(float r, float g, float b, float a)
    {
        using var t = new CustomTestEngine();
        var p = Build(t, Color.Red, fromMaterial: false);
        var raised = new List<Color>();
        p.Picker.OnColorChanged.AddListener(raised.Add);
        p.Picker.Color = new Color(r, g, b, a);
        AssertClose(new Color(r, g, b, a), p.Picker.Color);
        AssertClose(new Color(r, g, b, a), Assert.Single(raised));
        AssertClose(new Color(r, g, b, a), Stored(t));
    }

    [Fact]
    public void Without_a_change_from_the_picker_nothing_is_stored()
    {
        using var t = new CustomTestEngine();
        var p = Build(t, Color.Blue, fromMaterial: false);
        t.Step(5);
        Assert.False(t.Engine.Prefs.HasKey("Bike-Color-R"));
        Assert.Equal(Color.Blue, p.Material.Color);
    }

    private sealed class TwoBikes
    {
        public salvacores Mine = null!;
        public MeshRenderer MineBody = null!, MineSeat = null!, OtherBody = null!;
        public Material SharedPaint = null!, Seat = null!;
        public FakeNetView View = null!;
    }

    private static TwoBikes BuildBikes(CustomTestEngine t, bool owner)
    {
        var b = new TwoBikes
        {
            SharedPaint = new Material(name: "Moto-Bike-Color") { Color = Color.White },
            Seat = new Material(name: "Banco") { Color = Color.Black },
        };
        var reference = new Material(name: "Referencia") { Color = Color.Gray };
        reference.SetFloat("_Glossiness", 0.8f);
        t.Load(s =>
        {
            b.MineBody = Renderer(s, "tanque_Original", b.SharedPaint);
            b.MineSeat = Renderer(s, "banco", b.Seat, b.SharedPaint);
            b.OtherBody = Renderer(s, "tanque_outro", b.SharedPaint);
            var root = Obj(s, "1001-0");
            b.View = root.AddComponent(new FakeNetView { Mine = owner });
            b.Mine = root.AddComponent<salvacores>();
            b.Mine.netView = b.View;
            b.Mine.Tinta = [b.MineBody, b.MineSeat];
            b.Mine.Referencia = reference;
        });
        return b;
    }

    [Fact]
    public void An_owner_who_never_painted_sends_zeros_as_SicroColor()
    {
        using var t = new CustomTestEngine();
        var b = BuildBikes(t, owner: true);
        t.Step();
        var (call, args) = Assert.Single(b.View.Sent);
        Assert.Equal("SicroColor", call);
        Assert.Equal([0f, 0f, 0f, 0f], args);
    }

    [Fact]
    public void The_owner_sends_the_stored_colour_in_order_and_another_players_copy_sends_nothing()
    {
        using var t = new CustomTestEngine();
        t.Engine.Prefs.SetFloat("Bike-Color-R", 0.1f);
        t.Engine.Prefs.SetFloat("Bike-Color-G", 0.2f);
        t.Engine.Prefs.SetFloat("Bike-Color-B", 0.3f);
        t.Engine.Prefs.SetFloat("Bike-Color-A", 0.4f);
        var b = BuildBikes(t, owner: true);
        t.Step();
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], Assert.Single(b.View.Sent).Args);

        using var t2 = new CustomTestEngine();
        var other = BuildBikes(t2, owner: false);
        t2.Step();
        Assert.Empty(other.View.Sent);
    }

    [Fact]
    public void SicroColor_paints_only_the_Bike_Color_materials_of_that_bike()
    {
        using var t = new CustomTestEngine();
        var b = BuildBikes(t, owner: false);
        t.Step();
        b.Mine.SicroColor(1f, 0f, 0f, 1f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), b.MineBody.SharedMaterials[0].Color);
        Assert.Equal(0.8f, b.MineBody.SharedMaterials[0].GetFloat("_Glossiness"));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), b.MineSeat.SharedMaterials[1].Color);
        Assert.Equal(Color.Black, b.MineSeat.SharedMaterials[0].Color);
        Assert.Equal(Color.White, b.OtherBody.SharedMaterials[0].Color);
        Assert.Equal(Color.White, b.SharedPaint.Color);
        Assert.Equal(Color.Black, b.Seat.Color);
    }

    private static void AssertClose(Color want, Color got, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(want.R - got.R) <= tol && MathF.Abs(want.G - got.G) <= tol && MathF.Abs(want.B - got.B) <= tol && MathF.Abs(want.A - got.A) <= tol,
            $"expected {want}, got {got}");
    }
}
