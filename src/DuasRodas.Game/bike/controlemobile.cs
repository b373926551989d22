namespace DuasRodas.Game.bike;

/// <summary>Arrow buttons that write the bike controller's input axes in every physics step.</summary>
public sealed class controlemobile : ArrowButtonController;
