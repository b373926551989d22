using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Ui;

/// <summary>The house look of the interface: colours and sizes the factory uses.</summary>
public static class UiTheme
{
    public static Color Panel => new(0.08f, 0.09f, 0.11f, 0.82f);
    public static Color Control => new(0.2f, 0.23f, 0.29f, 0.95f);
    public static Color Accent => new(0.95f, 0.55f, 0.1f, 1f);
    public static Color Field => new(0.95f, 0.95f, 0.96f, 1f);
    public static Color TextLight => new(0.97f, 0.97f, 0.97f, 1f);
    public static Color TextDark => new(0.1f, 0.1f, 0.12f, 1f);
    public static Color Placeholder => new(0.45f, 0.45f, 0.5f, 1f);
    public const float Radius = 10f;

    /// <summary>State tints for the dark controls: brighter under the mouse, warm while pressed.</summary>
    public static ColorBlock ControlColors => new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.3f, 1.3f, 1.3f),
        Pressed = new Color(3.2f, 2.1f, 0.9f),
        Disabled = new Color(0.8f, 0.8f, 0.8f, 0.5f),
    };
    public const float FontSize = 24f;
}

/// <summary>
/// Makes interface elements in the house look. Every element gets a <see cref="RectTransform"/>; place it with
/// <see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/> or a <see cref="LayoutGroup"/>.
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas at the scene's root.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.Layer = Layers.Ui;
        go.AddComponent<RectTransform>();
        return go.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>An empty element (a container for others).</summary>
    public static RectTransform Group(Transform parent, string name)
    {
        var go = Child(parent, name);
        return go.GetComponent<RectTransform>()!;
    }

    /// <summary>A plain, round-cornered background.</summary>
    public static Image Panel(Transform parent, string name, Color? color = null, float radius = UiTheme.Radius)
    {
        var go = Child(parent, name);
        return go.AddComponent(new Image { Color = color ?? UiTheme.Panel, CornerRadius = radius });
    }

    /// <summary>A picture.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, bool preserveAspect = true)
    {
        var go = Child(parent, name);
        return go.AddComponent(new Image { Sprite = sprite, PreserveAspect = preserveAspect, RaycastTarget = false });
    }

    /// <summary>A label filling its element.</summary>
    public static Text Label(Transform parent, string name, string text, float size = UiTheme.FontSize,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, bool bold = false)
    {
        var go = Child(parent, name);
        go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300f, size * 1.6f);
        return go.AddComponent(new Text { Value = text, FontSize = size, Alignment = alignment, Color = color ?? UiTheme.TextLight, Bold = bold, BestFit = true });
    }

    /// <summary>
    /// A button whose click calls <paramref name="operation"/> of <paramref name="target"/> with
    /// <paramref name="argument"/>; the object is named after the operation ("PlayGame", or "PMax-10" with suffix "10").
    /// </summary>
    public static Button Button(Transform parent, string label, Component target, string operation, object? argument = null,
        string? suffix = null, params Key[] keys)
    {
        var b = Button(parent, suffix is null ? operation : $"{operation}-{suffix}", label, keys);
        b.Bind(target, operation, argument);
        return b;
    }

    /// <summary>A button with no bound operation (listen to its events, or hold it like a pedal).</summary>
    public static Button Button(Transform parent, string name, string label, params Key[] keys)
    {
        var go = Child(parent, name);
        go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(220f, 56f);
        var bg = go.AddComponent(new Image { Color = UiTheme.Control, CornerRadius = UiTheme.Radius, OutlineWidth = 1.5f });
        var b = go.AddComponent(new Button { TargetGraphic = bg, Keys = [.. keys], Colors = UiTheme.ControlColors });
        if (label.Length > 0)
        {
            var t = Label(go.Transform, "Text", label, UiTheme.FontSize, TextAnchor.MiddleCenter);
            t.RectTransform.Stretch(8f, 4f, 8f, 4f);
        }
        return b;
    }

    /// <summary>An on/off switch with a box and a label.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn, params Key[] keys)
    {
        var go = Child(parent, name);
        go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(260f, 44f);
        // A see-through background makes the whole row, label included, take the touch.
        go.AddComponent(new Image { Color = Color.Clear });
        var box = Panel(go.Transform, "Background", UiTheme.Field, 6f);
        box.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(36f, 36f));
        var mark = Panel(box.Transform, "Checkmark", UiTheme.Accent, 4f);
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch(6f, 6f, 6f, 6f);
        var t = Label(go.Transform, "Label", label);
        t.RectTransform.Stretch(48f, 0f, 0f, 0f);
        return go.AddComponent(new Toggle { IsOn = isOn, Graphic = mark, TargetGraphic = box, Keys = [.. keys] });
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField InputField(Transform parent, string name, string placeholder, ContentType type = ContentType.Standard, int limit = 0)
    {
        var go = Child(parent, name);
        go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(320f, 52f);
        var bg = go.AddComponent(new Image { Color = UiTheme.Field, CornerRadius = 8f, OutlineWidth = 1.5f });
        var ph = Label(go.Transform, "Placeholder", placeholder, 22f, TextAnchor.MiddleLeft, UiTheme.Placeholder);
        ph.RectTransform.Stretch(14f, 4f, 14f, 4f);
        var text = Label(go.Transform, "Text", "", 22f, TextAnchor.MiddleLeft, UiTheme.TextDark);
        text.RectTransform.Stretch(14f, 4f, 14f, 4f);
        text.BestFit = false;
        text.WordWrap = false;
        return go.AddComponent(new InputField { TargetGraphic = bg, TextComponent = text, Placeholder = ph, ContentType = type, CharacterLimit = limit });
    }

    /// <summary>A dropdown showing the chosen option, with an arrow.</summary>
    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options, int value = 0, params Key[] keys)
    {
        var go = Child(parent, name);
        go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300f, 52f);
        var bg = go.AddComponent(new Image { Color = UiTheme.Control, CornerRadius = 8f, OutlineWidth = 1.5f });
        var caption = Label(go.Transform, "Label", "", 22f);
        caption.RectTransform.Stretch(14f, 4f, 44f, 4f);
        var arrow = Label(go.Transform, "Arrow", "▼", 18f, TextAnchor.MiddleCenter, UiTheme.Accent);
        arrow.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(-4f, 0f));
        var d = go.AddComponent(new Dropdown { TargetGraphic = bg, CaptionText = caption, Options = [.. options], Keys = [.. keys] });
        d.SetValueWithoutNotify(value);
        return d;
    }

    /// <summary>A slider with a filled bar.</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, params Key[] keys)
    {
        var go = Child(parent, name);
        go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300f, 28f);
        var bg = go.AddComponent(new Image { Color = UiTheme.Control, CornerRadius = 8f });
        var fill = Panel(go.Transform, "Fill", UiTheme.Accent, 8f);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.RectTransform.Stretch();
        var s = go.AddComponent(new Slider { MinValue = min, MaxValue = max, Fill = fill, TargetGraphic = bg, Keys = [.. keys] });
        s.SetValue(value);
        return s;
    }

    /// <summary>A scrolling vertical list; add items under <paramref name="content"/> (each with its own height).</summary>
    public static ScrollRect ScrollList(Transform parent, string name, out RectTransform content, float spacing = 6f)
    {
        var go = Child(parent, name);
        go.AddComponent(new Image { Color = UiTheme.Panel, CornerRadius = UiTheme.Radius });
        var c = Child(go.Transform, "Content");
        content = c.GetComponent<RectTransform>()!;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        c.AddComponent(new LayoutGroup { Spacing = spacing, Padding = new Vector4(8f, 8f, 8f, 8f), FitContent = true });
        return go.AddComponent(new ScrollRect { Content = content });
    }

    /// <summary>
    /// A scroll bar down the right edge of <paramref name="list"/>, inside it (leave its items that much room):
    /// <paramref name="width"/> reference pixels wide, <paramref name="margin"/> from the list's edges.
    /// </summary>
    public static Scrollbar Scrollbar(ScrollRect list, string name = "BarraRolagem", float width = 12f, float margin = 4f)
    {
        var go = Child(list.Transform, name);
        go.GetComponent<RectTransform>()!.Anchors(new Vector2(1f, 0f), new Vector2(1f, 1f), -(width + margin), margin, margin, margin);
        var track = go.AddComponent(new Image { Color = UiTheme.Control, CornerRadius = width * 0.5f });
        var handleObject = Child(go.Transform, "Alca");
        var handle = handleObject.AddComponent(new Image { Color = UiTheme.Accent, CornerRadius = width * 0.5f, RaycastTarget = false });
        return go.AddComponent(new Scrollbar { Target = list, Handle = handle, TargetGraphic = track });
    }

    private static GameObject Child(Transform parent, string name)
    {
        var scene = parent.GameObject.Scene;
        var go = new GameObject(name) { Layer = Layers.Ui };
        go.AddComponent<RectTransform>();
        if (scene is not null) scene.Add(go, parent);
        else go.Transform.SetParent(parent, false);
        return go;
    }
}
