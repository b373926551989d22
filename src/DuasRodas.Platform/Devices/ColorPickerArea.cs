using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Devices;

/// <summary>
/// A part of a <see cref="ColorPicker"/> that picks where a finger holds it: on the press, and every frame after it
/// while the same finger stays down (the event system only passes later moves to sliders).
/// </summary>
public abstract class ColorPickerArea : Selectable
{
    public ColorPicker? Picker;

    private int _finger = -1;

    /// <summary>Picks at a point given as fractions of the area (0..1 each, from the top left).</summary>
    protected abstract void PickAt(float x, float y);

    protected internal override void OnDrag(Vector2 screenPoint)
    {
        _finger = FingerAt(screenPoint);
        Pick(screenPoint);
    }

    protected internal override void Update()
    {
        if (!IsPressed || _finger < 0) return;
        var input = Engine.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId != _finger) continue;
            if (t.Phase is TouchPhase.Moved or TouchPhase.Stationary) Pick(t.Position);
            return;
        }
    }

    protected override void OnReleased() => _finger = -1;

    private void Pick(Vector2 screenPoint)
    {
        var r = GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (Picker is null || r.Width <= 0f || r.Height <= 0f) return;
        PickAt(System.Math.Clamp((screenPoint.X - r.X) / r.Width, 0f, 1f), System.Math.Clamp((screenPoint.Y - r.Y) / r.Height, 0f, 1f));
    }

    private int FingerAt(Vector2 screenPoint)
    {
        var input = Engine.Input;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Began) continue;
            float d = Vector2.DistanceSquared(t.Position, screenPoint);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t.FingerId;
            }
        }
        return best;
    }
}
