/*
 * Runs the room service and the game as child processes in two network namespaces and judges
 * discovery by the lines the programs print. Each test starts the answering side first, waits for
 * the line that says it is open, and only then starts the lobby that has to find it. Output
 * arrives on other threads, so the line lists are locked when written and copied by Snapshot when
 * read, while Until polls those copies. Processes end before the folders and scripts they use are
 * deleted.
 */
using System.Diagnostics;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// Discovery on a local network: the stand-alone room service, listening on every address of one network namespace,
/// is listed by the lobby of the game program running in the other namespace, with its name, address and player
/// count. Both namespaces and their veth pair are the test's own; nothing else is on that network.
/// </summary>
[Trait("Category", "Socket")]
[Collection(OnlineCollection.Name)]
public class LanDiscoveryTests
{
    [NamespaceFact]
    public async Task A_service_open_to_the_network_in_one_namespace_is_listed_by_a_lobby_in_the_other()
    {
        using var net = new NetworkNamespaces();
        // The service listens on every address of the first namespace, since a loopback address
        // there could not be reached from the second one.
        using var service = new RoomServiceProcess(5055, "0.0.0.0", ["ip", "netns", "exec", net.First]);
        await service.Listening();
        await Until(() => service.Output.Contains("Answering discovery", StringComparison.Ordinal), "the service answering discovery: " + service.Output);

        // A random folder name keeps this run's saved data apart from that of other runs and of
        // the user's own game.
        string data = Path.Combine(Path.GetTempPath(), "duasrodas-lan-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var lines = new List<string>();
        var start = new ProcessStartInfo("ip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each word goes in as a separate argument, so paths with spaces need no quoting. The data
        // folder is set through env, inside the command that ip runs in the namespace.
        foreach (var a in new[] { "netns", "exec", net.Second, "env", "DUASRODAS_DATA_DIR=" + data, "dotnet", Path.Combine(AppContext.BaseDirectory, "DuasRodas.dll"),
            "--headless", "--scene", "SAGUAO", "--frames", "200000" })
            start.ArgumentList.Add(a);
        using var lobby = Process.Start(start)!;
        // The handler gets null once the stream closes, which is not a line. Standard output and
        // error raise their events independently, so both take the same lock around the shared
        // list.
        lobby.OutputDataReceived += (_, e) => { if (e.Data is { } l) lock (lines) lines.Add(l); };
        lobby.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (lines) lines.Add(l); };
        lobby.BeginOutputReadLine();
        lobby.BeginErrorReadLine();
        try
        {
            // Only the start and the end of the line are compared, which leaves the host name in
            // the middle free. The count is 0 because no player has connected to the service.
            string expected = $"em {net.FirstAddress}:5055, 0 conectados.";
            await Until(() => Snapshot(lines).Any(l => l.StartsWith("Servidor na rede local: DuasRodas em ", StringComparison.Ordinal) && l.EndsWith(expected, StringComparison.Ordinal)),
                () => $"the lobby in {net.Second} listing the service of {net.First}; the lobby said: " + string.Join(" | ", Snapshot(lines).TakeLast(20)));
        }
        finally
        {
            // The game was launched through ip and env, so the whole process tree is stopped. Its
            // exit is awaited before the data folder is deleted, as a running game could still be
            // writing there.
            if (!lobby.HasExited) lobby.Kill(entireProcessTree: true);
            await lobby.WaitForExitAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    [NamespaceFact]
    public async Task A_game_that_opens_its_own_service_to_the_network_is_listed_by_a_lobby_in_the_other_namespace()
    {
        using var net = new NetworkNamespaces();
        string script = Path.Combine(Path.GetTempPath(), "duasrodas-lan-" + Guid.NewGuid().ToString("N") + ".txt");
        // The script presses the control that opens the host's own service to the network; without
        // that tap the line awaited below would not come.
        File.WriteAllText(script, "0.5 tap AbrirRedeLocal\n");
        try
        {
            using var host = new GameProcess(net.First, "--input-script", script);
            // The friend starts only after this line, so its lobby looks for a service that is
            // already open.
            await Until(() => host.Lines.Any(l => l == $"Servidor deste computador aberto para a rede local: {net.FirstAddress}:5055"),
                () => "the host's lobby showing its address to friends; it said: " + host.Tail);
            using var friend = new GameProcess(net.Second);
            await Until(() => friend.Lines.Any(l => l.StartsWith("Servidor na rede local: DuasRodas em ", StringComparison.Ordinal) && l.EndsWith($"em {net.FirstAddress}:5055, 0 conectados.", StringComparison.Ordinal)),
                () => "the friend's lobby listing the host's service; it said: " + friend.Tail);
        }
        finally
        {
            // Both games are disposed on leaving the try block, before this runs, so the host no
            // longer needs the script.
            File.Delete(script);
        }
    }

    /// <summary>The game program, headless in the lobby, inside a namespace, with a data folder of its own.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = [];
        private readonly string _data = Path.Combine(Path.GetTempPath(), "duasrodas-lan-" + Guid.NewGuid().ToString("N"));

        public GameProcess(string ns, params string[] more)
        {
            Directory.CreateDirectory(_data);
            var start = new ProcessStartInfo("ip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "netns", "exec", ns, "env", "DUASRODAS_DATA_DIR=" + _data, "dotnet", Path.Combine(AppContext.BaseDirectory, "DuasRodas.dll"),
                "--headless", "--scene", "SAGUAO", "--frames", "2000000" }.Concat(more))
                start.ArgumentList.Add(a);
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) => { if (e.Data is { } l) lock (_lines) _lines.Add(l); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (_lines) _lines.Add(l); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>
        /// Each read takes the lock and returns a new copy, so callers can enumerate it while the
        /// game goes on printing.
        /// </summary>
        public List<string> Lines => Snapshot(_lines);

        public string Tail => string.Join(" | ", Lines.TakeLast(20));

        public void Dispose()
        {
            // Stops the game, then waits at most 10 seconds for it to end, because the data folder
            // can be removed reliably only when nothing is using it.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
            _process.Dispose();
            Directory.Delete(_data, recursive: true);
        }
    }

    private static List<string> Snapshot(List<string> lines)
    {
        lock (lines) return [.. lines];
    }

    private static Task Until(Func<bool> done, string what) => Until(done, () => what);

    /// <summary>
    /// Polls every 50 ms and fails the test after 30 seconds. The message is a function so that it
    /// is built at the moment of failure and can quote the latest output.
    /// </summary>
    private static async Task Until(Func<bool> done, Func<string> what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("gave up waiting for " + what());
            await Task.Delay(50);
        }
    }
}
