using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace DuasRodas.RoomService.Tests.Support;

/// <summary>
/// A UDP relay on loopback between clients and the server that plays a bad network: it loses a
/// share of the datagrams each way, or all of them, as the test says. Each client gets a socket of
/// its own towards the server, so the server sees one address with several ports, as behind a NAT.
/// </summary>
/// <remarks>Its threads stop when it is disposed; every socket lives on 127.0.0.1.</remarks>
internal sealed class LossyRelay : IDisposable
{
    private readonly Socket _front;
    private readonly IPEndPoint _server;
    private readonly ConcurrentDictionary<IPEndPoint, Socket> _backs = new();
    private readonly List<Thread> _threads = [];
    private readonly Random _random = new(4321);
    private volatile bool _stopped;

    public LossyRelay(int serverPort)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _front = Bound();
        Start(() => Pump(_front, FromClient));
    }

    /// <summary>The port clients connect to instead of the server's.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>The address to give clients, "127.0.0.1:PORT".</summary>
    public string Address => $"127.0.0.1:{Port}";

    /// <summary>Share (0 to 1) of client-to-server datagrams lost.</summary>
    public double ToServerLoss { get; set; }

    /// <summary>Share (0 to 1) of server-to-client datagrams lost.</summary>
    public double ToClientLoss { get; set; }

    public void Dispose()
    {
        _stopped = true;
        _front.Dispose();
        foreach (var back in _backs.Values)
            back.Dispose();
        foreach (var thread in _threads)
            thread.Join();
    }

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 50 };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    private void Start(Action loop)
    {
        var thread = new Thread(() => loop()) { IsBackground = true, Name = "lossy-relay" };
        lock (_threads)
            _threads.Add(thread);
        thread.Start();
    }

    private bool Lose(double share)
    {
        lock (_random)
            return _random.NextDouble() < share;
    }

    private void FromClient(byte[] buffer, int length, IPEndPoint client)
    {
        if (!_backs.TryGetValue(client, out var back))
        {
            back = Bound();
            _backs[client] = back;
            var from = client;
            Start(() => Pump(back, (b, n, _) =>
            {
                if (!Lose(ToClientLoss))
                    _front.SendTo(b.AsSpan(0, n), SocketFlags.None, from);
            }));
        }
        if (!Lose(ToServerLoss))
            back.SendTo(buffer.AsSpan(0, length), SocketFlags.None, _server);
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
                // A time-out to look at the stop flag, or the relay closing.
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }
}
