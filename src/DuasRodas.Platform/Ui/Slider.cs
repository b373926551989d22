using System.Numerics;

namespace DuasRodas.Platform.Ui;

/// <summary>A value between two ends, set by dragging across it (left to right); its key steps it by a tenth.</summary>
public sealed class Slider : Selectable
{
    public float MinValue;

    public float MaxValue = 1f;

    public float Value;

    public bool WholeNumbers;

    /// <summary>The bar that grows with the value (its fill amount is set).</summary>
    public Image? Fill;

    public UiEvent<float> OnValueChanged = new();

    public float NormalizedValue => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValue(float value)
    {
        value = System.Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) value = MathF.Round(value);
        if (Fill is not null) Fill.FillAmount = MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        if (value == Value) return;
        Value = value;
        OnValueChanged.Invoke(value, OnError);
    }

    protected internal override void OnDrag(Vector2 screenPoint)
    {
        var r = GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (r.Width <= 0f) return;
        float t = System.Math.Clamp((screenPoint.X - r.X) / r.Width, 0f, 1f);
        SetValue(MinValue + (MaxValue - MinValue) * t);
    }

    protected internal override void OnKeyStep()
    {
        float step = WholeNumbers ? 1f : (MaxValue - MinValue) * 0.1f;
        float next = Value + step;
        SetValue(next > MaxValue + 1e-4f ? MinValue : next);
    }
}
