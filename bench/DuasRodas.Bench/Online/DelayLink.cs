using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DuasRodas.Bench.Online;

/// <summary>
/// One client's slow link to a server on loopback: a UDP relay that holds every datagram for a fixed time in each
/// direction before passing it on, as a long path would. The client talks to <see cref="Address"/>.
/// </summary>
/// <remarks>
/// Used because LiteNetLib's own latency simulation is compiled only into its debug builds, and the package is not one.
/// Two receive loops and one sender thread; everything stops when disposed.
/// </remarks>
internal sealed class DelayLink : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket _back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _server;
    private readonly long _holdTicks;
    private readonly Queue<(long Due, byte[] Data, int Length, bool ToServer)> _held = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _sender;
    private readonly Task[] _loops;
    private EndPoint? _client;

    /// <param name="server">Where the datagrams go.</param>
    /// <param name="hold">How long each datagram is held, each way.</param>
    /// <param name="from">The loopback address the link talks to the server from (one per player, as players have).</param>
    public DelayLink(IPEndPoint server, TimeSpan hold, IPAddress from)
    {
        _server = server;
        _holdTicks = (long)(hold.TotalSeconds * Stopwatch.Frequency);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Bind(new IPEndPoint(from, 0));
        _loops = [Receive(_front, toServer: true), Receive(_back, toServer: false)];
        _sender = new Thread(Send) { IsBackground = true, Name = "bench-delay-link" };
        _sender.Start();
    }

    public string Address => $"127.0.0.1:{((IPEndPoint)_front.LocalEndPoint!).Port}";

    private async Task Receive(Socket socket, bool toServer)
    {
        var from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            var buffer = new byte[2048];
            SocketReceiveFromResult got;
            try
            {
                got = await socket.ReceiveFromAsync(buffer, SocketFlags.None, from, _stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (_stop.IsCancellationRequested) return;
                continue;
            }
            if (toServer) _client = got.RemoteEndPoint;
            lock (_held) _held.Enqueue((Stopwatch.GetTimestamp() + _holdTicks, buffer, got.ReceivedBytes, toServer));
        }
    }

    private void Send()
    {
        using var wait = new ManualResetEventSlim(false);
        while (!_stop.IsCancellationRequested)
        {
            while (true)
            {
                (long Due, byte[] Data, int Length, bool ToServer) next;
                lock (_held)
                {
                    if (_held.Count == 0 || _held.Peek().Due > Stopwatch.GetTimestamp()) break;
                    next = _held.Dequeue();
                }
                try
                {
                    if (next.ToServer) _back.SendTo(next.Data.AsSpan(0, next.Length), SocketFlags.None, _server);
                    else if (_client is { } client) _front.SendTo(next.Data.AsSpan(0, next.Length), SocketFlags.None, client);
                }
                catch (SocketException)
                {
                }
            }
            wait.Wait(1);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _sender.Join();
        _front.Dispose();
        _back.Dispose();
        Task.WhenAll(_loops).ContinueWith(_ => { }, TaskScheduler.Default).GetAwaiter().GetResult();
        _stop.Dispose();
    }
}
