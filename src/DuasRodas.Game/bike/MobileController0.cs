namespace DuasRodas.Game.bike;

/// <summary>A second arrow-button controller, the same as controlemobile: it writes the bike controller's input axes in every physics step.</summary>
public sealed class MobileController0 : ArrowButtonController;
