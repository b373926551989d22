using System.Runtime.InteropServices;

namespace DuasRodas.Platform.Loop;

/// <summary>What the game asks of the operating system.</summary>
public interface ISystemServices
{
    /// <summary>Opens an address in the system's browser; false when it could not.</summary>
    bool OpenUrl(string url);

    /// <summary>A description of the operating system, such as "Linux 6.1.0 Debian GNU/Linux 12".</summary>
    string OperatingSystemDescription { get; }
}

/// <summary>
/// System services without a desktop: the operating system is named, and no address is opened (each one is logged
/// as not opened). The program hands in the desktop's own.
/// </summary>
public sealed class PlainSystem(EngineLog log) : ISystemServices
{
    public string OperatingSystemDescription => RuntimeInformation.OSDescription;

    public bool OpenUrl(string url)
    {
        log.Warning($"Not opening '{url}': this engine has no way to open addresses.");
        return false;
    }
}

/// <summary>System services for tests: remembers what was opened.</summary>
public sealed class RecordingSystem : ISystemServices
{
    public List<string> Opened { get; } = [];

    public string OperatingSystemDescription { get; set; } = "Linux test";

    public bool OpenUrl(string url)
    {
        Opened.Add(url);
        return true;
    }
}
