using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Ui;

/// <summary>Something the interface draws in its object's <see cref="Ui.RectTransform"/>.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Whether touches stop at it (and reach the control it belongs to).</summary>
    public bool RaycastTarget = true;

    /// <summary>The colour a control's state adds (set by its <see cref="Selectable"/>).</summary>
    [NonCopied]
    public Color StateTint = Color.White;

    private RectTransform? _rect;

    /// <summary>The object's rectangle component (added when missing).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Where it is on the screen, from the last layout.</summary>
    public Rect ScreenRect => RectTransform.ScreenRect;
}
