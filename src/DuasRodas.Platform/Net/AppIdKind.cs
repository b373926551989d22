namespace DuasRodas.Platform.Net;

/// <summary>Which application identifier of the connection settings to replace.</summary>
public enum AppIdKind
{
    /// <summary>The identifier of the realtime (room) service.</summary>
    Realtime,

    /// <summary>The identifier of the voice service (kept in the settings; no voice service is built).</summary>
    Voice,
}
