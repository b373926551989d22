using DuasRodas.Platform.Net;
namespace DuasRodas.TestSupport.Net;

/// <summary>
/// A room client for tests, joined to a <see cref="TestRoomService"/> in the same process: the
/// whole client logic of <see cref="RoomClient"/> over the real room logic, with no sockets and no
/// threads. Its clock is the service's, so stream rates follow <see cref="TestRoomService.Advance"/>.
/// </summary>
/// <remarks>Use on the test's thread only. Each <see cref="RoomClient.Poll"/> delivers what the service answered so far.</remarks>
public sealed class TestRoomClient : RoomClient
{
    private readonly TestRoomService _service;

    /// <summary>Creates a disconnected client of <paramref name="service"/>.</summary>
    public TestRoomClient(TestRoomService service, RoomClientSettings? settings = null)
        : base(settings ?? new RoomClientSettings(), () => service.NowMs)
    {
        ArgumentNullException.ThrowIfNull(service);
        _service = service;
    }

    internal int? SessionId { get; private set; }

    /// <summary>The address the service sees this client connect from.</summary>
    public string Address { get; init; } = "192.0.2.1";

    internal Queue<Delivery> Inbox { get; } = new();

    /// <summary>Raw bytes sent to the service, for tests of what the server does with garbage.</summary>
    internal void SendRaw(ReadOnlySpan<byte> message)
    {
        if (SessionId is int session)
            _service.Receive(session, message);
    }

    /// <inheritdoc/>
    protected override bool OpenTransport(byte[] hello)
    {
        Inbox.Clear();
        SessionId = _service.Connect(this, hello);
        return true;
    }

    /// <inheritdoc/>
    protected override bool SendToServer(ReadOnlySpan<byte> message, bool sequenced)
    {
        if (SessionId is not int session)
            return false;
        _service.Receive(session, message);
        return true;
    }

    /// <inheritdoc/>
    protected override void PollTransport()
    {
        _service.Tick();
        while (Inbox.TryDequeue(out var delivery))
        {
            if (delivery.Bytes is { } bytes)
            {
                OnTransportMessage(bytes);
            }
            else
            {
                SessionId = null;
                Inbox.Clear();
                OnTransportClosed(delivery.Cause);
            }
        }
    }

    /// <inheritdoc/>
    protected override void CloseTransport()
    {
        if (SessionId is int session)
            _service.Disconnect(session);
        SessionId = null;
        Inbox.Clear();
    }

    internal readonly record struct Delivery(byte[]? Bytes, DisconnectCause Cause)
    {
        public static Delivery Message(byte[] bytes) => new(bytes, DisconnectCause.None);

        public static Delivery Closed(DisconnectCause cause) => new(null, cause);
    }
}
