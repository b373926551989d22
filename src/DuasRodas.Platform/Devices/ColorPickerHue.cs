namespace DuasRodas.Platform.Devices;

/// <summary>The hue bar of a <see cref="ColorPicker"/>, every hue from left to right.</summary>
public sealed class ColorPickerHue : ColorPickerArea
{
    protected override void PickAt(float x, float y) => Picker!.SetHue(System.Math.Min(x, 0.999f));

    /// <summary>A key steps the hue a twelfth round the circle.</summary>
    protected internal override void OnKeyStep()
    {
        if (Picker is not null) Picker.SetHue((Picker.Hue + 1f / 12f) % 1f);
    }
}
