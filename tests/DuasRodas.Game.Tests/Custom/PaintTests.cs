/*
 * Tests bike paint from the colour picker to the material. Build loads a canvas with a picker and
 * a coresscript that links it to a Bike-Color material. Touches, keys, hex texts or direct
 * assignments then change the picker, and the tests compare its colour with the four stored floats
 * and with the material. The last two tests leave the picker out and call SicroColor on a
 * salvacores component, checking which materials it paints.
 */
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
            // Created white, so a start colour taken from the material shows up as a difference
            // from this one.
            p.Picker = ColorPicker.Create(canvas.Transform, "Pintura", Color.White);
            // Gives the picker a known place and size on screen, without which the touch points
            // worked out from ScreenRect would have nothing to hit.
            p.Picker.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(300f, 400f), new Vector2(20f, 20f));
            p.Script = Obj(s, "Pintar").AddComponent<coresscript>();
            p.Script.fcp = p.Picker;
            p.Script.material = p.Material;
            p.Script.getStartingColorFromMaterial = fromMaterial;
        });
        // The picker and the script start in this frame, so the listener is in place before a test
        // changes a colour.
        t.Step();
        return p;
    }

    /// <summary>
    /// A missing key reads as -1, which lies outside 0 to 1 and so fails the comparison with a real
    /// colour.
    /// </summary>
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
        // Centre, near the top right, then 2 pixels in from the bottom left. Screen y grows
        // downwards, so the last point has the lowest brightness.
        Vector2[] points = [square.Center, new(square.X + square.Width * 0.9f, square.Y + square.Height * 0.1f), new(square.X + 2f, square.Y + square.Height - 2f)];
        foreach (var at in points)
        {
            // Finger 0 is put down at each new point without being lifted, which makes the three
            // points one drag. The store and the material must follow after each frame, not just
            // at the release.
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
        // A third along the bar is hue 1/3, which is green. Red starts with full saturation and
        // brightness, so the result is 0, 1, 0. The wider tolerance of 0.03 allows for a small
        // error in the hue.
        t.Input.FingerDown(0, new Vector2(hue.X + hue.Width / 3f, hue.Center.Y));
        t.Step();
        t.Input.FingerUp(0);
        t.Step();
        AssertClose(new Color(0f, 1f, 0f), Stored(t), 0.03f);

        var slider = p.Picker.Opacity!.RectTransform.ScreenRect;
        // A quarter along the slider should give an opacity near 0.25. The stored value and the
        // material are then compared exactly, as both come from the same colour.
        t.Input.FingerDown(0, new Vector2(slider.X + slider.Width * 0.25f, slider.Center.Y));
        t.Step();
        t.Input.FingerUp(0);
        t.Step();
        Assert.InRange(Stored(t).A, 0.2f, 0.3f);
        Assert.Equal(Stored(t).A, p.Material.Color.A);
    }

    /// <summary>
    /// Black and white have no hue of their own, and the last case has zero opacity. They show that
    /// the picker's hue and brightness form still returns the red, green and blue it was given.
    /// </summary>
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
        // Added after Build, so the list holds just what the assignment raises: one event, not one
        // per channel. The store is right without another frame, which means the event writes it
        // directly.
        p.Picker.OnColorChanged.AddListener(raised.Add);
        p.Picker.Color = new Color(r, g, b, a);
        AssertClose(new Color(r, g, b, a), p.Picker.Color);
        AssertClose(new Color(r, g, b, a), Assert.Single(raised));
        AssertClose(new Color(r, g, b, a), Stored(t));
    }

    /// <summary>
    /// Six or eight digits are accepted, with or without the leading sign. Five digits, a word and
    /// an empty text are not, and they must leave both the store and the material alone.
    /// </summary>
    [Theory]
    [InlineData("#1D4E89", true)]
    [InlineData("1D4E89", true)]
    [InlineData("#1D4E8980", true)]
    [InlineData("azul", false)]
    [InlineData("#12345", false)]
    [InlineData("", false)]
    public void A_preset_colour_text_moves_the_picker_only_when_it_is_a_colour(string hex, bool changes)
    {
        using var t = new CustomTestEngine();
        var p = Build(t, Color.Red, fromMaterial: true);
        p.Picker.SetHex(hex);
        Assert.Equal(changes, t.Engine.Prefs.HasKey("Bike-Color-R"));
        // The leading sign is trimmed so that the expected colour is read from the bare digits.
        if (changes) AssertClose(Color.FromHex(hex.TrimStart('#')), p.Material.Color);
        else Assert.Equal(Color.Red, p.Material.Color);
    }

    [Fact]
    public void Keys_held_on_the_picker_step_the_hue_and_the_brightness()
    {
        using var t = new CustomTestEngine();
        var p = Build(t, Color.Red, fromMaterial: true);
        p.Picker.GetComponentInChildren<ColorPickerHue>()!.Keys.Add(Platform.Input.Key.H);
        p.Picker.GetComponentInChildren<ColorPickerSquare>()!.Keys.Add(Platform.Input.Key.V);
        t.Tap(Platform.Input.Key.H);
        // Red starts at hue 0 and brightness 1. One tap of H adds a twelfth of the circle, about
        // 0.083, and one tap of V takes the brightness down to 0.9.
        Assert.Equal(1f / 12f, p.Picker.Hue, 3);
        t.Tap(Platform.Input.Key.V);
        Assert.Equal(0.9f, p.Picker.Value, 3);
        AssertClose(p.Picker.Color, Stored(t));
    }

    [Fact]
    public void Without_a_change_from_the_picker_nothing_is_stored()
    {
        using var t = new CustomTestEngine();
        // The picker is white and the material blue, so a script that copied the picker's colour
        // at start would turn the material white and store the keys.
        var p = Build(t, Color.Blue, fromMaterial: false);
        t.Step(5);
        Assert.False(t.Engine.Prefs.HasKey("Bike-Color-R"));
        Assert.Equal(Color.Blue, p.Material.Color);
    }

    [Fact]
    public void SicroColor_paints_only_the_Bike_Color_materials_of_that_bike()
    {
        using var t = new CustomTestEngine();
        // One material instance is shared by three renderers, two of them listed in Tinta. If
        // painting changed the instance in place, the third bike would change colour too.
        var sharedPaint = new Material(name: "Moto-Bike-Color") { Color = Color.White };
        var seat = new Material(name: "Banco") { Color = Color.Black };
        var reference = new Material(name: "Referencia") { Color = Color.Gray };
        // The painted slot must show this gloss value, which proves that the new material is based
        // on Referencia and takes just its colour from the call.
        reference.SetFloat("_Glossiness", 0.8f);
        MeshRenderer body = null!, seatRenderer = null!, otherBody = null!;
        salvacores paint = null!;
        t.Load(s =>
        {
            body = Renderer(s, "tanque_Original", sharedPaint);
            seatRenderer = Renderer(s, "banco", seat, sharedPaint);
            otherBody = Renderer(s, "tanque_outro", sharedPaint);
            paint = Obj(s, "Moto").AddComponent<salvacores>();
            paint.Tinta = [body, seatRenderer];
            paint.Referencia = reference;
        });
        t.Step();
        paint.SicroColor(1f, 0f, 0f, 1f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), body.SharedMaterials[0].Color);
        Assert.Equal(0.8f, body.SharedMaterials[0].GetFloat("_Glossiness"));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), seatRenderer.SharedMaterials[1].Color);
        Assert.Equal(Color.Black, seatRenderer.SharedMaterials[0].Color);
        // The renderer outside Tinta and the shared instance are still white, so painting put a
        // new material in the slots and left the old one alone.
        Assert.Equal(Color.White, otherBody.SharedMaterials[0].Color);
        Assert.Equal(Color.White, sharedPaint.Color);
        Assert.Equal(Color.Black, seat.Color);
    }

    [Fact]
    public void SicroColor_from_an_owner_who_never_painted_leaves_the_bike_its_own_paint()
    {
        using var t = new CustomTestEngine();
        var sharedPaint = new Material(name: "Moto-Bike-Color") { Color = Color.Blue };
        MeshRenderer body = null!;
        salvacores paint = null!;
        t.Load(s =>
        {
            body = Renderer(s, "tanque_Original", sharedPaint);
            paint = Obj(s, "Moto").AddComponent<salvacores>();
            paint.Tinta = [body];
            paint.Referencia = new Material(name: "Referencia") { Color = Color.Gray };
        });
        t.Step();

        // Four zeros are what an owner with no stored colour sends, as unset channels count as 0.
        // The bike then keeps its blue instead of turning into a clear black.
        paint.SicroColor(0f, 0f, 0f, 0f);
        Assert.Equal(Color.Blue, body.Materials[0].Color);

        // A real colour, black included, still paints.
        paint.SicroColor(0f, 0f, 0f, 1f);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), body.Materials[0].Color);
    }

    private static void AssertClose(Color want, Color got, float tol = 0.01f)
    {
        // Each channel is compared by itself, so the tolerance limits the largest single error and
        // not the sum of four.
        Assert.True(MathF.Abs(want.R - got.R) <= tol && MathF.Abs(want.G - got.G) <= tol && MathF.Abs(want.B - got.B) <= tol && MathF.Abs(want.A - got.A) <= tol,
            $"expected {want}, got {got}");
    }
}
