using System.Diagnostics;

namespace DuasRodas.Desktop;

/// <summary>Starts Xvfb on a free display number when none is set, and stops it afterwards.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private Process? _process;

    private bool _set;

    public bool Failed { get; private set; }

    /// <summary>True when a display is set or Xvfb is installed to start one.</summary>
    public static bool Possible =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() is not null;

    private static string? FindXvfb() =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists);

    public static VirtualDisplay? Ensure()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var d = new VirtualDisplay();
        string? xvfb = FindXvfb();
        if (xvfb is null)
        {
            d.Failed = true;
            return d;
        }
        for (int n = 90; n < 110; n++)
        {
            // A display in use makes Xvfb stop at once; a stale lock of a dead server it clears itself.
            if (File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            d._process = Process.Start(psi);
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !File.Exists($"/tmp/.X11-unix/X{n}") && d._process is { HasExited: false })
                Thread.Sleep(TimeSpan.FromMilliseconds(50));
            if (File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                // Native code (GLFW) reads the C library's environment, which .NET's own copy does not reach.
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                _ = SetEnv("DISPLAY", $":{n}", 1);
                d._set = true;
                return d;
            }
            d.Dispose();
        }
        d.Failed = true;
        return d;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (_process is { HasExited: false } p)
        {
            // A polite stop lets Xvfb remove its lock and socket.
            _ = Kill(p.Id, 15);
            if (!p.WaitForExit(3000)) p.Kill();
        }
        _process?.Dispose();
        _process = null;
        if (_set)
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            _ = UnsetEnv("DISPLAY");
            _set = false;
        }
    }
}
