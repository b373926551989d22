using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Devices;

/// <summary>The hue bar of a <see cref="ColorPicker"/>, every hue from left to right; a finger on it picks the hue.</summary>
public sealed class ColorPickerHue : Selectable
{
    public ColorPicker? Picker;

    protected internal override void OnDrag(System.Numerics.Vector2 screenPoint)
    {
        var r = GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (Picker is null || r.Width <= 0f) return;
        float h = System.Math.Clamp((screenPoint.X - r.X) / r.Width, 0f, 0.999f);
        Picker.SetHue(h);
    }

    /// <summary>A key steps the hue a twelfth round the circle.</summary>
    protected internal override void OnKeyStep() => Picker?.SetHue(((Picker?.Hue ?? 0f) + 1f / 12f) % 1f);
}
