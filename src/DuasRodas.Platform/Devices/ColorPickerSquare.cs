using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Devices;

/// <summary>The saturation (left to right) and brightness (bottom to top) square of a <see cref="ColorPicker"/>; a finger on it picks.</summary>
public sealed class ColorPickerSquare : Selectable
{
    public ColorPicker? Picker;

    protected internal override void OnDrag(System.Numerics.Vector2 screenPoint)
    {
        var r = GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (Picker is null || r.Width <= 0f || r.Height <= 0f) return;
        float s = (screenPoint.X - r.X) / r.Width;
        float v = 1f - (screenPoint.Y - r.Y) / r.Height;
        Picker.SetSaturationValue(s, v);
    }

    /// <summary>A key steps the brightness down a tenth, wrapping to full.</summary>
    protected internal override void OnKeyStep()
    {
        if (Picker is null) return;
        float v = Picker.Value - 0.1f;
        Picker.SetSaturationValue(Picker.Saturation, v < -1e-4f ? 1f : v);
    }
}
