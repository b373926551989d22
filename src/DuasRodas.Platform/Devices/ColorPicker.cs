using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Devices;

/// <summary>
/// An on-screen colour picker: a saturation and brightness square, a hue bar and an opacity slider. Every change
/// of the colour, by a finger, a key or <see cref="Color"/>, raises <see cref="OnColorChanged"/> with the new colour.
/// </summary>
/// <remarks>
/// The colour is kept as hue, saturation, value and opacity, so dragging through black or grey keeps the hue the
/// player chose. The square's picture is redrawn when the hue changes. Build one with <see cref="Create"/>.
/// </remarks>
public sealed class ColorPicker : Behaviour
{
    /// <summary>Raised with the new colour whenever it changes.</summary>
    public UiEvent<Color> OnColorChanged = new();

    /// <summary>The square whose picture shows the current hue (its texture is redrawn).</summary>
    public Image? SquareImage;

    /// <summary>A small marker placed at the chosen point of the square.</summary>
    public RectTransform? SquareMarker;

    /// <summary>A small marker placed at the chosen hue on the bar.</summary>
    public RectTransform? HueMarker;

    /// <summary>The opacity slider (0..1).</summary>
    public Slider? Opacity;

    /// <summary>A swatch that shows the current colour.</summary>
    public Image? Preview;

    /// <summary>The side of the square's texture, in pixels.</summary>
    public int SquareResolution = 64;

    [NonCopied]
    private Texture2D? _square;

    private float _h;
    private float _s = 1f;
    private float _v = 1f;
    private float _a = 1f;
    private float _drawnHue = -1f;
    private bool _syncingSlider;

    public float Hue => _h;

    public float Saturation => _s;

    public float Value => _v;

    public float Alpha => _a;

    /// <summary>The current colour; setting it moves the controls and raises <see cref="OnColorChanged"/> when it differs.</summary>
    public Color Color
    {
        get
        {
            var c = HsvToRgb(_h, _s, _v);
            c.A = _a;
            return c;
        }
        set
        {
            var before = Color;
            SetColorWithoutNotify(value);
            if (Color != before) Raise();
        }
    }

    /// <summary>Sets the colour from "#RRGGBB" or "#RRGGBBAA" (a preset button's argument); raises the event when it changes.</summary>
    public void SetHex(string hex)
    {
        string h = (hex ?? "").TrimStart('#');
        if ((h.Length != 6 && h.Length != 8) || !h.All(Uri.IsHexDigit)) return;
        Color = Rendering.Color.FromHex(h);
    }

    /// <summary>Sets the colour without raising the event.</summary>
    public void SetColorWithoutNotify(Color value)
    {
        RgbToHsv(value, out float h, out float s, out float v);
        // Black and greys carry no hue: keep the one the player had.
        if (s > 0f && v > 0f) _h = h;
        if (v > 0f) _s = s;
        _v = v;
        _a = System.Math.Clamp(value.A, 0f, 1f);
        Refresh();
    }

    /// <summary>Sets saturation (0..1, across the square) and value (0..1, up the square).</summary>
    public void SetSaturationValue(float saturation, float value)
    {
        float s = System.Math.Clamp(saturation, 0f, 1f), v = System.Math.Clamp(value, 0f, 1f);
        if (s == _s && v == _v) return;
        _s = s;
        _v = v;
        Refresh();
        Raise();
    }

    /// <summary>Sets the hue, 0..1 around the colour circle.</summary>
    public void SetHue(float hue)
    {
        float h = hue - MathF.Floor(hue);
        if (h == _h) return;
        _h = h;
        Refresh();
        Raise();
    }

    /// <summary>Sets the opacity, 0..1.</summary>
    public void SetAlpha(float alpha)
    {
        float a = System.Math.Clamp(alpha, 0f, 1f);
        if (a == _a) return;
        _a = a;
        Refresh();
        Raise();
    }

    protected internal override void Awake()
    {
        Opacity?.OnValueChanged.AddListener(v =>
        {
            if (!_syncingSlider) SetAlpha(v);
        });
        Refresh();
    }

    private void Raise() => OnColorChanged.Invoke(Color, (e, where) => Engine.Log.Exception(e, $"{Name}: {where}"));

    private void Refresh()
    {
        if (SquareImage is not null && _drawnHue != _h)
        {
            _square ??= new Texture2D(SquareResolution, SquareResolution, "ColorPickerSquare") { WrapMode = TextureWrapMode.Clamp };
            DrawSquare(_square, _h);
            SquareImage.Texture = _square;
            _drawnHue = _h;
        }
        if (SquareMarker is not null)
        {
            SquareMarker.AnchorMin = SquareMarker.AnchorMax = new Vector2(_s, 1f - _v);
            SquareMarker.AnchoredPosition = Vector2.Zero;
        }
        if (HueMarker is not null)
        {
            HueMarker.AnchorMin = HueMarker.AnchorMax = new Vector2(_h, 0.5f);
            HueMarker.AnchoredPosition = Vector2.Zero;
        }
        if (Opacity is not null && Opacity.Value != _a)
        {
            _syncingSlider = true;
            Opacity.SetValue(_a);
            _syncingSlider = false;
        }
        if (Preview is not null) Preview.Color = Color;
    }

    /// <summary>Paints the saturation (across) and value (up) square of one hue.</summary>
    public static void DrawSquare(Texture2D texture, float hue)
    {
        int w = texture.Width, h = texture.Height;
        var px = texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            float v = h == 1 ? 1f : y / (float)(h - 1);
            for (int x = 0; x < w; x++)
            {
                float s = w == 1 ? 1f : x / (float)(w - 1);
                px[y * w + x] = HsvToRgb(hue, s, v);
            }
        }
        texture.Apply();
    }

    /// <summary>The hue bar: every hue from left to right at full saturation and value.</summary>
    public static Texture2D HueBar(int width = 256)
    {
        var t = new Texture2D(width, 1, "ColorPickerHue") { WrapMode = TextureWrapMode.Clamp };
        for (int x = 0; x < width; x++) t.SetPixel(x, 0, HsvToRgb(x / (float)width, 1f, 1f));
        t.Apply();
        return t;
    }

    /// <summary>Hue, saturation and value (each 0..1) to an opaque colour.</summary>
    public static Color HsvToRgb(float h, float s, float v)
    {
        h = (h - MathF.Floor(h)) * 6f;
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>A colour's hue, saturation and value, each 0..1 (opacity ignored).</summary>
    public static void RgbToHsv(Color c, out float h, out float s, out float v)
    {
        float r = System.Math.Clamp(c.R, 0f, 1f), g = System.Math.Clamp(c.G, 0f, 1f), b = System.Math.Clamp(c.B, 0f, 1f);
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float d = max - min;
        v = max;
        s = max <= 0f ? 0f : d / max;
        if (d <= 0f)
        {
            h = 0f;
            return;
        }
        if (max == r) h = (g - b) / d;
        else if (max == g) h = 2f + (b - r) / d;
        else h = 4f + (r - g) / d;
        h /= 6f;
        if (h < 0f) h += 1f;
    }

    /// <summary>
    /// Builds a picker under <paramref name="parent"/>: the square on top, the hue bar and the opacity slider below it,
    /// and a swatch of the colour. The object is 300 × 400 reference pixels times <paramref name="scale"/>; place it with
    /// its <see cref="RectTransform"/>.
    /// </summary>
    public static ColorPicker Create(Transform parent, string name, Color initial, float scale = 1f)
    {
        var root = UiFactory.Group(parent, name);
        root.SizeDelta = new Vector2(300f, 400f) * scale;

        var squareImg = UiFactory.Panel(root.Transform, "Quadrado", Rendering.Color.White, 0f);
        squareImg.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 260f));
        var square = squareImg.GameObject.AddComponent(new ColorPickerSquare { TargetGraphic = null });
        var squareMark = UiFactory.Panel(squareImg.Transform, "Marcador", Rendering.Color.White, 8f);
        squareMark.RaycastTarget = false;
        squareMark.OutlineWidth = 2f;
        squareMark.OutlineColor = Rendering.Color.Black;
        squareMark.RectTransform.SizeDelta = new Vector2(16f, 16f);

        var hueImg = UiFactory.Panel(root.Transform, "Matiz", Rendering.Color.White, 0f);
        hueImg.Texture = HueBar();
        hueImg.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 36f), new Vector2(0f, 272f));
        var hue = hueImg.GameObject.AddComponent(new ColorPickerHue());
        var hueMark = UiFactory.Panel(hueImg.Transform, "Marcador", Rendering.Color.White, 3f);
        hueMark.RaycastTarget = false;
        hueMark.OutlineWidth = 2f;
        hueMark.OutlineColor = Rendering.Color.Black;
        hueMark.RectTransform.SizeDelta = new Vector2(8f, 44f);

        var opacity = UiFactory.Slider(root.Transform, "Opacidade", 0f, 1f, 1f);
        opacity.RectTransform.Place(new Vector2(0f, 0f), new Vector2(220f, 28f), new Vector2(0f, 324f));

        var preview = UiFactory.Panel(root.Transform, "Amostra", initial, 8f);
        preview.RaycastTarget = false;
        preview.OutlineWidth = 2f;
        preview.RectTransform.Place(new Vector2(1f, 0f), new Vector2(64f, 48f), new Vector2(0f, 314f));

        if (scale != 1f)
        {
            foreach (var child in root.Transform.Children)
            {
                if (child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
                rt.SizeDelta *= scale;
                rt.AnchoredPosition *= scale;
            }
        }

        var picker = root.GameObject.AddComponent(new ColorPicker
        {
            SquareImage = squareImg,
            SquareMarker = squareMark.RectTransform,
            HueMarker = hueMark.RectTransform,
            Opacity = opacity,
            Preview = preview,
        });
        square.Picker = picker;
        hue.Picker = picker;
        picker.SetColorWithoutNotify(initial);
        return picker;
    }
}
