using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DuasRodas.TestSupport.Net;

/// <summary>
/// A bad network between clients and a server on loopback: a UDP relay that loses a share of the datagrams and holds
/// each of the others for a random time between two bounds, in both directions (so datagrams may also overtake each
/// other, as on a real path). Each client gets a socket of its own towards the server, so the server sees one address
/// with several ports, as behind a NAT. Loss may differ by direction, and with no delay a datagram that is not lost
/// goes on at once.
/// </summary>
/// <remarks>
/// LiteNetLib's own loss and latency simulation is compiled only into its debug builds, and the package is not one, so
/// the bad network is made outside the library. Every socket lives on 127.0.0.1; its threads stop when it is disposed.
/// </remarks>
public sealed class BadLink : IDisposable
{
    private readonly Socket _front;
    private readonly IPEndPoint _server;
    private readonly ConcurrentDictionary<IPEndPoint, Socket> _backs = new();
    private readonly List<Thread> _threads = [];
    private readonly PriorityQueue<(Socket Socket, byte[] Data, IPEndPoint To), long> _held = new();
    private readonly Random _random;
    private readonly ManualResetEventSlim _stopSignal = new(false);
    private volatile bool _stopped;

    /// <summary>Starts relaying to the server at <paramref name="serverPort"/> on loopback, losing nothing and holding nothing until told.</summary>
    public BadLink(int serverPort)
        : this(serverPort, 0, TimeSpan.Zero, TimeSpan.Zero)
    {
    }

    /// <summary>Starts relaying to the server at <paramref name="serverPort"/> on loopback.</summary>
    public BadLink(int serverPort, double loss, TimeSpan minDelay, TimeSpan maxDelay, int seed = 4321)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _random = new Random(seed);
        ToServerLoss = loss;
        ToClientLoss = loss;
        MinDelay = minDelay;
        MaxDelay = maxDelay;
        _front = Bound();
        Start(() => Pump(_front, FromClient), "bad-link-front");
        Start(Release, "bad-link-send");
    }

    /// <summary>The port clients send to instead of the server's.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>The address to give clients, "127.0.0.1:PORT".</summary>
    public string Address => $"127.0.0.1:{Port}";

    /// <summary>Share (0 to 1) of client-to-server datagrams lost.</summary>
    public double ToServerLoss { get; set; }

    /// <summary>Share (0 to 1) of server-to-client datagrams lost.</summary>
    public double ToClientLoss { get; set; }

    /// <summary>Shortest hold of a datagram, each way.</summary>
    public TimeSpan MinDelay { get; set; }

    /// <summary>Longest hold of a datagram, each way.</summary>
    public TimeSpan MaxDelay { get; set; }

    /// <summary>Datagrams lost so far.</summary>
    public long Lost => Interlocked.Read(ref _lost);

    /// <summary>Datagrams passed on so far.</summary>
    public long Passed => Interlocked.Read(ref _passed);

    private long _lost;
    private long _passed;

    public void Dispose()
    {
        _stopped = true;
        _stopSignal.Set();
        _front.Dispose();
        foreach (var back in _backs.Values)
            back.Dispose();
        foreach (var thread in _threads)
            thread.Join();
        _stopSignal.Dispose();
    }

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 50 };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private void Start(Action loop, string name)
    {
        var thread = new Thread(() => loop()) { IsBackground = true, Name = name };
        lock (_threads)
            _threads.Add(thread);
        thread.Start();
    }

    private void FromClient(byte[] buffer, int length, IPEndPoint client)
    {
        if (!_backs.TryGetValue(client, out var back))
        {
            back = Bound();
            _backs[client] = back;
            var from = client;
            Start(() => Pump(back, (b, n, _) => Hold(_front, b, n, from, ToClientLoss)), "bad-link-back");
        }
        Hold(back, buffer, length, _server, ToServerLoss);
    }

    private void Hold(Socket socket, byte[] buffer, int length, IPEndPoint to, double loss)
    {
        long due;
        lock (_held)
        {
            if (_random.NextDouble() < loss)
            {
                _lost++;
                return;
            }
            if (MaxDelay <= TimeSpan.Zero)
            {
                Send(socket, buffer.AsSpan(0, length), to);
                return;
            }
            double ms = MinDelay.TotalMilliseconds + _random.NextDouble() * (MaxDelay - MinDelay).TotalMilliseconds;
            due = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000);
            _held.Enqueue((socket, buffer.AsSpan(0, length).ToArray(), to), due);
        }
    }

    // Sends every held datagram when its time comes.
    private void Release()
    {
        while (!_stopped)
        {
            while (true)
            {
                (Socket Socket, byte[] Data, IPEndPoint To) next;
                lock (_held)
                {
                    if (!_held.TryPeek(out next, out long due) || due > Stopwatch.GetTimestamp())
                        break;
                    _held.Dequeue();
                }
                if (!Send(next.Socket, next.Data, next.To)) return;
            }
            _stopSignal.Wait(1);
        }
    }

    // False once the link is closing.
    private bool Send(Socket socket, ReadOnlySpan<byte> data, IPEndPoint to)
    {
        try
        {
            socket.SendTo(data, SocketFlags.None, to);
            Interlocked.Increment(ref _passed);
        }
        catch (SocketException)
        {
            // The far side is gone; the datagram is lost like any other.
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
        return true;
    }

    private void Pump(Socket socket, Action<byte[], int, IPEndPoint> forward)
    {
        var buffer = new byte[2048];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!_stopped)
        {
            try
            {
                int length = socket.ReceiveFrom(buffer, ref any);
                forward(buffer, length, (IPEndPoint)any);
            }
            catch (SocketException)
            {
                // A time-out to look at the stop flag, or the link closing.
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }
}
