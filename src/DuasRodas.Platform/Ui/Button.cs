using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Ui;

/// <summary>
/// A button: events when it is pressed, when it is let go, and when it is clicked (let go over it), each with
/// the operations bound to it.
/// </summary>
/// <remarks>
/// Controls that call an operation are named after it (a suffix after '-' tells several apart), so input
/// scripts can name them; <see cref="UiFactory.Button(Objects.Transform, string, Objects.Component, string, object?, string?, Input.Key[])"/> does that.
/// </remarks>
public sealed class Button : Selectable
{
    /// <summary>When the first finger or key holds it.</summary>
    public UiEvent OnPress = new();

    /// <summary>When the last holder lets go (over it or not).</summary>
    public UiEvent OnRelease = new();

    /// <summary>When a holder lets go over it.</summary>
    public UiEvent OnClick = new();

    /// <summary>Binds an operation to the click: <c>Bind(menu, "PlayGame")</c>, <c>Bind(shop, "UnlockedMoto", 3)</c>.</summary>
    public Button Bind(Component target, string operation, object? argument = null)
    {
        OnClick.AddCall(target, operation, argument);
        return this;
    }

    protected override void OnPressed() => OnPress.Invoke(OnError);

    protected override void OnReleased() => OnRelease.Invoke(OnError);

    protected override void OnClicked() => OnClick.Invoke(OnError);
}
