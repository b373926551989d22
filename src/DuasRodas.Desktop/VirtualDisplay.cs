using System.Diagnostics;
using System.Globalization;

namespace DuasRodas.Desktop;

/// <summary>Starts Xvfb on a display number it finds free when none is set, and stops it afterwards.</summary>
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
        // Xvfb picks a free display number itself and writes it to the descriptor given (here its output), so two
        // tests or scripts starting displays side by side never race for one number.
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        int? number = null;
        using var numbered = new ManualResetEventSlim();
        var p = Process.Start(psi);
        d._process = p;
        if (p is not null)
        {
            p.OutputDataReceived += (_, e) =>
            {
                if (number is null && int.TryParse(e.Data, NumberStyles.None | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int n))
                {
                    number = n;
                    numbered.Set();
                }
            };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // A server that stops (no free number, no permission) gives up at once; one that never answers, in 10 s.
            var sw = Stopwatch.StartNew();
            bool waiting = true;
            while (waiting) waiting = !numbered.Wait(TimeSpan.FromMilliseconds(50)) && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(10);
        }
        if (numbered.IsSet && number is not null)
        {
            // Native code (GLFW) reads the C library's environment, which .NET's own copy does not reach.
            Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
            _ = SetEnv("DISPLAY", $":{number}", 1);
            d._set = true;
            return d;
        }
        d.Dispose();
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
