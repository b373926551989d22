using System.Diagnostics;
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

/// <summary>The desktop's system services: addresses open with the desktop's opener, run as a program with one argument.</summary>
public sealed class DesktopSystem(EngineLog log) : ISystemServices
{
    public string OperatingSystemDescription => RuntimeInformation.OSDescription;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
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
