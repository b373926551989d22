using System.Globalization;
using System.Reflection;

namespace DuasRodas.Bench;

/// <summary>Names a benchmark group: a static <c>Run(Report)</c> method on the class.</summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class BenchAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Prints one figure as <c>name: value unit</c>.</summary>
internal delegate void Report(string name, double value, string unit);

internal static class Program
{
    private static readonly string[] Groups = ["engine", "physics", "render", "bike", "city", "rooms", "rooms.hostile", "cluster", "handling", "handling.fit", "online", "badnet", "interface"];

    private static int Main(string[] args)
    {
        // A share of the cluster benchmark's load, started by that benchmark in a process of its own.
        if (args is [Rooms.LoadShare.Command, .. var share])
            return Rooms.LoadShare.Run(share);
        string which = args.Length > 0 ? args[0] : "all";
        var benches = typeof(Program).Assembly.GetTypes()
            .Select(t => (Type: t, Attr: t.GetCustomAttribute<BenchAttribute>()))
            .Where(x => x.Attr is not null)
            .ToList();
        if (which != "all" && !Groups.Contains(which))
        {
            Console.Error.WriteLine($"unknown benchmark '{which}'; use one of: {string.Join(", ", Groups)}, all");
            return 2;
        }
        Report report = static (name, value, unit) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {Format(value)} {unit}"));
        int ran = 0;
        foreach (var group in Groups)
        {
            if (which != "all" && which != group) continue;
            // Fitting scene data is a tool, run by name: it is no benchmark figure of the game as it stands.
            if (which == "all" && group == "handling.fit") continue;
            foreach (var (type, _) in benches.Where(b => b.Attr!.Name == group))
            {
                var run = type.GetMethod("Run", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                    ?? throw new InvalidOperationException($"{type.Name} has no static Run(Report).");
                run.Invoke(null, [report]);
                ran++;
            }
        }
        if (ran == 0) Console.Error.WriteLine($"no benchmark in group '{which}' yet");
        return 0;
    }

    private static string Format(double v) => v >= 100 ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.###", CultureInfo.InvariantCulture);
}
