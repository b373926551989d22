using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Devices;

/// <summary>The drawn parts of a <see cref="FloatingJoystick"/>: a ringed base and a round knob, white so a tint colours them.</summary>
public static class FloatingJoystickLook
{
    private const int Size = 128;
    private static Texture2D? _ring;
    private static Texture2D? _disc;
    private static readonly Lock Gate = new();

    /// <summary>A see-through disc with a solid rim.</summary>
    public static Texture2D Ring
    {
        get
        {
            lock (Gate) return _ring ??= Make("joystick-base", d => d > 0.86f ? 1f : 0.45f);
        }
    }

    /// <summary>A solid disc.</summary>
    public static Texture2D Disc
    {
        get
        {
            lock (Gate) return _disc ??= Make("joystick-knob", _ => 1f);
        }
    }

    /// <summary>A white disc whose opacity at each distance from the centre (0..1 of the radius) <paramref name="alpha"/> gives, with a soft edge.</summary>
    private static Texture2D Make(string name, Func<float, float> alpha)
    {
        var t = new Texture2D(Size, Size, name);
        float c = (Size - 1) * 0.5f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float edge = System.Math.Clamp((1f - d) * c / 1.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, alpha(d) * edge));
            }
        }
        t.Apply();
        return t;
    }
}
