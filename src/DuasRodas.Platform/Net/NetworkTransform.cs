using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Net;

/// <summary>
/// Streams its object's world position and rotation: the owner's copy sends them, the other
/// copies follow them smoothly through a <see cref="TransformInterpolator"/>. Put it beside a
/// <see cref="NetworkView"/> (which streams it) on the object that moves.
/// </summary>
/// <remarks>
/// Each update carries the owner's send time, so the other copies keep the real spacing of the
/// poses however they arrive. A jump longer than <see cref="TeleportDistance"/> is shown at once
/// instead of being slid across. Main thread only.
/// </remarks>
public sealed class NetworkTransform : Behaviour, INetworkStateObserver
{
    /// <summary>How far behind the newest pose the other copies are shown, in seconds.</summary>
    public float InterpolationDelay = 0.1f;

    /// <summary>How long the other copies carry motion on past the newest pose, in seconds.</summary>
    public float MaxExtrapolation = 0.25f;

    /// <summary>A jump between two poses longer than this (in metres) is a teleport.</summary>
    public float TeleportDistance = 25f;

    private readonly TransformInterpolator _interpolator = new();
    private NetworkView? _view;
    private Vector3 _lastReceived;

    /// <summary>Poses received so far (on the copies that follow).</summary>
    public int PosesReceived { get; private set; }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        _view = GetComponent<NetworkView>();
        _interpolator.Delay = InterpolationDelay;
        _interpolator.MaxExtrapolation = MaxExtrapolation;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (_view is not { IsOnline: true, IsMine: false })
            return;
        if (_interpolator.TrySample(Engine.Time.RealtimeSinceStartup, out var position, out var rotation))
            Transform.SetPositionAndRotation(position, rotation);
    }

    /// <inheritdoc/>
    public void OnStreamState(NetStateStream stream)
    {
        if (stream.IsWriting)
        {
            // Milliseconds in an int: exact for 24 days, where float seconds would blur within hours.
            stream.Write((int)(Engine.Time.RealtimeSinceStartup * 1000));
            stream.Write(Transform.Position);
            stream.Write(Transform.Rotation);
            return;
        }
        if (!stream.TryRead(out int sentAtMs) || !stream.TryRead(out Vector3 position) || !stream.TryRead(out Quaternion rotation))
            return;
        if (PosesReceived > 0 && Vector3.Distance(position, _lastReceived) > TeleportDistance)
        {
            _interpolator.Clear();
            Transform.SetPositionAndRotation(position, rotation);
        }
        _lastReceived = position;
        PosesReceived++;
        _interpolator.Add(sentAtMs / 1000.0, Engine.Time.RealtimeSinceStartup, position, rotation);
    }
}
