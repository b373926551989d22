using System.Diagnostics;
using System.Globalization;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// Two network namespaces of the test's own joined by a veth pair with addresses of their own (10.213.N.1 and
/// 10.213.N.2): a small local network that nothing outside the namespaces can see. Disposing removes both namespaces,
/// and with them the pair.
/// </summary>
internal sealed class NetworkNamespaces : IDisposable
{
    private static readonly int Tag = Environment.ProcessId % 200 + 20;

    public NetworkNamespaces()
    {
        First = $"drlan{Tag}a";
        Second = $"drlan{Tag}b";
        FirstAddress = $"10.213.{Tag}.1";
        SecondAddress = $"10.213.{Tag}.2";
        Remove();
        try
        {
            Ip($"netns add {First}");
            Ip($"netns add {Second}");
            Ip($"link add dr{Tag}a type veth peer name dr{Tag}b");
            Ip($"link set dr{Tag}a netns {First}");
            Ip($"link set dr{Tag}b netns {Second}");
            foreach (var (ns, dev, address) in new[] { (First, $"dr{Tag}a", FirstAddress), (Second, $"dr{Tag}b", SecondAddress) })
            {
                Ip($"-n {ns} addr add {address}/24 brd + dev {dev}");
                Ip($"-n {ns} link set {dev} up");
                Ip($"-n {ns} link set lo up");
                // The only way out of each namespace is the pair, so even the all-networks broadcast stays on it.
                Ip($"-n {ns} route add default dev {dev}");
            }
        }
        catch
        {
            Remove();
            throw;
        }
    }

    public string First { get; }

    public string Second { get; }

    public string FirstAddress { get; }

    public string SecondAddress { get; }

    /// <summary>Why namespaces cannot be made here, or null when they can (root and a working <c>ip netns</c>).</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "network namespaces need Linux";
        if (Environment.UserName != "root" && Environment.GetEnvironmentVariable("USER") != "root") return "network namespaces need root";
        try
        {
            var (code, output) = Run("ip", "netns list");
            return code == 0 ? null : "'ip netns' does not work here: " + output;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "'ip' is not installed: " + e.Message;
        }
    }

    public void Dispose() => Remove();

    private void Remove()
    {
        foreach (var ns in new[] { First, Second })
            if (ns is not null) Run("ip", $"netns del {ns}");
    }

    private static void Ip(string arguments)
    {
        var (code, output) = Run("ip", arguments);
        if (code != 0) throw new InvalidOperationException($"ip {arguments}: {output}");
    }

    internal static (int Code, string Output) Run(string file, string arguments)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Trim());
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{First} ({FirstAddress}) <-> {Second} ({SecondAddress})");
}

/// <summary>A fact that is skipped, saying why, where the test cannot make network namespaces.</summary>
internal sealed class NamespaceFactAttribute : FactAttribute
{
    public NamespaceFactAttribute()
    {
        if (NetworkNamespaces.Unavailable() is { } why) Skip = "skipped: " + why;
    }
}
