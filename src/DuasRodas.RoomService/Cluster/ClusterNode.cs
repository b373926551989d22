namespace DuasRodas.RoomService.Cluster;

/// <summary>
/// Keeps one room-service node in its cluster's directory: at every heartbeat it publishes the
/// node's state and reads the others', and offers what it read as <see cref="View"/>.
/// </summary>
/// <remarks>
/// <para>
/// Runs on a thread of its own from <see cref="Start"/> until disposed. <see cref="View"/> may be read
/// from any thread. The state to publish is asked of the server through the function given at
/// construction, on this node's thread.
/// </para>
/// <para>
/// When the directory cannot be reached the node keeps serving its own rooms and says so in its
/// log once; the others' rooms stay listed until their own heartbeats are older than the timeout,
/// and the node comes back into the directory by itself when it answers again.
/// </para>
/// </remarks>
public sealed class ClusterNode : IAsyncDisposable
{
    private readonly IClusterDirectory _directory;
    private readonly Func<NodeState> _localState;
    private readonly Action<string> _log;
    private readonly TimeSpan _heartbeat;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _stop = new();
    private DirectoryView _view = DirectoryView.Empty;
    private Task? _loop;
    private bool _reachable = true;
    private long _version;

    /// <summary>Creates a node that is not in the directory until <see cref="Start"/>.</summary>
    /// <param name="directory">The shared directory.</param>
    /// <param name="localState">This node's state now (id, address, players, rooms).</param>
    /// <param name="heartbeat">Time between two publications.</param>
    /// <param name="timeout">How long a node's state lives without a heartbeat; well over <paramref name="heartbeat"/>.</param>
    /// <param name="log">Where lines about the directory go.</param>
    public ClusterNode(IClusterDirectory directory, Func<NodeState> localState, TimeSpan heartbeat, TimeSpan timeout, Action<string> log)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(heartbeat, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, heartbeat);
        _directory = directory;
        _localState = localState;
        _heartbeat = heartbeat;
        _timeout = timeout;
        _log = log;
    }

    /// <summary>The other nodes as last read; empty before the first read.</summary>
    public DirectoryView View => Volatile.Read(ref _view);

    /// <summary>True while the last call to the directory went through.</summary>
    public bool DirectoryReachable => Volatile.Read(ref _reachable);

    /// <summary>Starts the heartbeat.</summary>
    public void Start() => _loop ??= Task.Run(() => RunAsync(_stop.Token));

    /// <summary>Publishes and reads once, at once (the heartbeat does this on its own; tests and start-up use it to be current).</summary>
    public async Task BeatAsync()
    {
        var state = _localState();
        try
        {
            await _directory.PublishAsync(state, _timeout).ConfigureAwait(false);
            var nodes = await _directory.ReadAsync().ConfigureAwait(false);
            var others = nodes.Where(n => n.NodeId != state.NodeId).ToList();
            Volatile.Write(ref _view, new DirectoryView(others, ++_version));
            if (!_reachable)
                _log($"cluster: the directory answers again; node {state.NodeId} is listed at {state.Address}");
            Volatile.Write(ref _reachable, true);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            if (_reachable)
                _log($"cluster: the directory cannot be reached ({e.GetType().Name}: {e.Message}); serving this node's rooms only");
            Volatile.Write(ref _reachable, false);
            // What the others last said stays good until their own heartbeat runs out.
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var old = View;
            var alive = old.Others.Where(n => now - n.HeartbeatUnixMs < _timeout.TotalMilliseconds).ToList();
            if (alive.Count != old.Others.Count)
                Volatile.Write(ref _view, new DirectoryView(alive, ++_version));
        }
    }

    /// <summary>Stops the heartbeat and takes this node out of the directory (when it answers).</summary>
    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_loop is { } loop)
        {
            try
            {
                await loop.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
        try
        {
            await _directory.WithdrawAsync(_localState().NodeId).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // It drops out of the directory when its state expires.
        }
        _stop.Dispose();
    }

    private async Task RunAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(_heartbeat);
        do
        {
            await BeatAsync().ConfigureAwait(false);
        }
        while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false));
    }
}
