using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Ui;

/// <summary>The tints a control's graphic takes in each state (multiplied with its colour).</summary>
[Serializable]
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.9f, 0.9f, 0.9f),
        Pressed = new Color(0.65f, 0.65f, 0.65f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// A control that touches, the mouse (finger 0) and keys can press: the base of buttons, toggles, fields,
/// dropdowns and sliders.
/// </summary>
/// <remarks>
/// A control is pressed while anything holds it: a finger that went down on it, or one of its <see cref="Keys"/>
/// (keyboard or game pad). The press begins when the first holder arrives and ends when the last one leaves; a
/// holder that leaves over the control (a key always does) clicks it. Switching the control off lets it go
/// without a click. Events fire during the frame's interface step. While switched on the control is in its
/// scene's <c>Registry&lt;Selectable&gt;()</c>.
/// </remarks>
public abstract class Selectable : Behaviour
{
    public bool Interactable = true;

    /// <summary>The graphic tinted by the control's state (usually its background).</summary>
    public Graphic? TargetGraphic;

    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>Keys and game-pad buttons that hold the control pressed while they are held.</summary>
    public List<Key> Keys = [];

    private int _holders;
    private Action<Exception, string>? _onError;

    /// <summary>True while a finger or key holds it.</summary>
    public bool IsPressed => _holders > 0;

    /// <summary>True while the mouse is over it.</summary>
    [NonCopied]
    public bool IsHighlighted;

    /// <summary>Whether it takes input: interactable, and no canvas group above it says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }

    internal bool KeyHeld;

    /// <summary>Where errors of event handlers go: the engine log.</summary>
    protected Action<Exception, string> OnError => _onError ??= (e, where) => Engine.Log.Exception(e, $"{Name}: {where}");

    /// <summary>A holder (finger or key) arrives.</summary>
    internal void Hold()
    {
        if (_holders++ == 0) OnPressed();
    }

    /// <summary>A holder leaves; over the control it clicks.</summary>
    internal void Unhold(bool click)
    {
        if (_holders == 0) return;
        if (--_holders == 0) OnReleased();
        if (click && IsActiveAndEnabled && IsInteractable()) OnClicked();
    }

    /// <summary>Lets go of every holder without a click.</summary>
    internal void LetGo()
    {
        KeyHeld = false;
        if (_holders == 0) return;
        _holders = 0;
        OnReleased();
    }

    /// <summary>The press began.</summary>
    protected virtual void OnPressed() { }

    /// <summary>The press ended.</summary>
    protected virtual void OnReleased() { }

    /// <summary>A holder left over the control.</summary>
    protected virtual void OnClicked() { }

    /// <summary>A finger that pressed the control moved to <paramref name="screenPoint"/>.</summary>
    protected internal virtual void OnDrag(System.Numerics.Vector2 screenPoint) { }

    /// <summary>Its key was pressed (besides holding it): sliders step, dropdowns move on.</summary>
    protected internal virtual void OnKeyStep() { }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !IsInteractable() ? Colors.Disabled : IsPressed ? Colors.Pressed : IsHighlighted ? Colors.Highlighted : Colors.Normal;

    protected internal override void OnEnable() => Scene?.Registry<Selectable>().Add(this);

    protected internal override void OnDisable()
    {
        Scene?.Registry<Selectable>().Remove(this);
        IsHighlighted = false;
        LetGo();
    }
}
