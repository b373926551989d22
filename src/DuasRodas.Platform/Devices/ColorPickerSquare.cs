namespace DuasRodas.Platform.Devices;

/// <summary>The saturation (left to right) and brightness (bottom to top) square of a <see cref="ColorPicker"/>.</summary>
public sealed class ColorPickerSquare : ColorPickerArea
{
    protected override void PickAt(float x, float y) => Picker!.SetSaturationValue(x, 1f - y);

    /// <summary>A key steps the brightness down a tenth, wrapping to full.</summary>
    protected internal override void OnKeyStep()
    {
        if (Picker is null) return;
        float v = Picker.Value - 0.1f;
        Picker.SetSaturationValue(Picker.Saturation, v < -1e-4f ? 1f : v);
    }
}
