using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The name tag over another player's bike: the owner's nickname, turned every frame to face the camera. A player
/// never sees their own tag.
/// </summary>
public sealed class CamName : Behaviour
{
    public NetworkView? netView;
    public Camera? Cam;
    public new Text3D? Name;

    protected override void Start() => FillName();

    protected override void Update()
    {
        if (netView is { IsMine: true } && GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
            return;
        }
        // The owner's nickname may reach this client after the copy starts.
        if (Name is { Text.Length: 0 }) FillName();
        Cam = Camera.GetMain(Scene!) ?? FirstCamera();
        if (Cam is null) return;
        Transform.LookAt(Cam.Transform.Position);
        Transform.Rotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI);
    }

    private Camera? FirstCamera()
    {
        foreach (var c in Scene!.Registry<Camera>().Items)
            if (c.IsActiveAndEnabled) return c;
        return null;
    }

    private void FillName()
    {
        if (Name is not null && netView?.OwnerPlayer is { } owner) Name.Text = owner.NickName;
    }
}
