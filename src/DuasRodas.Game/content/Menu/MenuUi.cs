using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.content.Menu;

/// <summary>Small layout helpers for the menu screens (reference pixels of the 1280 × 720 canvas).</summary>
internal static class MenuUi
{
    public static readonly Color Title = new(1f, 0.78f, 0.3f);
    public static readonly Color Muted = new(0.75f, 0.78f, 0.84f);
    public static readonly Color Card = new(0.16f, 0.18f, 0.23f, 0.95f);
    public static readonly Color Go = new(0.15f, 0.62f, 0.3f, 1f);

    /// <summary>A row across the parent, <paramref name="top"/> pixels from its top.</summary>
    public static T Row<T>(this T c, float top, float height, float left = 16f, float right = 16f) where T : Component
    {
        var r = c.RectTransform;
        r.AnchorMin = new Vector2(0f, 0f);
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.SizeDelta = new Vector2(-(left + right), height);
        r.AnchoredPosition = new Vector2((left - right) * 0.5f, top);
        return c;
    }

    /// <summary>A fixed-size element placed from the parent's top left.</summary>
    public static T At<T>(this T c, float x, float y, float width, float height) where T : Component
    {
        c.RectTransform.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        return c;
    }

    /// <summary>A card screen in the middle of the canvas, with a title; hidden screens cover the bike on show.</summary>
    public static Image Screen(Transform parent, string name, string title, float width = 760f, float height = 560f)
    {
        var s = UiFactory.Panel(parent, name, new Color(0.07f, 0.08f, 0.11f, 0.96f), 16f);
        s.OutlineWidth = 2f;
        s.OutlineColor = new Color(0.95f, 0.55f, 0.1f, 0.7f);
        s.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(0f, 24f));
        UiFactory.Label(s.Transform, "Titulo", title, 36f, TextAnchor.MiddleCenter, Title, bold: true).Row(14f, 48f);
        return s;
    }

    public static Button Accent(this Button b, Color color)
    {
        if (b.TargetGraphic is Image img) img.Color = color;
        return b;
    }
}
