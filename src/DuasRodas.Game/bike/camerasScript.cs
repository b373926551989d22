using System.Globalization;
using System.Numerics;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.bike;

/// <summary>The bike chase camera: a smoothed distance behind its target, a damped height above it, turning with its heading.</summary>
public sealed class camerasScript : Behaviour
{
    public INetworkIdentity? netView;
    public Transform? target;
    public bool stuntCamera;
    public float distance = 20f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float lookAtHeight;
    public float rotationSnapTime = 0.3f;
    public Vector3 lookAtVector;
    public float usedDistance;
    public float wantedRotationAngle;
    public float wantedHeight;
    public float currentRotationAngle;
    public float currentHeight;
    public Vector3 wantedPosition;
    public float yVelocity;
    public float zVelocity;

    protected override void Start()
    {
        if (netView is not null)
        {
            Invoke(nameof(OnCa), 0.1f);
            return;
        }
        var moto = Scene!.FindFirst<davidamotofisi>();
        if (moto is null) return;
        if (!stuntCamera) target = moto.Transform;
        else FollowPoint(moto.GameObject);
    }

    /// <summary>Finds the player's own networked bike by its name, view id and bike index joined by "-".</summary>
    public void OnCa()
    {
        if (target is not null || netView is null) return;
        string name = netView.ViewId.ToString(CultureInfo.InvariantCulture) + "-" + Engine.Prefs.GetInt(PrefKeys.IdBike).ToString(CultureInfo.InvariantCulture);
        var bike = Scene!.Find(name);
        if (bike is null || !bike.ActiveInHierarchy)
        {
            // The bike is named 0.1 s after the rider starts, which may come after this look-up: look again shortly.
            Invoke(nameof(OnCa), 0.1f);
            return;
        }
        if (stuntCamera) FollowPoint(bike);
        else target = bike.Transform;
        Moto = target;
    }

    /// <summary>Online, what follows the player's own bike once <see cref="OnCa"/> has found it by name.</summary>
    public Transform? Moto { get; private set; }

    private void FollowPoint(GameObject bike)
    {
        var centre = bike.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero;
        var follow = Scene!.CreateObject("Follow");
        follow.Transform.SetParent(bike.Transform, true);
        // The centre is added as it is, not turned by the bike's rotation.
        follow.Transform.Position = bike.Transform.Position + centre;
        target = follow.Transform;
        height -= centre.Y;
        lookAtHeight -= centre.Y;
    }

    protected override void LateUpdate()
    {
        var t = target;
        if (t is null || t.GameObject.IsDestroyed) return;
        float dt = Engine.Time.DeltaTime;
        var me = Transform;
        var targetPos = t.Position;

        wantedHeight = targetPos.Y + height;
        currentHeight = me.Position.Y;
        wantedRotationAngle = t.EulerAngles.Y;
        currentRotationAngle = me.EulerAngles.Y;
        currentRotationAngle = SmoothDamp.Angle(currentRotationAngle, wantedRotationAngle, ref yVelocity, rotationSnapTime, dt);
        // The fixed step, not the frame time: the same fraction at any frame rate.
        currentHeight += (wantedHeight - currentHeight) * Mathx.Clamp01(heightDamping * Engine.Time.FixedDeltaTime);
        wantedPosition = new Vector3(targetPos.X, currentHeight, targetPos.Z);
        usedDistance = SmoothDamp.Angle(usedDistance, distance, ref zVelocity, 0.1f, dt);
        wantedPosition += Vector3.Transform(new Vector3(0f, 0f, -usedDistance), Euler.ToQuaternion(0f, currentRotationAngle, 0f));
        me.Position = wantedPosition;
        me.LookAt(targetPos + lookAtVector, Vector3.UnitY);
        lookAtVector = new Vector3(0f, lookAtHeight, 0f);
    }
}
