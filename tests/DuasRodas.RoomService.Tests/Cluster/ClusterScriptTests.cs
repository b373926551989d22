/*
 * Runs scripts/cluster.sh as a real process and checks that it brings up redis-server and three
 * nodes, then that an interrupt leaves none of them behind. The test waits for three "joined the
 * directory" lines, takes a snapshot of the process tree from /proc, sends the signal and watches
 * the processes in that snapshot disappear. The helpers choose free ports and read /proc, treating
 * a process that vanishes in the middle of a read as having no data.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DuasRodas.RoomService.Tests.Cluster;

/// <summary>
/// The script that starts a cluster on this machine for trying it: Redis and three nodes come up, and an interrupt
/// (Ctrl+C) stops every one of them.
/// </summary>
public sealed class ClusterScriptTests
{
    [Fact]
    public async Task TheClusterScriptStartsThreeNodesAndAnInterruptStopsEverything()
    {
        // The checks need bash, kill and /proc; on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux())
            return;
        int first = ThreeFreePorts();
        var start = new ProcessStartInfo("bash", [Path.Combine(DuasRodas.TestSupport.Repository.Root, "scripts", "cluster.sh")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["CLUSTER_FIRST_PORT"] = $"{first}";
        using var script = Process.Start(start)!;
        int joined = 0;
        var allJoined = new TaskCompletionSource();
        // Output lines arrive on background threads, hence the interlocked count. Data is null
        // when the stream ends.
        script.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("joined the directory", StringComparison.Ordinal) == true && Interlocked.Increment(ref joined) == 3)
                allJoined.TrySetResult();
        };
        // The text is dropped, but the pipe must still be drained: a full one would block the
        // script.
        script.ErrorDataReceived += (_, _) => { };
        script.BeginOutputReadLine();
        script.BeginErrorReadLine();
        try
        {
            await allJoined.Task.WaitAsync(TimeSpan.FromSeconds(120));
            // Taken before the interrupt, because once the script has exited its children no
            // longer hang below its id and could not be found from there.
            var started = Descendants(script.Id);
            Assert.Contains(started, pid => CommandLine(pid).Contains("redis-server", StringComparison.Ordinal));
            // An exact count: a wrapper process with the same text in its command line would also
            // be counted and fail the test.
            Assert.Equal(3, started.Count(pid => CommandLine(pid).Contains("DuasRodas.RoomService", StringComparison.Ordinal)));

            // The signal goes to the script's process alone, not to its whole group as Ctrl+C in a
            // terminal does, so the script has to stop its children itself.
            using (var interrupt = Process.Start("kill", ["-INT", $"{script.Id}"]))
                await interrupt.WaitForExitAsync();
            await script.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
            // Children may outlive the script briefly, so they get up to 10 seconds. What remains
            // is reported by command line rather than by number.
            var clock = Stopwatch.StartNew();
            while (started.Any(Alive) && clock.Elapsed < TimeSpan.FromSeconds(10))
                await Task.Delay(100);
            Assert.Empty(started.Where(Alive).Select(CommandLine));
        }
        finally
        {
            // The descendants are looked up while the script may still be alive, since killing it
            // first would cut the link to them.
            foreach (int pid in Descendants(script.Id))
                Kill(pid);
            if (!script.HasExited)
                script.Kill(entireProcessTree: true);
        }
    }

    // Three consecutive UDP ports nobody holds now, starting at a port the system hands out.
    private static int ThreeFreePorts()
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var sockets = new List<Socket>();
            try
            {
                var firstSocket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                // Listed before Bind, so that the finally block also closes a socket whose Bind
                // throws.
                sockets.Add(firstSocket);
                firstSocket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                int first = ((IPEndPoint)firstSocket.LocalEndPoint!).Port;
                // The last of the three is first + 2, so 65533 is the highest start that fits
                // (65533, 65534, 65535). The finally block still runs on continue, and the next
                // attempt gets another port.
                if (first > 65533)
                    continue;
                for (int port = first + 1; port <= first + 2; port++)
                {
                    var next = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    sockets.Add(next);
                    next.Bind(new IPEndPoint(IPAddress.Loopback, port));
                }
                // The sockets are closed on the way out, leaving the ports free for the script to
                // bind.
                return first;
            }
            catch (SocketException)
            {
            }
            finally
            {
                foreach (var socket in sockets)
                    socket.Dispose();
            }
        }
        throw new InvalidOperationException("No three consecutive free UDP ports were found.");
    }

    // Every process below the script, read from /proc.
    private static List<int> Descendants(int root)
    {
        var found = new List<int>();
        var queue = new Queue<int>([root]);
        while (queue.TryDequeue(out int pid))
        {
            // Linux lists children per thread, in /proc/<pid>/task/<tid>/children, so the walk
            // visits every thread of a process and queues the ids it finds.
            foreach (string children in SafeFiles($"/proc/{pid}/task"))
            {
                foreach (string child in Read(Path.Combine(children, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    int id = int.Parse(child, System.Globalization.CultureInfo.InvariantCulture);
                    found.Add(id);
                    queue.Enqueue(id);
                }
            }
        }
        return found;
    }

    private static IEnumerable<string> SafeFiles(string folder)
    {
        try
        {
            return Directory.GetDirectories(folder);
        }
        catch (IOException)
        {
            return [];
        }
    }

    /// <summary>
    /// A process can end between being listed and being read; the empty text then means no
    /// children, no command line and not alive.
    /// </summary>
    private static string Read(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>
    /// The kernel separates the arguments with NUL characters; spaces make the text searchable and
    /// readable in a failure.
    /// </summary>
    private static string CommandLine(int pid) => Read($"/proc/{pid}/cmdline").Replace('\0', ' ');

    // A process that has ended but not been reaped by its parent yet counts as gone.
    private static bool Alive(int pid) => Read($"/proc/{pid}/stat") is { Length: > 0 } stat && !stat.Contains(") Z ", StringComparison.Ordinal);

    private static void Kill(int pid)
    {
        try
        {
            // The process may already be gone, or end between the lookup and the kill; cleanup
            // goes on to the next one in either case.
            Process.GetProcessById(pid).Kill();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
    }
}
