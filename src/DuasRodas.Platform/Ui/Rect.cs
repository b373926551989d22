using System.Numerics;

namespace DuasRodas.Platform.Ui;

/// <summary>A rectangle on the screen: top-left corner (x right, y down) and size, in pixels.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>True when the two share some area (touching edges do not count).</summary>
    public bool Overlaps(Rect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    /// <summary>The common part of two rectangles (empty when they do not meet).</summary>
    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float x2 = MathF.Min(XMax, o.XMax), y2 = MathF.Min(YMax, o.YMax);
        return new Rect(x, y, MathF.Max(0f, x2 - x), MathF.Max(0f, y2 - y));
    }

    /// <summary>True when <paramref name="o"/> lies wholly inside this rectangle (within <paramref name="slack"/> pixels).</summary>
    public bool ContainsRect(Rect o, float slack = 0.5f) =>
        o.X >= X - slack && o.Y >= Y - slack && o.XMax <= XMax + slack && o.YMax <= YMax + slack;

    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#}×{Height:0.#})";
}
