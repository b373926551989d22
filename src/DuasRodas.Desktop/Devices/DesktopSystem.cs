/*
 * Hands web addresses to the operating system's opener as a child process, logging refusals and
 * launch failures and returning false instead of throwing for them.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using DuasRodas.Platform.Loop;

namespace DuasRodas.Desktop.Devices;

/// <summary>The desktop's system services: addresses open with the desktop's opener, run as a program with one argument.</summary>
internal sealed class DesktopSystem(EngineLog log) : ISystemServices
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
            // ArgumentList keeps the address one argument, so an '&' in a query needs no quoting.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            // True means the opener started, not that a page appeared; its exit code is not read.
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }
}
