using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>Arrow buttons that write the bike controller's input axes in every physics step (the two arrow controllers share it).</summary>
public abstract class ArrowButtonController : Behaviour
{
    public davidamotofisi? davidamotofisi;
    public MobileButtonHandler? forward;
    public MobileButtonHandler? backward;
    public MobileButtonHandler? left;
    public MobileButtonHandler? right;
    public MobileButtonHandler? wheelie;

    protected override void Start() => davidamotofisi = GetComponent<davidamotofisi>();

    protected override void FixedUpdate() =>
        TouchAxes.WriteArrows(davidamotofisi!, forward!, backward!, left!, right!, wheelie!, Engine.Time.UnscaledDeltaTime);

    /// <summary>The button counterpart of the controller's keyboard smoothing; <paramref name="axis"/> is read and written back.</summary>
    internal float MobileInput(int instruction, ref float axis, float sensitivity, float gravity, bool isRaw) =>
        TouchAxes.MobileInput(instruction, ref axis, sensitivity, gravity, isRaw, Engine.Time.UnscaledDeltaTime);
}
