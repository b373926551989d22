namespace DuasRodas.Platform.Loop;

/// <summary>What the program was started with that game code may need; the program registers it in <see cref="Engine.Services"/>.</summary>
public sealed class LaunchSettings
{
    /// <summary>The room service to join as "host:port"; null for the embedded one on this machine.</summary>
    public string? Server { get; init; }

    /// <summary>The quality level asked for on the command line, if any.</summary>
    public int? Quality { get; init; }

    /// <summary>True when nothing is drawn (no window).</summary>
    public bool Headless { get; init; }
}
